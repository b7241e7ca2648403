/*
 * Creates the message widgets in code and hands them to the components that drive them, which are
 * all added to the root node. The banner and the reward labels go on the HUD canvas, the coins on
 * the messages canvas. The components take their widgets at construction, so each widget must be
 * made before the component that uses it.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The banner under the money, the floating reward texts and the flying coins.</summary>
public static class MessagesLayout
{
    private const string HelpText = "Citizens live in houses, shop in stores, and cars bring the stores their goods. "
        + "When one of them is used to capacity the city stops growing: build or buy more of it.";

    public static void Build(Node root, Canvas hud, Canvas messages)
    {
        // The two lines, and their help button beside them.
        var banner = hud.Add(new Widget("info-banner")
        {
            Layout = Layout.Row,
            CrossAlign = Align.Center,
            FitContent = true,
            Gap = 24,
            Padding = new Thickness(44, 14, 22, 18),
        }.Anchored(new Vector2(0.5f, 0), new Vector2(0, 300)));
        var lines = banner.Add(new Widget("lines") { Layout = Layout.Column, CrossAlign = Align.Center, FitContent = true, Gap = 2 });
        var main = lines.Add(Kit.Text("", Theme.Banner, TextAlign.Center));
        // Kept on one line, so the fitted banner grows in width with its text.
        main.Wrap = false;
        var desc = lines.Add(Kit.Text("", Theme.Banner with { Size = 36, Bold = false }, TextAlign.Center));
        desc.Wrap = false;
        // Padding of 18 on both sides of a 76 button leaves 40 for the stretched picture.
        var help = banner.Add(new Button("help") { Background = Theme.IconCircle(Theme.Ink.WithAlpha(0.22f)), Size = new Vector2(76), Padding = new Thickness(18) });
        help.Add(new Picture(Sprites.InfoWhite).Stretched());
        root.AddComponent(new InfoText { _panel = banner, _mainText = main, _descText = desc });
        root.AddComponent(new ShowInfo { _button = help, _info = HelpText });

        // The count is the number of rewards that can float at once before RewardsTexts reuses the
        // oldest label.
        var texts = Enumerable.Range(0, 6).Select(_ =>
        {
            var l = hud.Add(Kit.Text("", Theme.Total with { Color = Theme.White }, TextAlign.Center));
            l.Outline = Theme.Ink;
            l.Wrap = false;
            // Anchored at the canvas origin, because RewardsTexts assigns positions as canvas
            // points and not as distances from the centre.
            l.AnchorMin = l.AnchorMax = Vector2.Zero;
            l.Size = new Vector2(600, 80);
            return l;
        }).ToArray();
        root.AddComponent(new RewardsTexts { texts = texts });

        // A point without size at the centre: a coin with zero offset sits exactly here, which is
        // where each burst begins.
        var origin = messages.Add(new Widget("coins") { Size = Vector2.Zero }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var coins = Enumerable.Range(0, 14).Select(_ => origin.Add(new Picture(Sprites.Gold) { Size = new Vector2(110) }.Anchored(new Vector2(0.5f), Vector2.Zero))).ToArray();
        root.AddComponent(new GoldRewardAnimation { goldRewardParent = origin, rewardImages = coins });
    }
}
