/*
 * Plays a new game's tutorial opening inside the test process while xdotool sends the mouse input
 * from outside, once in a wide window and once in a tall one. Local helpers divide the work: some
 * step the host's frames, some click or drag on the virtual display, and Listen and Build chain
 * those into whole player actions. The game moves only when the test runs frames, so each input
 * has to be followed by some. The steps follow the tutorial's own order, and each relies on the
 * state the one before it left behind.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tutorials;
using Pelora.UI;

namespace Pelora.Desktop.Tests;

/// <summary>A new game in the real window, played with the mouse from outside through the tutorial's opening.</summary>
[Collection("display")]
public sealed class TutorialWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so both window sizes start from an empty
    /// data directory and therefore a new game.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-tutorial-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Fractions are cut off and the culture is fixed, because the text becomes two xdotool
    /// arguments: (412.7, 88.2) gives "412 88".
    /// </summary>
    private static string At(Vector2 pixels) => string.Create(CultureInfo.InvariantCulture, $"{(int)pixels.X} {(int)pixels.Y}");

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(600, 960)]
    public void The_opening_is_played_with_the_mouse_as_far_as_the_first_income(int width, int height)
    {
        display.Require();
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = _data, Size = (width, height) });
        var window = display.FindWindow(Environment.ProcessId);
        display.XDo($"windowactivate --sync {window}");

        // Counts 60 frames to the second and rounds up, so Frames(0.6) runs 36.
        void Frames(double seconds) => host.RunFrames((int)Math.Ceiling(seconds * 60));
        // The condition is tested before each frame, so one that already holds costs none. The
        // default limit of 30 seconds is 1800 frames.
        void Until(Func<bool> condition, double seconds = 30)
        {
            for (int i = 0; i < seconds * 60 && !condition(); i++) host.RunFrames(1);
            Assert.True(condition(), "the game never reached the state waited for");
        }
        void Click(Vector2 pixel)
        {
            display.XDo($"mousemove --window {window} {At(pixel)} click 1");
            host.RunFrames(3);
        }
        void ClickWidget(Pelora.Host.Widgets.Widget w)
        {
            Assert.True(w.ActiveInHierarchy, $"{w} is not on screen");
            Click(w.PixelCenter);
        }
        void Listen()
        {
            var narrator = ConstructorPanel.Instance!;
            // The quote button is used only once the continue prompt shows and it takes clicks; an
            // earlier click would complete the text and leave the panel open.
            Until(() => narrator.Active && narrator.ContinueShown && narrator._quoteButton.Interactable);
            // A first click completes the text; only the one after the prompt closes it.
            ClickWidget(narrator._quoteButton);
            Until(() => !narrator.Active);
            Frames(0.1);
        }
        // As a player would, drag the city until the thing is in the middle of the window.
        void BringIntoView(Pelora.Host.Scenes.Node thing, float height)
        {
            var middle = new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);
            for (int tries = 0; tries < 12; tries++)
            {
                // Measured again on each try, since the drag before it moved the city under the
                // camera.
                var at = host.Engine.Ui.MainCamera!.PixelOf(thing.Transform.Position + new Vector3(0, height, 0));
                var away = middle - at;
                // Within 80 pixels counts as centred. After twelve tries the method returns
                // anyway, and the panel check in Build then reports a miss.
                if (away.Length() < 80) return;
                // Capped so that a drag from the middle stays inside even the 600 pixel wide
                // window, which leaves 300 on each side.
                if (away.Length() > 220) away = Vector2.Normalize(away) * 220;
                display.XDo($"mousemove --window {window} {At(middle)} mousedown 1");
                host.RunFrames(2);
                // The pointer travels in six steps with frames between them, so the game sees a
                // moving drag and not a single jump.
                for (int k = 1; k <= 6; k++)
                {
                    display.XDo($"mousemove --window {window} {At(middle + away * k / 6f)}");
                    host.RunFrames(2);
                }
                display.XDo("mouseup 1");
                host.RunFrames(20);
            }
        }
        void Build(Pelora.Host.Scenes.Node plot, float height)
        {
            BringIntoView(plot, height);
            Click(host.Engine.Ui.MainCamera!.PixelOf(plot.Transform.Position + new Vector3(0, height, 0)));
            Frames(0.6);
            Assert.True(BuildingPanel.Instance.Active, $"the building panel did not open for {plot}");
            ClickWidget(BuildingPanel.Instance._button);
            Frames(0.6);
        }

        Until(() => Tutorial.Instance?.CurrentStep is T3_Hello, 40);
        Listen();
        var map = IslandMap.Instance!;
        Assert.True(map.MapActive);
        // The map is left by clicking whatever the tutorial's hand points at, so the test follows
        // the hint a player gets.
        ClickWidget(Tutorial.Instance!.IslandHand.Target!);
        Frames(0.3);
        Assert.False(map.MapActive);

        Listen();
        Until(() => ToDoPanel.Instance!.Active);
        var plots = BuildingsManager.Instance;
        Build(plots.HouseBuildings[0].Node, 2);
        Build(plots.BusinessBuildings[0].Node, 2);
        Build(plots.VehiclesObjects[0].Node, 1.2f);
        Assert.Equal(1, VehiclesManager.Instance.VehiclesBuilt);
        Listen();

        Listen();
        var invite = GUIManager.Instance.InviteButton;
        for (int i = 0; i < 25; i++)
        {
            ClickWidget(invite);
            host.RunFrames(2);
        }
        Assert.True(PeopleManager.Instance.LifetimePeoplePromotion >= 25);
        // Read before the narrator is dismissed, so income that arrives during that dialog counts
        // as well.
        double before = GameManager.instance.Money;
        Listen();
        Frames(3);
        Assert.True(GameManager.instance.Money > before, "no income after the invitations");
        Assert.All(Tutorial.Instance.TopHud, w => Assert.True(w.ActiveInHierarchy));
        Assert.Equal(0, host.Engine.Log.Errors);
        host.SaveScreenshot(Path.Combine(ScreenshotTests.OutputFolder, $"tutorial-first-income-{width}x{height}.png"));
    }
}
