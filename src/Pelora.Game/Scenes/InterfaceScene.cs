/*
 * Builds the whole interface in code and leaves it on one root node that outlives scene changes.
 * Build makes a canvas for each layer, with sort orders rising from the bubbles at 5 to the
 * loading curtain at 50, and fills each through a helper. A helper adds widgets to its canvas and
 * returns a component, or a node that holds one, with references to those widgets; Build then
 * attaches it under the root. Many texts start empty and many buttons get an empty action, because
 * the components that receive them do the rest. The HUD comes before the panels, as the panels'
 * top row is fitted to its labels.
 */
using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.Scenes;

/// <summary>The interface scene: the HUD, the panels, the pop-ups, the messages and the loading curtain.</summary>
public static class InterfaceScene
{
    /// <summary>
    /// Widgets live in the canvases while the components that drive them hang on the root or on its
    /// child nodes. A new panel therefore needs both: its card added to a canvas and its component
    /// added here.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = scene.Add("interface");
        root.AddComponent(new PreloadCheck());

        var bubbles = Canvas(root, "bubbles", 5);
        bubbles.Node.AddComponent(new BubbleLayer());
        // While the city is placed on a table it is out of sight, and what floats over it must not stray onto the room.
        bubbles.Node.AddComponent(new UI.Ar.DisableWhenChoosingPlaceInArMode { _canvasGroup = bubbles.Root });
        // A function and not a value, so a quote gets the layer that is current when it asks, even
        // if it was made before or after this scene.
        Quote.Layer = () => BubbleLayer.Current;

        var hud = Canvas(root, "hud", 10);
        // BuildHud also puts several components on the root itself; the GUIManager it returns is
        // attached here and read again below for its labels.
        var gui = BuildHud(hud, root);
        root.AddComponent(gui);
        root.AddComponent(new BackManager());

        var panels = Canvas(root, "panels", 20);
        // Added to the canvas before the cards, so that it lies beneath them and dims the HUD
        // alone.
        var dim = panels.Add(new Widget("curtain") { Background = new BoxStyle(Theme.Curtain) }.Stretched());
        // The money stays bright over the dimmed HUD while a panel spends it.
        var (curtainMoney, curtainRate) = MoneyBox(dim, "curtain-money");
        // The pills are reached as the parents of their labels. The curtain's copy of the money is
        // a follower, so that it stays over the HUD's own when the row is fitted.
        root.AddComponent(new TopRowFit { Left = gui.goldText.Parent!, Middle = gui.moneyText.Parent!, Right = gui.peopleCountText.Parent!, Followers = [curtainMoney.Parent!] });
        var loadingMark = dim.Add(new Picture(Sprites.Clock, "curtain-loading") { Size = new Vector2(Theme.BubbleSize) }.Anchored(new Vector2(0.5f), Vector2.Zero));
        root.AddComponent(new Curtain { _curtain = dim, _text = curtainMoney, _moneysec = curtainRate, _loading = loadingMark });
        root.AddChild(BuildBuildingPanel(panels));
        root.AddChild(BuildOfflinePanel(panels));
        HudLayout.Build(root, hud.Root, hud, panels);
        // Options is set in GameStart.Boot before any scene is loaded, so it can be read here.
        if (GameStart.Options.Cheats) root.AddChild(UI.Cheats.CheatsLayout.Build(panels));
        Tutorials.TutorialLayout.Build(root, hud, panels);

        var popups = Canvas(root, "popups", 30);
        root.AddComponent(BuildSmallPanel(popups));
        root.AddComponent(BuildSmallInfoPanel(popups));

        var messages = Canvas(root, "messages", 40);
        root.AddComponent(BuildMessageUI(messages));
        MessagesLayout.Build(root, hud, messages);

        Services.ServiceObjects.AddInterface(root);

        var loading = Canvas(root, "loading", 50);
        root.AddComponent(BuildLoadingUI(loading));

