/*
 * Simulates bursts of short-lived particles in world space. Play appends randomised particles to a
 * list, Update ages, moves and expires them, and Live exposes that list for reading. Enabling and
 * disabling the component adds it to and removes it from the engine's render settings.
 */
using System.Numerics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Graphics;

/// <summary>A short burst of small flying cubes, such as the dust and sparks of a new building.</summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Spin;
        public Color Color;
    }

    private readonly List<Particle> _live = [];

    /// <summary>Where particles are born, in local units around the node: a box of this size.</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One;
    public Vector3 ShapeCenter { get; set; }
    public int Count { get; set; } = 40;
    public float Life { get; set; } = 1.2f;
    public Color[] Colors { get; set; } = [Color.White];

    private const float Speed = 6, Gravity = -9, Size = 0.5f;

    public IReadOnlyList<Particle> Live => _live;

    public void Stop() => _live.Clear();

    /// <summary>
    /// Adds to particles still alive, so calls overlap; Colors needs at least one entry when Count
    /// is positive.
    /// </summary>
    public void Play()
    {
        var rng = Engine!.Random;
        var m = Transform.WorldMatrix;
        for (int i = 0; i < Count; i++)
        {
            // Y runs from 0 to 1, so the box rises from ShapeCenter instead of surrounding it.
            var local = ShapeCenter + new Vector3(rng.Range(-0.5f, 0.5f) * ShapeSize.X, rng.Range(0f, 1f) * ShapeSize.Y, rng.Range(-0.5f, 0.5f) * ShapeSize.Z);
            // The upward part is at least about 0.6, so the vector is never zero when normalised.
            var dir = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(0.6f, 1.6f), rng.Range(-1f, 1f)));
            _live.Add(new Particle
            {
                Position = Vector3.Transform(local, m),
                Velocity = dir * Speed * rng.Range(0.5f, 1f),
                Life = Life * rng.Range(0.6f, 1f),
                Size = Size * rng.Range(0.5f, 1f),
                Spin = rng.Range(-6f, 6f),
                Color = Colors[rng.Range(0, Colors.Length)],
            });
        }
    }

    protected internal override void OnEnable() => Engine?.Render.Particles.Add(this);
    protected internal override void OnDisable() => Engine?.Render.Particles.Remove(this);

    protected internal override void Update()
    {
        if (_live.Count == 0) return;
        float dt = (float)Engine!.Time.DeltaTime;
        // Walks backwards so that RemoveAt shifts only particles already handled.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _live.RemoveAt(i); continue; }
            p.Velocity.Y += Gravity * dt;
            // Drag by elapsed time: 0.4 of the speed remains after one second, however many frames
            // that took.
            p.Velocity *= MathF.Pow(0.4f, dt);
            p.Position += p.Velocity * dt;
            // Particle is a struct, so the changed copy must be stored back.
            _live[i] = p;
        }
    }
}
