using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The panels behind the HUD's buttons, and the buttons' own behaviour: when they show and what their badges say.</summary>
public static class HudLayout
{
    public static void Build(Node root, Widget hudRoot, Canvas hud, Canvas panels)
    {
        var research = hudRoot.Find<Button>("research")!;
        var researchNode = root.AddChild(ResearchLayout.Build(panels));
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
        }.Anchored(Vector2.Zero, new Vector2(Theme.HudEdge, 200)));
        var (missions, percent, missionIcon) = SideButton(left, HudIcons.Missions, "missions");
        MissionsLayout.Build(root, panels, missions, percent, missionIcon);

        root.AddComponent(new FitToWidth { Target = hudRoot.Find<Widget>("bottom")!, Margin = Theme.HudEdge });
    }

    /// <summary>A square HUD button with a small caption pill along its foot.</summary>
    public static (Button Button, Label Caption, Picture Icon) SideButton(Widget column, string icon, string name)
    {
        var button = column.Add(Kit.IconButton(icon, () => { }, Theme.HudButton, name: name));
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
        return (button, caption, button.Find<Picture>("icon")!);
    }
}

/// <summary>Shrinks a HUD row that would not fit a narrow window, so that its buttons stay whole and on screen.</summary>
public sealed class FitToWidth : Component
{
    public required Widget Target { get; init; }
    public float Margin { get; init; }

    protected override void LateUpdate()
    {
        if (Target.Canvas is not { } canvas || Target.Rect.Width <= 0) return;
        float room = canvas.Width - 2 * Margin;
        float s = MathF.Min(1, room / Target.Rect.Width);
        if (MathF.Abs(Target.Scale.X - s) > 0.001f) Target.Scale = new Vector2(s);
    }
}
