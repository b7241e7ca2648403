namespace Pelora.Host.Scheduling;

internal enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, While, SlowTick }

/// <summary>What a routine waits for before it goes on. A value type, so waiting allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Until the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>A number of seconds of game time.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>A number of seconds of the real-time clock.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition);

    /// <summary>Until the scheduler's next slow tick, every 1/7 s.</summary>
    public static Wait SlowTick => new(WaitKind.SlowTick, 0, null);
}

/// <summary>Identifies one routine; a stale handle never stops another.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}

internal enum RoutineLifetime : byte { UntilDestroyed, WhileActive, App }
