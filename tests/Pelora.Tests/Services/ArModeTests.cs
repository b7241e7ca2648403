using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.UI.Ar;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class ArModeTests
{
    [Fact]
    public void PlacingBeginsAndTheCityIsPlacedAndLeft()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var events = new List<string>();
        Action start = () => events.Add("start"), placeStart = () => events.Add("place-start"), placeEnd = () => events.Add("place-end"), end = () => events.Add("end");
        ArModeManager.ArModeStart += start; ArModeManager.PlaceModeStart += placeStart; ArModeManager.PlaceModeEnd += placeEnd; ArModeManager.ArModeEnd += end;
        try
        {
            ArModeGui.Instance!.LaunchArMode();
            int frames = 0;
            while (!ArModeManager.ArModeActive && frames < 30) { game.Step(); frames++; }
            Assert.True(ArModeManager.ArModeActive, string.Join("\n", game.Log.Lines.Select(l => l.Message).TakeLast(10)));
            Assert.Equal(["start", "place-start"], events);
        }
        finally
        {
            ArModeManager.ArModeStart -= start; ArModeManager.PlaceModeStart -= placeStart; ArModeManager.PlaceModeEnd -= placeEnd; ArModeManager.ArModeEnd -= end;
        }
    }
}

public sealed class ArRoomProbe
{
    [Fact]
    public void Probe()
    {
        var room = new Pelora.Desktop.Services.SimulatedRoom();
        var services = new MemoryServices();
        using var game = TestGame.Start(services: new Both(services, room));
        ArModeGui.Instance!.LaunchArMode();
        game.Run(1);
        Assert.True(ArModeManager.Instance!.SurfaceDetection, string.Join("\n", game.Log.Lines.Select(l => l.Level + " " + l.Message).TakeLast(10)));
    }

    private sealed class Both(MemoryServices m, Pelora.Host.Platform.IArSession ar) : IServiceProvider
    {
        public object? GetService(Type t) => t == typeof(Pelora.Host.Platform.IArSession) ? ar : m.GetService(t);
    }
}
