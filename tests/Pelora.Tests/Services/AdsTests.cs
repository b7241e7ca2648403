/*
 * Drives the ad manager against in-memory services whose loads, closes and results the tests
 * trigger by hand. Rewarded videos are followed from loading through showing to the answer, which
 * arrives some frames after the close. Interstitials also depend on static RemoteData settings and
 * on a curtain that comes down before the ad. Time is moved either by setting the clock or by
 * running the game.
 */
using Pelora.Services;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class AdsTests
{
    private static (TestGame Game, MemoryServices Services) Start()
    {
        var services = new MemoryServices();
        var game = TestGame.Start(services: services);
        return (game, services);
    }

    /// <summary>Steps frames until the callback has been heard, and says how many it took.</summary>
    private static int FramesUntil(TestGame game, Func<bool> heard)
    {
        // Gives up after ten frames and then returns 10, so a caller must still check that the
        // answer was heard.
        int frames = 0;
        while (!heard() && frames < 10) { game.Step(); frames++; }
        return frames;
    }

    /// <summary>
    /// Without a reward, the time must lie strictly between 15 and 120 seconds: 16 and 119 count,
    /// 15 and 120 do not. With the reward, time does not matter, so both 3 and 130 count.
    /// </summary>
    [Theory]
    [InlineData(16, false, true)]
    [InlineData(10, false, false)]
    [InlineData(15, false, false)]
    [InlineData(119, false, true)]
    [InlineData(120, false, false)]
    [InlineData(130, false, false)]
    [InlineData(130, true, true)]
    [InlineData(3, true, true)]
    public void ARewardedVideoCountsAsWatchedByItsTimeOnScreenOrTheReward(int seconds, bool rewarded, bool watched)
    {
        var (game, services) = Start();
        using var _ = game;
        var ads = AdsManager.Instance!;
        Assert.False(ads.CanShowRewarded());
        services.Mediated.Rewarded.FinishLoad(true);
        Assert.True(ads.CanShowRewarded());

        bool? heard = null;
        ads.ShowRewarded(w => heard = w, "Doubler");
        Assert.Equal(1, services.Mediated.Rewarded.Shows);
        Assert.True(AdsManager.WatchinAd);
        Assert.Equal(0, game.Engine.Audio.ListenerVolume);
        Assert.Contains(("design", "ad_Doubler"), services.Analytics.Events);

        // The clock is set forward directly, so the video's length passes without any frame being
        // stepped.
        game.Clocks.UtcNow += TimeSpan.FromSeconds(seconds);
        services.Mediated.Rewarded.Close(rewarded);
        // The answer is not given inside the close itself but exactly two frames later, and the
        // sound is back by then.
        Assert.Null(heard);
        Assert.Equal(2, FramesUntil(game, () => heard is not null));
        Assert.Equal(watched, heard);
        Assert.Equal(1, game.Engine.Audio.ListenerVolume);
        // A new video is asked for at once after each close.
        Assert.Equal(2, services.Mediated.Rewarded.Loads);

        // Only the return from the background clears the flag.
        Assert.True(AdsManager.WatchinAd);
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        Assert.False(AdsManager.WatchinAd);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheFirstReadyNetworkIsUsedAndADeclinedShowAnswersNotWatched()
    {
        var (game, services) = Start();
        using var _ = game;
        var ads = AdsManager.Instance!;
        game.Run(5.5);
        services.Fallback.Ready = true;
        services.Mediated.Rewarded.FinishLoad(true);

        bool? heard = null;
        ads.ShowRewarded(w => heard = w, "OfflineDouble");
        // Both networks are ready at this point, so the show going to the mediated one proves the
        // order of preference.
        Assert.Equal(1, services.Mediated.Rewarded.Shows);
        Assert.Null(services.Fallback.Showing);
        services.Mediated.Rewarded.Close(true);
        FramesUntil(game, () => heard is not null);
        Assert.True(heard);

        // The first has nothing ready now: the second plays, and a finished show counts.
        heard = null;
        ads.ShowRewarded(w => heard = w, "ParcelReduce");
        Assert.NotNull(services.Fallback.Showing);
        // The fake keeps the show's callback in Showing, and calling it with Finished plays the
        // part of the network ending the video.
        services.Fallback.Showing!(Pelora.Host.Platform.AdShowResult.Finished);
        FramesUntil(game, () => heard is not null);
        Assert.True(heard);

        // The second reports a placement ready and then has nothing to play.
        heard = null;
        services.Fallback.Playable = false;
        ads.ShowRewarded(w => heard = w, "RewardedGiftMoney");
        // The answer must still come, as not watched, within three frames. Sound and the watching
        // flag are restored without a return from the background, since no video took the screen.
        Assert.InRange(FramesUntil(game, () => heard is not null), 1, 3);
        Assert.False(heard);
        Assert.False(AdsManager.WatchinAd);
        Assert.Equal(1, game.Engine.Audio.ListenerVolume);

        // Nothing ready at all: no show, no answer.
        services.Fallback.Ready = false;
        heard = null;
        ads.ShowRewarded(w => heard = w, "Doubler");
        // The short run gives a late answer time to arrive, so the null below means that none was
        // sent.
        game.Run(0.2);
        Assert.Null(heard);
        Assert.Equal(1, game.Engine.Audio.ListenerVolume);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainByTheTwentySecondLoop()
    {
        var (game, services) = Start();
        using var _ = game;
        var video = services.Mediated.Rewarded;
        Assert.Equal(1, video.Loads);
        video.FinishLoad(false);
        // The two runs stop two seconds before and two seconds after the reload interval, which
        // places the second load at the loop's turn and not straight after the failure.
        game.Run(AdsMediated.ReloadSeconds - 2);
        Assert.Equal(1, video.Loads);
        game.Run(4);
        Assert.Equal(2, video.Loads);
        // The loop keeps an interstitial loading too.
        Assert.Single(services.Mediated.Interstitials);
    }

    [Fact]
    public void InterstitialsFollowTheSwitchTheIntervalAndTheCurtain()
    {
        var (game, services) = Start();
        using var _ = game;
        var ads = AdsManager.Instance!;
        // The interstitial is created by the reload loop, so one full interval has to pass before
        // there is one to find.
        game.Run(AdsMediated.ReloadSeconds + 1);
        var ad = Assert.Single(services.Mediated.Interstitials);
        ad.FinishLoad();

        RemoteData.ShowInterstitialsAndroid = false;
        Assert.False(ads.CanShowInterstitial());
        ads.ShowInterstitial();
        Assert.Equal(0, ad.Shows);

        RemoteData.ShowInterstitialsAndroid = true;
        RemoteData.InterstitialInterval = 60;
        // The app has run about 25 seconds: too early for the first.
        Assert.False(ads.CanShowInterstitial());
        // With this wait the run passes 60 seconds, the interval set above, and the first
        // interstitial is allowed.
        game.Run(40);
        Assert.True(ads.CanShowInterstitial());
        ads.ShowInterstitial();
        var curtain = InterstitialCurtain.Instance!;
        Assert.True(curtain._curtain.Active);
        Assert.True(AdsManager.WatchinAd);
        // The curtain is up at once, but the ad itself is shown only after a delay, which this run
        // covers. Closing the ad takes the curtain away.
        game.Run(0.6);
        Assert.Equal(1, ad.Shows);
        ad.Close();
        game.Run(0.1);
        Assert.False(curtain._curtain.Active);

        // The interval counts from the attempt, whether or not an ad was shown.
        ad.FinishLoad();
        Assert.False(ads.CanShowInterstitial());
        // The ad is loaded in both checks, so the change from refused to allowed comes from the
        // interval alone.
        RemoteData.InterstitialInterval = 0;
        Assert.True(ads.CanShowInterstitial());

        // What belongs to interstitials hides itself whenever it is enabled while they are switched off.
        var marked = new Pelora.Host.Widgets.Widget("with-interstitials");
        var holder = ads.Node.AddChild("marked");
        holder.AddComponent(new DisableIfInterstitialsDisabled { Target = marked });
        // Switching the holder off and on makes the component run its enabling step again, which
        // is when it reads the setting. That is why the toggle is repeated after the setting
        // changes below.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(marked.Active);
        RemoteData.ShowInterstitialsAndroid = false;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.False(marked.Active);
        Assert.True(!game.Errors.Any(), string.Join("\n", game.Errors));
    }
}
