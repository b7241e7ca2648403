/*
 * Plays rewarded ads through DesktopServices, with a small Window class standing in for the
 * desktop's frame loop. A spot pauses the engine, its close button resumes it, and the reward
 * callback reports whether it was watched to the end. Start builds the game and the services and
 * restarts once to join them, so each test begins with an ad ready to show.
 */
using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Services;

/// <summary>The ads as the desktop plays them: a TV spot over the paused game, closed by its button.</summary>
public sealed class TvSpotTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-spot-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Runs the services before every frame and steps the game only while the engine is not paused.
    /// The spot's time therefore goes on during the pause, and its closing can lift the pause
    /// within the same frame.
    /// </summary>
    private sealed class Window(TestGame game, DesktopServices services)
    {
        public void Frame()
        {
            services.BeforeFrame(game.Engine, TestGame.Frame);
            if (game.Engine.Paused) return;
            game.Step();
        }

        public void Run(double seconds)
        {
            // Sixty frames make a second, and a part of a frame counts as a whole one: 1.5 seconds
            // is 90 frames.
            for (int i = 0; i < seconds * 60; i++) Frame();
        }

        public void CloseSpot()
        {
            // Both calls take the same window size, so the point found is in the coordinates that
            // are clicked. With no close button on screen, Value throws and the test fails.
            var at = services.CloseButton(1200, 900)!.Value;
            Assert.True(services.Click(at, 1200, 900));
        }
    }

    private (TestGame, DesktopServices, Window) Start()
    {
        // The services need the game's log and clock, so they can only be made after it; until
        // then the provider answers null.
        DesktopServices? services = null;
        var game = TestGame.Start(services: new Deferred(() => services!));
        services = new DesktopServices(_data, null, game.Log, () => game.Clocks.UtcNow, (_, _) => { });
        // The providers take their networks when they wake; a restart gives them these.
        game.RestartAfter(TimeSpan.FromSeconds(1));
        var window = new Window(game, services);
        window.Run(1.5);
        Assert.True(AdsManager.Instance!.CanShowRewarded());
        return (game, services, window);
    }

    private sealed class Deferred(Func<IServiceProvider?> get) : IServiceProvider
    {
        public object? GetService(Type t) => get()?.GetService(t);
    }

    [Theory]
    [InlineData("Doubler")]
    [InlineData("OfflineDouble")]
    [InlineData("ParcelReduce")]
    [InlineData("RewardedGiftGold")]
    public void EachPlacementPlaysTheSpotAndOnlyTheEndEarnsTheReward(string placement)
    {
        var (game, services, window) = Start();
        using var _ = game;
        // The spot closed early comes first, so the second pass also shows that giving up one ad
        // does not block the next.
        foreach (bool toTheEnd in new[] { false, true })
        {
            window.Run(1.5);
            // Null means no answer yet, which keeps a callback that never came apart from one that
            // said false.
            bool? heard = null;
            AdsManager.Instance!.ShowRewarded(w => heard = w, placement);
            // The pause comes on the frame after the call.
            Assert.False(game.Engine.Paused);
            window.Frame();
            Assert.True(game.Engine.Paused);
            Assert.True(services.OverlayShown);
            window.Run(toTheEnd ? DesktopServices.SpotSeconds + 0.2 : 2);
            window.CloseSpot();
            window.Frame();
            Assert.False(game.Engine.Paused);
            Assert.False(services.OverlayShown);
            // The callback is checked a few game frames after the pause has ended.
            window.Run(0.1);
            Assert.Equal(toTheEnd, heard);
            Assert.Equal(1, game.Engine.Audio.ListenerVolume);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheTvAdBoostComesOnlyWithASpotWatchedToTheEnd()
    {
        var (game, services, window) = Start();
        using var _ = game;
        var panel = DoubleBoostPanel.Instance!;
        panel.Show();
        window.Run(0.6);
        game.Click(panel._button);
        window.Run(2);
        window.CloseSpot();
        // The refusal shows only once the game runs again, so time has to pass after the spot is
        // closed.
        window.Run(1);
        Assert.False(MultipliersManager.Instance.TvAdBoost.IsActive);
        Assert.Equal("Error! Ad not finished", MessageUI.Instance._text.Text);
        // The error message is taken down by its curtain before the panel is opened for the second
        // try.
        game.Click(MessageUI.Instance._curtainButton);
        window.Run(1);

        panel.Show();
        window.Run(0.6);
        game.Click(panel._button);
        window.Run(DesktopServices.SpotSeconds + 0.5);
        window.CloseSpot();
        window.Run(1);
        Assert.True(MultipliersManager.Instance.TvAdBoost.IsActive);
        Assert.Empty(game.Errors);
    }
}
