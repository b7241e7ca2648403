/*
 * Drives the AR mode of a headless game from launch to exit and checks the order of its events,
 * the placing and size of the city, picking through the AR camera and the return to the normal
 * view. Apart from the size theory, a test starts its own game over in-memory services, launches
 * through ArModeGui and reads the outcome from ArModeManager. The mode's events are static, so a
 * Recorder listens for the length of one test and must be disposed.
 */
using System.Numerics;
using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Host.Platform;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.UI;
using Pelora.UI.Ar;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class ArModeTests
{
    private sealed class Recorder : IDisposable
    {
        public List<string> Events { get; } = [];
        /// <summary>
        /// Kept in fields because unsubscribing needs an equal delegate: a second lambda with the
        /// same text would not match, and the static events would hold on to this recorder after
        /// the test.
        /// </summary>
        private readonly Action _start, _placeStart, _placeEnd, _end, _found;

        public Recorder()
        {
            _start = () => Events.Add("start");
            _placeStart = () => Events.Add("place-start");
            _placeEnd = () => Events.Add("place-end");
            _end = () => Events.Add("end");
            _found = () => Events.Add("found");
            ArModeManager.ArModeStart += _start; ArModeManager.PlaceModeStart += _placeStart; ArModeManager.PlaceModeEnd += _placeEnd;
            ArModeManager.ArModeEnd += _end; ArModeManager.FoundPlace += _found;
        }

        /// <summary>
        /// A test declares the recorder after the game, so it is disposed first and nothing raised
        /// while the game closes is recorded.
        /// </summary>
        public void Dispose()
        {
            ArModeManager.ArModeStart -= _start; ArModeManager.PlaceModeStart -= _placeStart; ArModeManager.PlaceModeEnd -= _placeEnd;
            ArModeManager.ArModeEnd -= _end; ArModeManager.FoundPlace -= _found;
        }
    }

    /// <summary>
    /// Answers for the AR session with the given one and passes other requests to the memory
    /// services, whose own device sees a floor from the start and would leave no time without a
    /// surface to look at.
    /// </summary>
    private sealed class WithRoom(MemoryServices memory, IArSession ar) : IServiceProvider
    {
        public object? GetService(Type t) => t == typeof(IArSession) ? ar : memory.GetService(t);
    }

    [Fact]
    public void TheCityIsPlacedOnTheTableAndPlayedThroughTheArCamera()
    {
        var room = new SimulatedRoom();
        using var game = TestGame.Start(services: new WithRoom(new MemoryServices(), room));
        using var rec = new Recorder();
        var gui = ArModeGui.Instance!;
        var manager = ArModeManager.Instance!;

        gui.LaunchArMode();
        int frames = 0;
        // Counts the frames from the launch until the mode is on; the six expected below pin the
        // length of the start.
        while (!ArModeManager.ArModeActive) { game.Step(); frames++; }
        Assert.Equal(6, frames);
        Assert.Equal(["start", "place-start"], rec.Events);
        game.Run(0.6);
        // The device looks over the table at first: no surface, a prompt, and no placing.
        Assert.False(manager.CanPlace);
        Assert.True(gui._surfaceDetection.ActiveInHierarchy);
        Assert.False(gui._placeButton.Interactable);
        // The button is not interactable, so this click must leave surface detection on.
        game.Click(gui._placeButton);
        Assert.True(manager.SurfaceDetection);

        room.Move(new Vector2(0, -0.32f * game.Engine.Screen.Height), game.Engine.Screen.Height);
        game.Step();
        game.Step();
        Assert.True(manager.CanPlace);
        Assert.Equal(["start", "place-start", "found"], rec.Events);
        Assert.False(gui._surfaceDetection.ActiveInHierarchy);
        // The slider runs from 0 to 1 over sizes from 0.2 m to 1.8 m, so a size of 1 m would put
        // it at (1 - 0.2) / 1.6 = 0.5.
        Assert.Equal((manager.CurrentScaleInMeters - 0.2f) / 1.6f, gui._scaleSlider.Value, 3);

        // The far end of the slider: the largest model, and the knob stays on the bar, clear of the size it sets.
        var slider = gui._scaleSlider;
        game.Click(slider.Canvas!.ToPixels(new Vector2(slider.Rect.Right - 2, slider.Rect.Center.Y)));
        game.Step();
        Assert.Equal(1.8f, manager.CurrentScaleInMeters, 2);
        Assert.True(slider.Knob.VisibleRect.Right <= slider.Rect.Right + 0.5f, $"knob ends at {slider.Knob.VisibleRect.Right}, bar at {slider.Rect.Right}");
        Assert.True(slider.Knob.VisibleRect.Right < gui._sizeText!.VisibleRect.X);

        // A third of the way along: a model of about 0.73 m.
        float third = slider.Knob.Size.X / 2 + (slider.Rect.Width - slider.Knob.Size.X) / 3;
        game.Click(slider.Canvas!.ToPixels(new Vector2(slider.Rect.X + third, slider.Rect.Center.Y)));
        Assert.Equal(0.2f + 1.6f / 3, manager.CurrentScaleInMeters, 2);
        game.Click(gui._placeButton);
        game.Run(0.6);
        Assert.Equal("place-end", rec.Events[^1]);
        Assert.False(manager.SurfaceDetection);
        Assert.False(gui._content.ActiveInHierarchy);

        // The longer side of the city's rectangle spans the chosen size on the table.
        var rect = JEVCam.Instance.CameraRect;
        var origin = manager.SessionOrigin!;
        // The scale is city units per metre of table: a longer side of 90 shown at 0.75 m gives
        // 120.
        Assert.Equal(Math.Max(rect.Width, rect.Height) / manager.CurrentScaleInMeters, origin.Scale, 2);
        var centre = new Vector3(rect.X + rect.Width / 2, 0, rect.Y + rect.Height / 2);
        Assert.True(Vector3.Distance(origin.ToSession(centre), manager.PlacementPose.Position) < 1e-3f);

        // A plot on the table-top is picked through the AR camera and opens its panel.
        Assert.Same(manager.ArCamera, game.Engine.Ui.MainCamera);
        Assert.Contains(manager.ArCamera!, game.Engine.Input.PickCameras);
        var house = BuildingsManager.Instance.HouseBuildings[0];
        game.Click(house.Node, new Vector3(0, 2, 0));
        game.Run(0.6);
        Assert.True(BuildingPanel.Instance.Active);
        BuildingPanel.Instance.Hide();
        game.Run(0.6);

        game.Click(gui._exitButton);
        // Leaving adds the end alone, since placing had already ended.
        Assert.Equal(["start", "place-start", "found", "place-end", "end"], rec.Events);
        game.Run(0.6);
        Assert.False(ArModeManager.ArModeActive);
        Assert.False(room.Running);
        Assert.Same(JEVCam.Instance._camera, game.Engine.Ui.MainCamera);
        Assert.Equal([JEVCam.Instance._camera], game.Engine.Input.PickCameras);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void LeavingWhilePlacingEndsPlacingFirstAndAReturnPlacesAgain()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        using var rec = new Recorder();
        var manager = ArModeManager.Instance!;
        // Without a surface placing cannot finish, so PlaceCity below must change nothing.
        services.Ar.SurfaceFound = false;
        ArModeGui.Instance!.LaunchArMode();
        game.Run(0.2);
        manager.PlaceCity();
        Assert.True(manager.SurfaceDetection);

        // A pause and return while placing starts the session a second time and goes on looking
        // for a surface.
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        game.Run(0.2);
        Assert.Equal(2, services.Ar.Starts);
        Assert.True(manager.SurfaceDetection);

        // The launch call works as a switch: with the mode on it leaves, and the end of placing is
        // told before the end of the mode.
        ArModeGui.Instance.LaunchArMode();
        Assert.Equal(["place-end", "end"], rec.Events.TakeLast(2));
        Assert.False(ArModeManager.ArModeActive);
    }

    [Fact]
    public void AnUnheldPermissionEndsTheStartQuietly()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        // RequestPermission on the memory device does nothing, so the permission stays unheld
        // however long the game waits.
        services.Ar.Granted = false;
        ArModeGui.Instance!.LaunchArMode();
        game.Run(2);
        Assert.False(ArModeManager.ArModeActive);
        Assert.Contains(game.Log.Lines, l => l.Message == "((60)) Permission Camera : False");
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.StartsWith("((61))", StringComparison.Ordinal));
    }

    /// <summary>
    /// At 1 m with a 60 degree view the visible height is 2 * tan 30 = 1.155 m, and the width at
    /// aspect 0.5 is 0.577 m; 0.52 is nine tenths of that. The other rows run into the limits: far
    /// away gives 1.8 m, very near gives 0.2 m.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.52f)]
    [InlineData(50, 1.33f, 1.8f)]
    [InlineData(0.05f, 1.33f, 0.2f)]
    public void TheFirstSizeIsMostOfTheVisibleWidth(float distance, float aspect, float size) =>
        Assert.Equal(size, ArModeManager.FirstSize(distance, MathF.PI / 3, aspect), 2);

    [Fact]
    public void TheArButtonsLabelFollowsTheModeWhenItShows()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var label = new Pelora.Host.Widgets.Label();
        var node = new Pelora.Host.Scenes.Node("ar-button");
        game.Engine.Scenes.Persistent.Add(node);
        var button = node.AddComponent(new LaunchArModeButton { _text = label });
        game.Step();
        Assert.Equal("Ar Mode", label.Text);
        ArModeGui.Instance!.LaunchArMode();
        game.Run(0.2);
        Assert.Equal("Ar Mode", label.Text);
        // The label changes when the button is shown, not when the mode does, so the node has to
        // go off and on before the new text appears.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("Disable Ar Mode", label.Text);
    }
    [Fact]
    public void TheWayOutOfArStandsAboveTheGiftBubblesNotOnThem()
    {
        using var game = TestGame.Start(services: new MemoryServices());
        Pelora.Tests.UI.UiPlay.PassFirstMission();
        NotificationsManager.Instance.ShowNotification(NotificationType.RandomGift, new JevReward(RewardType.Gold, 4), true);
        game.Run(0.6);
        var gift = NotificationsUI.Instance!.notificationsIconsList[0].Bubble;
        float top = gift.VisibleRect.Y;

        var gui = ArModeGui.Instance!;
        gui.LaunchArMode();
        game.RunUntil(() => ArModeManager.Instance!.CanPlace, 300);
        game.Click(gui._placeButton);
        game.Run(0.6);
        var exit = gui._exitButton.VisibleRect;
        Assert.True(gift.ActiveInHierarchy);
        // Screen y grows downwards, so the button's bottom edge must not have a larger y than the
        // bubble's top.
        Assert.True(exit.Bottom <= gift.VisibleRect.Y, $"the way out ends at {exit.Bottom:0}, the gift starts at {gift.VisibleRect.Y:0}");

        game.Click(gui._exitButton);
        game.Run(0.6);
        Assert.False(ArModeManager.ArModeActive);
        Assert.Equal(top, gift.VisibleRect.Y, 1);
        Assert.Empty(game.Errors);
    }
}
