/*
 * Builds the widgets of the cheat panel and leaves their behaviour to HacksPanel, which subscribes
 * to the buttons in its Awake. AddToMenu puts the way in and a clock label into the menu, while
 * Build makes the card on the canvas and returns a node that the caller must attach.
 */
using System.Numerics;
using Pelora.DevTools.Cheats;
using Pelora.Host.Widgets;

namespace Pelora.UI.Cheats;

/// <summary>Builds the cheat panel, and its button and the clock label in the menu; only when cheats are on.</summary>
public static class CheatsLayout
{
    public static void AddToMenu(Node menu, Widget body)
    {
        // The panel is looked up at each click, so the menu may be built before it; without a live
        // panel the click does nothing.
        body.Add(Kit.Button("Cheats", Theme.PurpleButton, () => HacksPanel.Instance?.Show(), 130, name: "menu-cheats"));
        var clock = body.Add(Kit.Text("", Theme.BodyBold with { Color = Theme.Muted }, TextAlign.Center, "clock"));
        clock.Wrap = false;
        menu.AddComponent(new MyTimeTest { _text = clock });
    }

    public static Node Build(Canvas panels)
    {
        var node = new Node("cheats");
        var (card, body, _, close) = Kit.Card("Cheats", Theme.Purple, () => { }, 900);
        panels.Add(card.Anchored(new Vector2(0.5f), Vector2.Zero));

        (string Text, ButtonStyle Style, Action Cheat)[] cheats =
        [
            ("Add money", Theme.GreenButton, Hacks.AddMoney),
            ("Reset money", Theme.RedButton, Hacks.ResetMoney),
            ("Previous city", Theme.BlueButton, Hacks.PreviousCity),
            ("Next city", Theme.BlueButton, Hacks.NextCity),
            ("Add 999 gold", Theme.YellowButton, Hacks.AddDiamonds),
            ("Random gift", Theme.PurpleButton, Hacks.ShowRandomGift),
        ];
        var buttons = new List<(Button, Action)>();
        Widget? row = null;
        foreach (var (text, style, cheat) in cheats)
        {
            // Starts a new row once the last holds two buttons, so the six cheats fill three rows.
            if (row is null || row.Children.Count == 2) row = body.Add(new Widget { Layout = Layout.Row, Gap = Theme.Gap, FitContent = true });
            var button = row.Add(Kit.Button(text, style, () => { }, 130, name: text).Growing());
            // The button gets an empty action above and is paired with its cheat here, so that
            // HacksPanel can run the cheat only while it accepts clicks.
            buttons.Add((button, cheat));
        }
        node.AddComponent(new HacksPanel { _panel = card, _close = close, _cheats = [.. buttons] });
        return node;
    }
}
