namespace Pelora.Host;

/// <summary>The engine's clocks, in seconds as doubles.</summary>
public sealed class TimeState
{
    /// <summary>Longest game step of one frame; the real-time clock is never capped.</summary>
    public const double MaxDeltaTime = 1.0 / 3.0;
    public const double FixedDeltaTime = 0.02;

    /// <summary>Game time since start: the sum of capped frame steps.</summary>
    public double Time { get; internal set; }
    public double DeltaTime { get; internal set; }

    /// <summary>Real seconds since the engine started, long frames uncut; it stands still while the engine is paused.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
}
