/*
 * Plays longer stretches of the game and checks places where two systems meet: banners and city
 * moves, the citizens offer and free housing, AR mode and plot clicks, repeated prestige calls.
 * Most tests start a TestGame, bring the managers to the needed state directly, then act through
 * widgets and let frames run so that panels and scenes settle. CitizensOffer and LeaveRoom set the
 * stage for the tests of the citizens row, which must call Setup on the row after changing
 * occupancy by hand. Most tests end by checking that the game logged no errors.
 */
using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Host.Platform;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Tests.Services;
using Pelora.Tests.Tutorials;
using Pelora.Tests.UI;
using Pelora.UI;
using Pelora.UI.Ar;
using Xunit;

namespace Pelora.Tests.Game;

/// <summary>Faults found by playing the whole game in the window, each held down where a click can show it.</summary>
public sealed class PlayedThroughTests
{
    [Fact]
    public void AMoveToTheNextCityDuringTheMissionStepTakesItsBannerAlong()
    {
        // The tutorial has to be walked in this order, since the mission step comes only after the
        // welcome, the first purchases and the invitations.
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        p.BuildFirstHouseStoreAndCar();
        p.Listen();
        p.Listen();
        p.Invite(T3_InviteTarget);
        p.Listen();
        // The step shows its banner once the player has seen the mission.
        var missions = TutorialPlayer.Tutorial.Panels.MissionIcon!;
        p.WaitFor(() => missions.ActiveInHierarchy);
        p.Game.Run(3.5);
        p.Game.Click(missions);
        p.Game.Run(0.6);
        p.ClosePanel(MissionPanel.Instance!._panel);
        var banner = InfoText.Instance!;
        // The banner must be up before the city changes; otherwise the final check that it is
        // hidden would pass without proving anything.
        p.WaitFor(() => banner._panel.Active);
        Assert.Contains("lives in your city", banner._mainText.Text);

        CityManager.instance.LoadNextCityHack();
        p.Game.Run(2);
        Assert.False(banner._panel.Active, $"the banner still says {banner._descText.Text}");
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// Taken from the tutorial step itself, so the number of invitations here follows any change to
    /// that step.
    /// </summary>
    private const int T3_InviteTarget = Pelora.Tutorials.T3_Invite.PeopleToInvite;

    [Fact]
    public void TheParcelsButtonComesBackInTheNextCityWithoutABadgeForEmptySlots()
    {
        // Follows the button through three states: hidden in the first city, shown without a badge
        // in the next, and shown with a badge once a parcel is given.
        using var game = TestGame.Start();
        game.Run(1);
        var button = UiPlay.Hud("parcels");
        Assert.False(button.Active);
        game.LoadCity(() => CityManager.instance.LoadNextCityHack());
        game.Run(2);
        Assert.True(button.Active);
        Assert.False(button.Find<Widget>("badge")!.Active);

        ParcelManager.Instance!.GiveParcel();
        game.Run(0.5);
        var badge = button.Find<Widget>("badge")!;
        Assert.True(badge.Active);
        // A badge with no number is a dot, as wide as it is high.
        Assert.True(badge.Rect.Width >= badge.Rect.Height - 1, $"the badge is {badge.Rect.Width} by {badge.Rect.Height}");
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheBuildingPanelsCloseButtonTakesTheColourOfItsHeader()
    {
        using var game = TestGame.Start();
        var plots = BuildingsManager.Instance;
        var panel = BuildingPanel.Instance;
        // Pairs each way of opening the panel with its expected header colour. Both use the same
        // panel instance, so the store pass also shows that the green of the house pass does not
        // linger.
        foreach (var (open, colour) in new (Action, Pelora.Host.Graphics.Color)[]
        {
            (() => panel.ShowHouse(plots.HouseBuildings[0].BuildingId), Theme.Green),
            (() => panel.ShowStore(plots.BusinessBuildings[0].BuildingId), Theme.Blue),
        })
        {
            open();
            game.Run(0.6);
            var close = panel._headerBox.Find<Button>("close")!;
            Assert.Equal(Theme.CloseBox(colour).Fill, close.Background!.Fill);
            // The panel gets time to close before the next pass opens it with another kind of
            // building.
            panel.Hide();
            game.Run(0.6);
        }
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>A city with every house built (or all but one), citizens in them, and the boosts panel open on its citizens row.</summary>
    private static (TestGame Game, BoostPeopleElement Row) CitizensOffer(bool everyHouse = true)
    {
        var game = TestGame.Start();
        var plots = BuildingsManager.Instance;
        GameManager.instance.AddMoney(1e9);
        UpgradesManager.instance.C_HousesCapacityIncreased.Value = 100;
        int leave = everyHouse ? 0 : 1;
        // Takes no more plots than the city has houses available. With everyHouse false, one house
        // stays unbuilt, so the city still has something to build.
        foreach (var h in plots.HouseBuildings.Take(HousesManager.Instance.HousesAvailableInCurrentCity.Count - leave)) HousesManager.Instance.BuildHouse(h.BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
        for (int i = 0; i < 10; i++) game.Click(GUIManager.Instance.InviteButton);
        MultipliersManager.Instance.AddMultipliersToOwned(MultipliersManager.Instance.MultiplierBoosts[0].ID, 1);
        GoldManager.instance.GiveGold(500, AnalyticsItemTypes.Reward, "test");
        game.Run(1);
        // Waits up to 3600 frames, one minute of play, until the ten invited people are indoors.
        // Someone still running would shift the free places while a test is counting them.
        game.RunUntil(() => PeopleManager.Instance.RunningPeople == 0, 60 * 60);
        game.ClickAndSettle(UiPlay.Hud("boosts"));
        Assert.True(BoostsPanel.Instance!.Active);
        return (game, BoostsPanel.Instance!.PeopleRow);
    }

    /// <summary>Leaves each built house this many free places.</summary>
    private static void LeaveRoom(double placesPerHouse)
    {
        // Occupancy is set back from each house's own capacity, so houses of different sizes end
        // up with equal room. The argument may be a fraction: 0.5 leaves half a place, which is no
        // room for a whole citizen.
        foreach (var h in HousesManager.Instance.Houses.Where(h => h.Built)) h.SetPeople(h.Capacity - placesPerHouse);
        // Raised by hand so that listeners hear of the new occupancy.
        PeopleManager.RaisePeopleChanged();
    }

    [Fact]
    public void TheCitizensOfferCountsOnlyWholeFreePlaces()
    {
        var (game, row) = CitizensOffer();
        using var _ = game;
        int houses = HousesManager.Instance.HousesBuilt;
        double people = row.People;
        // The arithmetic below leans on this. With at least two houses, the 0.99 added to each
        // makes up for the one whole place held back.
        Assert.True(houses > 1 && people > houses, $"a batch of {people} for {houses} houses");
        // Room enough counted in part-places, short of it in whole ones.
        var built = HousesManager.Instance.Houses.Where(h => h.Built).ToList();
        // One whole place fewer than the batch needs. For a batch of 12 in 5 houses this is 11.
        int whole = (int)Math.Ceiling(people) - 1;
        // Spreads the whole places evenly and gives the remainder to the first houses: 11 over 5
        // gives 3, 2, 2, 2, 2. Each house also gets 0.99 of a place, so the free total is 15.95,
        // enough for 12, while the whole places stay at 11.
        for (int i = 0; i < built.Count; i++)
            built[i].SetPeople(built[i].Capacity - (whole / built.Count + (i < whole % built.Count ? 1 : 0)) - 0.99);
        Assert.True(HousesManager.Instance.FreePlaces >= people);
        Assert.True(HousesManager.Instance.WholeFreePlaces < people);
        row.Setup();
        Assert.False(row._buyButton.Active);
        Assert.True(row.Empty.Active);

        // Rounds the share up and adds one: 12 over 5 houses gives 4 each, 20 whole places, so the
        // offer must return.
        LeaveRoom(Math.Ceiling(people / houses) + 1);
        row.Setup();
        Assert.True(row._buyButton.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void CitizensStillRunningHomeTakeTheirPlaceOnce()
    {
        // Guards against counting a running citizen twice. Say the batch is 12 and there are 5
        // houses: room for 32 is rounded up to 7 each, 35 in all. Taking off 20 runners once
        // leaves 15, enough for the batch; taking them off twice would leave none and hide the
        // button.
        var (game, row) = CitizensOffer();
        using var _ = game;
        const int invited = 20;
        int houses = HousesManager.Instance.HousesBuilt;
        // Room for the batch once the invited are in, and not a place more in each house.
        LeaveRoom(Math.Ceiling((row.People + invited) / houses));
        // Read before anyone is promoted, as the baseline for both subtractions.
        double free = HousesManager.Instance.FreePlaces, whole = HousesManager.Instance.WholeFreePlaces;

        for (int i = 0; i < invited; i++) PeopleManager.Instance.Promote();
        game.Step();
        // All 20 must still be on the way, or the following checks would measure arrivals instead
        // of reserved places.
        Assert.Equal(invited, PeopleManager.Instance.RunningPeople);
        Assert.Equal(free - invited, HousesManager.Instance.FreePlaces, 6);
        Assert.Equal(whole - invited, HousesManager.Instance.WholeFreePlaces);
        row.Setup();
        Assert.True(row._buyButton.Active, $"{HousesManager.Instance.WholeFreePlaces} whole places for {row.People}");
        UiPlay.AssertNoErrors(game);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCitizensRowAsksForHousesOnlyWhileTheCityHasSomeToBuild(bool everyHouse)
    {
        var (game, row) = CitizensOffer(everyHouse);
        using var _ = game;
        // Fills the built houses completely in both cases, so the row's text depends only on
        // whether a house is left to build.
        LeaveRoom(0);
        row.Setup();
        Assert.True(row.Empty.Active);
        if (everyHouse)
        {
            Assert.Equal(Terms.Get("Houses/CityFull"), row.Empty.Text);
            // Checks the wording too, since comparing with the term alone would accept a text that
            // still tells the player to build.
            Assert.DoesNotContain("build", row.Empty.Text, StringComparison.OrdinalIgnoreCase);
        }
        else Assert.Equal(BoostPeopleElement.NoRoom, row.Empty.Text);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void CitizensBoughtForGoldAreTestedForRoomWhenConfirmedAndArriveInFull()
    {
        var (game, row) = CitizensOffer();
        using var _ = game;
        int houses = HousesManager.Instance.HousesBuilt;
        // Room must exist at first, because the buy button has to be active for the confirmation
        // to open.
        LeaveRoom(Math.Ceiling(row.People / houses) + 1);
        row.Setup();
        var card = SmallPanel.Instance;

        // The houses fill while the confirmation stands open: nothing is paid, nobody comes.
        game.ClickAndSettle(row._buyButton);
        Assert.Equal("Confirm purchase", card._topText.Text);
        // Half a place per house is left after the card has opened, so only a fresh test at the
        // moment of confirming can refuse the purchase.
        LeaveRoom(0.5);
        double gold = GoldManager.instance.Gold, before = PeopleManager.Instance.People;
        game.ClickAndSettle(card._button);
        Assert.Equal(gold, GoldManager.instance.Gold);
        Assert.Equal(before, PeopleManager.Instance.People, 6);
        Assert.True(MessageUI.Instance.IsShowing);
        // Dismisses the message so that the screen is free for the second purchase.
        game.ClickAndSettle(MessageUI.Instance._curtainButton);

        // With room, the batch named in the confirmation is the batch placed.
        LeaveRoom(Math.Ceiling(row.People / houses) + 1);
        row.Setup();
        game.ClickAndSettle(row._buyButton);
        // Read while the confirmation is open, so the arrivals are compared with the batch on
        // offer at that moment.
        double promised = row.People;
        before = PeopleManager.Instance.People;
        game.ClickAndSettle(card._button);
        // The gold figure from before the refused attempt still serves as the baseline, since that
        // attempt spent nothing.
        Assert.Equal(gold - row._price, GoldManager.instance.Gold);
        Assert.Equal(before + promised, PeopleManager.Instance.People, 3);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// Answers a request for exactly IArSession with the given session and passes every other type
    /// on to the memory services.
    /// </summary>
    private sealed class WithRoom(MemoryServices memory, IArSession ar) : IServiceProvider
    {
        public object? GetService(Type t) => t == typeof(IArSession) ? ar : memory.GetService(t);
    }

    [Fact]
    public void AfterATryOfArModeThePlotsOfTheNextCityStillOpenTheirPanel()
    {
        // The simulated room is handed over at the start so that AR mode can be entered without a
        // device.
        using var game = TestGame.Start(services: new WithRoom(new MemoryServices(), new SimulatedRoom()));
        var gui = ArModeGui.Instance!;
        gui.LaunchArMode();
        game.Run(1);
        Assert.True(ArModeManager.ArModeActive);
        game.Click(gui._exitButton);
        game.Run(1);
        Assert.False(ArModeManager.ArModeActive);

        game.LoadCity(() => CityManager.instance.LoadNextCityHack());
        // A plot click in the new city is the real check: it succeeds only if input and camera
        // work normally again after AR mode was left and the scene replaced.
        game.Click(BuildingsManager.Instance.HouseBuildings[0].Node, new System.Numerics.Vector3(0, 2, 0));
        game.Run(0.6);
        Assert.True(BuildingPanel.Instance.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void AMoveOnOrAPrestigeAskedTwiceInOneFrameCountsOnce()
    {
        using var game = TestGame.Start();
        // Brings the city to the point where it can be prestiged: money, a high valuation, every
        // business and vehicle built, and one house with 60 people. The run that follows gives the
        // game time to notice.
        GameManager.instance.AddMoney(1e12);
        UpgradesManager.instance.E_CityValuation.Value = 1e9;
        foreach (var b in BusinessesManager.Instance.Businesses) b.Build(b.ID);
        HousesManager.Instance.BuildHouse(0);
        HousesManager.Instance.Houses[0].SetPeople(60);
        foreach (var v in VehiclesManager.Instance.Vehicles) v.Build(v.ID);
        game.Run(1.2);
        Assert.True(CityManager.instance.PrestigeAble);

        CityManager.instance.CityPrestideUp();
        // No frame runs between the two calls, so the second arrives before the first move has
        // been played out.
        CityManager.instance.CityPrestideUp();
        game.Run(1);
        Assert.Equal(1, CityManager.instance.CurrentCity.ID);
        Assert.Contains(game.Engine.Scenes.Loaded, sc => sc.Index == CityManager.instance.CurrentCitySceneIndex);
        // Counting the request twice would bring in the scene after the right one, so its absence
        // is checked as well as the city ID.
        Assert.DoesNotContain(game.Engine.Scenes.Loaded, sc => sc.Index == CityManager.instance.CurrentCitySceneIndex + 1);

        int prestiges = 0;
        // A named function, so that the same handler can be removed again. The event is static and
        // would otherwise keep calling into this test after it ended, hence the finally.
        void Count() => prestiges++;
        PrestidgeManager.OnPrestige += Count;
        try
        {
            PrestidgeManager.instance.Prestige();
            PrestidgeManager.instance.Prestige();
        }
        finally { PrestidgeManager.OnPrestige -= Count; }
        Assert.Equal(1, prestiges);
        game.Run(1);
        Assert.Equal(1, PrestidgeManager.instance.Prestiges);
        Assert.Contains(game.Engine.Scenes.Loaded, sc => sc.Index == CityManager.instance.CurrentCitySceneIndex);
        // A prestige sends the player back to the first city, and the doubled call must not change
        // that.
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        UiPlay.AssertNoErrors(game);
    }
}
