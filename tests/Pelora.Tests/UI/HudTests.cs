/*
 * Plays the HUD in a started game: the curtain behind panels, the back key, the long press, the
 * invite reminder, the daily calendar and the labels of the top row. Managers and panels are
 * reached through static instances, so TestGame.Start comes before they are read. Clicks, keys and
 * touches go in as input, Run or Step then lets the game act on them, and the assertions look at
 * the widgets afterwards. Many waits lie just before or just after a delay or a fade, so changing
 * one can change what its test proves.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.Tests.Services;
using Pelora.UI;
using Pelora.UI.Ar;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class HudTests
{
    private static Curtain CurtainOf(TestGame game) => game.Find<Curtain>();

    /// <summary>
    /// The step after the key press lets the game handle it, so callers can assert at once on what
    /// closes immediately; fades need a further Run.
    /// </summary>
    private static void Escape(TestGame game)
    {
        game.Engine.Input.KeyDown(Key.Escape);
        game.Step();
    }

    [Fact]
    public void TheCurtainDimsBehindAnOpenPanelWithTheMoneyUpToDateOnIt()
    {
        using var game = TestGame.Start();
        var curtain = CurtainOf(game);
        GameManager.instance.AddMoney(1234);
        game.Click(BuildingsManager.Instance.HouseBuildings[0].Node);
        // After 0.1 s the curtain must still be off and by 0.5 s it must be on, so it follows the
        // panel with a delay and does not come with the click.
        game.Run(0.1);
        Assert.False(curtain._curtain.Active);
        game.Run(0.4);
        Assert.True(curtain._curtain.Active);
        Assert.False(curtain._loading.Active);
        // The expected texts come from the game's own formatters, so the check holds whatever the
        // balance and income are by now.
        Assert.Equal(NumbersTools.MoneyShort(GameManager.instance.Money), curtain._text.Text);
        Assert.Equal(GUIManager.IncomeText(), curtain._moneysec.Text);

        // The money on the curtain follows the spending done in the panel.
        GameManager.instance.AddMoney(5e6);
        game.Run(0.3);
        Assert.Equal(NumbersTools.MoneyShort(GameManager.instance.Money), curtain._text.Text);

        // While the HUD keeps its money back, as early in the tutorial, so does the curtain.
        var hudMoney = GUIManager.Instance.moneyText.Parent!;
        hudMoney.Active = false;
        game.Run(0.3);
        // ActiveInHierarchy also covers a label that is hidden by switching off a parent, which
        // Active on the label alone would miss.
        Assert.False(curtain._text.ActiveInHierarchy);
        hudMoney.Active = true;
        game.Run(0.3);
        Assert.True(curtain._text.ActiveInHierarchy);

        // Closing one panel by opening another leaves the curtain on.
        game.Click(BuildingsManager.Instance.BusinessBuildings[0].Node);
        game.Run(0.6);
        Assert.True(BuildingPanel.Instance.Active);
        Assert.True(curtain._curtain.Active);

        Escape(game);
        game.Run(0.6);
        Assert.False(curtain._curtain.Active);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.22)]
    [InlineData(0.23)]
    [InlineData(0.3)]
    public void APanelOpenedJustAfterAnotherClosedKeepsTheCurtain(double gap)
    {
        using var game = TestGame.Start();
        var curtain = CurtainOf(game);
        game.ClickAndSettle(UiPlay.Hud("menu"));
        Assert.True(curtain._curtain.Active);
        // A tap on the city closes the menu; a plot opens before, during or after the curtain's fade-out.
        game.Click(new Vector2(20, 450));
        game.Run(gap);
        game.Click(BuildingsManager.Instance.HouseBuildings[0].Node);
        // A whole second outlasts the fade-out begun by the first close, so a hide still pending
        // from it would have switched the curtain off by now.
        game.Run(1);
        Assert.True(BuildingPanel.Instance.Active);
        Assert.True(curtain._curtain.Active);
        // Equal to two decimals: the curtain must be back at full strength, not left at the alpha
        // where the fade was interrupted.
        Assert.Equal(1, curtain._curtain.Alpha, 2);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void ASecondBackPressWithinASecondQuitsButNotAfterOneThatClosedAPanel()
    {
        using var game = TestGame.Start();
        game.Click(BuildingsManager.Instance.HouseBuildings[0].Node);
        game.Run(0.5);
        Assert.True(GUIManager.Instance.SomePanelActive);

        // The first press closes the panel; it does not count towards quitting.
        Escape(game);
        Assert.False(GUIManager.Instance.SomePanelActive);
        game.Run(0.3);
        // Only about 0.3 s after the press that closed the panel, so the game would quit here if
        // that press had counted. This press becomes the first of a possible pair.
        Escape(game);
        Assert.False(game.Engine.QuitRequested);

        // A press more than a second after the last only notes the time again.
        game.Run(1.2);
        Escape(game);
        Assert.False(game.Engine.QuitRequested);
        game.Run(0.5);
        // Half a second after the press just noted, which is inside the one-second window, so this
        // one quits.
        Escape(game);
        Assert.True(game.Engine.QuitRequested);
        Assert.Contains(game.Log.Lines, l => l.Message == "Quit");
    }

    [Fact]
    public void ALongPressHidesTheHudUntilTheNextTouchButNotWhileTheArCityIsBeingPlaced()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var hud = GUIManager.Instance.moneyText.Canvas!.Root;
        var sea = new Vector2(game.Engine.Screen.Width * 0.04f, game.Engine.Screen.Height * 0.6f);
        // Holds one touch in place for the given time. The step after the release lets the game
        // handle it before the caller asserts.
        void Press(double seconds)
        {
            game.Engine.Input.PointerDown(0, sea);
            game.Run(seconds);
            game.Engine.Input.PointerUp(0, sea);
            game.Step();
        }

        // A press of 1.8 s leaves the HUD and one of 2.3 s hides it, so the two lengths enclose
        // the threshold.
        Press(1.8);
        Assert.Equal(1, hud.Alpha);
        Press(2.3);
        Assert.Equal(0, hud.Alpha);
        game.Click(sea);
        Assert.Equal(1, hud.Alpha);

        // While the city is placed on the table the HUD is out of the way, and a long press must not bring it back.
        services.Ar.SurfaceFound = false;
        // SurfaceFound is already false here, so the search for a surface goes on and the presses
        // below fall within it.
        ArModeGui.Instance!.LaunchArMode();
        game.RunUntil(() => ArModeManager.Instance!.SurfaceDetection);
        Assert.Equal(0, hud.Alpha);
        // The same press and click hid the HUD and brought it back above; now the alpha has to
        // stay 0 after both.
        Press(2.3);
        game.Click(sea);
        Assert.Equal(0, hud.Alpha);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void InTheFirstCityAFullBarAtTwentyFiveCitizensBringsTheHandsUntilTheyInviteInEveryLoadOfIt()
    {
        using var game = TestGame.Start();
        var hands = game.Find<PromoteButtonReminder>().hands;
        var invite = GUIManager.Instance.InviteButton.VisibleRect;
        // Shown, with each fingertip on the invite button wherever the bottom row has put it.
        bool Shown() => hands.All(h => h.ActiveInHierarchy
            && invite.Contains(Vector2.Transform(new Vector2(h.Rect.X + h.Rect.Width * h.Pivot.X, h.Rect.Y + h.Rect.Height * h.Pivot.Y), h.ToCanvas)));
        // Not the opposite of Shown: a hand that is active under an inactive parent, or lies off
        // the button, is neither shown nor hidden.
        bool Hidden() => hands.All(h => !h.Active);
        // In a built house, with room in another for those invited.
        void Houses()
        {
            GameManager.instance.AddMoney(1e6);
            var plots = BuildingsManager.Instance.HouseBuildings;
            Assert.True(HousesManager.Instance.BuildHouse(plots[0].BuildingId) && HousesManager.Instance.BuildHouse(plots[1].BuildingId));
        }
        void Citizens(int n)
        {
            // Puts all n citizens in the first built house. First throws when no house is built,
            // so Houses has to run before this.
            HousesManager.Instance.Houses.First(h => h.Built).SetPeople(n);
            PeopleManager.Instance.CurrentPromotion = PeopleManager.Instance.MaxPromotion;
        }

        Houses();
        Citizens(24);
        // Seven seconds is longer than the 6.5 s after which 25 citizens bring the hands below, so
        // it is the count of 24 that keeps them away, not the wait.
        game.Run(7);
        Assert.True(Hidden());
        Citizens(25);
        game.Run(4);
        Assert.False(Shown());
        // Hidden at 4 s and shown at 4 + 2.5 = 6.5 s: the bar must stay full for a time between
        // the two.
        game.Run(2.5);
        Assert.True(Shown());

        // Twenty invitations take the bar well below full, faster than it refills.
        for (int i = 0; i < 20; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(1.1);
        Assert.True(Hidden());

        // A full bar under an open panel waits for the panel to close.
        Citizens(40);
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.Run(7);
        Assert.True(Hidden());
        Escape(game);
        // The hands are back after 0.3 s, far less than the wait of over four seconds seen above,
        // so the time spent under the panel counts towards it.
        game.Run(0.3);
        Assert.True(Shown());

        // The next city has no reminder, and the hands leave with the city they were shown in.
        game.LoadCity(() => CityManager.instance.LoadNextCityHack());
        Assert.True(Hidden());
        Houses();
        Citizens(40);
        game.Run(8);
        Assert.True(Hidden());

        game.LoadCity(() => CityManager.instance.LoadPreviousCityHack());
        // Builds only when the city came back without a built house, since Citizens needs one.
        if (!HousesManager.Instance.Houses.Any(h => h.Built)) Houses();
        Citizens(40);
        game.Run(7);
        Assert.True(Shown());

        // A thousand citizens need no reminding, ever again in this load.
        Citizens(1000);
        game.Run(1.1);
        Assert.True(Hidden());
        // The same 40 citizens and full bar brought the hands a moment ago. Their absence for 8 s
        // shows that the thousand is remembered, not compared afresh.
        Citizens(40);
        game.Run(8);
        Assert.True(Hidden());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheMapButtonPointsTheTutorialHandAtItself()
    {
        using var game = TestGame.Start();
        game.Find<MapButton>().ShowHand();
        game.Step();
        var hand = Pelora.Tutorials.FollowHand.Main!;
        Assert.Same(UiPlay.Hud("map"), hand.Target);
        Assert.True(hand.Hand.Active);
    }

    [Fact]
    public void TheDayToCollectWigglesInTheCalendarAndStopsOnceCollected()
    {
        using var game = TestGame.Start();
        DailyRewardPanel.Instance!.Show();
        game.Run(0.5);
        var cells = DailyRewardPanel.Instance.Cells;
        var today = cells[0];
        Assert.True(today._butonAnimation!.Enabled);
        Assert.All(cells.Skip(1), c => Assert.False(c._butonAnimation!.Enabled));

        bool wiggled = false;
        // Looks after every step, for up to 7 * 60 = 420 steps, because a single look after a long
        // run could fall between two wiggles.
        for (int i = 0; i < 7 * 60 && !wiggled; i++)
        {
            game.Step();
            wiggled = today.Cell.Rotation != 0;
        }
        Assert.True(wiggled);

        game.Click(today.Cell);
        Assert.False(today._butonAnimation.Enabled);
        // The loop above stopped on a tilted frame, so the click lands in mid-wiggle and the cell
        // must be set straight again.
        Assert.Equal(0, today.Cell.Rotation);
        Assert.Equal(1, today._icon.Alpha);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheGoldAndIncomeLabelsCarryTheirIcons()
    {
        using var game = TestGame.Start();
        // Starting from zero makes the label read exactly 25, whatever gold a new game begins
        // with.
        GoldManager.instance.Gold = 0;
        GoldManager.instance.GiveGold(25, AnalyticsItemTypes.Reward, "test");
        Assert.Equal("<sprite=13>25", GUIManager.Instance.goldText.Text);
        Assert.Matches(@"^<sprite=3>[0-9.]+/sec$", GUIManager.IncomeText());
    }

    [Fact]
    public void InANarrowWindowTheMoneyPillMakesRoomSoThatTheTopRowNeverOverlaps()
    {
        using var game = TestGame.Start();
        game.Engine.Screen.Resize(360, 640);
        // Large amounts make the three labels long, so that they compete for the 360 pixels of
        // width.
        GameManager.instance.AddMoney(3.7e10);
        GoldManager.instance.GiveGold(12345, AnalyticsItemTypes.Reward, "test");
        HousesManager.Instance.Houses[0].SetPeople(138_109);
        game.Run(1.5);
        var gui = GUIManager.Instance;
        // Measures the label's parent, the pill as it is drawn, since it is the pills that must
        // not overlap.
        Rect Drawn(Label l) => l.Parent!.VisibleRect;
        var (gold, money, people) = (Drawn(gui.goldText), Drawn(gui.moneyText), Drawn(gui.peopleCountText));
        // From left to right the order is gold, money, citizens. Edges may touch.
        Assert.True(gold.Right <= money.X && money.Right <= people.X, $"gold {gold}, money {money}, citizens {people}");

        game.Engine.Screen.Resize(1200, 900);
        game.Run(0.5);
        // With room again the pill must return to exactly its own size and place; any shrinking or
        // shift left over fails.
        Assert.Equal(Vector2.One, gui.moneyText.Parent!.Scale);
        Assert.Equal(Vector2.Zero, gui.moneyText.Parent!.Offset);
    }
}
