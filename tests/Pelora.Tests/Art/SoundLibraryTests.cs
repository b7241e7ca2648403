/*
 * Checks the generated sounds as data: which names exist, how loud, long and clean the clips are,
 * and whether they can be told apart. Most tests read one library that the class fixture builds up
 * front, turn its 16-bit samples back into floats and measure them, with Fingerprint doing the
 * spectral comparisons. The tests about lazy and background building make their own libraries,
 * since the shared one is already built.
 */
using Pelora.Art.Sounds;
using Pelora.Host;
using Pelora.Host.Audio;
using Xunit;

namespace Pelora.Tests.Art;

/// <summary>Builds every sound once for the whole class, in the background as the game does.</summary>
public sealed class BuiltSounds
{
    public SoundLibrary Library { get; } = new();

    /// <summary>
    /// Blocks until the warm-up is done, so tests that use the shared library find it complete.
    /// </summary>
    public BuiltSounds() => Library.WarmUpAsync().GetAwaiter().GetResult();
}

public sealed class SoundLibraryTests(BuiltSounds built) : IClassFixture<BuiltSounds>
{
    /// <summary>
    /// Names that must have exactly one variant. Together with the list below and the theme they
    /// must match the library's names, so a sound added there has to be entered here too.
    /// </summary>
    private static readonly string[] Plain =
    [
        "UIButtonTouch", "UIPanelInAnimation", "UIPanelOutAnimation", "UINotificationPanelInAnimation", "UIResearch",
        "UIResearchUnable", "UIPromote", "UIPromoteDepleted", "UICashReward", "UIGoldRewardOpen", "UITimeWarp",
        "UIPackageFall", "Collect1", "Collect2", "Collect3", "WorldBuild", "WorldPackageFromPlane", "WorldCarHornHappy",
        "WorldCarHornAngry", "Congrats", "Wow", "LoadingHorn",
    ];

    /// <summary>
    /// Names that must have two to four variants, which the tests further down compare with each
    /// other.
    /// </summary>
    private static readonly string[] Random =
        ["UIGoldRewardCollect", "WorldCarEngineStart", "WorldPokePerson", "WorldPokePersonFemale", "WorldCrowdSimulation"];

    public static TheoryData<string> AllNames() => [.. Plain, .. Random, SoundLibrary.Theme];

    /// <summary>
    /// Divides by 32767, the value a full-scale sample is stored as, so the result lies between -1
    /// and 1.
    /// </summary>
    private static float[] Floats(AudioClip clip) => [.. clip.Samples.Select(x => x / (float)short.MaxValue)];

    [Fact]
    public void AClipKeepsItsSamplesIn16BitsAndRefusesOnesThatAreNotNumbers()
    {
        // Half scale is 16383.5 and rounds to 16384; 2 and -3 lie out of range and are held at
        // plus and minus 32767.
        Assert.Equal([0, 16384, -32767, 32767, -32767], new AudioClip("Edges", [0, 0.5f, -1, 2, -3]).Samples);
        Assert.Throws<ArgumentException>(() => new AudioClip("Broken", [0, float.NaN]));
        Assert.Throws<ArgumentException>(() => new AudioClip("Broken", [float.PositiveInfinity]));
    }

    private SoundLibrary Library => built.Library;

