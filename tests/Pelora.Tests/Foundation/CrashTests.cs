using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.Tests.Services;
using Xunit;

namespace Pelora.Tests.Foundation;

/// <summary>
/// A write of the store failing, or the process dying, at each flush of a city move, a prestige, a cloud adoption
/// and an autosave: the next start loads, finds the game from before or after the step, and nothing is paid twice.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _cloud = Directory.CreateTempSubdirectory("pelora-crash-cloud-").FullName;

    public void Dispose() => Directory.Delete(_cloud, true);

    private sealed record Outcome(int City, int Prestiges, double Points, int Gold, double Money, double Lifetime)
    {
        public static Outcome Now() => new(CityManager.instance.CurrentCity.ID, PrestidgeManager.instance.Prestiges, PrestidgeManager.instance.PrestigePoints,
            GoldManager.instance.Gold, GameManager.instance.Money, GameManager.instance.LifetimeEarnigns);

        /// <summary>The same step of the game: the same city and counts, and money and earnings within what a few seconds pay.</summary>
        public bool Matches(Outcome other) =>
            (City, Prestiges, Points, Gold) == (other.City, other.Prestiges, other.Points, other.Gold)
            && Near(Money, other.Money) && Near(Lifetime, other.Lifetime);

        private static bool Near(double a, double b) => Math.Abs(a - b) <= Math.Max(a, b) * 0.02 + 500;
    }

    private sealed record Scenario(string Name, Action<CrashTests, TestGame> Setup, Action<TestGame> Step);

    private static readonly Scenario[] Scenarios =
    [
        new("autosave", (_, _) => { }, g =>
        {
            GameManager.instance.AddMoney(50_000);
            g.Run(31);
        }),
        new("city move", (_, _) => GameManager.instance.AddMoney(5000), _ => CityManager.instance.LoadNextCityHack()),
        new("prestige", (_, _) => GameManager.instance.AddMoney(1e12), _ => PrestidgeManager.instance.Prestige()),
        new("cloud adoption", (t, g) => t.OfferALongerCloudCopy(g), _ => CloudSaveManager.Instance!.LoadCloudSave()),
    ];

    public static TheoryData<string> Names => [.. Scenarios.Select(s => s.Name)];

    /// <summary>Another device's copy, played longer and richer, waiting in the slot and offered to the player.</summary>
    private void OfferALongerCloudCopy(TestGame game)
    {
        SaveManager.Instance.Save();
        var list = SaveManager.LoadFromBytes(SaveManager.Instance.SaveData);
        list.First(r => r.Name == "TimePlayed").Data = 1e6;
        list.First(r => r.Name == "Money").Data = 777_777.0;
        list.First(r => r.Name == "Gold").Data = 55;
        list.First(r => r.Name == "CurrentCityID").Data = 2;
        File.WriteAllBytes(Path.Combine(_cloud, CloudSaveManager.SlotName), SaveManager.SaveToBytes(list));
        game.Run(CloudSaveManager.CycleSeconds + 4);
        Assert.True(CloudSaveManager.Instance!.WaitingToLoad);
    }

    private TestGame Start(MemoryPreferences prefs, ManualClocks? clocks = null)
    {
        var services = new MemoryServices();
        var game = TestGame.Start(clocks, prefs, services: services);
        services.SavedGames = new FolderSavedGames(_cloud, a => a());
        return game;
    }

    /// <summary>Plays the scenario up to its step, stores the game, takes the step and plays 5 s more.</summary>
    private (TestGame Game, Outcome Before, int FlushesBefore) Play(Scenario scenario, MemoryPreferences prefs)
    {
        var game = Start(prefs);
        HousesManager.Instance.BuildHouse(0);
        BusinessesManager.Instance.BuildBusiness(0);
        VehiclesManager.Instance.BuildVehicle(0);
        HousesManager.Instance.AddPeople(20, 0);
        scenario.Setup(this, game);
        SaveManager.Instance.Save();
        var before = Outcome.Now();
        int flushes = prefs.Flushes;
        scenario.Step(game);
        game.Run(5);
        return (game, before, flushes);
    }

    /// <summary>The next start on what the killed process left: it loads quietly and is one of the two games.</summary>
    private Outcome Restart(TestGame killed, MemoryPreferences prefs, string what)
    {
        var clocks = killed.Clocks;
        killed.Engine.Dispose();
        clocks.Advance(2);
        using var game = Start(prefs.AfterKill(), clocks);
        game.Run(2);
        Assert.True(game.Errors.ToList() is [], $"{what}: {string.Join("; ", game.Errors)}");
        Assert.Null(SaveManager.Instance.RecoveryNotice);
        return Outcome.Now();
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void AFailureOrADeathAtAnyFlushLosesNothingButTheStepAndPaysNothingTwice(string name)
    {
        var scenario = Scenarios.Single(s => s.Name == name);
        var reference = new MemoryPreferences();
        var (played, before, start) = Play(scenario, reference);
        var after = Outcome.Now();
        int steps = reference.Flushes - start;
        played.Dispose();
        Assert.True(steps >= 1, $"{name} stored nothing");
        Assert.False(before.Matches(after), $"{name} changed nothing to check");

        for (int n = 1; n <= steps; n++)
        {
            int at = start + n;

            // The process dies at this flush: nothing from it on reaches the disk.
            var dying = new MemoryPreferences { FlushFails = k => k >= at };
            var (game, _, _) = Play(scenario, dying);
            var found = Restart(game, dying, $"{name}, killed at flush {n}");
            Assert.True(found.Matches(before) || found.Matches(after), $"{name}, killed at flush {n}: {found}, neither {before} nor {after}");

            // This one flush fails and the game plays on: the next autosave stores what it could not.
            var failing = new MemoryPreferences { FlushFails = k => k == at };
            (game, _, _) = Play(scenario, failing);
            Assert.Contains(game.Errors, e => e.StartsWith("Saving the game failed", StringComparison.Ordinal));
            game.Run(31);
            var live = Outcome.Now();
            double rate = 2 * BoostsManager.Instance.BoostValue * GameManager.instance.MoneyPerSec * Math.Max(1, BusinessesManager.Instance.CurrentBonusPerRunning);
            found = Restart(game, failing, $"{name}, flush {n} failed");
            // At most the play since the last autosave is lost, and the restart pays no more than the income could have.
            Assert.True((found.City, found.Prestiges, found.Points, found.Gold) == (live.City, live.Prestiges, live.Points, live.Gold), $"{name}, flush {n} failed: {found} after restart, {live} before");
            Assert.InRange(found.Lifetime, live.Lifetime - rate * 31, live.Lifetime + rate * 35 + 1);
        }
    }
}
