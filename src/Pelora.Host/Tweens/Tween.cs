/*
 * Holds the timing of one tween and leaves the value itself to delegates. Each Step first uses up
 * the delay, then calls the begin function once to read the start value and get a setter, and from
 * then on feeds that setter eased progress. Step returns false when the tween is killed, finished
 * or failed, and TweenEngine then drops it. The Set methods return the tween, so they can be
 * chained after creation.
 */
using Pelora.Host.Scenes;

namespace Pelora.Host.Tweens;

/// <summary>
/// One running change of a value over time. The start value is read when the tween starts,
/// after its delay, so tweens queued on the same property follow one another.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    /// <summary>
    /// Time within the current loop only; each finished loop takes one Duration off.
    /// </summary>
    internal double Elapsed;
    internal double DelayLeft;
    internal int LoopsDone;

    internal Tween(object target, double duration, Func<Action<float>> begin)
    {
        Target = target;
        // A negative duration counts as zero.
        Duration = Math.Max(0, duration);
        _begin = begin;
    }

    public object Target { get; }
    public Component? Owner { get; private set; }
    public double Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsKilled { get; internal set; }

    private Action? _onComplete;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }

    public Tween SetDelay(double seconds) { DelayLeft = seconds; return this; }

    /// <summary>Ends the tween with the component.</summary>
    public Tween SetOwner(Component owner) { Owner = owner; return this; }

    /// <summary>
    /// Actions add up and run in the order given; a tween killed before its end does not run them.
    /// </summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Only sets the mark; the engine removes the tween at the end of its Tick.
    /// </summary>
    public void Kill() => IsKilled = true;

    /// <summary>Moves on; returns false once the tween is over.</summary>
    internal bool Step(double dt, Action<Exception> fail)
    {
        if (IsKilled) return false;
        try
        {
            if (DelayLeft > 0)
            {
                DelayLeft -= dt;
                if (DelayLeft > 0) return true;
                // Time beyond the delay goes to the tween: with 0.1 s left and a step of 0.25 s,
                // it starts 0.15 s in.
                dt = -DelayLeft;
            }
            if (!IsStarted)
            {
                IsStarted = true;
                _apply = _begin();
            }
            Elapsed += dt;
            // One long step may finish several loops: with a duration of 1 and 2.3 elapsed, two
            // are counted and the third stands at 0.3.
            while (true)
            {
                if (Duration <= 0 || Elapsed >= Duration)
                {
                    LoopsDone++;
                    // A negative count never gets here as last, so the tween loops until killed.
                    bool last = Loops >= 0 && LoopsDone >= Loops;
                    bool reversed = LoopType == LoopType.Yoyo && LoopsDone % 2 == 1;
                    if (last)
                    {
                        _apply!(Easing.Apply(Ease, reversed ? 0 : 1));
                        _onComplete?.Invoke();
                        return false;
                    }
                    // With no duration there is nothing to subtract and an endless tween would
                    // never leave this loop, so one loop is counted per step.
                    if (Duration <= 0) { _apply!(1); return true; }
                    Elapsed -= Duration;
                    continue;
                }
                float t = (float)(Elapsed / Duration);
                // Progress is mirrored before easing, so the way back retraces the same curve: a
                // quarter into it, t is 0.75.
                if (LoopType == LoopType.Yoyo && LoopsDone % 2 == 1) t = 1 - t;
                _apply!(Easing.Apply(Ease, t));
                return true;
            }
        }
        catch (Exception e)
        {
            fail(e);
            return false;
        }
    }
}