        // City scenes come and go beneath the interface, which is built once and kept.
        root.DontDestroyOnLoad();
    }

    /// <summary>The money and the income a second, in the pill at the top of the screen.</summary>
    private static (Label Money, Label Rate) MoneyBox(Widget parent, string name)
    {
        // Called for the HUD and for the curtain over it. Both copies get the same anchor, padding
        // and text styles, so that one covers the other.
        var box = parent.Add(new Widget(name)
        {
            Background = Theme.PillBox,
            Layout = Layout.Column,
            CrossAlign = Align.Center,
            Padding = new Thickness(56, 16, 56, 18),
            FitContent = true,
        }.Anchored(new Vector2(0.5f, 0), new Vector2(0, Theme.HudEdge)));
        var money = box.Add(Kit.Text(SpriteFont.MONEY + "0", Theme.Number with { Size = 76 }, TextAlign.Center, "money"));
        // An amount stays on one line, and the pill, which fits its content, grows wider with it.
        money.Wrap = false;
        var rate = box.Add(Kit.Text("0/sec", Theme.Rate, TextAlign.Center, "rate"));
        rate.Wrap = false;
        return (money, rate);
    }

    /// <summary>
    /// A higher order lies in front. The steps of 10 from the HUD upwards leave room for a layer in
    /// between.
    /// </summary>
    private static Canvas Canvas(Node root, string name, int order) => root.AddChild(name).AddComponent(new Canvas { SortOrder = order });

    /// <summary>
    /// Fills the HUD canvas and returns the GUIManager unattached. The root is passed in because
    /// the invite button's helpers and the button animations are attached to it on the way.
    /// </summary>
    private static GUIManager BuildHud(Canvas hud, Node root)
    {
        const float edge = Theme.HudEdge;
        var (goldPill, gold) = Kit.Pill();
        // Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, so the margin is
        // added on the left and at the top but taken away on the right and at the bottom.
        hud.Add(goldPill.Anchored(new Vector2(0, 0), new Vector2(edge, edge)));

        var (money, rate) = MoneyBox(hud.Root, "money");

        var (peoplePill, people) = Kit.Pill();
        hud.Add(peoplePill.Anchored(new Vector2(1, 0), new Vector2(-edge, edge)));

        // Along the bottom: research and boosts, the invite button with its bar, the map and the menu.
        var bottom = hud.Add(new Widget("bottom")
        {
            Layout = Layout.Row,
            Gap = 28,
            CrossAlign = Align.End,
            FitContent = true,
            Size = new Vector2(0, 200),
        }.Anchored(new Vector2(0.5f, 1), new Vector2(0, -edge)));
        var research = bottom.Add(Kit.IconButton(HudIcons.Research, () => { }, 150, name: "research"));
        var boosts = bottom.Add(Kit.IconButton(HudIcons.Boosts, () => { }, 150, name: "boosts"));
        var inviteColumn = bottom.Add(new Widget("invite") { Layout = Layout.Column, Gap = 22, CrossAlign = Align.Stretch, FitContent = true, Size = new Vector2(420, 0) });
        // The width of 0 leaves the bar to the column, which stretches it to its own 420. A radius
        // of 19 is half the height of 38, which makes the ends round.
        var bar = inviteColumn.Add(new ProgressBar("promotion") { Fill = Theme.Yellow, Track = Theme.White.WithAlpha(0.85f), Size = new Vector2(0, 38), Background = new BoxStyle(Color.White) { Radius = 19, Shadow = 8 } });
        // Behind the invite button, a larger area that catches fast taps for a moment after each press.
        var extend = inviteColumn.Add(new Button("invite-area") { IgnoreLayout = true, Size = new Vector2(640, 420) }.Anchored(new Vector2(0.5f, 1), new Vector2(0, 110), new Vector2(0.5f, 1)));
        var invite = inviteColumn.Add(Kit.Button("Invite", Theme.GreenButton, () => { }, 170, HudIcons.Invite, "invite-button"));
        invite.Find<Label>("label")!.FontSize = 64;
        root.AddComponent(new PromoteButtonExtendArea { _extendImage = extend });
        // Bound to Down, so the area reacts as the finger lands and not when it lifts. The
        // component is looked up on the root at each press.
        invite.Down += () => root.GetComponent<PromoteButtonExtendArea>()!.OnPromoteButtonPress();
        // Two hands on the invite button, one from each side, wherever the bottom row has put it.
        var hands = new[] { false, true }.Select(fromRight =>
        {
            var hand = Tutorials.TutorialLayout.Hand(root, hud.Root, fromRight ? "reminder-hand-right" : "reminder-hand-left", Tutorials.FollowHand.Role.Other, fromRight ? 0.2f : 0);
            hand.Aim(invite, fromRight);
            return hand.Hand;
        }).ToArray();
        root.AddComponent(new PromoteButtonReminder { hands = hands });
        root.AddComponent(new DisableHUD { _canvasGroup = hud.Root });
        var map = bottom.Add(Kit.IconButton(HudIcons.Map, () => { }, 150, name: "map"));
        var menu = bottom.Add(Kit.IconButton(HudIcons.Menu, () => { }, 150, name: "menu"));
        // Their panels come with the panels themselves; until then the buttons wait hidden.
        foreach (var b in new Widget[] { research, boosts, map, menu })
        {
            b.Active = false;
            root.AddChild(b.Name + "-animation").AddComponent(new ButtonAnimation { Button = b, _icon = b.Find<Picture>("icon")! });
        }

        return new GUIManager
        {
            moneyText = money,
            peopleCountText = people,
            goldText = gold,
            earningsPerSecText = rate,
            promotionBar = bar,
            InviteButton = invite,
        };
    }

    /// <summary>
    /// Builds the card for one house, store or vehicle. Its texts and picture are placeholders, and
    /// the node it returns carries a BuildingPanel with a reference to each part that changes.
    /// </summary>
    private static Node BuildBuildingPanel(Canvas panels)
    {
        // The panel is looked up when the button is pressed. It could not be captured here, as the
        // component is made at the end of this method.
        var (card, body, title, close) = Kit.Card("House", Theme.Green, () => BuildingPanel.Instance.Hide());
        panels.Add(card.Anchored(new Vector2(0.5f), Vector2.Zero));
        // Relies on Kit.Card naming its top part "header".
        var headerBox = card.Find<Widget>("header")!;

        var top = body.Add(Kit.Row(40));
        // The padding of 56 on every side leaves 188 of the 300 for the picture.
        var pictureCircle = top.Add(new Widget("picture") { Background = Theme.IconCircle(Theme.Green.Lighter(0.8f)), Size = new Vector2(300), Padding = new Thickness(56) });
        var picture = pictureCircle.Add(new Picture(Sprites.House).Stretched());
        var facts = top.Add(Kit.Column(8).Growing());
        var kind = facts.Add(Kit.Text("Citizens", Theme.Heading with { Color = Theme.Muted, Size = 46 }));
        var benefit = facts.Add(Kit.Text("", Theme.Number with { Size = 84 }));
        benefit.Wrap = false;

        var cityRow = body.Add(Kit.Row(16));
        var city = cityRow.Add(Kit.Text("City", Theme.BodyBold with { Size = 46, Color = Theme.Muted }).Growing());
        var utilization = cityRow.Add(Kit.Text("", Theme.BodyBold with { Size = 46 }, TextAlign.Right));
        utilization.Wrap = false;
        var bar = body.Add(Kit.Bar(Theme.Green, 40));

        var buyLabel = Kit.Text("", Theme.ButtonText with { Size = 54 }, TextAlign.Center, "label");
        // The bottom padding is larger than the top by Theme.Lip, which moves the centred label up
        // from the middle of the button.
        var buy = new Button("buy")
        {
            Background = Theme.Button(Theme.YellowButton, 48),
            Size = new Vector2(560, 220),
            Padding = new Thickness(24, 12, 24, 12 + Theme.Lip),
        };
        buy.Add(buyLabel.Stretched());
        // The height is fixed at 250. The button with the padding above it needs 244 and the check
        // mark 224, so the card keeps its height whichever of them is shown.
        var buyRow = body.Add(new Widget("buy-row") { Layout = Layout.Row, MainAlign = Align.Center, CrossAlign = Align.Center, Size = new Vector2(0, 250), Padding = new Thickness(0, 24, 0, 0) });
        buyRow.Add(buy);
        var check = buyRow.Add(new Widget("check") { Size = new Vector2(200), Active = false });
        check.Add(new Picture(Sprites.Done).Stretched());

        var node = new Node("building-panel");
        node.AddComponent(new BuildingPanel
        {
            _panel = card,
            _header = title,
            _title = kind,
            _benefit = benefit,
            _city = city,
            _cityUtilization = utilization,
            _buy = buyLabel,
            _utilization = bar,
            _button = buy,
            _check = check,
            _picture = picture,
            _headerBox = headerBox,
        });
        // The close button needs no field in the panel, because its action was given to Kit.Card
        // above.
        _ = close;
        return node;
    }

    /// <summary>
    /// Builds the card that greets a returning player. Its labels, its two large buttons and its
    /// three help buttons all go to OfflineIncomePanel, which is returned on a node of its own.
    /// </summary>
    private static Node BuildOfflinePanel(Canvas panels)
    {
        var (card, body, _, close) = Kit.Card("Welcome back!", Theme.Blue, () => { }, 1000);
        // Kit.Card supplies a close button in any case. Here it has an empty action and is hidden,
        // which leaves the double and collect buttons as the ways on.
        close.Active = false;
        panels.Add(card.Anchored(new Vector2(0.5f), Vector2.Zero));
        var away = body.Add(Kit.Text("", Theme.Body with { Size = 44 }, TextAlign.Center));
        var earnings = body.Add(Kit.Row(24));
        var moneyText = earnings.Add(Kit.Text("", Theme.Number with { Size = 80 }, TextAlign.Center).Growing());
        moneyText.Wrap = false;
        var peopleRow = body.Add(Kit.Row(24));
        var peopleText = peopleRow.Add(Kit.Text("", Theme.Number with { Size = 64 }, TextAlign.Center).Growing());
        peopleText.Wrap = false;

        // Makes a new button on each call, since each of the three rows needs one of its own. The
        // padding of 18 leaves 40 of the 76 for the icon.
        Button Help() => new Button("help") { Background = Theme.IconCircle(Theme.Blue), Size = new Vector2(76), Padding = new Thickness(18) }.WithPicture(Sprites.InfoWhite);
        var rates = body.Add(Kit.Column(12));
        var earningsRow = rates.Add(Kit.Row(18));
        var earningsText = earningsRow.Add(Kit.Text("", Theme.Body, TextAlign.Left).Growing());
        var helpEarnings = earningsRow.Add(Help());
        var birthsRow = rates.Add(Kit.Row(18));
        var birthsText = birthsRow.Add(Kit.Text("", Theme.Body, TextAlign.Left).Growing());
        var helpBirths = birthsRow.Add(Help());
        var timeRow = rates.Add(Kit.Row(18));
        timeRow.Add(Kit.Text("Max offline time", Theme.Body).Growing());
        var helpTime = timeRow.Add(Help());

        // Two buttons of 420 and the gap of 30 take up 870 across, centred in the row.
        var buttons = body.Add(new Widget { Layout = Layout.Row, Gap = 30, MainAlign = Align.Center, CrossAlign = Align.Center, Size = new Vector2(0, 200) });
        var doubleLabel = Kit.Text("", Theme.ButtonText with { Size = 42, Color = Theme.White }, TextAlign.Center, "label");
        var doubleButton = buttons.Add(new Button("double") { Background = Theme.Button(Theme.PurpleButton), Size = new Vector2(420, 180), Padding = new Thickness(16, 8, 16, 8 + Theme.Lip) });
        doubleButton.Add(doubleLabel.Stretched());
        var collect = buttons.Add(Kit.Button("Collect", Theme.GreenButton, () => { }, 180).Sized(420, 180));

        var node = new Node("offline-panel");
        node.AddComponent(new OfflineIncomePanel
        {
            _panel = card,
            _moneyText = moneyText,
            _peopleText = peopleText,
            _awayForText = away,
            _offlineEarningsText = earningsText,
            _offlineBirthsText = birthsText,
            _doubleUpText = doubleLabel,
            _button = doubleButton,
            _collectButton = collect,
            _helpEarnings = helpEarnings,
            _helpBirths = helpBirths,
            _helpTime = helpTime,
        });
        return node;
    }

    /// <summary>
    /// Builds the small question box with its own curtain. Curtain and card both block the pointer,
    /// so a tap on either does not reach what lies below. The card is 820 wide and as high as its
    /// content.
    /// </summary>
    private static SmallPanel BuildSmallPanel(Canvas popups)
    {
        var curtain = popups.Add(new Widget("small-curtain") { Background = new BoxStyle(Theme.Curtain), BlocksPointer = true }.Stretched());
        var card = popups.Add(new Widget("small-panel")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            Gap = Theme.Gap,
            CrossAlign = Align.Center,
            FitContent = true,
            Size = new Vector2(820, 0),
            Padding = new Thickness(Theme.Padding),
            BlocksPointer = true,
        }.Anchored(new Vector2(0.5f), Vector2.Zero));
        // The way to say no, where every card keeps it; the title keeps clear of it on both sides.
        var close = card.Add(new Button("close") { IgnoreLayout = true, Background = Theme.CloseBox(Theme.Blue), Size = new Vector2(110), Padding = new Thickness(26) }
            .Anchored(new Vector2(1, 0), new Vector2(-28, 28), new Vector2(1, 0)));
        close.Add(new Picture("hud/Close").Stretched());
        var title = card.Add(Kit.Text("", Theme.Heading with { Size = 60 }, TextAlign.Center));
        // Centred in 820, this width leaves Theme.Padding + 100 free on either side. The close
        // button takes 28 + 110 = 138 from the right edge, and a change to its size or offset has
        // to be weighed against that margin.
        title.Size = new Vector2(820 - 2 * (Theme.Padding + 100), 0);
        var top = card.Add(Kit.Text("", Theme.Body, TextAlign.Center));
        var image = card.Add(Kit.Icon(Sprites.Gold, 220));
        var bottomText = card.Add(Kit.Text("", Theme.BodyBold with { Size = 48 }, TextAlign.Center));
        var buttonLabel = Kit.Text("", Theme.ButtonText, TextAlign.Center, "label");
        var button = card.Add(new Button("small-button") { Background = Theme.Button(Theme.YellowButton), Size = new Vector2(460, 150), Padding = new Thickness(16, 8, 16, 8 + Theme.Lip) });
        button.Add(buttonLabel.Stretched());
        return new SmallPanel { _curtain = curtain, _panel = card, _title = title, _topText = top, _image = image, _bottomText = bottomText, _buttonText = buttonLabel, _button = button, _closeButton = close };
    }

    /// <summary>
    /// The whole bubble is one button, so a tap anywhere on it closes it. With padding of 48 on
    /// both sides, the text wraps within 804 of the 900.
    /// </summary>
    private static SmallInfoPanel BuildSmallInfoPanel(Canvas popups)
    {
        var bubble = popups.Add(new Button("info-bubble")
        {
            Background = new BoxStyle(Theme.Ink.WithAlpha(0.94f)) { Radius = 40, Shadow = 20 },
            Layout = Layout.Column,
            FitContent = true,
            Size = new Vector2(900, 0),
            Padding = new Thickness(48, 40, 48, 40),
        }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var text = bubble.Add(Kit.Text("", Theme.Body with { Color = Theme.White, Size = 42 }, TextAlign.Left));
        var panel = new SmallInfoPanel { infoPanel = bubble, text = text };
        // Set after the panel is made, because the handler refers to it.
        bubble.Clicked += () => panel.Hide();
        return panel;
    }

    /// <summary>
    /// Builds the full-screen message. The curtain is itself a button and serves as both _curtain
    /// and _curtainButton, so a tap anywhere on the screen reaches it. Its background starts at
    /// alpha 0.
    /// </summary>
    private static MessageUI BuildMessageUI(Canvas messages)
    {
        var curtain = messages.Add(new Button("message-curtain") { Background = new BoxStyle(Theme.MessageCurtain.WithAlpha(0)) }.Stretched());
        var column = curtain.Add(new Widget { Layout = Layout.Column, Gap = 40, CrossAlign = Align.Center, FitContent = true, Size = new Vector2(1000, 0) }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var imageBox = column.Add(new Widget("reward-picture") { Size = new Vector2(320) });
        // Added before the picture, so that it shines from behind it. At 720 in a box of 320 it
        // reaches 200 past each side without making the column any larger.
        var sunburst = imageBox.Add(new Picture(Sprites.Sunburst) { Size = new Vector2(720), Alpha = 0.55f }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var image = imageBox.Add(new Picture(Sprites.Money).Stretched());
        var text = column.Add(Kit.Text("", Theme.Message, TextAlign.Center));
        column.Add(Kit.Text("Tap to continue", Theme.Small with { Color = Theme.White.WithAlpha(0.7f) }, TextAlign.Center));
        // The animation and MessageUI share the same sunburst widget: one is told to animate it,
        // the other holds it as part of the message.
        messages.Node.AddComponent(new SunburstAnimation { Target = sunburst });
        return new MessageUI { _curtain = curtain, _text = text, _image = image, _curtainButton = curtain, _sunburst = sunburst };
    }

    private static LoadingUI BuildLoadingUI(Canvas loading)
    {
        // Starts opaque and blocks the pointer, so it covers the screen from the moment it is
        // built until LoadingUI changes it.
        var curtain = loading.Add(new Widget("loading-curtain") { Background = new BoxStyle(Theme.Blue), BlocksPointer = true }.Stretched());
        var column = curtain.Add(new Widget { Layout = Layout.Column, Gap = 40, CrossAlign = Align.Center, FitContent = true, Size = new Vector2(1000, 0) }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var image = column.Add(Kit.Icon(Sprites.House, 200));
        var text = column.Add(Kit.Text("", Theme.Message, TextAlign.Center));
        // Both curtain colours are the same blue and differ in alpha alone, so a blend from one to
        // the other fades without a shift in hue.
        return new LoadingUI
        {
            _curtain = curtain,
            _text = text,
            _image = image,
            _curtainVisible = Theme.Blue,
            _curtainNotVisible = Theme.Blue.WithAlpha(0),
        };
    }

    /// <summary>
    /// Fills the button with a picture, inside its padding, and returns the same button so that the
    /// call can follow its constructor in one expression.
    /// </summary>
    private static Button WithPicture(this Button b, string sprite)
    {
        b.Add(new Picture(sprite).Stretched());
        return b;
    }
}
