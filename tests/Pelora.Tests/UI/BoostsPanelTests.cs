/*
 * Tests what the player can buy or watch for a boost: the TV button with its doubler panel, and
 * the cash rows of the boosts panel with their confirmation card. Both depend on the city's
 * income, so tests start either from a new game or from Earning, which builds a city above the
 * income the TV button asks for. The advertisement service is set by hand through Ready and
 * Answer, and most waits give the HUD and panels time to notice a change.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class BoostsPanelTests
{
    /// <summary>A city earning well: a house, a store, a car, citizens, and purchases worth a great deal.</summary>
    private static TestGame Earning()
    {
        var game = TestGame.Start();
        var plots = Pelora.LivingCity.BuildingsManager.Instance;
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[0].BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
        for (int i = 0; i < 10; i++) game.Click(GUIManager.Instance.InviteButton);
        // Set directly, since ten citizens in a new city would otherwise need upgrades to reach
        // the income wanted.
        UpgradesManager.instance.C_PurchaseValueIncreased.Value = 1e4;
        game.Run(0.5);
        // Fails here, with the income in the message, if the economy changes so that this city no
        // longer earns enough. The game is handed over running, and the caller disposes of it.
        Assert.True(GameManager.instance.MoneyPerSec >= DoublerIcon.ShowFromIncome, $"income {GameManager.instance.MoneyPerSec}");
        return game;
    }

    /// <summary>
    /// A ready video is one of two conditions; this test leaves out the other, the income.
    /// </summary>
    [Fact]
    public void ANewCityWithoutIncomeShowsNoTvButtonEvenWithAVideoReady()
    {
        using var game = TestGame.Start();
        UiPlay.AddAds(game);
        game.Run(1.5);
        Assert.False(UiPlay.Hud("tv-ad").Active);
    }

    [Fact]
    public void TheTvButtonWaitsForIncomeAndAVideoAndItsPanelStacksUpToFivePeriods()
    {
        using var rich = Earning();
        var ads = UiPlay.AddAds(rich);
        var tv = UiPlay.Hud("tv-ad");
        rich.Run(1.5);
        Assert.True(tv.Active);
        // Readiness is switched off and on with the income unchanged, so the button's coming and
        // going can only follow the video.
        ads.Ready = false;
        rich.Run(1.5);
        Assert.False(tv.Active);
        ads.Ready = true;
        rich.Run(1.5);

        rich.ClickAndSettle(tv);
        var panel = DoubleBoostPanel.Instance!;
        Assert.Equal("Watch", panel._buttonText.Text);
        rich.ClickAndSettle(panel._button);
        Assert.False(panel.Active);
        // The video has been shown but not yet answered. The boost is checked after Answer(true),
        // which reports it as watched.
        Assert.Equal(1, ads.Shown);
        ads.Answer(true);
        rich.Run(0.5);
        Assert.True(MultipliersManager.Instance.TvAdBoost.IsActive);
        // The reward message covers the screen; its curtain is clicked away so that the TV button
        // can be reached again.
        rich.ClickAndSettle(MessageUI.Instance._curtainButton);

        // One period came from the video, and four more make the five that fill the stack: the
        // button then reads 5/5 and takes no click.
        for (int i = 0; i < 4; i++) MultipliersManager.Instance.AddAdBonus();
        rich.ClickAndSettle(tv);
        Assert.Equal("Watch more (5/5)", panel._buttonText.Text);
        Assert.False(panel._button.Interactable);
        UiPlay.AssertNoErrors(rich);
    }

    /// <summary>
    /// Opens the panel three times in one game, because a waiting state left over from one opening
    /// could spoil the next.
    /// </summary>
    [Fact]
    public void TheDoublerSaysLoadingWhileNoVideoIsReadyAtEveryOpeningAndWatchesOnceOneIs()
    {
        using var rich = Earning();
        var ads = UiPlay.AddAds(rich);
        var tv = UiPlay.Hud("tv-ad");
        rich.Run(1.5);
        var panel = DoubleBoostPanel.Instance!;
        for (int opening = 0; opening < 3; opening++)
        {
            rich.ClickAndSettle(tv);
            Assert.Equal("Watch", panel._buttonText.Text);
            Assert.True(panel._button.Interactable);
            // The video goes while the panel is open: the button waits for the next one.
            ads.Ready = false;
            rich.Run(1.5);
            Assert.Equal("Loading ad", panel._buttonText.Text);
            Assert.False(panel._button.Interactable);
            // The first two rounds close the panel while it waits and bring the video back for the
            // next opening. The third leaves it open, so that the video's arrival is seen by a
            // waiting panel.
            if (opening < 2)
            {
                // Closed while it waits.
                rich.ClickAndSettle(panel._panel.Find<Button>("close")!);
                Assert.False(panel.Active);
                ads.Ready = true;
                rich.Run(1.5);
            }
        }
        ads.Ready = true;
        rich.Run(0.5);
        Assert.Equal("Watch", panel._buttonText.Text);
        rich.ClickAndSettle(panel._button);
        // One video in all: neither the openings nor the waiting may start one without a click.
        Assert.Equal(1, ads.Shown);
        UiPlay.AssertNoErrors(rich);
    }

    [Fact]
    public void CashIsBoughtThroughTheConfirmationAndAShortfallShowsTheSorryCard()
    {
        using var game = Earning();
        // Early in a new game the button waits for a first multiplier item.
        Assert.False(UiPlay.Hud("boosts").Active);
        MultipliersManager.Instance.AddMultipliersToOwned(MultipliersManager.Instance.MultiplierBoosts[0].ID, 1);
        game.Run(0.5);
        game.ClickAndSettle(UiPlay.Hud("boosts"));
        var panel = BoostsPanel.Instance!;
        Assert.True(panel.Active);
        var row = panel.CashRows[0];
        double cash = row.Cash;
        // A row is worth one hour of the present income: at 50 a second it gives 50 * 60 * 60 =
        // 180,000.
        Assert.Equal(GameManager.instance.MoneyPerSec * 60 * 60, cash, 3);

        game.ClickAndSettle(row._buyButton);
        var card = SmallPanel.Instance;
        Assert.True(card.IsActive);
        // The same buy button leads to this card while the gold falls short, and to the
        // confirmation further down once 100 gold has been given.
        Assert.Equal("SORRY", card._title.Text);
        game.ClickAndSettle(card._button);
        Assert.False(card.IsActive);

        GoldManager.instance.GiveGold(100, AnalyticsItemTypes.Reward, "test");
        double money = GameManager.instance.Money;
        game.ClickAndSettle(row._buyButton);
        Assert.Equal("Confirm purchase", card._topText.Text);
        game.ClickAndSettle(card._button);
        Assert.Equal(100 - row._price, GoldManager.instance.Gold);
        // One percent is allowed for, as cash was read earlier and a row's amount moves with the
        // income.
        Assert.True(GameManager.instance.Money >= money + cash * 0.99);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheConfirmationCanBeRefusedByItsCloseButtonAndNothingIsBought()
    {
        using var game = Earning();
        // The first multiplier item brings up the boosts button, without which the panel cannot be
        // opened from the HUD.
        MultipliersManager.Instance.AddMultipliersToOwned(MultipliersManager.Instance.MultiplierBoosts[0].ID, 1);
        GoldManager.instance.GiveGold(100, AnalyticsItemTypes.Reward, "test");
        game.Run(0.5);
        game.ClickAndSettle(UiPlay.Hud("boosts"));
        var row = BoostsPanel.Instance!.CashRows[0];
        var card = SmallPanel.Instance;
        double money = GameManager.instance.Money;

        game.ClickAndSettle(row._buyButton);
        Assert.Equal("Confirm purchase", card._topText.Text);
        var no = card._panel.Find<Button>("close")!;
        game.ClickAndSettle(no);
        Assert.False(card.IsActive);
        // A curtain left behind would stay over the boosts panel after the card has gone.
        Assert.False(card._curtain.Active);
        Assert.Equal(100, GoldManager.instance.Gold);
        // Money cannot be compared for equality, since the city goes on earning during the clicks.
        // Half a row is half an hour of income, far more than those few moments bring, so a
        // purchase would still be noticed.
        Assert.True(GameManager.instance.Money < money + row.Cash / 2);
        // The panel under the card stays open and its buttons answer again.
        Assert.True(BoostsPanel.Instance.Active);
        game.ClickAndSettle(row._buyButton);
        Assert.True(card.IsActive);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void CashRowsSellNothingBeforeTheCityEarnsAndFollowTheIncomeWhileOpen()
    {
        using var game = TestGame.Start();
        MultipliersManager.Instance.AddMultipliersToOwned(MultipliersManager.Instance.MultiplierBoosts[0].ID, 1);
        // Enough gold that a shortfall cannot be the reason why nothing is sold; the missing
        // income is.
        GoldManager.instance.GiveGold(500, AnalyticsItemTypes.Reward, "test");
        game.Run(0.5);
        Assert.Equal(0, GameManager.instance.MoneyPerSec);
        game.ClickAndSettle(UiPlay.Hud("boosts"));
        var panel = BoostsPanel.Instance!;
        foreach (var row in panel.CashRows)
        {
            Assert.Equal("No income yet", row._cashText.Text);
            Assert.False(row._buyButton.ActiveInHierarchy);
            // Where the price stood, a click buys nothing.
            game.ClickAndSettle(row._cashText.Parent!.Parent!);
            // Neither the confirmation nor the sorry card may appear: a row without income does
            // not react at all.
            Assert.False(SmallPanel.Instance.IsActive);
        }
        Assert.Equal(500, GoldManager.instance.Gold);

        // The city starts to earn while the panel stays open.
        var plots = Pelora.LivingCity.BuildingsManager.Instance;
        // The panel is not reopened from here on, so each new amount has to reach the row while it
        // is on screen.
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[0].BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
        for (int i = 0; i < 10; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(1);
        Assert.True(panel.Active);
        var first = panel.CashRows[0];
        Assert.True(first.Cash > 0);
        Assert.Equal("+" + NumbersTools.MoneyShort(first.Cash), first._cashText.Text);

        // Raises the income a second time. The first change took the row from no income to an
        // amount; this one shows that an amount already on display is kept up to date too.
        UpgradesManager.instance.C_PurchaseValueIncreased.Value = 1e4;
        game.Run(1);
        Assert.Equal("+" + NumbersTools.MoneyShort(first.Cash), first._cashText.Text);

        double money = GameManager.instance.Money;
        game.ClickAndSettle(first._buyButton);
        game.ClickAndSettle(SmallPanel.Instance._button);
        // The gold must drop by the price exactly. Money is only required to have grown, as income
        // is added to it as well.
        Assert.Equal(500 - first._price, GoldManager.instance.Gold);
        Assert.True(GameManager.instance.Money > money);
        UiPlay.AssertNoErrors(game);
    }
}
