/*
 * Checks the parcel slots, the daily reward ladder and the claiming of mission rewards, each on a
 * game newly started by TestGame. Time passes in two ways: a parcel's start is moved back, which
 * leaves the clock alone, or the game is restarted after an absence. After a restart the managers
 * are fetched again from their singletons, since the references taken earlier belong to the game
 * that was closed.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.Tests.UI;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Economy;

public sealed class ParcelsAndDailyTests
{
    [Fact]
    public void ParcelsFillFourSlotsUnlockOnTheClockAndPriceTheTimeLeft()
    {
        using var game = TestGame.Start();
        var parcels = ParcelManager.Instance;
        Assert.Equal(4, parcels.Parcels.Count);
        Assert.All(parcels.Parcels, p => Assert.Equal(ParcelType.Empty, p.ParcelType));

        // Five parcels are offered to four slots; the fifth finds no room and must not raise an
        // error.
        for (int i = 0; i < 5; i++) parcels.GiveParcel();
        Assert.All(parcels.Parcels, p => Assert.NotEqual(ParcelType.Empty, p.ParcelType));
        Assert.False(parcels.HasEmptySlot);

        var rare = parcels.Parcels[0];
        rare.SetParcel(ParcelType.Rare);
        Assert.Equal(120, rare.InstantBuyPrice);
        rare.StartUnlocking();
        // Only one parcel can be unlocking at a time, so the running rare one blocks the others.
        Assert.False(parcels.CanStartUnlocking());
        // A rare parcel takes 240 minutes, so moving its start back by 200 leaves 40. The price
        // follows the time left: 120 * 40 / 240 = 20.
        rare.StartUnlockingTime -= TimeSpan.FromMinutes(200);
        Assert.InRange(rare.EndTimeSpan.TotalMinutes, 39.9, 40);
        Assert.Equal(20, rare.InstantBuyPrice);

        var epic = parcels.Parcels[1];
        epic.SetParcel(ParcelType.Epic);
        Assert.Equal(240, epic.InstantBuyPrice);
        // A new game has no gold, so the price of 240 cannot be paid and the call returns false.
        Assert.False(parcels.InstantOpenParcel(epic));

        var common = parcels.Parcels[2];
        common.SetParcel(ParcelType.Common);
        // Emptying the rare slot frees the single unlocking place for the common parcel.
        rare.SetParcel(ParcelType.Empty);
        common.StartUnlocking();
        common.ReduceUnlockingTime();
        common.ReduceUnlockingTime();
        Assert.Equal(2, common.Reduces);
        Assert.InRange(common.EndTimeSpan.TotalMinutes, 59.9, 60);
        // The two reductions left one hour, so moving the start back by that hour brings the lock
        // to its end.
        common.StartUnlockingTime -= TimeSpan.FromHours(1);
        Assert.Equal(ParcelStatus.Unlocked, common.ParcelStatus);
        // An unlocked parcel still fills its slot but no longer holds the unlocking place.
        Assert.True(parcels.CanStartUnlocking());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void OpeningAParcelPaysItsContentsEmptiesTheSlotAndSurvivesARestart()
    {
        using var game = TestGame.Start();
        var parcels = ParcelManager.Instance;
        var slot = parcels.Parcels[0];
        slot.SetParcel(ParcelType.Epic);
        GoldManager.instance.GiveGold(300, AnalyticsItemTypes.Reward, "test");
        // Paying only opens the lock: 300 - 240 leaves 60 gold, and the contents come with
        // OpenParcel below.
        Assert.True(parcels.InstantOpenParcel(slot));
        Assert.Equal(60, GoldManager.instance.Gold);
        // Taken as a baseline, so that the 3 to 4 levels checked below are those the parcel
        // granted.
        int epicBefore = UpgradesManager.instance.EpicUpgradesDone;
        parcels.OpenParcel(slot);
        Assert.Equal(ParcelType.Empty, slot.ParcelType);
        Assert.Equal(1, parcels.OpenedParcels);
        Assert.InRange(GoldManager.instance.Gold, 60 + 25, 60 + 29);
        Assert.InRange(UpgradesManager.instance.EpicUpgradesDone - epicBefore, 3, 4);
        Assert.Equal(2, MultipliersManager.Instance.MultiplierBoosts.Sum(m => m.AmountOwned));

        parcels.Parcels[3].SetParcel(ParcelType.Rare);
        parcels.Parcels[3].StartUnlocking();
        // Five hours are more than the four a rare parcel needs, so the unlocking must have gone
        // on while the game was closed.
        game.RestartAfter(TimeSpan.FromHours(5));
        var after = ParcelManager.Instance;
        Assert.Equal(1, after.OpenedParcels);
        Assert.Equal(ParcelType.Rare, after.Parcels[3].ParcelType);
        Assert.Equal(ParcelStatus.Unlocked, after.Parcels[3].ParcelStatus);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithEveryEpicResearchDoneAParcelSaysSoAndGrantsNoLevels()
    {
        using var game = TestGame.Start();
        // With each epic research at its maximum there is no level left to grant, so the message
        // carries the DONE text and no image.
        foreach (var u in UpgradesManager.instance.EpicUpgrades) u.SetLevel(u.MaxLevel);
        var message = ParcelManager.GrantRandomEpic();
        Assert.Equal("All <sprite=25> DONE!", message.Message);
        Assert.Null(message.Image);
        // The label gives the least an epic parcel holds. Its 25, 3 and 2 are the lower bounds
        // found when one is opened in the test above.
        Assert.Equal("<sprite=13>25  ,  <sprite=25>3  ,  <sprite=23>2", ParcelReward.ContainsAtLeast(ParcelType.Epic));
    }

    [Fact]
    public void AnOpenLockCostsNothingMoreAndAnOpenedSlotCannotBeOpenedAgain()
    {
        using var game = TestGame.Start();
        var parcels = ParcelManager.Instance;
        var slot = parcels.Parcels[0];
        slot.SetParcel(ParcelType.Common);
        // The lock has not been opened yet, so this call must do nothing and leave the counter at
        // zero.
        parcels.OpenParcel(slot);
        Assert.Equal(0, parcels.OpenedParcels);
        slot.StartUnlocking();
        // Three hours are past the end of a common parcel's lock, so the instant opening below
        // succeeds without taking any gold.
        slot.StartUnlockingTime -= TimeSpan.FromHours(3);
        GoldManager.instance.GiveGold(100, AnalyticsItemTypes.Reward, "test");
        int gold = GoldManager.instance.Gold;
        Assert.True(parcels.InstantOpenParcel(slot));
        Assert.Equal(gold, GoldManager.instance.Gold);
        parcels.OpenParcel(slot);
        // The first call emptied the slot, so the second finds nothing to pay and the count stays
        // at 1.
        parcels.OpenParcel(slot);
        Assert.Equal(ParcelType.Empty, slot.ParcelType);
        Assert.Equal(1, parcels.OpenedParcels);
        Assert.False(parcels.InstantOpenParcel(slot));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Only the first row asks: a game already rated and a remote switch turned off each silence
    /// the request on their own.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void ADailyCollectionAsksForARatingUntilTheGameIsRated(bool rated, bool remoteSwitch, int asked)
    {
        using var game = TestGame.Start();
        MissionsManager.instance.Missions[0].Complete();
        GameManager.instance.Rated = rated;
        RemoteData.ShowRatePanel = remoteSwitch;
        DailyRewardManager.Instance.GiveReward();
        Assert.Equal(asked, NotificationsManager.Instance.Notifications.Count(n => n.NotificationType == NotificationType.RateUs));
    }

    [Fact]
    public void TheDailyLadderGivesOneRungADayAndEnds()
    {
        using var game = TestGame.Start();
        var daily = DailyRewardManager.Instance;
        var rungs = daily.DailyRewards;
        Assert.True(rungs.Count >= 28);
        Assert.Equal(RewardStatus.Available, daily.StatusByReward(rungs[0]));
        int gold = GoldManager.instance.Gold;
        daily.GiveReward();
        // A second collection on the same day must change nothing, so the count stays at 1 and the
        // gold rises by one rung at most.
        daily.GiveReward();
        Assert.Equal(1, daily.RewardsCollected);
        // The amount is checked only if the first rung pays gold, so another kind of gift there
        // does not break the test.
        if (rungs[0].Type == GiftType.Gold) Assert.Equal(gold + rungs[0].Amount, GoldManager.instance.Gold);
        Assert.Equal(RewardStatus.Collected, daily.StatusByReward(rungs[0]));
        Assert.Equal(RewardStatus.Afterward, daily.StatusByReward(rungs[1]));

        // Three days away bring one rung, and the next waits a day from that collection.
        game.RestartAfter(TimeSpan.FromDays(3));
        daily = DailyRewardManager.Instance;
        Assert.True(daily.IsRewardReady);
        daily.GiveReward();
        Assert.False(daily.IsRewardReady);
        Assert.InRange(daily.TimeToNextReward.TotalHours, 23.9, 24);

        // The last collection is put infinitely far back, so no waiting time can explain the
        // refusal; only the end of the ladder can.
        daily.RewardsCollected = rungs.Count;
        daily.LastRewardCollectedTime = DateTime.MinValue;
        Assert.False(daily.IsRewardReady);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(RewardType.Boost)]
    [InlineData(RewardType.EpicResearch)]
    public void AMissionRewardNamingNoRowGrantsNothingAndTheClaimGoesThrough(RewardType kind)
    {
        using var game = TestGame.Start();
        var missions = MissionsManager.instance;
        var mission = missions.CurrentMission!;
        mission.MissionType = MissionType.MoneyInBank;
        mission.Target = 1;
        // No boost or epic research has the number 9999, so the claim has to get through a lookup
        // that finds nothing.
        mission.Reward = new JevReward(kind, 9999);
        // Ten in the bank passes the target of 1, which makes the mission ready to be claimed from
        // its panel.
        GameManager.instance.AddMoney(10);
        int owned = MultipliersManager.Instance.MultiplierBoosts.Sum(m => m.AmountOwned);
        int epic = UpgradesManager.instance.EpicUpgradesDone;

        game.ClickAndSettle(UiPlay.Hud("missions"));
        game.ClickAndSettle(MissionPanel.Instance!._button);
        Assert.True(mission.Completed);
        // The claim must still move on to another mission, or the player would be stuck on this
        // one.
        Assert.NotSame(mission, missions.CurrentMission);
        Assert.Equal(owned, MultipliersManager.Instance.MultiplierBoosts.Sum(m => m.AmountOwned));
        Assert.Equal(epic, UpgradesManager.instance.EpicUpgradesDone);
        UiPlay.AssertNoErrors(game);
    }
}
