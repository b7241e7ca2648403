/*
 * Tests the research panel: when its HUD button appears, how clicks, holds and drags on a buy
 * button differ, and what maxed rows and locked tiers show. OpenWithMoney does the common setup by
 * completing the missions before the first research mission, adding money and opening the panel;
 * the caller disposes the game it returns. Tests about the button itself start from a bare
 * TestGame instead. FirstRow gives the row most tests buy from.
 */
using Pelora.Economy;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class ResearchPanelTests
{
    /// <summary>A new game with the research button earned and money to spend, the panel open on the common tab.</summary>
    private static TestGame OpenWithMoney(double money = 1e12)
    {
        var game = TestGame.Start();
        var missions = MissionsManager.instance.Missions;
        int first = missions.FindIndex(m => m.MissionType == MissionType.Research);
        // Missions are marked complete directly; the half second run below lets the HUD notice and
        // show the button.
        foreach (var m in missions.Take(first)) m.Completed = true;
        GameManager.instance.AddMoney(money);
        game.Run(0.5);
        game.ClickAndSettle(UiPlay.Hud("research"));
        Assert.True(UpgradesPanel.Instance!.Active);
        return game;
    }

    /// <summary>
    /// Looked up anew on each use, so the panel must already exist.
    /// </summary>
    private static UpgradeElement FirstRow => UpgradesPanel.Instance!.Tiers[0].Rows[0];

    [Fact]
    public void TheResearchButtonWaitsForTheMissionBeforeTheFirstResearchMission()
    {
        using var game = TestGame.Start();
        var button = UiPlay.Hud("research");
        Assert.False(button.Active);
        var missions = MissionsManager.instance.Missions;
        int first = missions.FindIndex(m => m.MissionType == MissionType.Research);
        // Leaves just the last mission before the research one open, to show that this one alone
        // still holds the button back.
        foreach (var m in missions.Take(first - 1)) m.Completed = true;
        game.Run(0.5);
        Assert.False(button.Active);
        missions[first - 1].Completed = true;
        game.Run(0.5);
        Assert.True(button.Active);
    }

    [Fact]
    public void AClickBuysOneLevelAndHoldingRepeatsFasterAndFaster()
    {
        using var game = OpenWithMoney();
        var row = FirstRow;
        game.ClickAndSettle(row._upgradeButton);
        Assert.Equal(1, row._upgrade.Level);

        var times = new List<double>();
        int level = row._upgrade.Level;
        double start = game.Engine.Time.Time;
        // The callback runs after each frame and notes the time whenever the level has changed, so
        // times holds the moments of purchase counted from the press.
        game.Hold(row._upgradeButton, 0.7, () =>
        {
            if (row._upgrade.Level == level) return;
            level = row._upgrade.Level;
            times.Add(game.Engine.Time.Time - start);
        });
        // With a first purchase near 0.26 s, the next about 0.16 s later and then one each 0.1 s
        // or so, 0.7 s has room for four: roughly 0.26, 0.42, 0.52 and 0.62.
        Assert.True(times.Count >= 4, $"bought at {string.Join(", ", times)}");
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.InRange(times[0], 0.23, 0.29);
        Assert.InRange(gaps[0], 0.14, 0.19);
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, 0.07, 0.12));
        // The release of a hold that bought does not buy once more.
        Assert.Equal(1 + times.Count, row._upgrade.Level);

        // Shorter than the 0.23 s at which repeating may begin, so this press counts as a plain
        // click and buys one level on release.
        game.Hold(row._upgradeButton, 0.2);
        Assert.Equal(2 + times.Count, row._upgrade.Level);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void ADragThatStartsOnABuyButtonScrollsAndBuysNothing()
    {
        using var game = OpenWithMoney();
        var row = FirstRow;
        var list = UpgradesPanel.Instance!.commonScrollRect;
        // 240 pixels over 20 frames is a slow 12 a frame, far enough to be a scroll and not a
        // click.
        game.DragFrom(row._upgradeButton, 240, 20);
        game.Run(0.5);
        Assert.Equal(0, row._upgrade.Level);
        Assert.True(list.ScrollOffset > 50, $"scrolled {list.ScrollOffset}");

        // The wheel scrolls it back, and a flick glides on after the finger lets go.
        game.Engine.Input.Wheel(list.PixelCenter, 10);
        game.Run(0.2);
        Assert.Equal(0, list.ScrollOffset);
        // 200 pixels in 4 frames is 50 a frame, fast enough to leave the list moving when the
        // pointer lifts.
        game.DragFrom(row._upgradeButton, 200, 4);
        float released = list.ScrollOffset;
        game.Run(0.3);
        Assert.True(list.ScrollOffset > released + 20, $"{released} then {list.ScrollOffset}");
    }

    [Fact]
    public void AMaxedResearchShowsMaxAndALockedTierItsCount()
    {
        // The default money must cover all levels of the first row, since the loop below clicks
        // until the maximum is reached.
        using var game = OpenWithMoney();
        var row = FirstRow;
        while (row._upgrade.Level < row._upgrade.MaxLevel) game.Click(row._upgradeButton);
        game.Run(0.5);
        Assert.Equal("MAX", row._costText.Text);
        Assert.True(row._completedImage.Active);
        Assert.False(row._upgradeButton.Interactable);

        // The first tier that needs more finished researches than there are now; with 10 needed
        // and 4 done, its label must say 6.
        var locked = UpgradesPanel.Instance!.Tiers.First(t => UpgradesManager.instance.ResearchesNeededToUnlockTier(t.TierNumber) > UpgradesManager.instance.CommonUpgradesDone);
        int left = UpgradesManager.instance.ResearchesNeededToUnlockTier(locked.TierNumber) - UpgradesManager.instance.CommonUpgradesDone;
        Assert.Equal(Kit.Fill("{0}{1} TO UNLOCK", left, SpriteFont.RESEARCH), locked._tierXUnlockText.Text);
        // A locked tier's rows stay visible but dimmed.
        Assert.Equal(0.3f, locked._rowsBox.Alpha);
    }

    [Fact]
    public void AfterACityLoadTheRowsAndTheButtonFollowTheNewCitysRecords()
    {
        using var game = TestGame.Start();
        // Going there and back replaces the city's managers twice, so anything still bound to the
        // earlier records would show.
        game.LoadCity(() => CityManager.instance.LoadNextCityHack());
        game.LoadCity(() => CityManager.instance.LoadPreviousCityHack());
        // Back in the first city with fresh records: the button waits for the new city's copy of the mission.
        var button = UiPlay.Hud("research");
        Assert.False(button.Active);
        var missions = MissionsManager.instance.Missions;
        foreach (var m in missions.Take(missions.FindIndex(m => m.MissionType == MissionType.Research))) m.Completed = true;
        game.Run(0.5);
        Assert.True(button.Active);

        UpgradesManager.instance.UpgradeEpic(UpgradesManager.instance.EpicUpgrades[0]);
        game.ClickAndSettle(button);
        game.ClickAndSettle(UpgradesPanel.Instance!.epicButton);
        var epic = UpgradesPanel.Instance.EpicRows[0];
        // Compared by reference: a row left on the old city's record could carry the same name and
        // still be the wrong object.
        Assert.Same(UpgradesManager.instance.EpicUpgrades[0], epic._upgrade);
        Assert.Equal(UpgradesManager.instance.EpicUpgrades[0].Name, epic._nameText.Text);
        Assert.All(UpgradesPanel.Instance.Tiers.SelectMany(t => t.Rows), r => Assert.Contains(r._upgrade, UpgradesManager.instance.Upgrades));
        UiPlay.AssertNoErrors(game);
    }
}
