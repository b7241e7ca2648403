namespace Pelora.Host;

/// <summary>The seeded random source. Float ranges include both ends; integer ranges exclude the top.</summary>
public sealed class Rng
{
    private readonly System.Random _random;

    public Rng(int seed) => _random = new System.Random(seed);

    /// <summary>A uniform value in [0, 1].</summary>
    public float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public double NextDouble() => _random.NextDouble();
}
