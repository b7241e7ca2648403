using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Widgets;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

/// <summary>An ad network whose readiness and answers the test decides.</summary>
public sealed class FakeAds : AdsBase
{
    public bool Ready { get; set; } = true;
    public int Shown { get; private set; }

    public override void Init() { }
    public override void ShowBanner() { }
    public override void HideBanner() { }
    public override bool IsInterstitialReady() => false;
    public override void RequestInterstitial() { }
    public override bool IsRewardedReady() => Ready;
    public override void RequestRewarded() { }

    public override bool ShowRewarded(Action<bool> callback)
    {
        Shown++;
        return base.ShowRewarded(callback);
    }

    /// <summary>The video closes, watched to the end or not.</summary>
    public void Answer(bool watched) => _rewardedCallback!(watched);
}

/// <summary>What the UI tests do as a player: find the HUD's buttons, click, wait for slides.</summary>
public static class UiPlay
{
    public static Button Hud(string name) => GUIManager.Instance.moneyText.Canvas!.Root.Find<Button>(name)!;

    /// <summary>Clicks a widget and waits for the panel it opens to finish sliding in.</summary>
    public static void ClickAndSettle(this TestGame game, Widget w)
    {
        game.Click(w);
        game.Run(0.5);
    }

    /// <summary>Presses a widget, holds it for a while and releases it, all through the input routing.</summary>
    public static void Hold(this TestGame game, Widget w, double seconds, Action? eachFrame = null)
    {
        var p = w.PixelCenter;
        game.Engine.Input.PointerDown(0, p);
        int frames = (int)Math.Round(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            eachFrame?.Invoke();
        }
        game.Engine.Input.PointerUp(0, p);
        game.Step();
    }

    /// <summary>Presses a widget and drags upwards, as a player scrolls a list.</summary>
    public static void DragFrom(this TestGame game, Widget w, float pixels, int frames = 10)
    {
        var p = w.PixelCenter;
        game.Engine.Input.PointerDown(0, p);
        game.Step();
        for (int i = 1; i <= frames; i++)
        {
            game.Engine.Input.PointerMove(0, p - new Vector2(0, pixels * i / frames));
            game.Step();
        }
        game.Engine.Input.PointerUp(0, p - new Vector2(0, pixels));
        game.Step();
    }

    /// <summary>Ends the first mission, which holds every postponeable notice back.</summary>
    public static void PassFirstMission() => MissionsManager.instance.Missions[0].Completed = true;

    /// <summary>Puts the ads behind one network the test controls.</summary>
    public static FakeAds AddAds(TestGame game)
    {
        var node = GUIManager.Instance.Node.AddChild("test-ads");
        var network = node.AddComponent(new FakeAds());
        node.AddComponent(new AdsManager { _ads = [network] });
        return network;
    }

    /// <summary>Moves to another city the way the game does, and waits until it is playing.</summary>
    public static void LoadCity(this TestGame game, Action move)
    {
        var before = CityManager.instance;
        move();
        game.RunUntil(() => CityManager.instance is not null && CityManager.instance != before && GameManager.instance is not null, 1200);
        game.Run(1);
    }

    /// <summary>A pixel of the widget that nothing drawn over it covers, as a player clicks beside the bubble.</summary>
    public static Vector2 UncoveredPixel(TestGame game, Widget w)
    {
        var r = w.VisibleRect;
        var canvas = w.Canvas!;
        for (float y = r.Y + 4; y < r.Bottom; y += 8)
            for (float x = r.X + 4; x < r.Right; x += 8)
            {
                var p = canvas.ToPixels(new Vector2(x, y));
                if (game.Engine.Ui.HitTest(p) is { } hit && hit.IsDescendantOf(w)) return p;
            }
        throw new InvalidOperationException($"{w} is covered everywhere.");
    }

    public static void AssertNoErrors(TestGame game) => Assert.Empty(game.Errors);
}
