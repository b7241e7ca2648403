using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Widgets;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

/// <summary>A rewarded-video service whose readiness and answers the test decides.</summary>
public sealed class FakeAds : AdsManager
{
    public bool Ready { get; set; } = true;
    public List<(Action<bool> Callback, string Placement)> Shown { get; } = [];

    protected internal override void Awake() => Instance = this;
    protected internal override void OnDestroy() { if (Instance == this) Instance = null; }

    public override bool CanShowRewarded() => Ready;
    public override void ShowRewarded(Action<bool> callback, string placement) => Shown.Add((callback, placement));
    public override void ShowInterstitial() { }

    public void Answer(bool watched) => Shown[^1].Callback(watched);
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

    public static FakeAds AddAds(TestGame game) => GUIManager.Instance.Node.AddComponent(new FakeAds());

    /// <summary>Moves to another city the way the game does, and waits until it is playing.</summary>
    public static void LoadCity(this TestGame game, Action move)
    {
        var before = CityManager.instance;
        move();
        game.RunUntil(() => CityManager.instance is not null && CityManager.instance != before && GameManager.instance is not null, 1200);
        game.Run(1);
    }

    public static void AssertNoErrors(TestGame game) => Assert.Empty(game.Errors);
}
