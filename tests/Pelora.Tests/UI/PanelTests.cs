/*
 * Plays the game's panels as a player would and checks what opens, closes and changes. A test
 * starts its own TestGame, finds HUD buttons by name through UiPlay.Hud and clicks them with
 * ClickAndSettle, whose half second lets a panel finish sliding. It then reads the panel
 * singletons and the economy managers, so these are fetched only after TestGame.Start, and after
 * the move where a test changes city. Money, buildings and research that only prepare a scene go
 * straight to the managers, with BuildFirstOfEach and BuildingsPlot choosing plots of the current
 * city.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class PanelTests
{
    /// <summary>
    /// Both clicks of a double-click land on the same pixel, and the card's one button means
    /// "unlock" or "buy with gold" depending on the parcel's state. The 1000 gold is there so that
    /// a wrongly accepted second click would show up as a purchase.
    /// </summary>
    [Fact]
    public void ADoubleClickOnUnlockStartsTheUnlockAndBuysNothing()
    {
        using var game = TestGame.Start();
        var parcels = UiPlay.Hud("parcels");
        Assert.False(parcels.Active);
        ParcelManager.Instance!.GiveParcel();
        ParcelManager.Instance.GiveParcel();
        game.Run(0.5);
        Assert.True(parcels.Active);
        GoldManager.instance.GiveGold(1000, AnalyticsItemTypes.Reward, "test");

        game.ClickAndSettle(parcels);
        game.ClickAndSettle(ParcelsPanel.Instance!.Rows[1]._button);
        var info = ParcelInfoPanel.Instance!;
        Assert.True(info.Active);
        // Kept before the first click, because the card starts to move as soon as the unlock is
        // accepted.
        var unlock = info._button.PixelCenter;
        game.Click(unlock);
        game.Run(0.05);
        // Proves the setup: three frames or so into the slide the card must still lie under the
        // pointer, or the second click would test nothing. VisibleRect is in canvas units, so the
        // pixel position is divided by PixelScale.
        Assert.True(info._panel.Active && info._panel.VisibleRect.Contains(unlock / info._panel.Canvas!.PixelScale), "the second click meets the card sliding out");
        game.Click(unlock);
        game.Run(0.6);
        Assert.Equal(1000, GoldManager.instance.Gold);
        Assert.True(ParcelManager.Instance.Parcels[1].IsUnlocking);
        Assert.True(ParcelsPanel.Instance.Active);

        // While one unlocks the other offers its price, and gold opens it at once.
        var other = ParcelsPanel.Instance.Rows[0];
        // Read before the purchase, since the remaining gold is checked against it: a price of 40
        // would leave 960.
        int price = ParcelManager.Instance.Parcels[0].InstantBuyPrice;
        Assert.Equal(Kit.Fill("{0}{1}", SpriteFont.GOLD, price), other._buttonText.Text);
        game.ClickAndSettle(other._button);
        // The same button that started the unlock now buys, because another parcel is already
        // unlocking.
        game.ClickAndSettle(info._button);
        Assert.Equal(1000 - price, GoldManager.instance.Gold);
        Assert.True(ParcelManager.Instance.Parcels[0].IsUnlocked);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// Covers the map in three states: a new game without the bottom section, a grown city with a
    /// target still to reach, and a target reached that offers the move.
    /// </summary>
    [Fact]
    public void TheMapOpensOnANewGameAndMovesOnTheFirstClickPastTheThreshold()
    {
        using var game = TestGame.Start();
        var map = IslandMap.Instance!;
        game.ClickAndSettle(UiPlay.Hud("map"));
        Assert.True(map.MapActive);
        Assert.False(map._bottomObject.Active);
        Assert.False(game.Preferences.HasKey(IslandMap.MapShownKey));
        game.Engine.Input.KeyDown(Key.Escape);
        game.Step();
        Assert.False(map.MapActive);

        GameManager.instance.AddMoney(1e6);
        // One building of each kind and five invites are enough progress for the bottom section to
        // appear.
        BuildFirstOfEach();
        for (int i = 0; i < 5; i++) game.Click(GUIManager.Instance.InviteButton);
        game.ClickAndSettle(UiPlay.Hud("map"));
        Assert.True(map._bottomObject.Active);
        Assert.Equal("needed to Discover new city", map._targetText.Text);
        Assert.False(map._newCityButton.Active);

        // The next city is discovered and its threshold reached a moment ago: the very next click moves there.
        GameManager.instance.BestCityValue = 1e30;
        // The best value and the current valuation are both raised, and RefreshData then brings
        // the already open map up to date without reopening it.
        UpgradesManager.instance.E_CityValuation.Value = 1e30;
        map.RefreshData();
        game.Step();
        Assert.True(map._newCityButton.Active && map._newCityButton.Interactable);
        // Two quick presses make one move.
        game.Click(map._newCityButton);
        // Aimed at the pixel and not the widget, so it meets whatever is there after the first
        // press.
        game.Click(map._newCityButton.PixelCenter);
        // The managers can be null while the cities change over, hence the null-conditional reads;
        // the 1200 bounds the wait.
        game.RunUntil(() => CityManager.instance?.CurrentCity?.ID == 1 && GameManager.instance is not null, 1200);
        // Gives a second move time to show itself: had both presses counted, the city would no
        // longer be number 1.
        game.Run(2);
        Assert.Equal(1, CityManager.instance.CurrentCityID);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// Starts from the second city, so the map has to scroll to centre it, and then checks that the
    /// wheel moves the content sideways.
    /// </summary>
    [Fact]
    public void TheMapScrollsSidewaysAndCentresTheCurrentCity()
    {
        using var game = TestGame.Start();
        CityManager.instance.LoadNextCityHack();
        game.RunUntil(() => CityManager.instance?.CurrentCity?.ID == 1 && GameManager.instance is not null, 1200);
        game.Run(1);
        GameManager.instance.BestCityValue = 1e12;
        var map = IslandMap.Instance!;
        game.ClickAndSettle(UiPlay.Hud("map"));
        var view = map._scrollRect;
        var current = map.Cities[1];
        // Taken before the wheel turns, because the later check measures the shift from here: a
        // centre at 600 must end below 500.
        float centre = current._city.VisibleRect.Center.X;
        Assert.InRange(centre, view.VisibleRect.Center.X - 2, view.VisibleRect.Center.X + 2);
        game.Engine.Input.Wheel(view.PixelCenter, -5);
        game.Run(0.2);
        Assert.True(current._city.VisibleRect.Center.X < centre - 100);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// The gold is granted as the text appears, not when it fades, so one step after both calls is
    /// enough: 3 and 5 make 8.
    /// </summary>
    [Fact]
    public void AFloatingRewardTextGrantsItsRewardWhenShownAndTwoUseTwoLabels()
    {
        using var game = TestGame.Start();
        var texts = RewardsTexts.instance!;
        int gold = GoldManager.instance.Gold;
        var at = new System.Numerics.Vector2(600, 450);
        texts.ShowRewardText(new JevReward(RewardType.Gold, 3), at);
        texts.ShowRewardText(new JevReward(RewardType.Gold, 5), at);
        game.Step();
        Assert.Equal(gold + 8, GoldManager.instance.Gold);
        // Labels are compared in list order, which also shows that the second reward did not
        // overwrite the first one's text.
        var shown = texts.texts.Where(t => t.Active).Select(t => t.Text).ToList();
        Assert.Equal([SpriteFont.GOLD + "3", SpriteFont.GOLD + "5"], shown);
        game.Run(1.2);
        Assert.DoesNotContain(texts.texts, t => t.Active);
    }

    /// <summary>
    /// Builds through the managers on the first house, business and vehicle plot of the current
    /// city, so the lists must not be empty.
    /// </summary>
    private static void BuildFirstOfEach()
    {
        var plots = Pelora.LivingCity.BuildingsManager.Instance;
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[0].BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
    }

    private static int BuildingsPlot(int i) => Pelora.LivingCity.BuildingsManager.Instance.HouseBuildings[i].BuildingId;

    [Fact]
    public void TheSettingsShowFiveSwitchesThatChangeTheSettings()
    {
        using var game = TestGame.Start();
        game.ClickAndSettle(UiPlay.Hud("menu"));
        var menu = MenuPanel.Instance!;
        var entry = menu._panel.Find<Button>("menu-settings")!;
        // Early in a new game the settings wait for the first research.
        Assert.False(entry.Active);
        // The money pays for one common research, bought while the menu is open; the entry must
        // appear without the menu being reopened.
        GameManager.instance.AddMoney(1e6);
        UpgradesManager.instance.UpgradeCommon(UpgradesManager.instance.Upgrades[0]);
        game.Run(0.5);
        Assert.True(entry.Active);

        game.ClickAndSettle(entry);
        var settings = SettingsPanel.Instance!;
        Assert.True(settings.Active);
        Assert.False(menu.Active);
        Assert.Equal(5, settings._panel.Descendants().OfType<Toggle>().Count());
        // The starting value is remembered, so the check holds whether music begins on or off.
        bool music = SettingsManager.Instance.Music;
        game.Click(settings.MusicToggle);
        Assert.Equal(!music, SettingsManager.Instance.Music);
        Assert.Equal(!music, settings.MusicToggle.On);
        game.Click(settings.LowPerformanceToggle);
        Assert.True(SettingsManager.Instance.LowPerformance);

        game.ClickAndSettle(settings._panel.Find<Button>("close")!);
        Assert.False(settings.Active);
        // Closing the settings leads back to the city and not to the menu they were opened from.
        Assert.False(GUIManager.Instance.SomePanelActive);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheHelpBubbleClosesWithTheMapItExplains()
    {
        using var game = TestGame.Start();
        var help = SmallInfoPanel.Instance;
        var map = IslandMap.Instance!;
        GameManager.instance.AddMoney(1e6);
        BuildFirstOfEach();
        for (int i = 0; i < 5; i++) game.Click(GUIManager.Instance.InviteButton);

        // A tap on the current city closes the map; the bubble goes with it.
        game.ClickAndSettle(UiPlay.Hud("map"));
        game.Click(map._helpButton);
        game.Run(0.4);
        Assert.True(help.infoPanel.Active);
        var city = map.Cities.First(c => c.Id == CityManager.instance.CurrentCityID)._cityButton;
        // The bubble lies over part of the map, so a click at the button's centre could hit the
        // bubble instead. UncoveredPixel searches the button for a point where the hit test really
        // reaches it.
        game.Click(UiPlay.UncoveredPixel(game, city));
        game.Step();
        Assert.False(map.MapActive);
        Assert.False(help.infoPanel.Active);
        // The bubble's own state is checked besides its widget, since a hidden panel that still
        // counted as active would be out of step.
        Assert.False(help.IsActive);

        // And so does closing it by its own button.
        game.ClickAndSettle(UiPlay.Hud("map"));
        game.Click(map._helpButton);
        game.Run(0.4);
        game.Click(UiPlay.UncoveredPixel(game, map._closeButton));
        game.Step();
        Assert.False(map.MapActive);
        Assert.False(help.infoPanel.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheMenusLeaderboardShowsTheCityAsItIsNow()
    {
        // Kept in a variable because the reports it records are what the test reads.
        var services = new Pelora.Tests.Services.MemoryServices();
        using var game = TestGame.Start(services: services);
        // Long enough for a first report to exist; the comparison below reads the last one.
        game.Run(15);
        BuildFirstOfEach();
        for (int i = 0; i < 10; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(1);
        // Without growth since that report, an old score and a fresh one would look the same and
        // the test could not tell them apart.
        Assert.True(NumbersTools.ToOoM(CityManager.instance.CityValue) > services.Game.Reports[^1].Score, "the city grew since the last report");
        int reports = services.Game.Reports.Count;
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.ClickAndSettle(MenuPanel.Instance!._panel.Find<Button>("menu-leaderboard")!);
        Assert.Equal(1, services.Game.LeaderboardShown);
        Assert.Equal(reports + 1, services.Game.Reports.Count);
        // The expected score is worked out after the click has settled, so the city's value must
        // keep the same ToOoM result through that half second.
        Assert.Equal((Pelora.Services.SocialManager.CityValueLeaderboard, NumbersTools.ToOoM(CityManager.instance.CityValue)), services.Game.Reports[^1]);
        UiPlay.AssertNoErrors(game);
    }

    /// <summary>
    /// The two ways out differ: the back button returns to the menu, while a tap outside closes the
    /// statistics and leaves no panel open.
    /// </summary>
    [Fact]
    public void ClosingTheStatisticsGoesBackToTheMenuButATapOnTheCityDoesNot()
    {
        using var game = TestGame.Start();
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.ClickAndSettle(MenuPanel.Instance!._panel.Find<Button>("menu-stats")!);
        var stats = StatsPanel.Instance!;
        Assert.True(stats.Active);
        Assert.Equal("Meadow Cove", stats.currentCityText.Text);
        game.ClickAndSettle(stats._backButton);
        Assert.True(MenuPanel.Instance.Active);

        game.ClickAndSettle(MenuPanel.Instance._panel.Find<Button>("menu-stats")!);
        // A point near the left edge of the window, beside the panel.
        game.Click(new System.Numerics.Vector2(20, 450));
        game.Run(0.6);
        Assert.False(stats.Active);
        Assert.False(MenuPanel.Instance.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheCarBannerGoesOnceEveryCarIsBought()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(BuildingsPlot(0));
        for (int i = 0; i < 20; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(1);
        var banner = InfoText.Instance!;
        Assert.True(banner._infoActive);
        Assert.Equal("Buy new Car " + SpriteFont.CAR, banner._mainText.Text);

        GameManager.instance.AddMoney(1e9);
        foreach (var plot in Pelora.LivingCity.BuildingsManager.Instance.VehiclesObjects) VehiclesManager.Instance.BuildVehicle(plot.BuildingId);
        // Confirms that the loop really bought all the cars the city offers, which is the
        // condition for the banner to go.
        Assert.Equal(VehiclesManager.Instance.VehiclesAvailableInCurrentCity.Count, VehiclesManager.Instance.VehiclesBuilt);
        game.Run(0.5);
        // The banner may by now show some other message, so only an active banner with the car
        // text fails.
        Assert.False(banner._infoActive && banner._mainText.Text.StartsWith("Buy new Car", StringComparison.Ordinal));
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheBannersHelpButtonExplainsCapacityInTheHelpBubble()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(BuildingsPlot(0));
        for (int i = 0; i < 20; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(1);
        var banner = InfoText.Instance!;
        Assert.True(banner._infoActive);

        game.Click(banner._panel.Find<Button>("help")!);
        var bubble = SmallInfoPanel.Instance;
        Assert.True(bubble.IsActive);
        Assert.Contains("capacity", bubble.text.Text, StringComparison.Ordinal);
        // Half a second on, the bubble must still be there: it goes when clicked, not by itself.
        game.Run(0.5);
        Assert.True(bubble.infoPanel.ActiveInHierarchy);
        game.Click(bubble.infoPanel);
        Assert.False(bubble.IsActive);
        Assert.True(banner._infoActive);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void InANarrowWindowALongMissionWrapsInsideItsCard()
    {
        using var game = TestGame.Start();
        // Resized before the panel opens, so it is laid out for the narrow window from the start.
        game.Engine.Screen.Resize(360, 640);
        game.ClickAndSettle(UiPlay.Hud("missions"));
        var panel = MissionPanel.Instance!;
        Assert.True(panel.Active);
        var missions = MissionsManager.instance;
        // The longest description of all missions is put in directly, so the worst case is tested
        // whichever mission is current.
        panel.descriprionText.Text = missions.Missions.Select(missions.MissionDescription).MaxBy(d => d.Length)!;
        game.Step();
        game.Step();

        var card = panel._panel.VisibleRect;
        var text = panel.descriprionText;
        float width = panel._panel.Canvas!.Width;
        Assert.True(card.X > 0 && card.Right < width, $"card {card.X:0}..{card.Right:0} in a window {width:0} wide");
        // The half unit allows for rounding in the measured text width.
        Assert.True(text.VisibleRect.Right <= card.Right && text.TextLayout.Width <= text.Rect.Width + 0.5f, $"text {text.VisibleRect}, card {card}");
        // A single line is about one font size high, so more than one and a half means at least
        // two lines: at size 20 the height must pass 30.
        Assert.True(text.TextLayout.Height > 1.5f * text.TextLayout.FontSize, "the text wraps");
        UiPlay.AssertNoErrors(game);
    }
}
