using Pelora.Host;
using Pelora.Host.Audio;

namespace Pelora.Art.Sounds;

/// <summary>
/// Every sound of the game by name. Nothing is synthesised when the library is made: a sound is
/// built the first time it is asked for, and <see cref="WarmUpAsync"/> builds the rest on the
/// thread pool (effects first, the long theme last) so the start never waits for them.
/// </summary>
public sealed class SoundLibrary
{
    public const string Theme = SoundRecipes.Theme;

    private readonly Dictionary<string, Lazy<IReadOnlyList<AudioClip>>> _sounds;
    private readonly Lock _gate = new();
    private Task? _warmUp;

    public SoundLibrary() : this(SoundRecipes.All) { }

    internal SoundLibrary(IReadOnlyDictionary<string, Func<AudioClip>[]> recipes)
    {
        _sounds = recipes.ToDictionary(
            r => r.Key,
            r => new Lazy<IReadOnlyList<AudioClip>>(() => r.Value.Select(make => make()).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication));
        Names = [.. recipes.Keys];
    }

    /// <summary>Every sound's name, the theme included.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Whether a sound is already built, so asking for it costs nothing.</summary>
    public bool IsBuilt(string name) => Find(name).IsValueCreated;

    /// <summary>All variants of a sound (one for most), building them now if they are not yet.</summary>
    public IReadOnlyList<AudioClip> Variants(string name) => Find(name).Value;

    /// <summary>The sound's first variant, building it now if it is not yet.</summary>
    public AudioClip Clip(string name) => Variants(name)[0];

    /// <summary>A variant picked by the game's seeded random source.</summary>
    public AudioClip Pick(string name, Rng random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var variants = Variants(name);
        return variants[random.Range(0, variants.Count)];
    }

    /// <summary>The sound if it is already built; never builds, never waits.</summary>
    public bool TryGet(string name, out IReadOnlyList<AudioClip> variants)
    {
        var lazy = Find(name);
        variants = lazy.IsValueCreated ? lazy.Value : [];
        return lazy.IsValueCreated;
    }

    /// <summary>The sound's variants, built on the thread pool when they are not yet.</summary>
    public Task<IReadOnlyList<AudioClip>> VariantsAsync(string name)
    {
        var lazy = Find(name);
        return lazy.IsValueCreated ? Task.FromResult(lazy.Value) : Task.Run(() => lazy.Value);
    }

    /// <summary>Starts building every sound in the background, once; the task ends when all are built.</summary>
    public Task WarmUpAsync()
    {
        lock (_gate)
        {
            _warmUp ??= Task.Run(() =>
            {
                foreach (var name in Names.Where(n => n != Theme)) _ = _sounds[name].Value;
                if (_sounds.TryGetValue(Theme, out var theme)) _ = theme.Value;
            });
            return _warmUp;
        }
    }

    private Lazy<IReadOnlyList<AudioClip>> Find(string name) =>
        _sounds.TryGetValue(name, out var lazy) ? lazy : throw new KeyNotFoundException($"No sound named {name}.");
}
