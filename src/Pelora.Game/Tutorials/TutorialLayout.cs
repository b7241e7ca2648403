using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>The tutorial's pieces of the interface: hands, the builder's dialog, the checklist, the message card and the tips panel.</summary>
public static class TutorialLayout
{
    public const float HandSize = 170;

    /// <summary>The HUD's margin from the window's edges.</summary>
    public const float Edge = 36;

    /// <summary>Above the panels and pop-ups, so a hand can point into them; below the messages and the loading curtain.</summary>
    public const int SortOrder = 35;

    public static void Build(Node root, Canvas hud, Canvas panels)
    {
        var node = root.AddChild("tutorial");
        var canvas = node.AddComponent(new Canvas { SortOrder = SortOrder });
        var hudRoot = hud.Root;
        // Everything of the tutorial stands on one layer, which goes out of the way while the city is placed on a table.
        var layer = canvas.Add(new Widget("tutorial-layer").Stretched());
        node.AddComponent(new UI.Ar.MoveUiDownWhenChoosingPlaceInArMode { Target = layer });

        var main = Hand(node, layer, "follow-hand", FollowHand.Role.Main);
        var fast = Hand(node, layer, "follow-hand-fast", FollowHand.Role.Fast, 0.12f);
        var island = Hand(node, layer, "island-hand", FollowHand.Role.Other);
        var gui = root.GetComponent<GUIManager>()!;
        gui.FollowHand = main.Hand;
        gui.FollowHandFast = fast.Hand;

        // Two hands at the invite button, one from each side.
        var invite = hudRoot.Find<Widget>("invite-button")!;
        var promote1 = Hand(node, layer, "promote-hand-1", FollowHand.Role.Other);
        var promote2 = Hand(node, layer, "promote-hand-2", FollowHand.Role.Other, 0.2f);
        promote1.Aim(invite, false);
        promote2.Aim(invite, true);

        // The city's hand belongs to the city: with the HUD, under the panels that open over it.
        var worldHandPicture = hud.Add(HandPicture("world-hand"));
        var worldHand = node.AddChild("world-hand").AddComponent(new WorldHand { Hand = worldHandPicture });
        node.AddChild("world-hand-pulse").AddComponent(new HandAnimation { Hand = worldHandPicture.Find<Picture>("picture")! });

        BuildChecklist(node, layer);
        BuildNarrator(node, layer);
        BuildMessageCard(node, layer);
        BuildInfoPanel(node, panels, hudRoot);

        var steps = node.AddChild("tutorial_steps");
        node.AddComponent(new Tutorial
        {
            HandWorldImage = worldHand,
            PromoteHand1 = promote1.Hand,
            PromoteHand2 = promote2.Hand,
            PromoteButton = hudRoot.Find<Widget>("invite")!,
            TopHud = [.. hudRoot.Children.Where(w => w.Name is "pill" or "money")],
            IslandHand = island,
            _stepsObjectsParent = steps,
            Panels = Links(root, hudRoot),
        });
    }

    /// <summary>The panels the steps lead to, as the HUD has built them.</summary>
    private static TutorialPanels Links(Node root, Widget hudRoot)
    {
        return new TutorialPanels
        {
            MissionIcon = hudRoot.Find<Widget>("missions"),
            MissionPanel = root.GetComponentInChildren<MissionPanel>(true)?._panel,
            UpgradesIcon = hudRoot.Find<Widget>("research"),
            UpgradesPanel = root.GetComponentInChildren<UpgradesPanel>(true)?._panel,
            ResearchButtons = () => UpgradesPanel.Instance is not { } research ? []
                : research.CommonShown ? research.Tiers.SelectMany(t => t.Rows).Select(r => (Widget)r._upgradeButton)
                : research.EpicRows.Select(r => (Widget)r._upgradeButton),
            MapButton = root.GetComponentInChildren<MapButton>(true),
        };
    }

    /// <summary>A hand whose fingertip is its pivot, with its picture inside so that the pulse and the mirroring do not fight.</summary>
    private static Widget HandPicture(string name)
    {
        var hand = new Widget(name) { Size = new Vector2(HandSize), Pivot = FollowHand.Fingertip };
        hand.Add(new Picture(Sprites.Hand, "picture") { Pivot = FollowHand.Fingertip }.Stretched());
        return hand;
    }

    /// <summary>A pulsing hand on a layer, to be aimed; the HUD's full-bar reminder has two as well.</summary>
    public static FollowHand Hand(Node node, Widget layer, string name, FollowHand.Role role, float delay = 0)
    {
        var picture = layer.Add(HandPicture(name));
        node.AddChild(name + "-pulse").AddComponent(new HandAnimation { Hand = picture.Find<Picture>("picture")!, _delay = delay });
        return node.AddChild(name).AddComponent(new FollowHand { Hand = picture, Kind = role });
    }

