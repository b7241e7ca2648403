/*
 * Tests saving and the clock through whole games, not through single classes. A typical test plays
 * a game on in-memory preferences, ends it, edits the stored Base64 text or the fake clocks, then
 * starts another game on the same store and checks what came back. The managers are reached
 * through static instances, so the same expression means the first game's manager before the
 * restart and the second game's after it. For that reason the first game is ended before the store
 * is edited, and anything needed from it is read beforehand. SaveTests covers the saved records
 * and recovery from damage; ClockTests covers the time that JEVTime reports.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.Tests.Host;
using Xunit;

namespace Pelora.Tests.Foundation;

public sealed class SaveTests
{
    /// <summary>
    /// Decodes what the preferences hold at this moment rather than asking the manager, so a test
    /// sees the result of the last write.
    /// </summary>
    private static List<SaveManager.SaveObject> Stored(TestGame game) =>
        SaveManager.LoadFromBytes(Convert.FromBase64String(game.Preferences.GetString(SaveManager.SAVE_KEY)));

    [Fact]
    public void AQuitAndRestartBringsBackTheCityAndItsMoney()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(3);
        BusinessesManager.Instance.BuildBusiness(1);
        GameManager.instance.AddMoney(1234.5);
        GoldManager.instance.GiveGold(7, AnalyticsItemTypes.Reward, "test");
        game.RestartAfter(TimeSpan.FromSeconds(2));

        Assert.Equal(1234.5, GameManager.instance.Money, 1);
        Assert.Equal(7, GoldManager.instance.Gold);
        // The 3 given to BuildHouse is a building id, not a plot: the first house built lands on
        // plot 0.
        Assert.Equal(3, HousesManager.Instance.Houses[0].BuildingId);
        Assert.True(BusinessesManager.Instance.Businesses[0].Built);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ResetsDropTheirTagsInOneWriteAndNothingSavesTheOldCityAfterwards()
    {
        using var game = TestGame.Start();
        GameManager.instance.AddMoney(500);
        // Taken after the start, so writes made while booting don't count against the reset.
        int flushes = game.Preferences.Flushes;
        SaveManager.Instance.CityReset();
        Assert.Equal(flushes + 1, game.Preferences.Flushes);
        Assert.DoesNotContain(Stored(game), r => r.Tag == SaveManager.SAVE_CITY);

        // Until the new city loads, a save would store the old managers again.
        SaveManager.Instance.Save();
        Assert.Equal(flushes + 1, game.Preferences.Flushes);

        SaveManager.Instance.PrestigeReset();
        // The prestige reset goes further than the city reset: nothing but records tagged
        // permanent may remain.
        Assert.All(Stored(game), r => Assert.Equal(SaveManager.SAVE_PERMANENT, r.Tag));
    }

    [Fact]
    public void OlderSavesWithStoreListsOfPairsLoadOnTheirPlots()
    {
        using var game = TestGame.Start();
        SaveManager.Instance.Save();
        var list = Stored(game);
        // The current record goes first, or the list would hold two records of the same name.
        list.RemoveAll(r => r.Name == "BusinessesSave");
        list.Add(new SaveManager.SaveObject { Name = "BusinessesSave", Tag = SaveManager.SAVE_CITY, Data = new List<KeyBoolPair> { new(0, true), new(1, true), new(2, false) } });
        // Written as an older version left it, and loaded without saving over it first.
        game.Engine.Dispose();
        game.Preferences.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));
        game.Boot(3);

        var stores = BusinessesManager.Instance.Businesses;
        // A pair has a plot and a built flag but no building id, so the id is expected to equal
        // the plot: key 1 with true loads as building 1 on plot 1.
        Assert.Equal((true, 0), (stores[0].Built, stores[0].BuildingId));
        Assert.Equal((true, 1), (stores[1].Built, stores[1].BuildingId));
        Assert.False(stores[2].Built);
    }

    [Theory]
    [InlineData("not base64 at all!", true)]
    [InlineData("AAEAAAD/////AQAAAAAAAAAMAgAAAA==", true)]
    [InlineData("not base64 at all!", false)]
    public void ADamagedSaveIsKeptAsideAndTheGameGoesOn(string damage, bool hasPrevious)
    {
        var prefs = new MemoryPreferences();
        // Money stands at 100 for the first save and 300 for the second, so a recovered 300 can be
        // told apart from the older save and from a new game's 0.
        using (var first = TestGame.Start(prefs: prefs))
        {
            GameManager.instance.AddMoney(100);
            SaveManager.Instance.Save();
            GameManager.instance.AddMoney(200);
            SaveManager.Instance.Save();
            first.Engine.Quit();
        }
        // With no earlier generation there is nothing to fall back on, and the game is expected to
        // start anew with no money.
        if (!hasPrevious) prefs.DeleteKey(SaveManager.PREVIOUS_KEY);
        prefs.SetString(SaveManager.SAVE_KEY, damage);
        // Where an older version kept a damaged save: inside the store, carried by every write.
        prefs.SetString("pelora.data.damaged.1", "an older damaged save");

        using var game = TestGame.Start(prefs: prefs);
        // The generation before the damaged one is the quit's save, which held 300.
        Assert.Equal(hasPrevious ? 300 : 0, GameManager.instance.Money, 1);
        Assert.Contains("damaged", Pelora.UI.MessageUI.Instance._text.Text);

        // Both damaged texts are kept beside the store, and no write of it carries them.
        Assert.Equal([(SaveManager.SAVE_KEY, "an older damaged save"), (SaveManager.SAVE_KEY, damage)], prefs.KeptAside);
        // Saves after the recovery, so that the check below looks at a write made since the
        // damaged texts were set aside.
        SaveManager.Instance.Save();
        Assert.DoesNotContain(prefs.Flushed, p => p.Key.Contains("damaged", StringComparison.Ordinal) || p.Value is string s && (s == damage || s.Contains("older damaged", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADiskThatFillsDuringPlayIsToldOnceWhileEverySaveTriesAgain()
    {
        var prefs = new MemoryPreferences();
        using var game = TestGame.Start(prefs: prefs);
        var messages = Pelora.UI.MessageUI.Instance;
        GameManager.instance.AddMoney(1000);
        bool full = true;
        // The delegate reads the captured variable at each flush, so changing full later turns the
        // failure off and on without touching prefs again.
        prefs.FlushFails = _ => full;
        int flushes = prefs.Flushes;

        // Just past an autosave at 30 seconds, whose failed flush brings up the message.
        game.Run(31);
        Assert.True(messages.IsShowing);
        Assert.Contains("cannot be saved", messages._text.Text, StringComparison.Ordinal);
        game.Click(messages._curtainButton);
        game.Run(95);
        // The message was dismissed by the click, so finding it hidden after more failed saves
        // shows that they stayed silent.
        Assert.False(messages.IsShowing);
        // Failed flushes are counted too. The two runs add up to 126 seconds, which at one
        // autosave per 30 seconds gives tries at 30, 60, 90 and 120.
        Assert.True(prefs.Flushes >= flushes + 4, $"{prefs.Flushes - flushes} tries in two minutes");

        // Space again: the next autosave stores the game, and a disk that fills once more is told once more.
        full = false;
        game.Run(30);
        Assert.True((double)Stored(game).First(r => r.Name == "Money").Data! >= 1000);
        // Values is what the game has set and Flushed is what reached the disk; they agree only
        // once a flush has succeeded.
        Assert.Equal(prefs.Values[SaveManager.SAVE_KEY], prefs.Flushed[SaveManager.SAVE_KEY]);
        full = true;
        game.Run(30);
        // The successful save in between ended the first failure, so the next one is announced
        // again.
        Assert.True(messages.IsShowing);
    }

    /// <summary>
    /// Covers a bool where a number belongs, and values that are not finite in a plain record or
    /// inside a list entry. Each must be caught at loading, since the codec itself writes and reads
    /// them without complaint.
    /// </summary>
    [Theory]
    [InlineData("Money", "true")]
    [InlineData("Money", "NaN")]
    [InlineData("TimePlayed", "-Infinity")]
    [InlineData("HousesSave", "NaN")]
    public void ARecordOfTheWrongTypeOrNotANumberCountsAsDamage(string name, string value)
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs)) first.Engine.Quit();
        var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
        var record = list.First(r => r.Name == name);
        // "true" does not parse as a number, so 0 takes its place here and goes unused below.
        double number = double.Parse(value == "true" ? "0" : value, System.Globalization.CultureInfo.InvariantCulture);
        // Nothing was built, yet the list needs a first entry to alter: houses are saved for empty
        // plots too. In the other branch the target is object, so true is boxed as a bool and the
        // number as a double, which keeps the wrong type wrong.
        if (record.Data is List<HouseSave> houses) houses[0].People = number;
        else record.Data = value == "true" ? true : number;
        prefs.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));

        using var game = TestGame.Start(prefs: prefs);
        Assert.Equal(SaveManager.SAVE_KEY, Assert.Single(prefs.KeptAside).Key);
        // No money was earned, so 0 is right whichever generation loads; the text kept aside is
        // what proves that the damage was noticed.
        Assert.Equal(0, GameManager.instance.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingListOrListEntryCountsAsDamageAndLosesNoHouses(bool entryOnly)
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs))
        {
            HousesManager.Instance.BuildHouse(2);
            SaveManager.Instance.Save();
        }
        var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
        var houses = list.First(r => r.Name == "HousesSave");
        // Either the whole list is missing or it is present with a null in place of a house.
        houses.Data = entryOnly ? new List<HouseSave?> { null } : null;
        // Copies the sound save before the next line overwrites it, so the generation before is
        // known to contain the house.
        prefs.SetString(SaveManager.PREVIOUS_KEY, prefs.GetString(SaveManager.SAVE_KEY));
        prefs.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));

        using var game = TestGame.Start(prefs: prefs);
        Assert.Equal(SaveManager.SAVE_KEY, Assert.Single(prefs.KeptAside).Key);
        Assert.Equal(2, HousesManager.Instance.Houses[0].BuildingId);
        // A manager that throws while loading logs an error starting with "Loading"; none may
        // appear, so the null must be found before it can trip a manager.
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("Loading", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored generations belong to different cities, so recovery has to change the city along
    /// with the records.
    /// </summary>
    [Theory]
    [InlineData("LifetimeEarnigns")]
    [InlineData("CurrentCityID")]
    public void ADamagedSaveFromAnotherCityThanTheGenerationBeforeLoadsThatGenerationsCity(string damaged)
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs))
        {
            // Each move writes one generation: city 1, then city 2. The game stops before another save.
            CityManager.instance.LoadNextCityHack();
            first.Run(0.5);
            CityManager.instance.LoadNextCityHack();
            first.Run(0.5);
        }
        var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
        // A bool has the wrong type for either record, which spoils the newest save, the one for
        // city 2. The generation before stays as it was.
        list.First(r => r.Name == damaged).Data = true;
        prefs.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));

        using var game = TestGame.Start(prefs: prefs);
        Assert.Equal(SaveManager.SAVE_KEY, Assert.Single(prefs.KeptAside).Key);
        Assert.Equal(1, CityManager.instance.CurrentCity.ID);
        // Checked apart from the manager's id, because the scene must also have been built for
        // city 1 and not for the city named in the damaged save.
        Assert.Equal(1, game.Find<CityScene>().CityId);
    }

    /// <summary>
    /// Figures that mutation found in saves and cloud copies, and that no play reaches; "List.Field" stands for that
    /// field of the list's first entry.
    /// </summary>
    public static TheoryData<string, double> Unreachable => new()
    {
        { "Money", -1_000_000 },
        { "Money", -8.5e-315 },
        { "Gold", int.MinValue },
        { "Prestiges", -1 },
        { "HousesSave.People", -0.5 },
        { "CommonUpgradesSave.Value", -1 },
        { "EpicUpgradesSave.Value", int.MinValue },
        { "OwnedMultipliers.Value", -3 },
        { "ActiveMultipliersSave.Multiplier", -2 },
        { "MissionData.StartValue", -1e6 },
        { "ParcelSave.Reduces", -1 },
    };

    /// <summary>Writes a figure into a record, as an int where the record holds one.</summary>
    internal static void Put(List<SaveManager.SaveObject> list, string name, double value)
    {
        // "Money" gives one part and replaces the record's data; "HousesSave.People" gives two and
        // changes a field in the first entry of that list.
        var parts = name.Split('.');
        var record = list.First(r => r.Name == parts[0]);
        if (parts.Length == 1)
        {
            // The cast to object matters: without it both branches would become double, an int
            // record would change type, and the test would exercise a wrong type instead of a bad
            // figure.
            record.Data = record.Data is int ? (object)(int)value : value;
            return;
        }
        // The list must have at least one entry, which is why callers fill the lists with
        // PlayEveryList first. Entries have to be reference types, since a boxed struct would be
        // changed in its copy alone.
        var entry = ((System.Collections.IList)record.Data!)[0]!;
        var field = entry.GetType().GetField(parts[1])!;
        field.SetValue(entry, field.FieldType == typeof(int) ? (object)(int)value : value);
    }

    /// <summary>Some of everything a save's lists hold: houses and their citizens, research, boosts owned and running, a claimed mission and a parcel cut short.</summary>
    internal static void PlayEveryList()
    {
        var plots = BuildingsManager.Instance;
        // Comes first so that the building and research below can be paid for.
        GameManager.instance.AddMoney(1e6);
        UpgradesManager.instance.C_HousesCapacityIncreased.Value = 100;
        foreach (var h in plots.HouseBuildings.Take(2)) HousesManager.Instance.BuildHouse(h.BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        var research = UpgradesManager.instance;
        research.UpgradeCommon(research.Upgrades[0]);
        research.UpgradeEpic(research.EpicUpgrades[0]);
        HousesManager.Instance.AddPeople(120.5, 0);
        MissionsManager.instance.CompleteMission();
        var boosts = MultipliersManager.Instance;
        var boost = boosts.MultiplierBoosts[2];
        // Two are given and one is started, so the owned boosts and the running ones both have an
        // entry to save.
        boosts.AddMultipliersToOwned(boost.ID, 2);
        boosts.UseMultiplier(boost);
        var parcels = ParcelManager.Instance;
        parcels.GiveParcel();
        // The order counts: a parcel has to be given before it can start unlocking, and has to be
        // unlocking before its time is cut. This fills both the start time and the number of
        // reductions.
        parcels.Parcels[0].StartUnlocking();
        parcels.Parcels[0].ReduceUnlockingTime();
        // A start value of 1 rather than 0 makes a lost value visible, because 0 is also what an
        // unset field would hold.
        Assert.Equal(1, MissionsManager.instance.CurrentMission!.StartValue);
    }

    /// <summary>The entries of every saved list, field by field.</summary>
    private static Dictionary<string, string> ListEntries(List<SaveManager.SaveObject> list) =>
        list.Where(r => r.Data is System.Collections.IList).ToDictionary(r => r.Name, r => string.Join("; ",
            ((System.Collections.IList)r.Data!).Cast<object>().Select(e => string.Join(",", e.GetType().GetFields().Select(f => f.GetValue(e))))));

    [Fact]
    public void ASaveOfEveryListPlayFillsLoadsAsItWasSaved()
    {
        var prefs = new MemoryPreferences();
        Dictionary<string, string> saved;
        using (var first = TestGame.Start(prefs: prefs))
        {
            PlayEveryList();
            SaveManager.Instance.Save();
            // Taken while the first game is still alive, since SaveManager.Instance belongs to the
            // second one later.
            saved = ListEntries(SaveManager.LoadFromBytes(SaveManager.Instance.SaveData));
            first.Engine.Quit();
        }
        // An unbuilt car stands on plot -1, which is no damage.
        Assert.Contains("-1", saved["VehiclesSave"], StringComparison.Ordinal);

        using var game = TestGame.Start(prefs: prefs);
        // Ordinary play must pass the damage checks; otherwise the comparison below might be made
        // against a recovered generation.
        Assert.Empty(prefs.KeptAside);
        Assert.Null(SaveManager.Instance.RecoveryNotice);
        // Saved again at once, with no game time run in between, so that the entries can be
        // compared as exact text.
        SaveManager.Instance.Save();
        Assert.Equal(saved, ListEntries(SaveManager.LoadFromBytes(SaveManager.Instance.SaveData)));
    }

    /// <summary>
    /// The values are finite and of the right type, so the range alone gives them away. Size plays
    /// no part: money of -8.5e-315 is refused just as -1000000 is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void AFigureNoGameReachesCountsAsDamage(string name, double value)
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs))
        {
            PlayEveryList();
            GoldManager.instance.GiveGold(4, AnalyticsItemTypes.Reward, "test");
            // This save and the one on quitting hold the same play, so once the newer is spoiled
            // the older still has everything the checks look for.
            SaveManager.Instance.Save();
            first.Engine.Quit();
        }
        // Read before the restart, because the next game's writes would replace this generation.
        var previous = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.PREVIOUS_KEY)));
        var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
        Put(list, name, value);
        prefs.SetString(SaveManager.SAVE_KEY, Convert.ToBase64String(SaveManager.SaveToBytes(list)));

        using var game = TestGame.Start(prefs: prefs);
        // The generation before goes on, and the player is told.
        Assert.Equal((double)previous.First(r => r.Name == "Money").Data!, GameManager.instance.Money, 1);
        Assert.Equal(previous.First(r => r.Name == "Gold").Data, GoldManager.instance.Gold);
        Assert.Equal(0, PrestidgeManager.instance.Prestiges);
        // PlayEveryList bought this upgrade once; level 1 shows that the older generation was
        // loaded, not a new game.
        Assert.Equal(1, UpgradesManager.instance.EpicUpgrades[0].Level);
        Assert.Contains("damaged", Pelora.UI.MessageUI.Instance._text.Text);
    }

    /// <summary>A manager that cannot take the stored records.</summary>
    private sealed class FailingManager : Pelora.Host.Scenes.Component, ISaveable
    {
        /// <summary>
        /// The loader is expected to catch this and log it under the class name, which the test
        /// below looks for.
        /// </summary>
        public void OnSaveLoaded() => throw new InvalidOperationException("The records do not fit this manager.");
    }

    /// <summary>
    /// With one failing load the generation before is tried next and gives 100; with two, that one
    /// fails as well and a new game begins with 0.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 0)]
    public void AManagerThatFailsToLoadLeavesSavingOffAndTheGameGoesOnFromTheGenerationBefore(int failingLoads, double money)
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs))
        {
            GameManager.instance.AddMoney(100);
            SaveManager.Instance.Save();
            // This money is saved by the quit alone, so the newest generation holds 300 and the
            // one before it 100.
            GameManager.instance.AddMoney(200);
            first.Engine.Quit();
        }

        // The first city loads of the next start each hold a manager that throws.
        int failing = failingLoads;
        void Break(int city)
        {
            // Counts down at each city load. Starting from 1, the first load gets a failing
            // manager and leaves 0; the second gets none and leaves -1.
            if (failing-- > 0) SaveableObjects.Instance.Node.AddChild("failing").AddComponent(new FailingManager());
        }
        // Subscribed after the first game has ended, so its city load uses up none of the
        // failures.
        CityScene.OnCityLoaded += Break;
        try
        {
            using var game = TestGame.Start(prefs: prefs);
            // A value below zero means that one more city load followed the failing ones, which is
            // the load the game goes on from.
            Assert.True(failing < 0, "the failing manager was never loaded");
            // The generation before goes on (or, when it fails too, a new game), and the player is told.
            Assert.Equal(money, GameManager.instance.Money, 1);
            Assert.Contains("damaged", Pelora.UI.MessageUI.Instance._text.Text);
            Assert.Contains(game.Errors, e => e.StartsWith("Loading FailingManager failed", StringComparison.Ordinal));
            // Allows two messages and no others, so a failure caused by the recovery itself would
            // show up here.
            Assert.All(game.Errors, e => Assert.True(e.StartsWith("Loading FailingManager failed", StringComparison.Ordinal) || e == "A manager could not load the saved game.", e));
        }
        finally
        {
            // The event is static and outlives the game; a handler left on it would run in later
            // tests.
            CityScene.OnCityLoaded -= Break;
        }
    }
}

public sealed class ClockTests
{
    /// <summary>
    /// The time JEVTime says has passed since the given moment, whatever the wall clock was set to.
    /// </summary>
    private static TimeSpan Trusted(TestGame game, DateTime before) => JEVTime.Instance.UTCNow - before;

    [Fact]
    public void MovingTheWallClockMovesNothingWithoutARestart()
    {
        using var game = TestGame.Start();
        var before = JEVTime.Instance.UTCNow;
        // The game ends before the clocks move, so it cannot record the jump while running.
        game.Engine.Quit();
        game.Engine.Dispose();
        game.Clocks.UtcNow += TimeSpan.FromDays(1);
        // One minute of uptime against a full day on the wall clock. The boot is unchanged, so the
        // uptime decides and about one minute is expected.
        game.Clocks.UptimeMilliseconds += 60_000;
        game.RestartAfter(TimeSpan.Zero);
        Assert.InRange(Trusted(game, before).TotalMinutes, 0.9, 1.2);
    }

    /// <summary>
    /// The uptimes are 10 seconds and 25 hours. The longer one need not look like a reset counter,
    /// so the changed boot id has to reveal the reboot.
    /// </summary>
    [Theory]
    [InlineData(10_000)]
    [InlineData(90_000_000)]
    public void ARebootIsRecognisedByItsBootEvenWhenTheMachineHasBeenUpLonger(long uptimeAfterBoot)
    {
        using var game = TestGame.Start();
        var before = JEVTime.Instance.UTCNow;
        game.RestartAfter(TimeSpan.FromHours(2), reboot: true);
        game.Engine.Quit();
        game.Engine.Dispose();
        game.Clocks.UptimeMilliseconds = uptimeAfterBoot;
        game.Clocks.BootId = "another boot " + uptimeAfterBoot;
        game.Clocks.UtcNow += TimeSpan.FromHours(3);
        game.RestartAfter(TimeSpan.Zero);
        // Across reboots the wall clock is what counts: 2 hours for the first and 3 for the second
        // make 5, whatever the uptime says.
        Assert.InRange(Trusted(game, before).TotalHours, 4.9, 5.2);
    }

    [Fact]
    public void ADamagedClockRecordCountsAsMissing()
    {
        var prefs = new MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs)) first.Engine.Quit();
        // Set once the first game is gone, so its own writes cannot replace the text.
        prefs.SetString(JEVTime.SAVE_TIME_KEY, "garbage");
        using var game = TestGame.Start(prefs: prefs);
        Assert.Empty(game.Errors);
        // Ignoring the bad record is not enough: the start must also have stored a new one over
        // it.
        Assert.NotEqual("garbage", prefs.GetString(JEVTime.SAVE_TIME_KEY));
    }
}
