/*
 * Checks how the game starts: from broken design tables, from stored settings and saves, on slow
 * machines and with sounds on or off. Apart from the table test, which only parses text, these
 * tests boot a whole game through TestGame. Where a second start matters, both games get the same
 * MemoryPreferences, and the first must quit and be disposed before the next boots, because the
 * managers are reached through static instances. HeardAudio stands in for the sound output where a
 * test must know what was played.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.Tests.Game;
using Pelora.Tests.Host;
using Xunit;

namespace Pelora.Tests.Foundation;

public sealed class StartTests
{
    /// <summary>
    /// The cases are no text at all, a row without BuildCost, an ID given as text, and JSON cut off
    /// midway. The two row faults must name the row's index as well as the field.
    /// </summary>
    [Theory]
    [InlineData(null, "data/1 HousesData.json is missing")]
    [InlineData("{ \"housesData\": [ { \"CityId\": 0, \"ID\": 0, \"BuildingId\": -1, \"BaseCapacity\": 5 } ] }", "housesData[0].BuildCost is missing")]
    [InlineData("{ \"housesData\": [ { \"CityId\": 0, \"ID\": \"one\", \"BuildingId\": -1, \"BuildCost\": 0, \"BaseCapacity\": 5 } ] }", "housesData[0].ID should be a whole number")]
    [InlineData("{ \"housesData\": [ ", "is not readable JSON")]
    public void ABrokenTableStopsTheStartNamingTheFileAndTheField(string? text, string message)
    {
        var e = Assert.Throws<DesignDataException>(() => DesignData.Parse<HousesData>("1 HousesData", text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheFirstRunWritesEverySettingAndALaterRunReadsThemBack()
    {
        // This store outlives the first game and is the only thing handed to the second.
        var prefs = new MemoryPreferences();
        using (var game = TestGame.Start(prefs: prefs))
        {
            foreach (var key in new[] { "Music", "SFX", "LowPerformance", "HapticFeedback", "notifs", "Language", "Collisions", "Shadows" })
                Assert.True(prefs.HasKey(key), key);
            Assert.Equal(1, prefs.GetInt("Shadows"));
            // Only Music leaves its starting value, so the second start shows both that a change
            // was kept and that SFX and Shadows were not disturbed.
            SettingsManager.Instance.Music = false;
            game.Engine.Quit();
        }
        using var again = TestGame.Start(prefs: prefs);
        Assert.False(SettingsManager.Instance.Music);
        Assert.True(SettingsManager.Instance.SFX);
        Assert.True(again.Engine.Render.Shadows);
    }

    [Fact]
    public void LowPerformanceTurnsShadowsOff()
    {
        using var game = TestGame.Start();
        // No frame runs between this and the assertions, so the setter itself has to carry the
        // change through to the renderer and to Collisions.
        SettingsManager.Instance.LowPerformance = true;
        Assert.False(game.Engine.Render.Shadows);
        Assert.False(SettingsManager.Instance.Collisions);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(21, true)]
    [InlineData(60, false)]
    public void EarlyInANewGameASlowMachineIsSwitchedToLowPerformance(int framesPerSecond, bool low)
    {
        // Plays 31 seconds at the given rate, moving the clocks by hand because TestGame.Step has
        // a fixed frame of 1/60 s. The uptime step is a whole number of milliseconds: at 21 frames
        // a second it is 47, so 651 frames add 30,597 ms of uptime against 31 s of engine time.
        using var game = TestGame.Start();
        // 21 a second passes the 5 s and 10 s marks and falls under the 20 s one.
        for (int i = 0; i < 31 * framesPerSecond; i++)
        {
            game.Clocks.UptimeMilliseconds += 1000 / framesPerSecond;
            game.Clocks.UtcNow = game.Clocks.UtcNow.AddMilliseconds(1000.0 / framesPerSecond);
            game.Engine.Frame(1.0 / framesPerSecond);
        }
        Assert.Equal(low, SettingsManager.Instance.LowPerformance);
        Assert.Equal(!low, game.Engine.Render.Shadows);
    }

    [Fact]
    public void AGameBootedAndTornDownAgainLeavesNothingBehind()
    {
        // Each round disposes its game before the next boots, so state left by one round would
        // meet the following start. The null checks come after the last disposal.
        for (int i = 0; i < 3; i++)
        {
            using var game = TestGame.Start();
            Assert.Empty(game.Errors);
            game.Engine.Quit();
        }
        Assert.Null(GameManager.instance);
        Assert.Null(SaveManager.Instance);
        Assert.Null(Pelora.UI.GUIManager.Instance);
    }

    [Theory]
    [InlineData(57)]
    [InlineData(-1)]
    [InlineData(-4)]
    [InlineData(int.MinValue)]
    public void AStoredCityOutsideTheCityTableStartsTheFirstCity(int id)
    {
        // The first run exists to produce a genuine save. Its Base64 text is decoded to records,
        // the city ID alone is replaced, and the list is stored again under the same key. The IDs
        // lie on both sides of the table.
        var prefs = new MemoryPreferences();
        using (var game = TestGame.Start(prefs: prefs))
        {
            GameManager.instance.AddMoney(10);
            game.Engine.Quit();
        }
        var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
        list.First(r => r.Name == "CurrentCityID").Data = id;
        prefs.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));
        using var again = TestGame.Start(prefs: prefs);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        Assert.Empty(again.Errors);
    }

    /// <summary>Remembers what was played, as the sound card would have heard it.</summary>
    private sealed class HeardAudio : IAudioOutput
    {
        /// <summary>
        /// Holds the very arrays passed to Play, not copies, so a clip can be recognised by
        /// reference.
        /// </summary>
        public List<short[]> Played { get; } = [];
        public int Play(short[] samples, int sampleRate, float volume, float pitch, bool loop)
        {
            Played.Add(samples);
            // Voice numbers follow the count: the first sound is voice 1.
            return Played.Count;
        }
        public void SetVolume(int voice, float volume) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetPaused(bool paused) { }
    }

    /// <summary>A real start: the sounds are made from nothing while the loading car honks.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheLoadingCarHonksOnEveryStartWithSoundsOn(int? sfx, bool honks)
    {
        var prefs = new MemoryPreferences();
        if (sfx is { } on) prefs.SetInt("SFX", on);
        // A library of its own, since the one TestGame shares may already hold finished sounds
        // from another test.
        var sounds = new Pelora.Art.Sounds.SoundLibrary();
        var audio = new HeardAudio();
        using var game = TestGame.Start(prefs: prefs, options: new Pelora.Scenes.GameOptions { Sounds = sounds }, audio: audio);
        var horn = sounds.Clip(Pelora.Scenes.BootScene.HornSound).Samples;
        // Contains compares arrays by reference, so the horn counts as heard only if the library's
        // own sample array reached Play.
        Assert.Equal(honks, audio.Played.Contains(horn));
    }
}
