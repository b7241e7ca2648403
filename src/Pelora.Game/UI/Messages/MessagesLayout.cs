using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The banner under the money, the floating reward texts and the flying coins.</summary>
public static class MessagesLayout
{
    public static void Build(Node root, Canvas hud, Canvas messages)
    {
        var banner = hud.Add(new Widget("info-banner")
        {
            Layout = Layout.Column,
            CrossAlign = Align.Center,
            FitContent = true,
            Gap = 2,
            Padding = new Thickness(44, 14, 44, 18),
        }.Anchored(new Vector2(0.5f, 0), new Vector2(0, 300)));
        var main = banner.Add(Kit.Text("", Theme.Banner, TextAlign.Center));
        main.Wrap = false;
        var desc = banner.Add(Kit.Text("", Theme.Banner with { Size = 36, Bold = false }, TextAlign.Center));
        desc.Wrap = false;
        root.AddComponent(new InfoText { _panel = banner, _mainText = main, _descText = desc });

        var texts = Enumerable.Range(0, 6).Select(_ =>
        {
            var l = hud.Add(Kit.Text("", Theme.Total with { Color = Theme.White }, TextAlign.Center));
            l.Outline = Theme.Ink;
            l.Wrap = false;
            l.AnchorMin = l.AnchorMax = Vector2.Zero;
            l.Size = new Vector2(600, 80);
            return l;
        }).ToArray();
        root.AddComponent(new RewardsTexts { texts = texts });

        var origin = messages.Add(new Widget("coins") { Size = Vector2.Zero }.Anchored(new Vector2(0.5f), Vector2.Zero));
        var coins = Enumerable.Range(0, 14).Select(_ => origin.Add(new Picture(Sprites.Gold) { Size = new Vector2(110) }.Anchored(new Vector2(0.5f), Vector2.Zero))).ToArray();
        root.AddComponent(new GoldRewardAnimation { goldRewardParent = origin, rewardImages = coins });
    }
}
