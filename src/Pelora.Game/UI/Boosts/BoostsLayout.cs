/*
 * Builds the widget trees of the three boost cards and hands the finished widgets to the panel
 * components that fill them. Each Build method makes a card, fills its body, then attaches the
 * panel component to a new child node of root and returns that node. The rows of the boosts card
 * share the shape made by ShopRow. Texts that depend on the game's state start empty and are
 * written later by the Setup methods of the panels and row elements. The multiplier rows come
 * last, when the panel's first Setup asks MultiplierRow for them.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The boosts card, the active-boosts card, the TV-ad card and their rows.</summary>
public static class BoostsLayout
{
    public const float ListHeight = 1180;

    /// <summary>
    /// Returns the row together with the parts a caller has to write later. Title and Sub start
    /// empty, so a row shows no text until the caller or an element's Setup fills them.
    /// </summary>
    private static (Widget Row, Picture Icon, Label Title, Label Sub, Button Buy, Label BuyText) ShopRow(string icon, string name)
    {
        var row = new Widget(name)
        {
            Background = Theme.ListRow,
            Layout = Layout.Row,
            Gap = 24,
            CrossAlign = Align.Center,
            Size = new Vector2(0, Theme.ListRowHeight),
            Padding = new Thickness(18, 14, 18, 14),
        };
        var tile = row.Add(new Widget("tile") { Background = Theme.IconTile, Size = new Vector2(124), Padding = new Thickness(18) });
        var picture = tile.Add(new Picture(icon, "icon").Stretched());
        var facts = row.Add(new Widget { Layout = Layout.Column, Gap = 6, Grow = 1, FitContent = true });
        var title = facts.Add(Kit.Text("", Theme.RowTitle with { Size = 50 }));
        title.Wrap = false;
        var sub = facts.Add(Kit.Text("", Theme.RowText));
        sub.Wrap = false;
        var (buy, text) = Kit.LabelButton(Theme.YellowButton, 270, 118, "buy");
        row.Add(buy);
        return (row, picture, title, sub, buy, text);
    }

    public static Node Build(Node root, Canvas panels)
    {
        // The close callback is needed before the panel exists, so it captures this variable and
        // reads it when pressed. The assignment further down gives it its target.
        BoostsPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Boosts", Theme.Yellow, () => panel?.Hide());
        var list = body.Add(Kit.List(ListHeight, 20, "boosts-list"));

        var cashRows = new List<BoostCashElement>();
        // Each entry is minutes, gold price and label. The 60-minute row is worth 3,600 seconds of
        // income, the 480-minute row 28,800. The label is separate text, so change it together
        // with the minutes.
        foreach (var (minutes, price, label) in new[] { (60, 20, "1 hour of income"), (480, 120, "8 hours of income") })
        {
            var r = ShopRow(Sprites.Money, "cash-row");
            list.Content.Add(r.Row);
            r.Sub.Text = label;
            cashRows.Add(new BoostCashElement { _minutes = minutes, _price = price, _image = Sprites.Money, _cashText = r.Title, _buyButton = r.Buy, _buyText = r.BuyText });
        }
        var p = ShopRow(Sprites.People, "people-row");
        list.Content.Add(p.Row);
        p.Sub.Text = "30 minutes of citizens";
        var used = p.Title;
        // Joins the title's column as its alternative: BoostPeopleElement.Setup shows either this
        // label or the title, while the subtitle stays.
        var empty = p.Title.Parent!.Add(Kit.Text(BoostPeopleElement.NoRoom, Theme.RowTitle with { Color = Theme.Muted }));
        empty.Wrap = false;
        var people = new BoostPeopleElement { _minutes = 30, _price = 40, _image = Sprites.People, Used = used, Empty = empty, _peopleText = p.Title, _buyButton = p.Buy, _buyText = p.BuyText };

        // The heading goes in last because the multiplier rows are appended to the same content
        // later and must fall beneath it.
        list.Content.Add(Kit.Text("PROFIT BOOSTS", Theme.Tier)).Size = new Vector2(0, 70);
        var node = root.AddChild("boosts-panel");
        panel = node.AddComponent(new BoostsPanel { _panel = card, CashRows = cashRows, PeopleRow = people, Multipliers = new MultipliersSetup { _content = list.Content } });
        return node;
    }

    /// <summary>
    /// The id ties the row to its item, which the element looks up by ID. The blue sprite shows
    /// only until Setup puts in the item's own.
    /// </summary>
    public static BoostMultiplierElement MultiplierRow(int id)
    {
        var r = ShopRow(Sprites.MultiplierBlue, "multiplier-row");
        return new BoostMultiplierElement { _boostId = id, Row = r.Row, _multiplierText = r.Title, _timeText = r.Sub, _image = r.Icon, _buyButton = r.Buy, _buyText = r.BuyText };
    }

    public static Node BuildActive(Node root, Canvas panels)
    {
        BoostsInfoPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Active boosts", Theme.Yellow, () => panel?.Hide(), 900);
        // One label holds the whole table, which BoostsInfoPanel.Setup rewrites as a single
        // marked-up string.
        var text = body.Add(Kit.Text("", Theme.Body with { Size = 44 }));
        text.LineSpacing = 1.4f;
        var node = root.AddChild("active-boosts-panel");
        panel = node.AddComponent(new BoostsInfoPanel { _panel = card, _text = text });
        return node;
    }

    public static Node BuildDoubler(Node root, Canvas panels)
    {
        DoubleBoostPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "TV promotion", Theme.Purple, () => panel?.Hide(), 900);
        body.CrossAlign = Align.Center;
        body.Add(Kit.Icon(Sprites.TvAdColor, 240));
        var desc = body.Add(Kit.Text("", Theme.Number with { Size = 72 }, TextAlign.Center));
        desc.Wrap = false;
        var desc2 = body.Add(Kit.Text("", Theme.Body, TextAlign.Center));
        desc2.Size = new Vector2(780, 0);
        // The label is kept along with the button because DoubleBoostPanel changes its wording
        // with the state of the video.
        var (watch, label) = Kit.LabelButton(Theme.PurpleButton, 560, 150, "watch", Theme.ButtonText with { Color = Theme.White });
        body.Add(watch);
        var node = root.AddChild("doubler-panel");
        panel = node.AddComponent(new DoubleBoostPanel { _panel = card, _desc = desc, _desc2 = desc2, _button = watch, _buttonText = label });
        return node;
    }
}
