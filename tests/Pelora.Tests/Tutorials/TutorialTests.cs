/*
 * Plays the opening tutorial in a running game and checks the step reached, the builder's words,
 * the pointing hands and the HUD widgets held back or shown. Most tests start a TutorialPlayer and
 * move it on with Welcome, Listen, BuildFirstHouseStoreAndCar and Invite, in that order. Listen
 * returns the words of one speech, so the number and order of Listen calls is part of each script:
 * one call too few leaves the tutorial at an earlier point than the next check expects. Managers
 * and panels are reached through static instances, and checks that need time to pass follow Run,
 * Step or WaitFor. Most tests close by requiring an empty error list.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Tutorials;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Tutorials;

public sealed class TutorialTests
{
    /// <summary>
    /// The main path, from T3_Hello through T3_Build and T3_Invite into T3_InviteMission. The texts
    /// are compared word for word, sprite tags included, so a change of wording in a step has to be
    /// made here too.
    /// </summary>
    [Fact]
    public void ANewPlayerIsLedThroughTheOpeningByPointerAlone()
    {
        using var p = new TutorialPlayer();
        var tutorial = TutorialPlayer.Tutorial;
        Assert.Equal("T3_Hello", p.Step);
        // The top of the HUD and the invite button wait for their step.
        Assert.All(tutorial.TopHud, w => Assert.False(w.ActiveInHierarchy));
        // Checked before the first tap, so that the later checks for the same widgets being active
        // prove that a step revealed them.
        Assert.False(tutorial.PromoteButton.ActiveInHierarchy);

        p.Welcome();
        Assert.StartsWith("Look around and:\n", p.Listen());
        p.WaitFor(() => ToDoPanel.Instance!.Active);
        Assert.Equal("T3_Build", p.Step);

        p.BuildFirstHouseStoreAndCar();
        // The checklist needs a few frames to redraw. Its third line is then wrapped in a grey
        // colour tag and ends in a further sprite, which is how a finished entry is told from an
        // open one.
        p.Game.Run(0.2);
        Assert.Contains("<#CCC> 3. Buy Car <sprite=0> <sprite=15></color>", ToDoPanel.Instance!._text.Text);
        Assert.Equal("Great!\nYou need <sprite=8>, <sprite=1> and <sprite=0> to run a city.", p.Listen());
        // The checklist goes once the praise has been heard; the text check above still needs it
        // filled in.
        Assert.False(ToDoPanel.Instance.Active);

        Assert.Equal("Now invite 25 citizens (<sprite=6>)", p.Listen());
        Assert.True(tutorial.PromoteButton.ActiveInHierarchy);
        TutorialPlayer.AssertPointsAt(tutorial.PromoteHand1, GUIManager.Instance.InviteButton);
        TutorialPlayer.AssertPointsAt(tutorial.PromoteHand2, GUIManager.Instance.InviteButton);
        // The banner counts down what is left of the 25: after 7 invitations it asks for 25 - 7 =
        // 18, and the next 18 bring it to zero, which hides the panel instead of showing "Invite
        // 0".
        p.Invite(7);
        p.Game.Step();
        Assert.Equal("Invite 18<sprite=6>", InfoText.Instance!._mainText.Text);
        p.Invite(18);
        p.Game.Step();
        Assert.False(InfoText.Instance._panel.Active);
        Assert.Equal("More People (<sprite=6>)\n= More purchases (<sprite=4>)\n= More money (<sprite=3>) for you", p.Listen());
        // The top of the HUD belongs to the end of the invite step, so it is looked at only after
        // the last speech and a few frames more.
        p.Game.Run(0.1);
        Assert.All(tutorial.TopHud, w => Assert.True(w.ActiveInHierarchy));
        Assert.False(tutorial.PromoteHand1.Active);

        // Completed lists the finished steps in order, and the step now running is not among them.
        Assert.Equal(["T3_Hello", "T3_Build", "T3_Invite"], p.Completed);
        Assert.Equal("T3_InviteMission", p.Step);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// One tall, narrow window and one very wide one. A hand and its target have to meet in both,
    /// whatever the canvas does with the shape.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1600, 600)]
    public void TheHandsPointTrueInAWindowOfAnyShape(int width, int height)
    {
        using var p = new TutorialPlayer();
        p.Game.Engine.Screen.Resize(width, height);
        p.Game.Run(0.2);
        p.Welcome();
        p.Listen();
        // The window changes shape again for the building part and returns to the tested size
        // before the hands are shown. A place worked out from an earlier size would therefore miss
        // the button.
        p.Game.Engine.Screen.Resize(1200, 900);
        p.Game.Run(0.2);
        p.BuildFirstHouseStoreAndCar();
        p.Game.Engine.Screen.Resize(width, height);
        p.Game.Run(0.2);
        // Two speeches follow the checklist: the praise and the call to invite. The hands at the
        // invite button come with the second.
        p.Listen();
        p.Listen();
        var tutorial = TutorialPlayer.Tutorial;
        TutorialPlayer.AssertPointsAt(tutorial.PromoteHand1, GUIManager.Instance.InviteButton);
        TutorialPlayer.AssertPointsAt(tutorial.PromoteHand2, GUIManager.Instance.InviteButton);
        p.Invite(25);
        p.Listen();
        // This hand is a different one, FollowHand.Main, and it appears some time after the
        // speech. The test waits for it and then gives it one more frame before comparing places.
        p.WaitFor(() => FollowHand.Main!.Showing);
        p.Game.Step();
        TutorialPlayer.AssertPointsAt(FollowHand.Main!.Hand, tutorial.Panels.MissionIcon!);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// A small portrait window and a larger landscape one, since the room between the card and the
    /// lower part of the map differs between them.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1200, 900)]
    public void TheBuilderSpeaksInsideTheWindowAndClearOfTheMapsCityValues(int width, int height)
    {
        using var p = new TutorialPlayer();
        p.Game.Engine.Screen.Resize(width, height);
        var narrator = ConstructorPanel.Instance!;
        var card = narrator._panel.Find<Pelora.Host.Widgets.Widget>("narrator-card")!;
        var map = IslandMap.Instance!;
        // The longest words he has, said over the island map as the last step says them.
        narrator.Show("You are doing great!\nCheck your current city value. If it is enough, you can progress to the next, bigger and richer city.");
        // The card is measured once the continue control is up, with the long text in it; an
        // earlier look could measure a card still on its way in.
        p.WaitFor(() => narrator.ContinueShown);
        Assert.True(map.MapActive);
        var drawn = card.VisibleRect;
        // The limits are taken from the card's own canvas and not from the width and height passed
        // in, because VisibleRect is compared in canvas units.
        var canvas = card.Canvas!;
        Assert.True(drawn.X >= 0 && drawn.Right <= canvas.Width && drawn.Y >= 0 && drawn.Bottom <= canvas.Height, $"the card at {drawn} leaves the window");
        // The strip of city values lies along the bottom of the map (it is shown once the city has citizens).
        Assert.True(drawn.Bottom < canvas.Height * 0.6f, $"the card at {drawn} stands where the map shows the city values");
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// Separates two states of a hand: Showing says that it has a target to point at, while the
    /// activity of its picture says whether the player sees it. A panel in front changes the second
    /// and leaves the first alone.
    /// </summary>
    [Fact]
    public void AHandAtTheHudWaitsWhileAPanelStandsInFrontOfItsTarget()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        p.BuildFirstHouseStoreAndCar();
        p.Listen();
        p.Listen();
        p.Invite(25);
        p.Listen();
        var hand = FollowHand.Main!;
        p.WaitFor(() => hand.Showing);
        p.Game.Step();
        var picture = hand.Hand.Find<Pelora.Host.Widgets.Picture>("picture")!;
        // Without this check the later one for a hidden picture could pass with a hand that was
        // never drawn.
        Assert.True(picture.ActiveInHierarchy);

        p.Game.Click(GUIManager.Instance.moneyText.Canvas!.Root.Find<Pelora.Host.Widgets.Button>("menu")!);
        // Time for the menu to open fully before the hand is looked at.
        p.Game.Run(0.6);
        Assert.True(MenuPanel.Instance!.Active);
        Assert.True(hand.Showing);
        Assert.False(picture.ActiveInHierarchy, "the hand points through the menu at the mission button");
        // With the menu closed the same hand has to come back at the same target by itself; the
        // test does not start the step again.
        p.ClosePanel(MenuPanel.Instance._panel);
        p.Game.Step();
        TutorialPlayer.AssertPointsAt(hand.Hand, TutorialPlayer.Tutorial.MissionIcon!);
        Assert.True(picture.ActiveInHierarchy);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// Covers a step whose goal is reached while an earlier step still runs. Such a step is passed
    /// without being played, yet the widgets it would have revealed must still appear.
    /// </summary>
    [Fact]
    public void AStepMetBeforeItsTurnShowsAgainWhatItHid()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        // Citizens invited at the tram stop while the checklist is up: the invite step is met before its turn.
        var plots = BuildingsManager.Instance;
        // The house, store and car are bought one at a time here, not through
        // BuildFirstHouseStoreAndCar, so that the invitations can fall between them while the
        // checklist is unfinished.
        p.TapPlot(plots.HouseBuildings[0].Node);
        p.Buy();
        var stop = p.Game.Find<TramStation>();
        for (int i = 0; i < 25; i++) p.Game.Click(stop.Node, new System.Numerics.Vector3(0, 1, 0));
        // Guards the setup: if the clicks on the stop did not count as 25 invitations, the invite
        // step would wait for its turn as usual and the test would show nothing.
        Assert.True(PeopleManager.Instance.LifetimePeoplePromotion >= 25);
        p.TapPlot(plots.BusinessBuildings[0].Node);
        p.Buy();
        p.TapPlot(plots.VehiclesObjects[0].Node, 1.2f);
        p.Buy();
        // One Listen takes the praise for the checklist. There is none for the call to invite,
        // because that step is already met and gives way to T3_InviteMission.
        p.Listen();
        p.WaitFor(() => p.Step == "T3_InviteMission");
        Assert.All(TutorialPlayer.Tutorial.TopHud, w => Assert.True(w.ActiveInHierarchy));
        Assert.True(TutorialPlayer.Tutorial.PromoteButton.ActiveInHierarchy);
        Assert.Equal(["T3_Hello", "T3_Build", "T3_Invite"], p.Completed);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// The city changes in the middle of T3_Build, with the checklist on screen and HUD widgets
    /// still held back. Ending there must clear the tutorial's panels and give back everything it
    /// hid, as no later step will.
    /// </summary>
    [Fact]
    public void AMoveToTheNextCityEndsTheTutorialWithTheWholeHud()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        Assert.True(ToDoPanel.Instance!.Active);
        CityManager.instance.LoadNextCityHack();
        p.Game.Run(3);
        var tutorial = TutorialPlayer.Tutorial;
        Assert.True(tutorial.Done);
        Assert.Null(tutorial.CurrentStep);
        Assert.False(ToDoPanel.Instance.Active);
        Assert.False(ConstructorPanel.Instance!.Active);
        Assert.All(tutorial.TopHud, w => Assert.True(w.ActiveInHierarchy));
        Assert.True(tutorial.PromoteButton.ActiveInHierarchy);
        // The count is taken after the end and compared five seconds later: an ended tutorial may
        // not report any further steps.
        int events = p.Events.Count;
        p.Game.Run(5);
        Assert.Equal(events, p.Events.Count);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// Both taps come with no Run between them, and new words follow at once. If the fade begun by
    /// the taps went on, it would take the new words away with the old.
    /// </summary>
    [Fact]
    public void ASecondTapWhileTheBuilderFadesDoesNotCloseHisNextWords()
    {
        using var p = new TutorialPlayer();
        var narrator = ConstructorPanel.Instance!;
        p.WaitFor(() => narrator.ContinueShown);
        p.Game.Click(narrator._quoteButton);
        p.Game.Click(narrator._quoteButton);
        narrator.Show("Next words");
        p.Game.Run(1.5);
        Assert.True(narrator.Active);
        // Full opacity, to three decimals, shows that the card was not left half faded; Active
        // alone would not tell.
        Assert.Equal(1, narrator._panel.Alpha, 3);
        Assert.Equal("Next words", p.Listen());
    }

    /// <summary>
    /// Each row names the step at which the game is quit. The stages below build on one another:
    /// T3_Build stops after the welcome, T3_Invite adds the checklist, and T3_InviteMission adds
    /// the 25 invitations too.
    /// </summary>
    [Theory]
    [InlineData("T3_Build")]
    [InlineData("T3_Invite")]
    [InlineData("T3_InviteMission")]
    public void ARestartResumesAtTheStepReachedWithTheHudItNeeds(string step)
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        if (step != "T3_Build")
        {
            p.BuildFirstHouseStoreAndCar();
            // Takes the praise only. For a quit in T3_Invite the call to invite stays unheard, and
            // the restarted game has to say it.
            p.Listen();
        }
        if (step == "T3_InviteMission")
        {
            p.Listen();
            p.Invite(25);
            p.Listen();
        }
        p.Game.Run(0.5);
        Assert.Equal(step, p.Step);
        // Removes the first session's events, so that Completed below holds just what the
        // restarted game reports. A resume at T3_Invite should then give T3_Hello and T3_Build.
        p.Events.Clear();

        p.Game.RestartAfter(TimeSpan.FromMinutes(1));
        p.Game.Run(0.5);
        var tutorial = TutorialPlayer.Tutorial;
        // The welcome is remembered only through a car bought.
        Assert.Equal(step == "T3_Build" ? "T3_Hello" : step, p.Step);
        // Steps met before the quit are told again, in order, within the first frames.
        Assert.Equal(tutorial.Steps.TakeWhile(s => s != tutorial.CurrentStep).Select(s => s.GetType().Name), p.Completed);
        // Chosen by the step before the quit, not by the one resumed at: for T3_Build the player
        // is back at T3_Hello, so the welcome is played again until the checklist returns.
        switch (step)
        {
            case "T3_Build":
                p.Welcome();
                p.Listen();
                p.WaitFor(() => ToDoPanel.Instance!.Active);
                break;
            case "T3_Invite":
                Assert.Equal("Now invite 25 citizens (<sprite=6>)", p.Listen());
                Assert.True(tutorial.PromoteButton.ActiveInHierarchy);
                break;
            default:
                Assert.All(tutorial.TopHud, w => Assert.True(w.ActiveInHierarchy));
                Assert.True(tutorial.PromoteButton.ActiveInHierarchy);
                break;
        }
        Assert.False(ConstructorPanel.Instance!.Active);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// The banner and the mission each show a count of research, and the two must agree. Epic
    /// upgrades are the case that could part them, so three are made before any ordinary research.
    /// </summary>
    [Fact]
    public void TheResearchBannerCountsWhatTheResearchMissionCounts()
    {
        using var p = new TutorialPlayer();
        // A player past the first five steps: two houses, a store, a car and the first mission claimed.
        GameManager.instance.AddMoney(1e6);
        // The state is made through the managers, without playing the steps. The restart further
        // down then lets the tutorial find its place from what the player owns.
        var plots = BuildingsManager.Instance;
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[0].BuildingId);
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[1].BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
        // Uses the step's own constant, so this setup keeps meeting the invite step if its number
        // changes.
        for (int i = 0; i < T3_Invite.PeopleToInvite; i++) PeopleManager.Instance.Promote();
        // Fills the first house with as many people as the current mission asks for, so that the
        // mission is met when it is completed on the next line.
        HousesManager.Instance.Houses[0].SetPeople(MissionsManager.instance.CurrentMission!.Target);
        MissionsManager.instance.CompleteMission();
        p.Game.RestartAfter(TimeSpan.FromMinutes(1));
        p.Game.Run(0.5);
        Assert.Equal("T3_ResearchMission", p.Step);
        var mission = MissionsManager.instance.CurrentMission!;
        // Both checks guard the setup: the step and the current mission have to be the research
        // ones before their counts can be compared.
        Assert.Equal(MissionType.Research, mission.MissionType);

        // Epic levels come from boxes, parcels and daily rewards; the mission counts none of them.
        foreach (var epic in UpgradesManager.instance.EpicUpgrades.Take(3)) UpgradesManager.instance.UpgradeEpic(epic);
        var banner = InfoText.Instance!;
        p.WaitFor(() => banner._panel.Active);
        p.Game.Step();
        string target = NumbersTools.FormatedShortTextWithoutDecimals(mission.Target) + SpriteFont.RESEARCH;
        // Still zero after three epic levels; a banner that counted every upgrade would say 3
        // here.
        Assert.Equal("0/" + target, banner._descText.Text);

        Assert.Equal(2, p.Research(2));
        p.Game.Step();
        Assert.Equal("2/" + target, banner._descText.Text);
        // Progress is a fraction of the target: were the target 50, two levels would give 0.04.
        // The banner's "2/" and this value must come from the same count.
        Assert.Equal(2.0 / mission.Target, MissionsManager.instance.CalculateMissionProgress(), 6);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// Pairs a step type with the kind of mission it waits for. The step is created from its type,
    /// since attribute arguments can carry a type but not an instance.
    /// </summary>
    [Theory]
    [InlineData(typeof(T3_Earn150TutorialStep), MissionType.EarningsPerSec)]
    [InlineData(typeof(T3_GrowCityTutorialStep), MissionType.People)]
    public void AStepStopsWaitingForAMissionKindThatIsNoLongerToCome(Type kind, MissionType missionType)
    {
        using var p = new TutorialPlayer();
        // Every mission of the kind already claimed, as after a city load or a long absence.
        foreach (var m in MissionsManager.instance.Missions.Where(m => m.MissionType == missionType)) m.Completed = true;
        // The step sits on a node of its own, so its waiting part can run alone, apart from the
        // sequence the tutorial is going through.
        var step = (TutorialStepBase)TutorialPlayer.Tutorial.Node.AddChild("probe").AddComponent((Pelora.Host.Scenes.Component)Activator.CreateInstance(kind)!);
        var routine = step.Run(step.PrepareCoroutine());
        p.Game.Run(2);
        Assert.False(p.Game.Engine.Scheduler.IsRunning(routine), "the step still waits for a mission that cannot come");
    }

    /// <summary>
    /// A load puts new mission objects in place of the old ones. A step that kept hold of the old
    /// record would watch a mission that no longer changes, and the hand would never come.
    /// </summary>
    [Fact]
    public void TheFirstMissionIsFollowedThroughACityLoadThatReplacesItsRecord()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        p.BuildFirstHouseStoreAndCar();
        p.Listen();
        p.Listen();
        p.Invite(25);
        p.Listen();
        Assert.Equal("T3_InviteMission", p.Step);
        var before = MissionsManager.instance.Missions[0];
        SaveManager.Instance.Save();
        SaveManager.Instance.Load();
        // Proves that the load did replace the record; with the same object still in place, the
        // rest would test nothing.
        Assert.NotSame(before, MissionsManager.instance.Missions[0]);

        // Missions[0] is read afresh at each check, as the record held in before is out of date.
        // The limit is far longer than elsewhere because the city has to fill up to the mission's
        // target.
        p.WaitFor(() =>
        {
            p.InviteWhilePossible();
            return PeopleManager.Instance.People >= MissionsManager.instance.Missions[0].Target;
        }, 600);
        // Showing alone is not enough: the hand must be the one pointing at the mission icon.
        p.WaitFor(() => FollowHand.Main!.Showing && FollowHand.Main.Target == TutorialPlayer.Tutorial.MissionIcon);
        Assert.True(p.ClaimMission());
        p.DismissPopups();
        p.WaitFor(() => p.Step == "T3_BuildSecondHouse", 5);
        Assert.Empty(p.Game.Errors);
    }

    [Fact]
    public void WithFewerThanFourResearchRowsTheHandHopsAlongThoseThereAre()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        // The research button waits for its mission; the panel is opened here as that button would.
        UpgradesPanel.Instance!.Show();
        p.Game.Run(0.6);
        var rows = UpgradesPanel.Instance.Tiers.SelectMany(t => t.Rows).ToList();
        // More than four rows must exist, or hiding those after the second might not be what
        // brings the number below four.
        Assert.True(rows.Count > 4);
        foreach (var row in rows.Skip(2)) row.Row.Active = false;

        // PointAtRows is run by itself on a probe node, so the test need not play the tutorial as
        // far as the research mission.
        var probe = TutorialPlayer.Tutorial.Node.AddChild("probe").AddComponent(new T3_ResearchMission());
        var routine = probe.Run(T3_ResearchMission.PointAtRows());
        var fast = FollowHand.Fast!;
        var pointed = new List<Pelora.Host.Widgets.Widget>();
        // The condition doubles as a recorder: at each check it notes a target not seen before,
        // and it ends the wait when the routine has finished. The list thus keeps the order of
        // first visits, and a second visit adds nothing.
        p.WaitFor(() =>
        {
            if (fast.Showing && !pointed.Contains(fast.Target!)) pointed.Add(fast.Target!);
            return !p.Game.Engine.Scheduler.IsRunning(routine);
        }, 5);
        Assert.Equal(rows.Take(2).Select(r => (Pelora.Host.Widgets.Widget)r._upgradeButton), pointed);
        Assert.False(fast.Showing);
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// The pedestrian matters to cars only while nobody lives in the city. The same meeting is
    /// staged twice, before and after the first citizen, and must end differently.
    /// </summary>
    [Fact]
    public void WhileTheCityIsEmptyACarStopsForTheScriptedPedestrianAndGrumbles()
    {
        using var p = new TutorialPlayer();
        p.Welcome();
        p.Listen();
        p.BuildFirstHouseStoreAndCar();
        var car = BuildingsManager.Instance.VehiclesObjects[0];
        // The argument true makes the search include inactive nodes; the pedestrian is inactive at
        // this point, as the next check shows.
        var pedestrian = BuildingsManager.Instance.Node.Parent!.GetComponentInChildren<BuildStoreTutorialPep>(true)!;
        Assert.False(pedestrian.Node.ActiveSelf);

        // Stood in the car's way, as the store step that walks it would.
        bool Meets()
        {
            // The car must be moving well, not braking and without a bubble. Otherwise a stop or a
            // grumble from something else could be taken for an answer to the pedestrian.
            p.WaitFor(() => car.Driving && car.currentSpeed > 3 && !car.IsBraking && !car.Quote.Bubble.Active, 30);
            pedestrian.Transform.Position = car.Transform.Position + car.Transform.Forward * 6;
            pedestrian.Node.SetActive(true);
            bool stopped = false;
            // Twenty frames at most, ending at the first one in which the car brakes.
            for (int i = 0; i < 20 && !stopped; i++)
            {
                p.Game.Step();
                stopped = car.IsBraking;
            }
            // Taken out of the way whatever the result, so that the car can drive on and the next
            // meeting begins from the same state.
            pedestrian.Node.SetActive(false);
            return stopped;
        }

        Assert.True(Meets(), "the car drove on into the pedestrian");
        Assert.True(car.Quote.Bubble.Active);
        Assert.Equal(Sprites.MadEmoji, car.Quote.Bubble.Find<Pelora.Host.Widgets.Picture>("face")!.Sprite);

        // Once someone lives in the city the pedestrian's scene is over.
        p.Listen();
        p.Listen();
        p.Invite(3);
        // Waits for a citizen who counts in People, because the invitation alone does not yet make
        // the city inhabited.
        p.WaitFor(() => PeopleManager.Instance.People >= 1, 30);
        Assert.False(Meets(), "the car stopped for the pedestrian in a city with citizens");
        Assert.Empty(p.Game.Errors);
    }

    /// <summary>
    /// The order is cars, stores, houses, and the first busy kind wins even if a later one is
    /// busier: 0.75 for cars beats 0.9 for stores. A share of 0.7 is not yet busy while 0.71 is, so
    /// three times 0.7 gives the call to invite.
    /// </summary>
    [Theory]
    [InlineData(0.75, 0.9, 0.1, "Buy more <sprite=0>")]
    [InlineData(0.7, 0.7, 0.7, "Invite more <sprite=6>")]
    [InlineData(0.1, 0.71, 0.9, "Build more <sprite=1>")]
    [InlineData(0.1, 0.1, 0.9, "Build more <sprite=8>")]
    public void TheTipNamesTheFirstKindOfBuildingThatIsBusy(double cars, double stores, double houses, string tip) =>
        Assert.Equal(tip, TutorialInfoPanel.TipFor(cars, stores, houses));
}
