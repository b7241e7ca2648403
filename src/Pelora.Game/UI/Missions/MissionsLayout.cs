/*
 * Builds the widget trees of the daily reward calendar, the mission card and the prestige card,
 * and hands their live parts to the components that run them. Each card is made first, then a
 * child node of the root gets a component holding the labels, bars and buttons it has to fill. The
 * texts that depend on game state start empty here, so a card shows nothing useful until its
 * component has written to it. CalendarCell makes a single day cell without placing it, and its
 * caller decides where it goes.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The mission and prestige cards.</summary>
public static class MissionsLayout
{
    public const int CalendarColumns = 5;

    public static void BuildCalendar(Node root, Canvas panels, Button hudButton)
    {
        // The card's close callback needs the panel, and the panel needs the card, so the variable
        // is declared first and assigned last. The lambda captures the variable and not its value,
        // so a click finds the panel assigned further down; until then the null check makes
        // closing do nothing.
        DailyRewardPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Daily rewards", Theme.Yellow, () => panel?.Hide(), 960);
        body.Add(Kit.Text("Come back every day for a new reward.", Theme.RowText, TextAlign.Center));
        var list = body.Add(Kit.List(1100, 16, "calendar"));
        var node = root.AddChild("daily-panel");
        panel = node.AddComponent(new DailyRewardPanel { _panel = card, _content = list.Content });
        node.AddComponent(new DailyRewardButton { _button = hudButton });
    }

    /// <summary>
    /// The day is only stored in the returned element and no text is written from it, so both
    /// labels stay blank until they are set through that element. The cell has no parent yet; the
    /// caller must add Cell to a container.
    /// </summary>
    public static DailyRewardElement CalendarCell(int day)
    {
        // The side padding of 8 leaves 160 - 8 - 8 = 144 units of inner width. The lower label
        // below is set to 124, which keeps 10 free on either side.
        var cell = new Button("day") { Layout = Layout.Column, CrossAlign = Align.Center, Gap = 4, Size = new Vector2(160, 230), Padding = new Thickness(8, 14, 8, 14) };
        var dayText = cell.Add(Kit.Text("", Theme.Tier with { Size = 34 }, TextAlign.Center));
        dayText.Wrap = false;
        var box = cell.Add(new Widget { Size = new Vector2(100) });
        var icon = box.Add(new Picture(Sprites.QuestionMark).Stretched());
        // Hangs on the lower right corner of the 100 unit icon box, pushed 14 outwards on both
        // axes, and stays hidden until the day is marked done.
        var done = box.Add(new Picture(Sprites.Done) { Size = new Vector2(56), Active = false }.Anchored(new Vector2(1, 1), new Vector2(14, 14)));
        var top = cell.Add(Kit.Text("", Theme.RowTitle with { Size = 34 }, TextAlign.Center));
        top.Wrap = false;
        // Clear of the cell's rounded corners.
        top.Size = new Vector2(124, 50);
        return new DailyRewardElement { _day = day, Cell = cell, _topText = top, _dayText = dayText, _icon = icon, _doneImage = done };
    }

    public static void Build(Node root, Canvas panels, Button missionButton, Label missionPercent, Picture missionIcon)
    {
        MissionPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Mission", Theme.Green, () => panel?.Hide(), 900);
        var top = body.Add(Kit.Row(30));
        var tile = top.Add(new Widget { Background = Theme.IconCircle(Theme.Green.Lighter(0.8f)), Size = new Vector2(200), Padding = new Thickness(40) });
        tile.Add(new Picture(HudIcons.Missions).Stretched());
        var texts = top.Add(Kit.Column(10).Growing());
        var desc = texts.Add(Kit.Text("", Theme.Heading with { Size = 48 }));
        var reward = texts.Add(Kit.Text("", Theme.BodyBold with { Color = Theme.Muted }));
        var barRow = body.Add(new Widget { Layout = Layout.Row, Gap = 20, CrossAlign = Align.Center, Size = new Vector2(0, 60) });
        // The bar takes the width that the progress label leaves over. The label has a fixed 130
        // and does not wrap, so the bar keeps its length when the text beside it changes.
        var bar = barRow.Add(Kit.Bar(Theme.Green, 40).Growing());
        var progress = barRow.Add(Kit.Text("", Theme.BodyBold, TextAlign.Right));
        progress.Wrap = false;
        progress.Size = new Vector2(130, 0);
        var (claim, claimText) = Kit.LabelButton(Theme.GreenButton, 0, 150, "claim", Theme.ButtonText with { Color = Theme.White });
        claimText.Text = "Claim";
        body.Add(claim);
        var node = root.AddChild("mission-panel");
        panel = node.AddComponent(new MissionPanel { _panel = card, missionBar = bar, descriprionText = desc, rewardText = reward, progressText = progress, _button = claim });
        // The HUD icon's component shares the node with the mission panel, so the two live and die
        // together. On adds the badge as a child of the HUD button, so a second Build with the
        // same button would stack a second badge on it.
        node.AddComponent(new MissionIcon { _button = missionButton, _text = missionPercent, _icon = missionIcon, _notificableObject = NotificableObject.On(missionButton) });

        // Same late binding as the mission panel above: the close callback reads this variable
        // when clicked, after the component has been assigned to it.
        PrestidgePanel? prestige = null;
        var (pcard, pbody, _, _) = Kit.PanelCard(panels, "Prestige", Theme.Purple, () => prestige?.Hide(), 900);
        pbody.CrossAlign = Align.Center;
        var points = pbody.Add(Kit.Text("", Theme.Number with { Size = 96 }, TextAlign.Center));
        points.Wrap = false;
        var bonus = pbody.Add(Kit.Text("", Theme.Heading with { Color = Theme.Purple }, TextAlign.Center));
        bonus.Wrap = false;
        var description = pbody.Add(Kit.Text("", Theme.Body, TextAlign.Center));
        description.Size = new Vector2(800, 0);
        // The bottom padding is larger than the top one by Theme.Lip, which lifts the two centred
        // text lines by half of that so that they sit on the button's face.
        var button = pbody.Add(new Button("prestige")
        {
            Background = Theme.Button(Theme.PurpleButton),
            Layout = Layout.Column,
            CrossAlign = Align.Center,
            MainAlign = Align.Center,
            Size = new Vector2(620, 200),
            Padding = new Thickness(20, 10, 20, 10 + Theme.Lip),
        });
        var first = button.Add(Kit.Text("", Theme.ButtonText with { Color = Theme.White }, TextAlign.Center));
        first.Wrap = false;
        var second = button.Add(Kit.Text("", Theme.ButtonText with { Color = Theme.White, Size = 56 }, TextAlign.Center));
        second.Wrap = false;
        prestige = root.AddChild("prestige-panel").AddComponent(new PrestidgePanel
        {
            _panel = pcard,
            prestidgePointsText = points,
            earningBonusText = bonus,
            descriptionText = description,
            _prestigeAndCollectButtonText = first,
            _prestigepointsButtonText = second,
            prestidgeButton = button,
        });
    }
}
