/*
 * Plays a new game into the state each picture of a panel, dialog or notice needs, one lambda to a
 * picture. Every entry but "map-new-game" starts from BuyFirstOfEach, for a small city, or from
 * Rich, for a late one, and then opens its panel by a tap or by Show. The screenshots verb starts
 * a fresh ScreenDriver for each entry and window shape, runs the lambda, plays 0.6 s more and
 * saves the picture. Screens.All finds the array by reflection, so it must stay a public static
 * field of type Screen[].
 */
using Pelora.Economy;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Tools;

/// <summary>Every panel and dialog in its telling states: empty, unaffordable, maxed, locked and with amounts near 1e60.</summary>
public static partial class Screens
{
    /// <summary>
    /// Serves both as the money Rich adds and as the best city value it sets, so a change here
    /// moves both.
    /// </summary>
    private const double Huge = 9.87e59;

    /// <summary>A late game on one machine: riches near the top of the scale, gold to spare, every city in view.</summary>
    private static void Rich(ScreenDriver d)
    {
        // The purchases go through the real plots and building panel, so they come before money
        // and gold are handed out directly.
        d.BuyFirstOfEach();
        // The driver's own Tap plays two frames, so 30 invites take 60 frames; the Tap helper
        // below would add 36 paced frames to each.
        for (int i = 0; i < 30; i++) d.Tap(GUIManager.Instance.InviteButton);
        GameManager.instance.AddMoney(Huge);
        GameManager.instance.BestCityValue = Huge;
        GoldManager.instance.GiveGold(999_999, AnalyticsItemTypes.Reward, "screens");
        d.Run(0.3);
    }

    /// <summary>
    /// Taps, then plays 36 paced frames (0.6 s at 60 a second), so that a panel opened by the tap
    /// is there for the next lookup or tap. ScreenDriver.Tap alone plays just two frames, which
    /// suits quick repeated taps.
    /// </summary>
    private static void Tap(ScreenDriver d, Widget w)
    {
        d.Tap(w);
        d.Run(0.6);
    }

    private static Pelora.Host.Engine Engine(ScreenDriver d) => d.Engine;

    /// <summary>
    /// Looks the button up by name on each call, starting from the canvas that holds the money
    /// text. It must be called while the game is running, hence inside the lambdas and not in a
    /// static field.
    /// </summary>
    private static Button Hud(string name) => GUIManager.Instance.moneyText.Canvas!.Root.Find<Button>(name)!;

    /// <summary>
    /// Raises a notice directly instead of waiting for the game to send one, then opens it by its
    /// bubble. The payload goes with the type: a JevReward for the gifts, a text for full houses,
    /// null for research; UpgradeCity is raised both with null and with a text.
    /// </summary>
    private static void Notice(ScreenDriver d, NotificationType type, object? payload)
    {
        MissionsManager.instance.Missions[0].Completed = true;
        NotificationsManager.Instance.ShowNotification(type, payload, false);
        d.Run(0.6);
        // Takes the last bubble of this type, so an earlier notice of the same type is passed
        // over. Last throws when there is none, and the verb then counts the picture as failed.
        Tap(d, NotificationsUI.Instance!.notificationsIconsList.Last(i => i.notification.NotificationType == type).Bubble);
    }

