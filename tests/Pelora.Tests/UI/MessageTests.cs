/*
 * Checks that a message, a reward text or a coin reused while its last showing is still ending
 * runs its full new course, uncut by the old fade or timer.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class MessageTests
{
    [Fact]
    public void AMessageShownWhileTheLastOneFadesStaysUntilTappedAndSoDoesTheNext()
    {
        using var game = TestGame.Start();
        var ui = MessageUI.Instance;
        ui.ShowMessage("one");
        game.Run(0.5);
        game.Click(ui._curtain);

        // A reward arrives while the first message is still fading out.
        game.Run(0.1);
        ui.ShowMessages([new MessageObject("two", Sprites.Gold), new MessageObject("three")]);
        game.Run(0.5);
        Assert.True(ui.IsShowing);
        Assert.True(ui._text.Active);
        Assert.Equal("two", ui._text.Text);
        // Full opacity shows that the fade-out of "one" no longer acts on the text they share.
        Assert.Equal(1, ui._text.Color.A, 2);
        Assert.True(ui._image.Active);
        Assert.True(ui._sunburst!.Active);

        game.Click(ui._curtain);
        game.Run(0.5);
        Assert.True(ui.IsShowing);
        Assert.Equal("three", ui._text.Text);
        Assert.Equal(1, ui._text.Color.A, 2);
        Assert.False(ui._image.Active);

        game.Click(ui._curtain);
        game.Run(0.5);
        Assert.False(ui._curtain.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void ARewardTextOrCoinTakenOverByANewerRewardStaysForTheNewerOnesTime()
    {
        using var game = TestGame.Start();
        var texts = RewardsTexts.instance!;
        var at = new System.Numerics.Vector2(600, 450);
        // Occupies every label, so the next reward has to take over one that is still floating.
        for (int i = 0; i < texts.texts.Length; i++) texts.ShowRewardText(new JevReward(RewardType.Gold, 1), at);
        game.Run(0.5);
        // One more than there are labels: the first label floats the newest reward for its whole second.
        texts.ShowRewardText(new JevReward(RewardType.Gold, 9), at);
        game.Run(0.8);
        // At 0.5 + 0.8 = 1.3 s the first batch is past its second, while the 9 is only 0.8 s old.
        // At 1.1 s it must be gone too.
        Assert.Equal([SpriteFont.GOLD + "9"], texts.texts.Where(t => t.Active).Select(t => t.Text));
        game.Run(0.3);
        Assert.DoesNotContain(texts.texts, t => t.Active);

        // The coins fly again for a second gold reward; none lands before its shortest flight.
        var coins = game.Find<GoldRewardAnimation>();
        coins.GiveGoldReward(10);
        game.Run(0.5);
        coins.GiveGoldReward(10);
        double shortest = coins.idleTime * 0.2 + 0.1;
        // Stops 0.05 s short of the shortest flight, so that whole frames do not run into a proper
        // landing. A coin still on its first flight, begun 0.5 s earlier, could land in here.
        for (double t = 0; t < shortest - 0.05; t += TestGame.Frame)
        {
            game.Step();
            Assert.All(coins.rewardImages, c => Assert.True(c.Active));
        }
        game.Run(2);
        Assert.DoesNotContain(coins.rewardImages, c => c.Active);
        UiPlay.AssertNoErrors(game);
    }
}
