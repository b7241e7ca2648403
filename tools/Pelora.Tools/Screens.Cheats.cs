using Pelora.Host.Widgets;
using Pelora.UI;
using Pelora.UI.Cheats;

namespace Pelora.Tools;

public static partial class Screens
{
    /// <summary>The cheat panel of a game started with cheats, opened from the menu.</summary>
    public static readonly Screen[] Cheats =
    [
        new("cheats", d =>
        {
            d.BuyFirstOfEach();
            MenuPanel.Instance!.Show();
            d.Run(0.6);
            d.Tap(MenuPanel.Instance._panel.Find<Button>("menu-cheats")!);
        }, Cheats: true),
    ];
}
