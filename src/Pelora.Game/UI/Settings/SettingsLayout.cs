/*
 * Builds the cards for the menu, settings, statistics and rating prompt, and gives each a
 * component on its own child node of the root. Build is the entry point; the private methods
 * create a card, fill it through small row helpers and pass the resulting widgets to the panel
 * that drives them. Value texts are left empty for those panels to fill. The menu's buttons look
 * up the other panels through their static Instance at click time, so the cards do not depend on
 * the order in which they are built.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The cards of the menu, the settings, the statistics and the rating prompt.</summary>
public static class SettingsLayout
{
    public static void Build(Node root, Canvas panels, Button menuButton)
    {
        BuildSettings(root, panels);
        var statsNode = BuildStats(root, panels);
        BuildMenu(root, panels, menuButton);
        BuildRate(root, panels);
        _ = statsNode;
    }

    /// <summary>An on/off switch: a pill with a knob that sits left or right.</summary>
    public static Toggle Switch(string name)
    {
        // Starts in the off look, grey with the knob at the left. Paint takes the knob's place as
        // the last painted state, so the two must agree here.
        var toggle = new Toggle(name) { Size = new Vector2(170, 96), Background = Theme.Button(Theme.GreyButton, 48) };
        toggle.Add(new Widget("knob") { Background = new BoxStyle(Theme.White) { Radius = 1000, Shadow = 6 }, Size = new Vector2(64) }
            .Anchored(new Vector2(0, 0.5f), new Vector2(14, -Theme.Lip / 2), new Vector2(0, 0.5f)));
        Paint(toggle);
        return toggle;
    }

    /// <summary>
    /// Brings the look in line with On. Switch subscribes to nothing, so code that changes On later
    /// has to call this again.
    /// </summary>
    public static void Paint(Toggle t)
    {
        var knob = t.Find<Widget>("knob")!;
        var want = t.On ? new Vector2(1, 0.5f) : new Vector2(0, 0.5f);
        // The knob's anchor tells which state was painted last. When it already fits, nothing is
        // touched, so repeated calls cost little.
        if (knob.AnchorMin == want) return;
        t.Background = Theme.Button(t.On ? Theme.GreenButton : Theme.GreyButton, 48);
        // Anchor and inset change sides together: off is the left end plus 14, on is the right end
        // minus 14. Half the lip is taken off the height so the knob sits centred on the button's
        // face, not on face and lip together.
        knob.Anchored(want, new Vector2(t.On ? -14 : 14, -Theme.Lip / 2), want);
        knob.Changed();
    }

    /// <summary>
    /// Returns the switch, not the row, because the panel needs nothing else from it. The caption
    /// grows to fill the row, which pushes the switch to the far end.
    /// </summary>
    private static Toggle SwitchRow(Widget body, string icon, string text, string name)
    {
        var row = body.Add(new Widget("setting") { Background = Theme.ListRow, Layout = Layout.Row, Gap = 24, CrossAlign = Align.Center, Size = new Vector2(0, 140), Padding = new Thickness(26, 0, 26, 0) });
        row.Add(Kit.Icon(icon, 76));
        var label = row.Add(Kit.Text(text, Theme.RowTitle).Growing());
        label.Wrap = false;
        return row.Add(Switch(name));
    }

    private static void BuildSettings(Node root, Canvas panels)
    {
        // The close callback captures this variable while it is still null and reads it on each
        // close, by which time it holds the panel. The other cards below use the same pattern.
        SettingsPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Settings", Theme.Blue, () => panel?.Hide(), 900);
        var music = SwitchRow(body, HudIcons.Music, "Music", "music");
        var sfx = SwitchRow(body, HudIcons.Sound, "Sounds", "sfx");
        var low = SwitchRow(body, HudIcons.Performance, "Low performance", "low");
        var haptic = SwitchRow(body, HudIcons.Vibration, "Vibration", "haptic");
        var notes = SwitchRow(body, HudIcons.Reminder, "Reminders", "notifications");
        panel = root.AddChild("settings-panel").AddComponent(new SettingsPanel
        {
            _panel = card,
            MusicToggle = music,
            SFXToggle = sfx,
            LowPerformanceToggle = low,
            HapticFeedbackToggle = haptic,
            NotificationsToggle = notes,
        });
    }

    /// <summary>
    /// The style sets both the button's face and the label's colour. The bottom padding of one lip
    /// keeps icon and text centred on the face.
    /// </summary>
    private static Button MenuEntry(Widget body, string icon, string text, ButtonStyle style, string name)
    {
        var b = body.Add(new Button(name)
        {
            Background = Theme.Button(style),
            Layout = Layout.Row,
            Gap = 30,
            CrossAlign = Align.Center,
            Size = new Vector2(0, 150),
            Padding = new Thickness(40, 0, 40, Theme.Lip),
        });
        b.Add(Kit.Icon(icon, 84));
        var label = b.Add(Kit.Text(text, Theme.ButtonText with { Color = style.Text }).Growing());
        label.Wrap = false;
        return b;
    }

    private static void BuildMenu(Node root, Canvas panels, Button menuButton)
    {
        MenuPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Menu", Theme.Blue, () => panel?.Hide(), 800);
        var settings = MenuEntry(body, HudIcons.Settings, "Settings", Theme.WhiteButton, "menu-settings");
        var stats = MenuEntry(body, HudIcons.Statistics, "Statistics", Theme.WhiteButton, "menu-stats");
        var prestige = MenuEntry(body, HudIcons.Prestige, "Prestige", Theme.PurpleButton, "menu-prestige");
        var leaderboard = MenuEntry(body, HudIcons.Leaderboard, "Leaderboard", Theme.WhiteButton, "menu-leaderboard");
        var ar = MenuEntry(body, Sprites.IslandMapIcon, "Table-top mode", Theme.WhiteButton, "menu-ar");
        var node = root.AddChild("menu-panel");
        // Cheat entries join the menu only when the start options ask for them, and they come
        // after the regular ones because those are already in the body.
        if (Scenes.GameStart.Options.Cheats) Cheats.CheatsLayout.AddToMenu(node, body);
        // MenuEntry returns just the button, so its label is found among the direct children;
        // First would throw if the label were wrapped in another widget. This component has to
        // exist before the MenuPanel, which takes it in its initializer.
        var arLabel = node.AddComponent(new Ar.LaunchArModeButton { _text = ar.Children.OfType<Label>().First() });
        panel = node.AddComponent(new MenuPanel { _panel = card, _arModeButton = ar, _leaderboardButton = leaderboard, _arModeLabel = arLabel });
        node.AddComponent(new SettingsIcon { _button = settings });
        // If the target panel does not exist at the time of the click, nothing happens. The same
        // holds for the two handlers below.
        settings.Clicked += () => SettingsPanel.Instance?.Show();
        stats.Clicked += () => StatsPanel.Instance?.ShowStatsPanel();
        prestige.Clicked += () => PrestidgePanel.Instance?.Show();
        menuButton.Clicked += () => panel.Show();
    }

    /// <summary>
    /// Returns the value label, the part that changes. The caption comes out separately for the row
    /// whose caption is set at run time; the other callers discard it.
    /// </summary>
    private static Label StatRow(Widget body, string caption, out Label captionLabel)
    {
        var row = body.Add(new Widget("stat") { Layout = Layout.Row, Gap = 20, CrossAlign = Align.Center, Size = new Vector2(0, 58) });
        captionLabel = row.Add(Kit.Text(caption, Theme.RowText).Growing());
        captionLabel.Wrap = false;
        var value = row.Add(Kit.Text("", Theme.RowTitle, TextAlign.Right));
        value.Wrap = false;
        return value;
    }

    /// <summary>One row of the city's figures: built against offered, and use against capacity.</summary>
    private static InfoRow CityRow(Widget body, InfoRowType type, string icon1, string icon2)
    {
        // The height follows the content: 60 for the figures, 40 for the bar, a gap of 6 and 26 of
        // padding make 132.
        var row = body.Add(new Widget("city-row") { Background = Theme.ListRow, Layout = Layout.Column, Gap = 6, FitContent = true, Padding = new Thickness(24, 12, 24, 14) });
        var line = row.Add(new Widget { Layout = Layout.Row, Gap = 14, CrossAlign = Align.Center, Size = new Vector2(0, 60) });
        line.Add(Kit.Icon(icon1, 54));
        var text1 = line.Add(Kit.Text("", Theme.RowTitle with { Size = 44 }));
        text1.Wrap = false;
        // The spacer takes up the free width, so the first figure stays at the left and the second
        // ends up at the right.
        line.Add(Kit.Spacer());
        line.Add(Kit.Icon(icon2, 50));
        var text2 = line.Add(Kit.Text("", Theme.RowTitle with { Size = 44 }, TextAlign.Right));
        text2.Wrap = false;
        var perSec = line.Add(Kit.Text("/SEC", Theme.RowText));
        perSec.Wrap = false;
        var barLine = row.Add(new Widget { Layout = Layout.Row, Gap = 14, CrossAlign = Align.Center, Size = new Vector2(0, 40) });
        var bar = barLine.Add(Kit.Bar(Theme.Green, 22).Growing());
        var max = barLine.Add(Kit.Text("", Theme.RowText with { Bold = true }, TextAlign.Right));
        max.Wrap = false;
        return new InfoRow { InfoType = type, text1 = text1, text2 = text2, perSecText = perSec, maxText = max, _utilizationBar = bar };
    }

    private static Node BuildStats(Node root, Canvas panels)
    {
        StatsPanel? panel = null;
        // The card closes through HideStatsPanel, not the Hide used by the other cards.
        var (card, body, _, _) = Kit.PanelCard(panels, "Statistics", Theme.Blue, () => panel?.HideStatsPanel(), 900);
        body.Gap = 6;
        // CityRow adds its row to the body as the list is being filled, so the order here is also
        // the order on screen, above the plain rows that follow.
        var rows = new List<InfoRow>
        {
            CityRow(body, InfoRowType.Houses, Sprites.House, Sprites.People),
            CityRow(body, InfoRowType.Stores, Sprites.Store, Sprites.ShoppingCart),
            CityRow(body, InfoRowType.Transport, Sprites.Car, Sprites.Supply),
        };
        var city = StatRow(body, "City", out _);
        var population = StatRow(body, "Citizens", out _);
        var purchase = StatRow(body, "Purchase value", out _);
        var bonus = StatRow(body, "Prestige bonus", out _);
        var perMin = StatRow(body, "Purchases per minute", out _);
        var births = StatRow(body, "Births per house per minute", out _);
        // The caption starts empty because StatsPanel receives this label too, as
        // cityPurchasesMadeDescText.
        var made = StatRow(body, "", out var madeDesc);
        var packages = StatRow(body, "Packages caught", out _);
        var prestigeEarnings = StatRow(body, "Earnings since prestige", out _);
        var lifetime = StatRow(body, "Lifetime earnings", out _);
        var prestiges = StatRow(body, "Prestiges", out _);
        var (back, backText) = Kit.LabelButton(Theme.WhiteButton, 0, 130, "stats-back", Theme.ButtonText);
        backText.Text = "Back to menu";
        // Added last so that it stands below the figures.
        body.Add(back);
        var node = root.AddChild("stats-panel");
        panel = node.AddComponent(new StatsPanel
        {
            _panel = card,
            currentCityText = city,
            populationText = population,
            purchaseValueText = purchase,
            prestigeBonusText = bonus,
            puchasesPerMinText = perMin,
            birthsperhouseText = births,
            cityPurchasesMadeDescText = madeDesc,
            cityPurchasesMadeText = made,
            packagesCaughtText = packages,
            prestidgeEarningsText = prestigeEarnings,
            lifetimeEarningsText = lifetime,
            prestidgesText = prestiges,
            _backButton = back,
            CityRows = rows,
        });
        return node;
    }

    private static void BuildRate(Node root, Canvas panels)
    {
        RatePanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Enjoying Pelora?", Theme.Green, () => panel?.Hide(), 860);
        // Children are centred instead of filling the width, so the text and the button below are
        // given widths of their own.
        body.CrossAlign = Align.Center;
        body.Add(Kit.Icon(Sprites.Heart, 200));
        var text = body.Add(Kit.Text("", Theme.Body with { Size = 44 }, TextAlign.Center));
        // The width of 760 fits inside the 860 card and sets where the text, which RatePanel
        // receives empty, has to wrap.
        text.Size = new Vector2(760, 0);
        var (rate, label) = Kit.LabelButton(Theme.YellowButton, 460, 150, "rate", Theme.ButtonText);
        label.Text = "Rate";
        body.Add(rate);
        panel = root.AddChild("rate-panel").AddComponent(new RatePanel { _panel = card, _text = text, _rateButton = rate });
    }
}