    private static void BuildChecklist(Node node, Widget layer)
    {
        // In AR mode the way out of it takes this corner, so the checklist stands aside until AR ends.
        var spot = layer.Add(new Widget("checklist-spot").Stretched());
        node.AddComponent(new UI.Ar.DisableWhenArMode { Target = spot });
        // Top right, under the citizens: clear of the building panel and of the buttons down the left.
        var panel = spot.Add(new Widget("checklist")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            Gap = Theme.SmallGap,
            FitContent = true,
            Size = new Vector2(600, 0),
            Padding = new Thickness(Theme.Padding, 30, Theme.Padding, 34),
        }.Anchored(new Vector2(1, 0), new Vector2(-Edge, 190)));
        var title = panel.Add(Kit.Text("", Theme.Heading with { Size = 44 }));
        var text = panel.Add(Kit.Text("", Theme.BodyBold with { Size = 42 }));
        text.LineSpacing = 1.35f;
        node.AddComponent(new ToDoPanel { _panel = panel, _title = title, _text = text });
    }

    private static void BuildNarrator(Node node, Widget layer)
    {
        var dialog = layer.Add(new Widget("narrator").Stretched());
        var curtain = dialog.Add(new Button("narrator-curtain") { Background = new BoxStyle(Theme.Curtain) }.Stretched());
        var card = dialog.Add(new Widget("narrator-card")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            FitContent = true,
            Size = new Vector2(NarratorWidth, 0),
            Padding = new Thickness(36, 36, 52, 36),
        }.Anchored(new Vector2(0.5f, 1), new Vector2(0, -Edge)));
        var row = card.Add(Kit.Row(36));
        var portrait = row.Add(new Widget("portrait") { Background = Theme.IconCircle(Theme.Yellow.Lighter(0.55f)), Size = new Vector2(PortraitSize), Padding = new Thickness(26) });
        portrait.Add(new Picture(Sprites.Avatar).Stretched());
        var words = row.Add(Kit.Column(18).Growing());
        var text = words.Add(Kit.Text("", Theme.Body with { Size = 52 }, TextAlign.Left, "narrator-text"));
        text.MinFontSize = 40;
        var more = words.Add(Kit.Text("Tap to continue", Theme.Small, TextAlign.Right, "narrator-continue"));
        node.AddComponent(new ConstructorPanel { _panel = dialog, _text = text, _continueText = more, _curtain = curtain, _quoteButton = curtain });
        node.AddComponent(new NarratorFit { Card = card, Words = text });
    }

    public const float NarratorWidth = 1300, PortraitSize = 260;

    /// <summary>Below the island map's title, so the builder leaves the map's strip of city values in view.</summary>
    public const float NarratorTopOnMap = 190;

    /// <summary>
    /// Keeps the builder's card as wide as it is drawn, or as the window allows, with his words wrapped to it:
    /// a long sentence would otherwise widen the card past the window's edges. Over the island map he speaks
    /// from the top, out of the way of the city values he talks about.
    /// </summary>
    private sealed class NarratorFit : Component
    {
        public required Widget Card { get; init; }
        public required Label Words { get; init; }

        private bool _top;

        protected override void LateUpdate()
        {
            if (Card.Canvas is not { } canvas) return;
            bool top = IslandMap.Instance is { MapActive: true };
            if (top != _top)
            {
                _top = top;
                if (top) Card.Anchored(new Vector2(0.5f, 0), new Vector2(0, NarratorTopOnMap));
                else Card.Anchored(new Vector2(0.5f, 1), new Vector2(0, -Edge));
            }
            float width = MathF.Min(NarratorWidth, canvas.Width - 2 * Edge);
            if (MathF.Abs(Card.Size.X - width) < 0.5f && Words.Size.X > 0) return;
            Card.Size = new Vector2(width, 0);
            // What the portrait, the gap and the card's padding leave for the words.
            Words.Size = new Vector2(width - PortraitSize - 36 - Card.Padding.Horizontal, 0);
        }
    }

    private static void BuildMessageCard(Node node, Widget layer)
    {
        var screen = layer.Add(new Widget("message-screen") { Background = new BoxStyle(Theme.Curtain), BlocksPointer = true }.Stretched());
        var card = layer.Add(new Button("message-card")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            FitContent = true,
            CrossAlign = Align.Stretch,
            Size = new Vector2(900, 0),
            Padding = new Thickness(56),
        }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var text = card.Add(Kit.Text("", Theme.Body with { Size = 50 }, TextAlign.Center, "message-text"));
        var hint = card.Add(new Picture(Sprites.Hand, "swipe-hint") { IgnoreLayout = true, Size = new Vector2(150) }
            .Anchored(new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(0.5f, 0)));
        var handMove = node.AddChild("swipe-hint").AddComponent(new HandMove { _hand = hint });
        handMove.Node.SetActive(false);
        node.AddComponent(new MessageSystem { _image = card, _text = text, _handMove = handMove, _fullScreenImage = screen });
    }

    private static void BuildInfoPanel(Node node, Canvas panels, Widget hudRoot)
    {
        var (card, body, _, close) = Kit.Card("Tips", Theme.Blue, () => TutorialInfoPanel.Instance?.Hide(), 900);
        panels.Add(card.Anchored(new Vector2(0.5f), Vector2.Zero));
        var tip = body.Add(Kit.Text("", Theme.BodyBold with { Size = 50 }, TextAlign.Center, "tip"));
        var city = body.Add(Kit.Text("", Theme.Body with { Size = 46 }, TextAlign.Center, "city"));
        _ = close;
        node.AddChild("tutorial-info").AddComponent(new TutorialInfoPanel { _panel = card, _tip = tip, _cityText = city });

        var button = hudRoot.Find<Widget>("bottom")!.Add(Kit.IconButton(HudIcons.TutorialInfo, () => { }, 150, name: "tutorial-info-button"));
        node.AddComponent(new TutorialButton { _button = button, tutorialIconImage = button.Find<Picture>("icon")! });
    }
}
