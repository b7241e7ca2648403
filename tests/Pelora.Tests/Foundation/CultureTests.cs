/*
 * Plays the same scripted session under the invariant culture and under a German or Turkish one,
 * then demands identical label texts and identical stored preferences. Play switches the process
 * cultures, drives a TestGame through building, a restart and its panels, and returns what Collect
 * read off the screen together with the preferences. The cultures are process-wide state, so Play
 * puts them back in a finally block before the next run begins.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Foundation;

/// <summary>The player's language settings must change nothing the game stores, reads or shows.</summary>
public sealed class CultureTests
{
    private sealed record Played(List<string> Texts, List<KeyValuePair<string, object>> Stored);

    /// <summary>Plays one seeded session under a culture: builds, opens every panel, restarts after hours away.</summary>
    private static Played Play(CultureInfo culture)
    {
        var (current, ui, thread, threadUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = culture;
        // The defaults reach threads started later, so work off this thread formats under the
        // tested culture too.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = culture;
        try
        {
            var texts = new List<string>();
            // Declared inside the try, the game is disposed before the finally block restores the
            // cultures, so its shutdown also runs under the tested one.
            using var game = TestGame.Start();
            HousesManager.Instance.BuildHouse(0);
            BusinessesManager.Instance.BuildBusiness(0);
            VehiclesManager.Instance.BuildVehicle(0);
            HousesManager.Instance.AddPeople(12.5, 0);
            GameManager.instance.AddMoney(1_234_567.891);
            GoldManager.instance.GiveGold(17, AnalyticsItemTypes.Reward, "test");
            game.Run(40);
            game.RestartAfter(TimeSpan.FromHours(3.25));
            game.Run(2);
            Collect(game, texts);
            // Ordinal order by type name gives both runs the same panel sequence, which the
            // text-by-text comparison needs. ToList takes a snapshot before showing panels can
            // change the widget trees.
            foreach (var panel in game.Engine.Scenes.Loaded.Append(game.Engine.Scenes.Persistent).SelectMany(s => s.FindAll<PanelBase>()).OrderBy(p => p.GetType().Name, StringComparer.Ordinal).ToList())
            {
                if (panel is OfflineIncomePanel or Pelora.UI.Cheats.HacksPanel) continue;
                panel.Show();
                game.Run(0.6);
                Collect(game, texts);
                panel.Hide();
                game.Run(0.6);
            }
            BuildingPanel.Instance.ShowHouse(0);
            game.Run(0.6);
            Collect(game, texts);
            SaveManager.Instance.Save();
            Assert.Empty(game.Errors);
            return new Played(texts, [.. game.Preferences.Values.OrderBy(p => p.Key, StringComparer.Ordinal)]);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (current, ui);
            (CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture) = (thread, threadUi);
        }
    }

    private static void Collect(TestGame game, List<string> texts)
    {
        void Walk(Widget w)
        {
            // An inactive widget ends the walk for its whole subtree, so hidden panels add no
            // texts.
            if (!w.ActiveInHierarchy) return;
            if (w is Label { Text.Length: > 0 } label) texts.Add(label.Text);
            foreach (var child in w.Children) Walk(child);
        }
        foreach (var canvas in game.Engine.Ui.Canvases) Walk(canvas.Root);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void TheGameStoresAndShowsTheSameUnderAGermanAndATurkishCulture(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        // The traps are there: a decimal comma, a percent sign in front, an i that upper-cases to a dotted capital.
        Assert.True(1.5.ToString(culture) == "1,5" || "i".ToUpper(culture) != "I");

        var invariant = Play(CultureInfo.InvariantCulture);
        var local = Play(culture);

        // Two empty lists would compare equal, so this proves that the session put enough on
        // screen to compare.
        Assert.True(invariant.Texts.Count > 100, $"only {invariant.Texts.Count} texts were seen");
        // At least one text must hold a digit and a point, or a decimal comma would have had no
        // place to show up.
        Assert.Contains(invariant.Texts, t => t.Contains('.', StringComparison.Ordinal) && t.Any(char.IsDigit));
        Assert.Equal(invariant.Texts, local.Texts);
        Assert.Equal(invariant.Stored, local.Stored);
    }
}