    /// <summary>
    /// A name becomes part of the file name, as in "menu-landscape.png", and is what --only
    /// searches: "parcel" picks all four parcel screens. Names must therefore differ, or one
    /// picture overwrites another.
    /// </summary>
    public static readonly Screen[] Panels =
    [
        new("map-new-game", d => Tap(d, Hud("map"))),
        new("map-late-game", d => { Rich(d); Tap(d, Hud("map")); }),
        new("research-new-game", d => { d.BuyFirstOfEach(); UpgradesPanel.Instance!.Show(); d.Run(0.6); }),
        new("research-rich", d => { Rich(d); UpgradesPanel.Instance!.Show(); d.Run(0.6); }),
        new("research-maxed", d =>
        {
            Rich(d);
            // Takes the lowest tier and, within it, the lowest display order. The loop ends only
            // at MaxLevel, so it relies on UpgradeCommon raising the level.
            var u = UpgradesManager.instance.Upgrades.OrderBy(x => x.Tier).ThenBy(x => x.DisplayOrder).First();
            while (u.Level < u.MaxLevel) UpgradesManager.instance.UpgradeCommon(u);
            UpgradesPanel.Instance!.Show();
            d.Run(0.6);
        }),
        new("research-epic", d =>
        {
            d.BuyFirstOfEach();
            UpgradesManager.instance.UpgradeEpic(UpgradesManager.instance.EpicUpgrades[0]);
            UpgradesPanel.Instance!.Show();
            d.Run(0.6);
            // The epic list is reached by its button, so the panel has to be shown before this
            // tap.
            Tap(d, UpgradesPanel.Instance.epicButton);
        }),
        new("boosts-no-gold", d => { d.BuyFirstOfEach(); BoostsPanel.Instance!.Show(); d.Run(0.6); }),
        new("boosts-rich", d =>
        {
            Rich(d);
            MultipliersManager.Instance.AddMultipliersToOwned(MultipliersManager.Instance.MultiplierBoosts[0].ID, 3);
            BoostsPanel.Instance!.Show();
            d.Run(0.6);
        }),
        new("boosts-confirm", d => { Rich(d); BoostsPanel.Instance!.Show(); d.Run(0.6); Tap(d, BoostsPanel.Instance.CashRows[0]._buyButton); }),
        new("boosts-not-enough-gold", d =>
        {
            // A city that earns, so its cash rows are for sale.
            d.BuyFirstOfEach();
            for (int i = 0; i < 10; i++) d.Tap(GUIManager.Instance.InviteButton);
            d.Run(2);
            BoostsPanel.Instance!.Show();
            d.Run(0.6);
            // No gold is handed out here, unlike in "boosts-confirm", where Rich gives 999,999
            // before a buy button is tapped.
            Tap(d, BoostsPanel.Instance.CashRows[1]._buyButton);
        }),
        new("active-boosts", d =>
        {
            Rich(d);
            var item = MultipliersManager.Instance.MultiplierBoosts[0];
            // The boost is added to the owned ones before it is used, and the ad bonus comes on
            // top, so two sources feed the list.
            MultipliersManager.Instance.AddMultipliersToOwned(item.ID, 1);
            MultipliersManager.Instance.UseMultiplier(item);
            MultipliersManager.Instance.AddAdBonus();
            d.Run(1.2);
            Tap(d, GUIManager.Instance.moneyText.Canvas!.Root.Find<Button>("multiplier")!);
        }),
        new("tv-ad-panel", d => { Rich(d); DoubleBoostPanel.Instance!.Show(); d.Run(0.6); }),
        new("parcels-empty", d => { d.BuyFirstOfEach(); ParcelsPanel.Instance!.Show(); d.Run(0.6); }),
        new("parcels-mixed", d =>
        {
            d.BuyFirstOfEach();
            for (int i = 0; i < 3; i++) ParcelManager.Instance!.GiveParcel();
            // Only the first of the three parcels starts unlocking, so the list shows it beside
            // parcels not yet started.
            ParcelManager.Instance!.Parcels[0].StartUnlocking();
            d.Run(1.2);
            Tap(d, Hud("parcels"));
        }),
        new("parcel-detail", d =>
        {
            d.BuyFirstOfEach();
            ParcelManager.Instance!.GiveParcel();
            d.Run(1.2);
            Tap(d, Hud("parcels"));
            Tap(d, ParcelsPanel.Instance!.Rows[0]._button);
        }),
        new("parcel-opened", d =>
        {
            d.BuyFirstOfEach();
            ParcelManager.Instance!.GiveParcel();
            GoldManager.instance.GiveGold(500, AnalyticsItemTypes.Reward, "screens");
            // Opened through the manager before any panel is up; the later tap on its row then
            // shows the parcel as opened.
            ParcelManager.Instance.InstantOpenParcel(ParcelManager.Instance.Parcels[0]);
            d.Run(1.2);
            Tap(d, Hud("parcels"));
            Tap(d, ParcelsPanel.Instance!.Rows[0]._button);
        }),
        new("mission", d => { d.BuyFirstOfEach(); Tap(d, Hud("missions")); }),
        new("mission-claimable", d =>
        {
            d.BuyFirstOfEach();
            // These invites and the second after them are all that sets this apart from "mission":
            // progress comes from play, not from setting Completed.
            for (int i = 0; i < 60; i++) d.Tap(GUIManager.Instance.InviteButton);
            d.Run(1);
            Tap(d, Hud("missions"));
        }),
        new("prestige-unavailable", d => { d.BuyFirstOfEach(); Tap(d, Hud("menu")); Tap(d, MenuPanel.Instance!._panel.Find<Button>("menu-prestige")!); }),
        new("menu", d => { Rich(d); Tap(d, Hud("menu")); }),
        new("settings", d =>
        {
            Rich(d);
            UpgradesManager.instance.UpgradeCommon(UpgradesManager.instance.Upgrades[0]);
            d.Run(0.5);
            Tap(d, Hud("menu"));
            Tap(d, MenuPanel.Instance!._panel.Find<Button>("menu-settings")!);
        }),
        new("daily-first-day", d => { d.BuyFirstOfEach(); DailyRewardPanel.Instance!.Show(); d.Run(0.6); }),
        new("daily-collected", d =>
        {
            d.BuyFirstOfEach();
            DailyRewardPanel.Instance!.Show();
            d.Run(0.6);
            Tap(d, DailyRewardPanel.Instance.Cells[0].Cell);
            // Closes the message by its curtain, so that the picture shows the daily panel itself.
            d.Tap(MessageUI.Instance._curtainButton);
            d.Run(0.6);
        }),
        new("offline-help", d =>
        {
            d.BuyFirstOfEach();
            for (int i = 0; i < 20; i++) d.Tap(GUIManager.Instance.InviteButton);
            // The restart disposes the host and boots a new one with the clocks ten hours on, so
            // the panel is looked up only afterwards.
            d.RestartAfter(TimeSpan.FromHours(10));
            d.Run(1.5);
            Tap(d, Engine(d).Scenes.Persistent.FindAll<OfflineIncomePanel>().First()._helpEarnings);
        }),
        new("statistics", d => { Rich(d); Tap(d, Hud("menu")); Tap(d, MenuPanel.Instance!._panel.Find<Button>("menu-stats")!); }),
        new("notice-random-gift", d => { d.BuyFirstOfEach(); Notice(d, NotificationType.RandomGift, new JevReward(RewardType.Money, 1234.5)); }),
        new("notice-video-gift", d => { d.BuyFirstOfEach(); Notice(d, NotificationType.RewardedAd, new JevReward(RewardType.Gold, 16)); }),
        new("notice-research", d => { d.BuyFirstOfEach(); Notice(d, NotificationType.ResearchInfo, null); }),
        new("notice-houses-full", d => { d.BuyFirstOfEach(); Notice(d, NotificationType.HouseCapacity, "Houses full.\nBuild new Houses!"); }),
        new("notice-city-upgrade", d => { Rich(d); Notice(d, NotificationType.UpgradeCity, null); }),
        new("notice-no-more-space", d => { d.BuyFirstOfEach(); Notice(d, NotificationType.UpgradeCity, "No more space in Meadow Cove. \n\nUpgrade earnings/sec to increase your city value.\n\nIf your city value is high enough, you can sell it and start in a bigger and richer one."); }),
        new("notice-rate", d => { Rich(d); Notice(d, NotificationType.RateUs, null); }),
        new("bubbles-piled-up", d =>
        {
            d.BuyFirstOfEach();
            MissionsManager.instance.Missions[0].Completed = true;
            // Even numbers give a random gift and odd ones a video gift, seven of each, and none
            // is tapped, so the bubbles stay.
            for (int i = 0; i < 14; i++) NotificationsManager.Instance.ShowNotification(i % 2 == 0 ? NotificationType.RandomGift : NotificationType.RewardedAd, new JevReward(RewardType.Gold, 4), false);
            d.Run(1.5);
        }),
        new("reward-message", d =>
        {
            d.BuyFirstOfEach();
            MessageUI.Instance.ShowMessage(new MessageObject("+" + SpriteFont.GOLD + "50", Sprites.Gold));
            new JevReward(RewardType.Gold, 50).GiveReward(true, false);
            // With the 0.6 s the verb plays before saving, the picture comes 1.1 s after the
            // message.
            d.Run(0.5);
        }),
        new("capacity-banner", d =>
        {
            d.BuyFirstOfEach();
            // The banner comes once the house is full.
            for (int i = 0; i < 400 && HousesManager.Instance.FreePlaces >= 1; i++) d.Tap(GUIManager.Instance.InviteButton);
            // The loop above stops below one free place, so 0.5 counts as full, or after 400 taps;
            // these two seconds give the banner time to appear.
            d.Run(2);
        }),
    ];
}
