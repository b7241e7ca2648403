using Pelora.Services;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>The gifts offered through notices: a random gift to collect and a reward for watching a video.</summary>
public sealed class GiftsManager : Component
{
    public static GiftsManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    public void CollectRandomGift(JevReward reward) => reward.GiveReward(playSound: true, messageUi: false);

    /// <summary>Plays a video; the reward comes only when it was watched to the end.</summary>
    public void ShowRewardedAd(JevReward reward)
    {
        if (AdsManager.Instance is not { } ads) return;
        ads.ShowRewarded(watched =>
        {
            if (watched) reward.GiveReward(playSound: true, messageUi: true);
            else MessageUI.Instance?.ShowMessage("Error! Ad not finished");
        }, "RewardedGift" + reward.RewardType);
    }
}
