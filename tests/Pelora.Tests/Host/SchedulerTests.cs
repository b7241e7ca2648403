/*
 * Checks how routines start, repeat and end, with an in-memory engine whose time advances by
 * explicit frames. A Counter component supplies an endless routine, which its owner starts with
 * Run and ends with Stop or by being destroyed. The handle that Run returns is what the scheduler
 * is asked about afterwards.
 */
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
        /// <summary>
        /// Counts before it waits, so the first tick needs no frame. It never finishes by itself.
        /// </summary>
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
        // 30 frames of 0.05 make 1.5 seconds, so about 15 ticks follow the first; the range leaves
        // one either way for rounding.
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
        // Stopping the spent handle a second time must do nothing, even though a newer routine now
        // runs on the same owner.
        counter.Stop(first);
        Assert.True(engine.Scheduler.IsRunning(second));
    }
}

/// <summary>A platform in memory, for a game without a window.</summary>
public static class TestPlatform
{
    /// <summary>
    /// Each call makes new clocks, preferences and log, so tests share none of them.
    /// </summary>
    public static Engine Engine(int seed = 1) => new(new Platform
    {
        Clocks = new ManualClocks(),
        Preferences = new MemoryPreferences(),
        Log = new MemoryLog(),
        Resources = new FolderResources(AppContext.BaseDirectory),
    }, seed);
}
