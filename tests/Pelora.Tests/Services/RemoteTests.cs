/*
 * Checks how remote configuration reaches the static RemoteData switches, and how game events
 * reach the analytics. Some tests put answers into MemoryServices and fire them by hand; others
 * have LocalAnalytics read a remote-config.json from a temporary folder. RemoteData is shared
 * static state, so a test that must prove a write first gives it a value the answer should change,
 * or must leave alone. Listeners take their services when the game starts, so the provider has to
 * be ready before a start or a restart.
 */
using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Host.Platform;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.Tests.UI;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class RemoteTests
{
    /// <summary>
    /// The switch matches "true" exactly, so "TRUE" gives false, and a missing value gives false
    /// too. The interval takes 0 and 45 but keeps 180 when the text is missing, is no number
    /// ("soon") or is negative ("-5").
    /// </summary>
    [Theory]
    [InlineData(null, null, false, 180)]
    [InlineData("true", "0", true, 0)]
    [InlineData("TRUE", "45", false, 45)]
    [InlineData("true", "soon", true, 180)]
    [InlineData("true", "-5", true, 180)]
    public void AnAnalyticsAnswerSetsTheSwitchesAndKeepsAnUnreadableInterval(string? interGp, string? interInt, bool interstitials, int interval)
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        // Set to true beforehand, so the rows that expect false show that the answer wrote the
        // switch and did not merely leave it alone.
        RemoteData.ShowInterstitialsAndroid = true;
        if (interGp is not null) services.Analytics.Remote["inter_GP"] = interGp;
        if (interInt is not null) services.Analytics.Remote["inter_int"] = interInt;
        services.Analytics.AnswerAnalytics();
        Assert.Equal(interstitials, RemoteData.ShowInterstitialsAndroid);
        Assert.Equal(interval, RemoteData.InterstitialInterval);
        Assert.Contains(game.Log.Lines, l => l.Message == "InterstitialInterval: " + interval);
    }

    [Fact]
    public void ARemoteSettingsAnswerCountsOnlyFromTheServer()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        services.Analytics.Settings["interstitial_android"] = true;
        // The setting is already true here, yet an answer that is not from the server leaves both
        // the switch and the interval of 180 as they were.
        services.Analytics.AnswerSettings(fromServer: false);
        Assert.False(RemoteData.ShowInterstitialsAndroid);
        Assert.Equal(180, RemoteData.InterstitialInterval);

        services.Analytics.AnswerSettings(fromServer: true);
        Assert.True(RemoteData.ShowInterstitialsAndroid);
        // An answer without an interval sets none at all.
        Assert.Equal(0, RemoteData.InterstitialInterval);

        // A negative one is refused and the last good one stays.
        services.Analytics.Settings["interstitial_interval"] = 45;
        // This answer stores 45 so that the refusal of -30 can be told from the 0 left by the
        // answer without an interval.
        services.Analytics.AnswerSettings(fromServer: true);
        services.Analytics.Settings["interstitial_interval"] = -30;
        services.Analytics.AnswerSettings(fromServer: true);
        Assert.Equal(45, RemoteData.InterstitialInterval);
    }

    [Fact]
    public void TheStartUpsRunAndEveryEventReachesTheAnalytics()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        Assert.True(services.Game.IsInitialized);
        // The list is fetched once and read again after each action, so it has to be the live list
        // that the analytics keeps adding to.
        var events = services.Analytics.Events;

        // The first mission asks for citizens; the player claims it in its panel.
        var mission = MissionsManager.instance.CurrentMission!;
        string claimed = "mission_" + mission.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        HousesManager.Instance.BuildHouse(BuildingsManager.Instance.HouseBuildings[0].BuildingId);
        // Fills the house straight to the mission's target, without inviting. The event must still
        // be absent after this, which ties it to the claim in the panel and not to the number of
        // people.
        HousesManager.Instance.Houses[0].SetPeople(mission.Target);
        Assert.DoesNotContain(("progression", claimed), events);
        game.ClickAndSettle(UiPlay.Hud("missions"));
        game.ClickAndSettle(MissionPanel.Instance!._button);
        Assert.True(mission.Completed);
        Assert.Contains(("progression", claimed), events);

        MoveToTheNextCity(game);
        Assert.Contains(("progression", "NewCity,Prestiges0,City1"), events);

        // A prestige goes back to the first city; the next move counts it.
        PrestidgeManager.instance.Prestige();
        // The frames let the return to the first city finish before the current city is read.
        game.Run(1);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        MoveToTheNextCity(game);
        Assert.Contains(("progression", "NewCity,Prestiges1,City1"), events);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// Meets the conditions for moving on by calling the managers directly, without money or taps.
    /// It can be called once per city, and the caller gets the game back one second after the move,
    /// when the new city can be read.
    /// </summary>
    private static void MoveToTheNextCity(TestGame game)
    {
        foreach (var h in BuildingsManager.Instance.HouseBuildings) HousesManager.Instance.BuildHouse(h.BuildingId);
        foreach (var b in BuildingsManager.Instance.BusinessBuildings) BusinessesManager.Instance.BuildBusiness(b.BuildingId);
        foreach (var v in BuildingsManager.Instance.VehiclesObjects) VehiclesManager.Instance.BuildVehicle(v.BuildingId);
        HousesManager.Instance.Houses[0].SetPeople(60);
        UpgradesManager.instance.E_CityValuation.Value = 1e9;
        // PrestigeAble is read only after these frames, not straight after the buildings, people
        // and valuation are set.
        game.Run(1.2);
        Assert.True(CityManager.instance.PrestigeAble);
        CityManager.instance.CityPrestideUp();
        game.Run(1);
    }

    /// <summary>
    /// A temporary directory removed with its contents on disposal. Tests declare it before the
    /// game, and since using variables are disposed in reverse order, the game ends before its
    /// folder goes.
    /// </summary>
    private sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("pelora-remote-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }

    /// <summary>
    /// Gives the same LocalAnalytics for both interfaces, because one config file answers for both
    /// sources; every other service comes from the memory set.
    /// </summary>
    private sealed class WithAnalytics(MemoryServices memory, LocalAnalytics analytics) : IServiceProvider
    {
        public object? GetService(Type t) => t == typeof(IAnalyticsSdk) || t == typeof(IRemoteSettings) ? analytics : memory.GetService(t);
    }

    /// <summary>
    /// The rows break the file at different depths: cut-off or unreadable text, a root that is no
    /// object, a section that is no object, and values of the wrong type. In the row with 1.5 the
    /// valid interstitial_android beside it must not get through either, so a file is taken whole
    /// or not at all.
    /// </summary>
    [Theory]
    [InlineData("{\"analytics\": {\"inter_GP\": \"true\"")]
    [InlineData("[1, 2]")]
    [InlineData("{\"analytics\": 5}")]
    [InlineData("{\"analytics\": {\"inter_GP\": [\"true\"]}}")]
    [InlineData("{\"remoteSettings\": {\"interstitial_interval\": \"soon\"}}")]
    [InlineData("{\"remoteSettings\": {\"interstitial_interval\": 1.5, \"interstitial_android\": true}}")]
    [InlineData("\u0000\u0001garbage")]
    public void AMalformedRemoteConfigIsLoggedAndChangesNothing(string text)
    {
        using var folder = new Folder();
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "remote-config.json"), text);
        using var game = TestGame.Start();
        var analytics = new LocalAnalytics(folder.Path, game.Log, () => game.Clocks.UtcNow);
        // Counts the answers of both sources, since a bad section must not let the other one
        // report.
        int answers = 0;
        analytics.RemoteConfigUpdated += () => answers++;
        analytics.Completed += (_, _, _) => answers++;
        // 77 differs from the usual 180, so a reset to the default would be noticed as well as a
        // value from the file.
        RemoteData.InterstitialInterval = 77;
        analytics.ReadRemoteConfig();
        Assert.Equal(0, answers);
        Assert.Equal(77, RemoteData.InterstitialInterval);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("remote-config.json is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRemoteConfigFileAnswersForBothSources()
    {
        using var folder = new Folder();
        var services = new MemoryServices();
        // The game needs a provider to start, while LocalAnalytics needs the log and clock of a
        // started game. The lambda reads this variable only when a service is asked for, by which
        // time it has been assigned.
        LocalAnalytics? analytics = null;
        var provider = new LazyProvider(() => new WithAnalytics(services, analytics!));
        using var game = TestGame.Start(services: provider);
        analytics = new LocalAnalytics(folder.Path, game.Log, () => game.Clocks.UtcNow);
        // The listeners subscribe when they start; a restart brings them to the new service.
        provider.Ready = true;
        game.RestartAfter(TimeSpan.FromSeconds(1));

        // The remote settings leave out interstitial_android, which counts as false and undoes the
        // "true" of inter_GP; the interval goes to 90 and then to 120.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "remote-config.json"),
            "{\"analytics\": {\"inter_GP\": \"true\", \"inter_int\": 90}, \"remoteSettings\": {\"rate_panel\": true, \"interstitial_interval\": 120}}");
        analytics.ReadRemoteConfig();
        // Both answer, in the order of the file: the second source has the last word.
        Assert.False(RemoteData.ShowInterstitialsAndroid);
        Assert.True(RemoteData.ShowRatePanel);
        Assert.Equal(120, RemoteData.InterstitialInterval);

        // Without a remoteSettings section only the analytics source answers, so its true and 90
        // stand.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "remote-config.json"), "{\"analytics\": {\"inter_GP\": \"true\", \"inter_int\": 90}}");
        analytics.ReadRemoteConfig();
        Assert.True(RemoteData.ShowInterstitialsAndroid);
        Assert.Equal(90, RemoteData.InterstitialInterval);

        analytics.Send("design", ["ad_Doubler"]);
        // Send must have the line on disk when it returns, and Assert.Single fails if the restart
        // or the config reads wrote lines of their own.
        var line = Assert.Single(File.ReadAllLines(System.IO.Path.Combine(folder.Path, "analytics.jsonl")));
        Assert.Contains("\"ad_Doubler\"", line, StringComparison.Ordinal);
    }

    /// <summary>The window reads the file soon after it opens, before the scene that listens for it has woken.</summary>
    [Fact]
    public void ARemoteConfigReadBeforeTheListenersWakeIsAppliedAtStart()
    {
        using var folder = new Folder();
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "remote-config.json"),
            "{\"analytics\": {\"inter_GP\": \"true\", \"inter_int\": 90}, \"remoteSettings\": {\"interstitial_android\": true, \"rate_panel\": true, \"interstitial_interval\": 60}}");
        // No game exists yet, so the log and clocks are made here; the game is then started on the
        // same clocks.
        var log = new MemoryLog();
        var clocks = new ManualClocks();
        var analytics = new LocalAnalytics(folder.Path, log, () => clocks.UtcNow);
        // Nobody is subscribed at this point, so the service has to keep the answers and hand them
        // over when the listeners arrive.
        analytics.ReadRemoteConfig();

        using var game = TestGame.Start(clocks: clocks, services: new WithAnalytics(new MemoryServices(), analytics));

        // Both answered, and the second source of the file has the last word, as when it is read later.
        Assert.True(RemoteData.ShowInterstitialsAndroid);
        Assert.True(RemoteData.ShowRatePanel);
        Assert.Equal(60, RemoteData.InterstitialInterval);
    }

    /// <summary>
    /// Answers null for every service until Ready is set. After that it calls make on each request,
    /// so it sees whatever the captured variables hold by then.
    /// </summary>
    private sealed class LazyProvider(Func<IServiceProvider> make) : IServiceProvider
    {
        public bool Ready { get; set; }
        public object? GetService(Type t) => Ready ? make().GetService(t) : null;
    }
}
