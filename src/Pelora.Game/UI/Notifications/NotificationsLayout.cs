/*
 * Builds the two widget parts of the notice UI, the bubble column on the HUD canvas and the dialog
 * on the panels canvas, and binds them to their components. BuildDialog returns the card and
 * passes its inner widgets out in a Parts record, which Build copies into a NotificationPanel.
 * That panel is created first because NotificationsUI requires it. The returned node has no
 * parent, so the caller has to attach it.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The bubble column down the right of the HUD and the notice dialog.</summary>
public static class NotificationsLayout
{
    public static Node Build(Canvas hud, Canvas panels)
    {
        // From under the citizens' pill to above the bottom bar, so the bubbles never cover either.
        var column = hud.Add(new Widget("bubbles")
        {
            AnchorMin = new Vector2(1, 0),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(1, 0.5f),
            Position = new Vector2(-Theme.HudEdge, (Theme.HudTopRoom - Theme.HudBottomRoom) / 2),
            Size = new Vector2(Theme.BubbleSize + Theme.Padding, -(Theme.HudTopRoom + Theme.HudBottomRoom)),
        });

        // The column above is stretched between its anchors, so its size is a difference from the
        // canvas height. With 300 of room at the top, 200 at the bottom and a canvas 2000 high, it
        // is 2000 - 500 = 1500 high and centred at 1000 + 50 = 1050, so it runs from 300 to 1800.
        var dialog = BuildDialog(panels, out var parts);
        var node = new Node("notifications-ui");
        var panel = node.AddComponent(new NotificationPanel
        {
            _dialog = dialog,
            headerText = parts.Header,
            topText = parts.Top,
            bottomText = parts.Bottom,
            midImage = parts.Image,
            rightOKButton = parts.Ok,
            OkButtonText = parts.OkText,
            leftNoButton = parts.No,
            NoButtonText = parts.NoText,
            closeButton = parts.Close,
        });
        node.AddComponent(new NotificationsUI { notificationsParent = column, notificationPanel = panel });
        return node;
    }

    private sealed record Parts(Label Header, Label Top, Label Bottom, Picture Image, Button Ok, Label OkText, Button No, Label NoText, Button Close);

    private static Widget BuildDialog(Canvas panels, out Parts parts)
    {
        // The close action is empty because NotificationPanel subscribes its own Hide to the
        // returned close button. The empty title is filled by SetUp.
        var (card, body, title, close) = Kit.Card("", Theme.Blue, () => { }, 900);
        panels.Add(card.Anchored(new Vector2(0.5f), new Vector2(0, 100)));
        body.CrossAlign = Align.Center;
        var top = body.Add(Kit.Text("", Theme.BodyBold with { Size = 46 }, TextAlign.Center));
        var image = body.Add(Kit.Icon(Sprites.Gold, 240));
        var bottom = body.Add(Kit.Text("", Theme.Body with { Size = 44 }, TextAlign.Center));
        // The two buttons and their gap take 330 + 30 + 380 = 740 of the 780 width, so widening
        // either by more than 40 in all needs a wider row.
        var buttons = body.Add(new Widget("buttons") { Layout = Layout.Row, Gap = 30, MainAlign = Align.Center, CrossAlign = Align.Center, Size = new Vector2(780, 170) });
        var (no, noText) = Kit.LabelButton(Theme.WhiteButton, 330, 150, "no", Theme.ButtonText);
        buttons.Add(no);
        var (ok, okText) = Kit.LabelButton(Theme.GreenButton, 380, 150, "ok", Theme.ButtonText with { Color = Theme.White });
        buttons.Add(ok);
        top.Size = bottom.Size = new Vector2(780, 0);
        parts = new Parts(title, top, bottom, image, ok, okText, no, noText, close);
        return card;
    }
}
