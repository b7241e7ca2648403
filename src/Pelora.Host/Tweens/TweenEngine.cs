using System.Numerics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Tweens;

/// <summary>Runs every tween once a frame; tweens are looked up and killed by their target.</summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    // Made once: a lambda in the loop would be a new delegate for every tween in every frame.
    private readonly Action<Exception> _fail;

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
        _fail = e => _engine.Log.Error($"Tween failed: {e}");
    }

    /// <summary>A tween of any value: <paramref name="begin"/> runs when it starts and returns the setter of progress 0..1.</summary>
    internal Tween Custom(object target, double duration, Func<Action<float>> begin)
    {
        var tween = new Tween(target, duration, begin);
        _added.Add(tween);
        return tween;
    }

    public Tween To(object target, Func<float> get, Action<float> set, float end, double duration) =>
        Custom(target, duration, () => { float from = get(); return t => set(from + (end - from) * t); });

    public Tween To(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, double duration) =>
        Custom(target, duration, () => { var from = get(); return t => set(Vector2.Lerp(from, end, t)); });

    public Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, double duration) =>
        Custom(target, duration, () => { var from = get(); return t => set(Vector3.Lerp(from, end, t)); });

    public Tween To(object target, Func<Vector4> get, Action<Vector4> set, Vector4 end, double duration) =>
        Custom(target, duration, () => { var from = get(); return t => set(Vector4.Lerp(from, end, t)); });

    public Tween To(object target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, double duration) =>
        Custom(target, duration, () => { var from = get(); return t => set(Quaternion.Slerp(from, end, t)); });

    /// <summary>A value from one number to another, handed to a callback.</summary>
    public Tween Value(object target, float from, float to, double duration, Action<float> set) =>
        Custom(target, duration, () => t => set(from + (to - from) * t));

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (!t.IsKilled && t.Target == target) return true;
        foreach (var t in _added)
            if (!t.IsKilled && t.Target == target) return true;
        return false;
    }

    /// <summary>Stops the target's tweens where they stand, or at their end with <paramref name="complete"/>.</summary>
    public void Kill(object target, bool complete = false)
    {
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list)
                if (t.Target == target && !t.IsKilled)
                {
                    if (complete) t.Step(double.MaxValue / 4, e => _engine.Log.Error($"Tween failed: {e}"));
                    t.Kill();
                }
    }

    internal void KillOwned(Component owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner) t.Kill();
        foreach (var t in _added) if (t.Owner == owner) t.Kill();
    }

    internal void Tick(double dt)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Owner is { IsDestroyed: true }) t.Kill();
            if (!t.Step(dt, _fail)) t.Kill();
        }
        _tweens.RemoveAll(static t => t.IsKilled);
    }

    internal void Clear()
    {
        _tweens.Clear();
        _added.Clear();
    }
}

/// <summary>The tweens of transforms: move, scale, rotate and shake.</summary>
public static class TransformTweens
{
    public static Tween Move(this TweenEngine e, Transform t, Vector3 to, double duration) =>
        e.To(t, () => t.Position, v => t.Position = v, to, duration);

    public static Tween LocalMoveY(this TweenEngine e, Transform t, float to, double duration) =>
        e.To(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration);

    public static Tween Scale(this TweenEngine e, Transform t, Vector3 to, double duration) =>
        e.To(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    public static Tween Scale(this TweenEngine e, Transform t, float to, double duration) => e.Scale(t, new Vector3(to), duration);

    public static Tween LocalRotate(this TweenEngine e, Transform t, Vector3 eulerTo, double duration) =>
        e.Custom(t, duration, () =>
        {
            var from = t.LocalEulerAngles;
            return k => t.LocalEulerAngles = Vector3.Lerp(from, eulerTo, k);
        });

    /// <summary>Adds a rotation about the local axes over time, on top of whatever else turns the node.</summary>
    public static Tween LocalRotateBy(this TweenEngine e, Transform t, Vector3 eulerBy, double duration) =>
        e.Custom(t, duration, () =>
        {
            var done = Vector3.Zero;
            return k =>
            {
                var now = eulerBy * k;
                t.LocalRotation = t.LocalRotation * Transform.FromEuler(now - done);
                done = now;
            };
        });

    /// <summary>Shakes the rotation with a seeded jitter that dies away, or keeps its strength to the end without <paramref name="fadeOut"/>.</summary>
    public static Tween ShakeRotation(this TweenEngine e, Transform t, Vector3 strength, double duration, int vibrato = 10, float randomness = 90, Rng? random = null, bool fadeOut = true) =>
        e.Custom(t, duration, () =>
        {
            var start = t.LocalRotation;
            var rng = random ?? new Rng(t.GetHashCode());
            int steps = Math.Max(1, (int)(vibrato * duration));
            var targets = new Vector3[steps + 1];
            for (int i = 0; i < steps; i++)
            {
                float fade = fadeOut ? 1 - (float)i / steps : 1;
                float angle = rng.Range(-randomness, randomness) * MathF.PI / 180f;
                float sign = i % 2 == 0 ? 1 : -1;
                targets[i] = strength * fade * sign * (0.7f + 0.3f * MathF.Cos(angle));
            }
            targets[steps] = Vector3.Zero;
            return k =>
            {
                float f = k * steps;
                int i = Math.Min(steps - 1, (int)f);
                var offset = Vector3.Lerp(targets[i], targets[i + 1], f - i);
                t.LocalRotation = k >= 1 ? start : start * Transform.FromEuler(offset);
            };
        }).SetEase(Ease.Linear);
}
