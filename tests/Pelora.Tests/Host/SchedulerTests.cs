using Pelora.Host;
using Pelora.Host.Platform;
using Pelora.Host.Scenes;
using Pelora.Host.Scheduling;
using Xunit;

namespace Pelora.Tests.Host;

public sealed class SchedulerTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public IEnumerable<Wait> Count(double every)
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(every);
            }
        }
    }

    [Fact]
    public void ARoutineRunsItsFirstStretchAtOnceAndEndsWithItsOwner()
    {
        using var engine = TestPlatform.Engine();
        engine.Scenes.Register(0, "test", s => s.Add("a").AddComponent(new Counter()));
        engine.Scenes.Load(0);
        engine.Frame(0.01);
        var counter = engine.Scenes.Loaded[0].FindAll<Counter>().Single();
        var handle = counter.Run(counter.Count(0.1));
        Assert.Equal(1, counter.Ticks);
        for (int i = 0; i < 30; i++) engine.Frame(0.05);
        Assert.InRange(counter.Ticks, 15, 17);
        counter.Node.Destroy();
        engine.Frame(0.05);
        Assert.False(engine.Scheduler.IsRunning(handle));
    }

    [Fact]
    public void AStaleHandleNeverStopsAnotherRoutine()
    {
        using var engine = TestPlatform.Engine();
        engine.Scenes.Register(0, "test", s => s.Add("a").AddComponent(new Counter()));
        engine.Scenes.Load(0);
        engine.Frame(0.01);
        var counter = engine.Scenes.Loaded[0].FindAll<Counter>().Single();
        var first = counter.Run(counter.Count(1));
        counter.Stop(first);
        var second = counter.Run(counter.Count(1));
        counter.Stop(first);
        Assert.True(engine.Scheduler.IsRunning(second));
    }
}

/// <summary>A platform in memory, for a game without a window.</summary>
public static class TestPlatform
{
    public sealed class MemoryLog : ILog
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];
        public void Write(LogLevel level, string message) => Lines.Add((level, message));
    }

    public static Engine Engine(int seed = 1) => new(new Platform
    {
        Clocks = new ManualClocks(),
        Preferences = new MemoryPreferences(),
        Log = new MemoryLog(),
        Resources = new FolderResources(AppContext.BaseDirectory),
    }, seed);
}

public sealed class ManualClocks : IClocks
{
    public DateTime UtcNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public long UptimeMilliseconds { get; set; } = 3_600_000;
    public string? BootId { get; set; } = "boot-1";
}

public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, object> Values { get; } = [];
    public int Flushes { get; private set; }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public bool Flush() { Flushes++; return true; }
}

public sealed class FolderResources(string root) : IResources
{
    public string? ReadText(string path) => File.Exists(Path.Combine(root, path)) ? File.ReadAllText(Path.Combine(root, path)) : null;
    public byte[]? ReadBytes(string path) => File.Exists(Path.Combine(root, path)) ? File.ReadAllBytes(Path.Combine(root, path)) : null;
    public IEnumerable<string> List(string folder) =>
        Directory.Exists(Path.Combine(root, folder)) ? Directory.GetFiles(Path.Combine(root, folder)).Select(f => Path.GetRelativePath(root, f)) : [];
}
