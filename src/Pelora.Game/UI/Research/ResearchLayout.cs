/*
 * Builds the widget tree of the research screen and hands its parts to the objects that run them.
 * Build makes the card with its two tabs and two empty lists, then puts an UpgradesPanel on a new
 * node. That panel calls Tier and Row later, once a scene has loaded, to fill the lists. Tier
 * stacks rows under a header, and Row ends by wiring the buttons. Row texts start empty and get
 * their content from SetUp on the returned objects.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The research panel's card, tabs, tier blocks and rows.</summary>
public static class ResearchLayout
{
    public const float ListHeight = 1180;
    /// <summary>
    /// The facts column in Row is this less 14 of padding above and below, so 172. Title,
    /// description and progress line (50 + 70 + 40) plus two gaps of 6 come to exactly 172, so a
    /// taller line needs a taller row.
    /// </summary>
    private const float RowHeight = 200;

    /// <summary>
    /// The returned node has no parent yet, so the caller has to add it to the tree.
    /// </summary>
    public static Node Build(Canvas panels)
    {
        // Declared ahead of the card because the close callback captures the variable, not its
        // value: it is null while the card is built, and a later close finds the panel assigned
        // below.
        UpgradesPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Research", Theme.Blue, () => panel?.Hide());
        var tabs = body.Add(new Widget("tabs") { Layout = Layout.Row, Gap = 30, Size = new Vector2(0, 130) });
        var (common, _) = Kit.LabelButton(Theme.BlueButton, 0, 130, "common", Theme.ButtonText);
        common.Find<Label>("label")!.Text = "Common";
        tabs.Add(common.Growing());
        var (epic, _) = Kit.LabelButton(Theme.WhiteButton, 0, 130, "epic", Theme.ButtonText with { Color = Theme.Purple });
        epic.Find<Label>("label")!.Text = "Epic";
        tabs.Add(epic.Growing());
        var commonList = body.Add(Kit.List(ListHeight, 30, "common-list"));
        var epicList = body.Add(Kit.List(ListHeight, 20, "epic-list"));

        var node = new Node("research-panel");
        panel = node.AddComponent(new UpgradesPanel { _panel = card, commonScrollRect = commonList, epicScrollRect = epicList, commonButton = common, epicButton = epic });
        return node;
    }

    /// <summary>
    /// Rows appear in the order of the list, so the caller sorts it first. Whether the tier is
    /// locked is not decided here: SetUp on the returned tier does that.
    /// </summary>
    public static UpgradeTier Tier(int number, List<Upgrade> research)
    {
        var block = new Widget("tier") { Layout = Layout.Column, Gap = 16, FitContent = true };
        var head = block.Add(new Widget("tier-head") { Layout = Layout.Row, CrossAlign = Align.Center, Size = new Vector2(0, 60), Padding = new Thickness(8, 0, 8, 0) });
        var title = head.Add(Kit.Text(Kit.Fill("TIER {0}", number), Theme.Tier).Growing());
        var lockText = head.Add(Kit.Text("", Theme.TierLock, TextAlign.Right));
        lockText.Wrap = false;
        var rows = block.Add(Kit.Column(16));
        // ToList runs the Select once, so the widgets added to the block belong to the same
        // elements the tier keeps in Rows.
        var elements = research.Select(u => Row(u, isEpic: false)).ToList();
        foreach (var e in elements) rows.Add(e.Row);
        return new UpgradeTier { TierNumber = number, Block = block, _tierText = title, _tierXUnlockText = lockText, _rowsBox = rows, Rows = elements };
    }

    public static UpgradeElement Row(Upgrade upgrade, bool isEpic)
    {
        var row = new Widget("research-row")
        {
            Background = Theme.ListRow,
            Layout = Layout.Row,
            Gap = 24,
            CrossAlign = Align.Center,
            Size = new Vector2(0, RowHeight),
            Padding = new Thickness(18, 14, 18, 14),
        };
        var tile = row.Add(new Widget("tile") { Background = Theme.IconTile, Size = new Vector2(124), Padding = new Thickness(18) });
        var icon = tile.Add(new Picture(Sprites.QuestionMark, "icon").Stretched());
        var locked = tile.Add(new Picture(Sprites.QuestionMark, "locked") { Size = new Vector2(44) }.Anchored(new Vector2(1, 1), new Vector2(14, 14)));
        // Up in its corner, clear of the level badge along the foot.
        var done = tile.Add(new Picture(Sprites.Done, "done") { Size = new Vector2(54), Active = false }.Anchored(new Vector2(1, 0), new Vector2(16, -16)));

        // The texts take what room is left and shrink to it, so a long name never pushes the price off the row;
        // a description has room for two lines, which a narrow window needs.
        var facts = row.Add(new Widget("facts") { Layout = Layout.Column, Gap = 6, Grow = 1, Size = new Vector2(0, RowHeight - 28), MainAlign = Align.Center });
        var name = facts.Add(Kit.Text("", Theme.RowTitle));
        name.Wrap = false;
        name.Size = new Vector2(0, 50);
        var desc = facts.Add(Kit.Text("", Theme.RowText));
        desc.LineSpacing = 1.1f;
        desc.VerticalAlign = 0;
        desc.Size = new Vector2(0, 70);
        // What the levels bought so far give, beside the bar that counts them.
        var progress = facts.Add(new Widget { Layout = Layout.Row, Gap = 14, CrossAlign = Align.Center, Size = new Vector2(0, 40) });
        var bar = progress.Add(Kit.Bar(Theme.Blue, 18).Growing());
        var benefit = progress.Add(Kit.Text("", Theme.RowText with { Color = Theme.MoneyGreen, Bold = true }, TextAlign.Right));
        benefit.Wrap = false;
        // The level sits inside its badge's rounded ends, and shrinks there once it has three digits.
        var badge = tile.Add(new Widget("level") { Background = new BoxStyle(Theme.Ink) { Radius = 19 }, Size = new Vector2(76, 38), Padding = new Thickness(11, 0, 11, 0) }
            .Anchored(new Vector2(0, 1), new Vector2(-14, 14)));
        // The badge is 76 wide with 11 of padding at each end, which leaves the digits 54.
        var level = badge.Add(new Label("", 30) { Bold = true, Color = Theme.White, Align = TextAlign.Center, Wrap = false, MinFontSize = 16 }.Stretched());

        var info = row.Add(new Button("info") { Background = Theme.IconCircle(Theme.Blue), Size = new Vector2(64), Padding = new Thickness(14) });
        info.Add(new Picture(Sprites.InfoWhite).Stretched());
        // The price label belongs to the button itself, so hiding the button hides the price or
        // the word MAX with it.
        var (buy, price) = Kit.LabelButton(Theme.YellowButton, 270, 118, "buy");
        row.Add(buy);
        var element = new UpgradeElement
        {
            Row = row,
            _nameText = name,
            _desctiptionText = desc,
            _benefitText = benefit,
            _costText = price,
            _levelText = level,
            _levelUtilizationBar = bar,
            _upgradeButton = buy,
            _completedImage = done,
            _upgradeImage = icon,
            _lockedImage = locked,
            _infoButton = info,
            _upgrade = upgrade,
            _isEpicUpgrade = isEpic,
        };
        // Wiring comes last because it subscribes to the buttons set in the initializer. A second
        // call would double the handlers, and one tap would buy twice.
        element.Wire();
        return element;
    }
}
