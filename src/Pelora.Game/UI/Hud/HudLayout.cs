/*
 * Connects the HUD's buttons to the panels they open and adds the column down the left edge. Build
 * looks up the buttons already in hudRoot, creates the others, and passes each to a layout builder
 * or to a component on the node tree that looks after it from then on. It needs root to carry the
 * GUIManager already, and hudRoot to hold the widgets it finds by name. FitToWidth then keeps the
 * bottom row inside the canvas, frame by frame.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The panels behind the HUD's buttons, and the buttons' own behaviour: when they show and what their badges say.</summary>
public static class HudLayout
{
    public static void Build(Node root, Widget hudRoot, Canvas hud, Canvas panels)
    {
        // The exclamation mark only quiets the compiler: if hudRoot has no button named
        // "research", Build fails when it subscribes to Clicked below. The names in the other
        // lookups matter just as much.
        var research = hudRoot.Find<Button>("research")!;
        var researchNode = root.AddChild(ResearchLayout.Build(panels));
        // Reads Instance at click time rather than capturing it, so a click without a live panel
        // is simply ignored.
        research.Clicked += () => UpgradesPanel.Instance?.Show();
        researchNode.AddComponent(new ResearchIcon { _button = research, _notificableObject = NotificableObject.On(research) });

        root.AddChild(NotificationsLayout.Build(hud, panels));

        var map = hudRoot.Find<Button>("map")!;
        root.AddChild(MapLayout.Build(root, Scenes.GameStart.Cities));
        map.Active = true;
        root.AddComponent(new MapButton { _button = map, _notificableObject = NotificableObject.On(map) });

        var menu = hudRoot.Find<Button>("menu")!;
        menu.Active = true;
        SettingsLayout.Build(root, panels, menu);

        // Down the left: missions, the TV-ad doubler, parcels and the daily reward.
        var left = hud.Add(new Widget("left")
        {
            Layout = Layout.Column,
            Gap = 30,
            FitContent = true,
            CrossAlign = Align.Start,
        }.Anchored(Vector2.Zero, new Vector2(Theme.HudEdge, Theme.HudTopRoom)));
        // Children are added in the order they stand in the column: this pill, the running bonus,
        // missions, TV ad, parcels and daily. Moving a block therefore moves its button on screen.
        var multiplier = left.Add(new Button("multiplier")
        {
            Background = Theme.PillBox,
            Layout = Layout.Column,
            CrossAlign = Align.Center,
            FitContent = true,
            Padding = new Thickness(26, 8, 26, 10),
            Size = new Vector2(Theme.HudButton, 0),
        });
        var factor = multiplier.Add(Kit.Text("", Theme.BodyBold with { Size = 42 }, TextAlign.Center));
        // Keeps the text on one line, so the pill fits its content instead of breaking the
        // figures.
        factor.Wrap = false;
        var timeLeft = multiplier.Add(Kit.Text("", Theme.Small with { Size = 32, Bold = true }, TextAlign.Center));
        timeLeft.Wrap = false;
        root.AddComponent(new MultiplierInfo { _info = multiplier, _multiplierText = factor, _timeLeftText = timeLeft });

        var running = left.Add(new Widget("running") { Background = Theme.PillBox, FitContent = true, Layout = Layout.Row, Padding = new Thickness(22, 8, 22, 10) });
        var runningText = running.Add(Kit.Text("", Theme.BodyBold with { Size = 36 }));
        runningText.Wrap = false;
        root.AddComponent(new RunningBonusIcon { RunningIcon = running, Text = runningText });

        // The caption label comes back as percent, and goes to the missions builder together with
        // the button and its icon.
        var (missions, percent, missionIcon) = SideButton(left, HudIcons.Missions, "missions");
        MissionsLayout.Build(root, panels, missions, percent, missionIcon);

        // The click action is empty here; the button itself is handed to DoublerIcon two lines on.
        var tv = left.Add(Kit.IconButton(HudIcons.TvAd, () => { }, Theme.HudButton, name: "tv-ad"));
        BoostsLayout.BuildDoubler(root, panels);
        root.AddComponent(new DoublerIcon { _button = tv, _notificableObject = NotificableObject.On(tv) });

        var parcels = left.Add(Kit.IconButton(HudIcons.Parcels, () => { }, Theme.HudButton, name: "parcels"));
        ParcelsLayout.Build(root, panels, parcels);
        // Throws if root has no GUIManager yet, so that component must be added before Build runs.
        root.GetComponent<GUIManager>()!.ParcelsButton = parcels;

        var daily = left.Add(Kit.IconButton(HudIcons.Daily, () => { }, Theme.HudButton, name: "daily"));
        MissionsLayout.BuildCalendar(root, panels, daily);

        var boosts = hudRoot.Find<Button>("boosts")!;
        BoostsLayout.Build(root, panels);
        BoostsLayout.BuildActive(root, panels);
        root.AddComponent(new BoostIcon { _button = boosts, _notificableObject = NotificableObject.On(boosts) });

        root.AddComponent(new FitToWidth { Target = hudRoot.Find<Widget>("bottom")!, Margin = Theme.HudEdge });
    }

    /// <summary>A square HUD button with a small caption pill along its foot.</summary>
    public static (Button Button, Label Caption, Picture Icon) SideButton(Widget column, string icon, string name)
    {
        var button = column.Add(Kit.IconButton(icon, () => { }, Theme.HudButton, name: name));
        // IgnoreLayout takes the pill out of the button's own layout, so it is placed by its
        // anchor at the middle of the foot and does not push the icon aside.
        var pill = button.Add(new Widget("caption")
        {
            Background = Theme.PillBox,
            IgnoreLayout = true,
            FitContent = true,
            Layout = Layout.Row,
            Padding = new Thickness(14, 2, 14, 4),
        }.Anchored(new Vector2(0.5f, 1), new Vector2(0, 34), new Vector2(0.5f, 1)));
        var caption = pill.Add(Kit.Text("", Theme.BadgeText with { Color = Theme.Ink, Size = 34 }, TextAlign.Center));
        caption.Wrap = false;
        // The picture is found by the name "icon", which Kit.IconButton has to give it; otherwise
        // the caller receives null despite the non-null type.
        return (button, caption, button.Find<Picture>("icon")!);
    }
}

/// <summary>Shrinks a HUD row that would not fit a narrow window, so that its buttons stay whole and on screen.</summary>
public sealed class FitToWidth : Component
{
    /// <summary>
    /// Its Scale belongs to this component: a value set elsewhere is overwritten in the next
    /// LateUpdate if it differs by more than the tolerance.
    /// </summary>
    public required Widget Target { get; init; }
    public float Margin { get; init; }

    protected override void LateUpdate()
    {
        // Before the target is on a canvas and has a width there is nothing to fit, and a zero
        // width would spoil the division below.
        if (Target.Canvas is not { } canvas || Target.Rect.Width <= 0) return;
        float room = canvas.Width - 2 * Margin;
        // With a canvas 1000 wide and a margin of 40, room is 920: a row of 1150 gets scale 0.8,
        // while a row of 800 would give 1.15 and is held at 1. The sum takes Rect.Width as the
        // width before scaling, so the scale returns to 1 when the window widens.
        float s = MathF.Min(1, room / Target.Rect.Width);
        // Writes only on a real change, so a row that already fits is not touched every frame.
        if (MathF.Abs(Target.Scale.X - s) > 0.001f) Target.Scale = new Vector2(s);
    }
}
