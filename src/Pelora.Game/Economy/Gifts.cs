/*
 * Offers the player gifts on two timers, each rolling a JevReward and handing it to the
 * notification manager without granting anything yet. The free gift is paid when CollectRandomGift
 * gets the reward back. The larger one goes through ShowRewardedAd, which parks the reward in a
 * field until the ad callback reports a finished video and CollectRewardedAd pays it. Both timer
 * methods schedule their next run before they decide what to offer.
 */
using Pelora.Foundation;
using Pelora.Services;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>Gifts offered on timers while the player plays: a free random one, and outside the first city a bigger one for a video.</summary>
public sealed class GiftsManager : Component, ISaveable
{
    public static GiftsManager instance { get; private set; } = null!;

    private const float randomGiftMinTime = 60.0f, randomGiftMaxTime = 140.0f;
    private const int randomGiftMinSecValue = 120, randomGiftMaxSecValue = 180;
    private const float randomGiftGoldPortion = 0.1f;
    private const float rewardedMinTime = 120.0f, rewardedMaxTime = 180.0f;
    private const int rewardedMinSecValue = 450, rewardedMaxSecValue = 550;
    private const double rewardedPeopleMinutes = 4.0;

    private JevReward? _rewardedReward;

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) instance = null!; });
    }

    public void OnSaveLoaded() { }

    protected override void Start()
    {
        PostponeRandomGift();
        if (CityManager.instance.CurrentCity.ID == 0) return;
        // Income below 1 per second puts the first offer at the normal 120 to 180 seconds; a city
        // that earns more sees it after 45 to 60.
        if (GameManager.instance.CalculateMoneyPerSec() < 1) PostponeRewardedAd();
        else Invoke(GiveRewardedAd, Random.Range(45f, 60f));
    }

    // One timer at a time: a gift given early (by the cheat) restarts the wait rather than adding a second one.
    private void PostponeRandomGift()
    {
        CancelInvoke(GiveRandomGift);
        Invoke(GiveRandomGift, Random.Range(randomGiftMinTime, randomGiftMaxTime));
    }
    private void PostponeRewardedAd() => Invoke(GiveRewardedAd, Random.Range(rewardedMinTime, rewardedMaxTime));

    private static double Income => GameManager.instance.CalculateMoneyPerSec();

    public void GiveRandomGift()
    {
        // Scheduled before the income check, so a city without income skips this gift but keeps
        // its timer.
        PostponeRandomGift();
        if (Income <= 0) return;
        JevReward reward = Random.Value < randomGiftGoldPortion
            ? new JevReward(RewardType.Gold, Random.Value > 0.5f ? 4 : 8)
            : new JevReward(RewardType.Money, Income * Random.Range(randomGiftMinSecValue, randomGiftMaxSecValue) * BoostsManager.Instance.BoostValue);
        NotificationsManager.Instance?.ShowNotification(NotificationType.RandomGift, reward, true);
    }

    public void GiveRewardedAd()
    {
        PostponeRewardedAd();
        double people = PeopleToAdd;
        bool room = people < HousesManager.Instance.FreePlaces;
        // With room, money takes 1 of 1.2 (about 83%), people 0.12 (10%) and gold 0.08 (about 7%).
        // Without room the range ends at 1.08, which drops the people band and leaves gold its
        // 0.08.
        float r = Random.Range(0f, room ? 1.2f : 1.08f);
        JevReward reward;
        if (r < 1)
        {
            if (Income <= 0) return;
            reward = new JevReward(RewardType.Money, Income * Random.Range(rewardedMinSecValue, rewardedMaxSecValue) * BoostsManager.Instance.BoostValue);
        }
        else if (room && r < 1.12f) reward = new JevReward(RewardType.People, people);
        else reward = new JevReward(RewardType.Gold, Random.Value > 0.5f ? 12 : 16);
        NotificationsManager.Instance?.ShowNotification(NotificationType.RewardedAd, reward, true);
    }

    /// <summary>Half the invitation refill of four minutes, and four minutes of births.</summary>
    public static double PeopleToAdd =>
        PeopleManager.Instance.RefillPerSec * 60 * rewardedPeopleMinutes * 0.5
        + HousesManager.Instance.BirthsPerHousePerMinute * HousesManager.Instance.HousesBuilt * rewardedPeopleMinutes;

    public void CollectRandomGift(JevReward reward) => reward.GiveReward(true, false);

    public void ShowRewardedAd(JevReward reward)
    {
        // The ad callback brings only a bool, so the reward waits here; a second call replaces it.
        _rewardedReward = reward;
        if (AdsManager.Instance is not { } ads || !ads.CanShowRewarded()) return;
        ads.ShowRewarded(RewardedWatchResponse, "RewardedGift" + reward.RewardType);
    }

    private void RewardedWatchResponse(bool watched)
    {
        if (!watched)
        {
            MessageUI.Instance?.ShowMessage("Error! Ad not finished");
            return;
        }
        CollectRewardedAd();
    }

    public void CollectRewardedAd()
    {
        if (_rewardedReward is not { } reward) return;
        // Cleared before the grant, so a repeated call finds null and pays nothing.
        _rewardedReward = null;
        reward.GiveReward(true, true);
    }
}
