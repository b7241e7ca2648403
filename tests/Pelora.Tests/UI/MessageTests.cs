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
}
