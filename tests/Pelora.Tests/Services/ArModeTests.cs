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

        public void Dispose()
        {
            ArModeManager.ArModeStart -= _start; ArModeManager.PlaceModeStart -= _placeStart; ArModeManager.PlaceModeEnd -= _placeEnd;
            ArModeManager.ArModeEnd -= _end; ArModeManager.FoundPlace -= _found;
        }
    }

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
        while (!ArModeManager.ArModeActive) { game.Step(); frames++; }
        Assert.Equal(6, frames);
        Assert.Equal(["start", "place-start"], rec.Events);
        game.Run(0.6);
        // The device looks over the table at first: no surface, a prompt, and no placing.
        Assert.False(manager.CanPlace);
        Assert.True(gui._surfaceDetection.ActiveInHierarchy);
        Assert.False(gui._placeButton.Interactable);
        game.Click(gui._placeButton);
        Assert.True(manager.SurfaceDetection);

        room.Move(new Vector2(0, -0.32f * game.Engine.Screen.Height), game.Engine.Screen.Height);
        game.Step();
        game.Step();
        Assert.True(manager.CanPlace);
        Assert.Equal(["start", "place-start", "found"], rec.Events);
        Assert.False(gui._surfaceDetection.ActiveInHierarchy);
        Assert.Equal((manager.CurrentScaleInMeters - 0.2f) / 1.6f, gui._scaleSlider.Value, 3);

        // A third of the slider: a model of about 0.73 m.
        var slider = gui._scaleSlider;
        game.Click(slider.Canvas!.ToPixels(new Vector2(slider.Rect.X + slider.Rect.Width / 3, slider.Rect.Center.Y)));
        Assert.Equal(0.2f + 1.6f / 3, manager.CurrentScaleInMeters, 2);
        game.Click(gui._placeButton);
        game.Run(0.6);
        Assert.Equal("place-end", rec.Events[^1]);
        Assert.False(manager.SurfaceDetection);
        Assert.False(gui._content.ActiveInHierarchy);

        // The longer side of the city's rectangle spans the chosen size on the table.
        var rect = JEVCam.Instance.CameraRect;
        var origin = manager.SessionOrigin!;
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
        services.Ar.SurfaceFound = false;
        ArModeGui.Instance!.LaunchArMode();
        game.Run(0.2);
        manager.PlaceCity();
        Assert.True(manager.SurfaceDetection);

        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        game.Run(0.2);
        Assert.Equal(2, services.Ar.Starts);
        Assert.True(manager.SurfaceDetection);

        ArModeGui.Instance.LaunchArMode();
        Assert.Equal(["place-end", "end"], rec.Events.TakeLast(2));
        Assert.False(ArModeManager.ArModeActive);
    }

    [Fact]
    public void AnUnheldPermissionEndsTheStartQuietly()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        services.Ar.Granted = false;
        ArModeGui.Instance!.LaunchArMode();
        game.Run(2);
        Assert.False(ArModeManager.ArModeActive);
        Assert.Contains(game.Log.Lines, l => l.Message == "((60)) Permission Camera : False");
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.StartsWith("((61))", StringComparison.Ordinal));
    }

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
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("Disable Ar Mode", label.Text);
    }
}