    [Fact]
    public void EveryNamedSoundIsThereWithItsVariants()
    {
        // Both sides are sorted, so order does not matter, but a missing name fails as surely as
        // an extra one.
        Assert.Equal([.. Plain.Concat(Random).Append(SoundLibrary.Theme).Order()], Library.Names.Order());
        foreach (var name in Plain) Assert.Single(Library.Variants(name));
        foreach (var name in Random) Assert.InRange(Library.Variants(name).Count, 2, 4);
        Assert.Single(Library.Variants(SoundLibrary.Theme));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleUnclippedAndSilentAtBothEnds(string name)
    {
        foreach (var clip in Library.Variants(name))
        {
            var s = Floats(clip);
            Assert.Equal(AudioClip.Rate, clip.SampleRate);
            float peak = s.Max(Math.Abs);
            // The lower bound keeps a clip audible, the upper one leaves headroom below full
            // scale.
            Assert.InRange(peak, 0.1f, 0.9f);
            // Ends at silence, so starting or stopping it never clicks.
            Assert.InRange(Math.Abs(s[0]), 0, 0.01f);
            Assert.InRange(Math.Abs(s[^1]), 0, 0.01f);
            // The limit grows with the clip's loudness: a peak of 0.5 allows 0.055 within the
            // first 20 samples. The constant part leaves quiet clips a little room.
            Assert.InRange(s.Take(20).Max(Math.Abs), 0, 0.1f * peak + 0.005f);
            Assert.InRange(s.TakeLast(20).Max(Math.Abs), 0, 0.1f * peak + 0.005f);
            // No offset: it would thump when the sound starts and eat into the headroom.
            Assert.InRange(Math.Abs(s.Average(x => (double)x)), 0, 0.002);
        }
    }

    [Theory]
    [InlineData("UIButtonTouch")]
    [InlineData("WorldCrowdSimulation")]
    public void FrequentSoundsAreQuietAndShort(string name)
    {
        foreach (var clip in Library.Variants(name))
        {
            Assert.InRange(Floats(clip).Max(Math.Abs), 0, 0.35f);
            Assert.InRange(clip.Length, 0.03, 0.5);
        }
    }

    [Fact]
    public void TheThemeIsLongAndItsEndJoinsItsStart()
    {
        var theme = Library.Clip(SoundLibrary.Theme);
        var s = Floats(theme);
        Assert.InRange(theme.Length, 45, 120);
        // Around the seam the wave moves no more than it does anywhere else in the quiet passages.
        var steps = s.Zip(s.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
        // The median step between neighbouring samples, which a few loud jumps cannot pull up.
        float typical = steps[steps.Length / 2];
        // Walks six steps across the seam, three samples to either side. At i = -1 the step goes
        // from the last sample to the first, the one a looping player makes.
        for (int i = -3; i < 3; i++)
        {
            int a = (i + s.Length) % s.Length, b = (i + 1 + s.Length) % s.Length;
            // The 0.002 floor keeps the test from becoming too strict when the median step is
            // tiny.
            Assert.InRange(Math.Abs(s[b] - s[a]), 0, Math.Max(typical, 0.002f));
        }
    }

    [Fact]
    public void TheThemeHasBassAndATuneAllTheWayThrough()
    {
        var s = Floats(Library.Clip(SoundLibrary.Theme));
        int quarter = s.Length / 4;
        // Each quarter is judged alone, so a strong passage cannot make up for one that lacks bass
        // or tune.
        for (int q = 0; q < 4; q++)
        {
            double bass = Fingerprint.BandEnergy(s, AudioClip.Rate, q * quarter, quarter, 60, 180);
            double tune = Fingerprint.BandEnergy(s, AudioClip.Rate, q * quarter, quarter, 450, 2000);
            double all = Fingerprint.BandEnergy(s, AudioClip.Rate, q * quarter, quarter, 20, 20000);
            // Shares of the total energy are compared, not absolute values, so the theme's volume
            // plays no part.
            Assert.InRange(bass / all, 0.05, 1);
            Assert.InRange(tune / all, 0.05, 1);
        }
    }

    [Theory]
    [MemberData(nameof(RandomNames))]
    public void VariantsOfARandomSoundDifferFromEachOther(string name)
    {
        var variants = Library.Variants(name);
        var prints = variants.Select(c => Fingerprint.Of(Floats(c), c.SampleRate)).ToArray();
        for (int i = 0; i < variants.Count; i++)
            for (int j = i + 1; j < variants.Count; j++)
            {
                // Longer over shorter, so the ratio is at least 1 whichever variant comes first.
                double lengthRatio = Math.Max(variants[i].Length, variants[j].Length) / Math.Min(variants[i].Length, variants[j].Length);
                // Either difference is enough. Fingerprints cut a sound into quarters whatever its
                // length, so a slower copy can look alike; lengths of 0.30 and 0.33 give 1.1 and
                // pass on that alone.
                Assert.True(Fingerprint.Similarity(prints[i], prints[j]) < 0.995 || lengthRatio > 1.08,
                    $"{name} variants {i} and {j} sound the same");
            }
    }

    public static TheoryData<string> RandomNames() => [.. Random];

    [Fact]
    public void EveryNamedSoundIsItsOwn()
    {
        var names = Library.Names.Where(n => n != SoundLibrary.Theme).ToArray();
        var clips = names.Select(n => Library.Clip(n)).ToArray();
        var prints = clips.Select(c => Fingerprint.Of(Floats(c), c.SampleRate)).ToArray();
        // Pairs are collected and not asserted one at a time, so a failure lists all the
        // lookalikes at once.
        var alike = new List<string>();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                double similarity = Fingerprint.Similarity(prints[i], prints[j]);
                double lengthRatio = Math.Max(clips[i].Length, clips[j].Length) / Math.Min(clips[i].Length, clips[j].Length);
                // Both conditions must hold: a similarity of 0.95 is accepted when one clip is
                // half as long again as the other.
                if (similarity > 0.9 && lengthRatio < 1.2) alike.Add($"{names[i]} ~ {names[j]} ({similarity:F3})");
            }
        Assert.Empty(alike);
    }

    [Fact]
    public void MakingTheLibraryBuildsNothingAndAskingBuildsOnlyWhatIsAsked()
    {
        // A fresh library is needed, because in the shared one everything is built already.
        var library = new SoundLibrary();
        Assert.All(library.Names, n => Assert.False(library.IsBuilt(n)));
        Assert.False(library.TryGet("UIButtonTouch", out _));

        var touch = library.Clip("UIButtonTouch");

        Assert.True(library.TryGet("UIButtonTouch", out var got));
        // The clip handed out earlier must be the stored object itself, so asking again does not
        // build it a second time.
        Assert.Same(touch, got[0]);
        Assert.All(library.Names.Where(n => n != "UIButtonTouch"), n => Assert.False(library.IsBuilt(n)));
        Assert.Throws<KeyNotFoundException>(() => library.Clip("NoSuchSound"));
    }

    [Fact]
    public async Task WarmingUpAndAskingAheadReturnAtOnceWhileTheWorkGoesOnElsewhere()
    {
        // Holds the builds back until the test has looked at the unfinished tasks.
        using var release = new ManualResetEventSlim();
        int callerThread = Environment.CurrentManagedThreadId;
        bool builtOnCaller = false;
        AudioClip Slow()
        {
            // Only a build that starts while the caller still waits tells: later the caller's thread may serve the pool.
            if (!release.IsSet && Environment.CurrentManagedThreadId == callerThread) builtOnCaller = true;
            // Only the test lets it finish; a call that built on the caller would come back finished.
            release.Wait(TimeSpan.FromSeconds(30));
            return new AudioClip("Slow", new float[10]);
        }
        // Both names use the same slow builder, so neither the warm-up nor the request for the
        // theme can finish early.
        var library = new SoundLibrary(new Dictionary<string, Func<AudioClip>[]> { ["Slow"] = [Slow], [SoundLibrary.Theme] = [Slow] });

        var warm = library.WarmUpAsync();
        var ahead = library.VariantsAsync(SoundLibrary.Theme);

        Assert.False(warm.IsCompleted);
        Assert.False(ahead.IsCompleted);
        // A second call while the first is under way must join it and return the same task.
        Assert.Same(warm, library.WarmUpAsync());
        Assert.False(library.TryGet(SoundLibrary.Theme, out _));
        // Must come before the awaits, which would otherwise sit out the builder's 30 second
        // limit.
        release.Set();
        await warm;
        Assert.Single(await ahead);
        Assert.False(builtOnCaller);
        Assert.True(library.IsBuilt("Slow") && library.IsBuilt(SoundLibrary.Theme));
    }

    [Fact]
    public void PickingDrawsEveryVariantFromTheSeededSource()
    {
        // The fixed seed makes the 60 draws the same on each run, so the test cannot fail by
        // chance now and then.
        var rng = new Rng(5);
        var variants = Library.Variants("WorldCrowdSimulation");
        var seen = Enumerable.Range(0, 60).Select(_ => Library.Pick("WorldCrowdSimulation", rng)).ToHashSet();
        // Comparing sets ignores how often each variant came up; it fails only if one was never
        // drawn or a foreign clip appeared.
        Assert.Equal(variants.ToHashSet(), seen);
    }
}
