using System.Numerics;
using Pelora.Tests.Game;
using Pelora.Tutorials;
using Xunit;

namespace Pelora.Tests.Tutorials;

public sealed class MessageCardTests
{
    /// <summary>A finger on the card's middle, moved by a share of the window's height over some frames, held still a while, then lifted.</summary>
    private static void Drag(TestGame game, MessageSystem card, float share, int frames, int hold = 10)
    {
        var from = card._image.PixelCenter;
        var to = from + new Vector2(0, share * game.Engine.Screen.Height);
        game.Engine.Input.PointerDown(0, from);
        game.Step();
        for (int i = 1; i <= frames; i++)
        {
            game.Engine.Input.PointerMove(0, Vector2.Lerp(from, to, (float)i / frames));
            game.Step();
        }
        for (int i = 0; i < hold; i++) game.Step();
        game.Engine.Input.PointerUp(0, to);
        game.Step();
    }

    [Fact]
    public void TheCardFollowsASlowDragIsPinnedByAFlickAndFliesOffOnlyWhenHidden()
    {
        using var game = TestGame.Start();
        var card = MessageSystem.Instance!;
        int closed = 0;
        Assert.True(card.ShowMessage("Hello", MessageSystem.CloseAction.PinToTop, () => closed++, 1));
        Assert.False(card.ShowMessage("Again", MessageSystem.CloseAction.Hide, null, 1));
        game.Run(1.2);
        Assert.Equal("Hello", card._text.Text);
        Assert.True(card._handMove.Node.ActiveSelf, "no swipe hint after the delay");

        // A slow drag let go in the middle leaves the card where it was let go, still to be dragged.
        float rest = card._image.Offset.Y;
        Drag(game, card, -0.1f, 60);
        game.Run(0.5);
        Assert.True(card.IsActive);
        Assert.False(card.IsPinned);
        Assert.InRange(card._image.Offset.Y, rest - 0.12f * 1920, rest - 0.08f * 1920);

        // A flick up pins it to the top, and from then on the finger moves it no more.
        Drag(game, card, -0.15f, 3, hold: 0);
        game.Run(1.5);
        Assert.True(card.IsPinned);
        Assert.Equal(0, card._image.VisibleRect.Y, 0);
        Assert.False(card._fullScreenImage.Active);
        float pinned = card._image.Offset.Y;
        Drag(game, card, 0.3f, 20);
        Assert.Equal(pinned, card._image.Offset.Y);
        Assert.Equal(0, closed);

        card.HideMessage();
        game.Run(1.5);
        Assert.False(card.IsActive);
        Assert.Equal(1, closed);
        Assert.Empty(game.Errors);
    }
}
