/*
 * Checks planes from spawning to the reward of their dropped box, and the markers that point at
 * planes out on the edges of the screen. Each test starts its own game and, except for the first,
 * which waits for the game to send a plane, asks the spawner for one directly. The tests then move
 * the plane or box, or step frames, and read the outcome from the marker, the box and the
 * managers. Random courses and rewards are handled by retrying or by loose bounds.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class PlaneTests
{
    private static PlaneSpawner Spawner(TestGame game) => game.Find<PlaneSpawner>();

    [Fact]
    public void TheFirstPlaneComesWithinFortyTwoSecondsWithAMarkerThatFollowsIt()
    {
        using var game = TestGame.Start();
        PlaneObject? seen = null;
        // Keeps only the first plane, so later spawns cannot swap the one under test. The event is
        // static and would hold this handler after the test, which is why it is removed in the
        // finally block.
        void Spawned(PlaneObject p) => seen ??= p;
        PlaneSpawner.OnPlaneSpawned += Spawned;
        try
        {
            // The limit of 60 * 43 is 2580 frames, or 43 seconds at 60 frames a second, one second
            // more than the promised 42.
            game.RunUntil(() => seen is not null, 60 * 43);
            var markers = game.Find<PlaneIndicators>();
            var marker = markers.Indicators.Single(i => i.Showing);
            Assert.Same(seen, marker.Plane);
            Assert.NotNull(seen!.Proppeler);
            var spin = seen.Proppeler!.Transform.LocalRotation;
            game.Step();
            Assert.NotEqual(spin, seen.Proppeler.Transform.LocalRotation);
            // A plane far off the left of the screen has its marker on the left edge, or just beside the HUD's left column.
            var canvas = Pelora.UI.BubbleLayer.Current!;
            var column = Pelora.UI.GUIManager.Instance.moneyText.Canvas!.Root.Find<Pelora.Host.Widgets.Widget>("left")!;
            // The wait ends on either outcome, because a plane on another course may be destroyed
            // without ever passing 200 pixels beyond the left edge. The edge check below then does
            // not apply.
            game.RunUntil(() => seen.IsDestroyed || game.Engine.Ui.MainCamera!.PixelOf(seen.Transform.Position).X < -200, 60 * 60);
            if (!seen.IsDestroyed)
            {
                game.Step();
                // The bound follows the HUD column: with its right edge at 200 the marker may
                // stand as far in as 260, and never less than 60 is allowed.
                Assert.InRange(marker.Position.X, 0, MathF.Max(60, column.VisibleRect.Right + 60));
                Assert.InRange(marker.Position.Y, 0, canvas.Height);
            }
            game.RunUntil(() => seen.IsDestroyed, 60 * 60);
            game.Step();
            Assert.False(marker.Showing);
        }
        finally { PlaneSpawner.OnPlaneSpawned -= Spawned; }
    }

    [Fact]
    public void AClickDropsOneBoxWhichLandsAndPaysOutAndCountsOnce()
    {
        using var game = TestGame.Start();
        CityLife.BuyEverything();
        for (int i = 0; i < 30; i++) PeopleManager.Instance.Promote();
        game.Run(2);
        // Planes cross on random courses; wait for one that passes over the middle of the view, then aim at it.
        bool InView(PlaneObject p) => !p.IsDestroyed && game.Engine.Ui.MainCamera!.PixelOf(p.Transform.Position) is var px && px.X > 300 && px.X < 900 && px.Y > 200 && px.Y < 700;
        PlaneObject plane = null!;
        // Up to eight planes are tried, each followed for at most 1800 frames or until it is
        // destroyed. The loop can run out without success, so the view is tested once more
        // afterwards.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            plane = Spawner(game).SpawnPlane(special: false);
            for (int i = 0; i < 60 * 30 && !plane.IsDestroyed && !InView(plane); i++) game.Step();
            if (InView(plane)) break;
        }
        Assert.True(InView(plane), "no plane crossed the view");
        int caught = PlaneManager.instance!.LifetimePackagesCaught;
        double money = GameManager.instance.Money;
        // The box and marker are looked up before the click, because the checks go on following
        // them after the box has left the plane.
        var box = plane.Node.GetComponentInChildren<BoxObject>()!;
        var marker = game.Find<PlaneIndicators>().Indicators.Single(i => i.Plane == plane);
        Assert.True(marker.Showing);
        game.Click(plane.Node);
        Assert.False(plane.HasBox);
        // Nothing is left to catch: the marker goes with the box, while the plane flies on.
        Assert.False(marker.Showing);
        Assert.False(plane.IsDestroyed);
        Assert.Equal(caught + 1, PlaneManager.instance.LifetimePackagesCaught);
        // A second click on the same plane has no box to release, so the count must stay where the
        // first click put it.
        game.Click(plane.Node);
        Assert.Equal(caught + 1, PlaneManager.instance.LifetimePackagesCaught);
        var reward = box.reward!;
        double value = reward.Value;
        Assert.True(value > 0);
        // The balance is read again after the clicks, so that only what arrives during the fall is
        // compared with the reward.
        money = GameManager.instance.Money;
        game.RunUntil(() => box.IsDestroyed, 60 * 5);
        Assert.True(box.Transform.Position.Y < 0.01f);
        // Income keeps coming in while the box falls, so the balance may exceed the sum but not
        // fall short of it. Other reward types do not show in the money and are not compared.
        if (reward.RewardType == RewardType.Money) Assert.True(GameManager.instance.Money >= money + value, $"{money} + {value} gave {GameManager.instance.Money}");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ABoxReleasedAtTwentyFiveLandsAfterAboutOneAndAQuarterSeconds()
    {
        using var game = TestGame.Start();
        var plane = Spawner(game).SpawnPlane(special: true);
        var box = plane.Node.GetComponentInChildren<BoxObject>()!;
        // The height is fixed before SetUp, so the fall starts from 25 whatever height the plane
        // flies at. The box must be above the ground after 1.2 seconds and on it after 1.35.
        box.Transform.Position = box.Transform.Position with { Y = 25 };
        box.SetUp(plane.SetReward());
        Assert.Equal(RewardType.SpecialDelivery, box.reward!.RewardType);
        game.Run(1.2);
        Assert.True(box.Transform.Position.Y > 0.01f);
        game.Run(0.15);
        Assert.True(box.Transform.Position.Y < 0.01f);
    }

    [Fact]
    public void AMoneyBoxHoldsAMinuteOfIncomeScaledByThePlanesSpeed()
    {
        using var game = TestGame.Start();
        CityLife.BuyEverything();
        game.Run(1);
        var plane = Spawner(game).SpawnPlane(special: false);
        // The 400 rewards are drawn from one plane, so its speed is the same for them all and a
        // single range fits every money reward.
        var rewards = Enumerable.Range(0, 400).Select(_ => plane.SetReward()).ToList();
        double perSec = GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue * UpgradesManager.instance.E_PackagesRewardIncreased.Value;
        var money = rewards.Where(r => r.RewardType == RewardType.Money).Select(r => r.Value).ToList();
        // A minute of income varies by ten seconds either way. With 10 a second and a speed share
        // of 0.5, the range is 250 to 350, and the check below widens it by a thousandth for
        // rounding.
        double lo = 50 * perSec * plane.PercentOfMaxSpeed, hi = 70 * perSec * plane.PercentOfMaxSpeed;
        Assert.All(money, v => Assert.InRange(v, lo * 0.999, hi * 1.001));
        var gold = rewards.Where(r => r.RewardType == RewardType.Gold).ToList();
        // The draw is random, so the count is held only to a wide band: 30 to 95 of 400 is 7.5 to
        // 23.75 percent.
        Assert.InRange(gold.Count, 30, 95);
        Assert.All(gold, g => Assert.Contains(g.Value, new double[] { 4, 6 }));
    }

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(360, 640)]
    public void AMarkerKeepsClearOfTheHudAndHidesWhileTheArRoomIsShown(int width, int height)
    {
        using var game = TestGame.Start(services: new Pelora.Tests.Services.MemoryServices());
        game.Engine.Screen.Resize(width, height);
        game.Run(0.5);
        var hudRoot = Pelora.UI.GUIManager.Instance.moneyText.Canvas!.Root;
        var hud = new[] { "multiplier", "running", "missions", "tv-ad", "parcels", "daily", "research", "boosts", "promotion", "invite-button", "map", "menu" }
            .Select(n => hudRoot.Find<Pelora.Host.Widgets.Widget>(n)!)
            .Concat([Pelora.UI.GUIManager.Instance.goldText.Parent!, Pelora.UI.GUIManager.Instance.moneyText.Parent!, Pelora.UI.GUIManager.Instance.peopleCountText.Parent!])
            .Where(w => w.ActiveInHierarchy && w.DrawAlpha > 0.05f)
            .ToList();
        // Only widgets that are really visible are kept, and too short a list fails here, since an
        // empty one would let the overlap checks below pass without testing anything.
        Assert.True(hud.Count >= 6, string.Join(", ", hud.Select(w => w.Name)));
        var canvas = Pelora.UI.BubbleLayer.Current!;
        var cam = game.Engine.Ui.MainCamera!;
        var plane = Spawner(game).SpawnPlane(special: false);
        var marker = game.Find<PlaneIndicators>().Indicators.Single(i => i.Plane == plane);

        // Off every edge and corner, and behind the pills and buttons themselves.
        var places = new[] { (0.5f, -0.5f), (0.03f, -0.5f), (0.97f, -0.5f), (-0.5f, 0.25f), (-0.5f, 0.45f), (0.5f, 1.5f), (0.35f, 1.5f), (1.5f, 0.5f), (-0.5f, 1.5f), (1.5f, -0.5f) }
            .Select(f => new Vector2(f.Item1 * width, f.Item2 * height))
            .Concat(hud.Select(w => w.PixelCenter));
        // The fractions became pixels of the current screen, so (-0.5, 0.25) at 1200 by 900 is
        // (-600, 225), off the left side.
        foreach (var pixel in places)
        {
            var ray = cam.ScreenPointToRay(pixel);
            // Puts the plane at height 25 on the line of sight through the pixel. From an origin
            // at height 100 with a downward direction of -0.5, the distance is (25 - 100) / -0.5 =
            // 150.
            plane.Transform.Position = ray.At((25 - ray.Origin.Y) / ray.Direction.Y);
            game.Step();
            Assert.True(marker.Showing);
            var at = marker.Position;
            Assert.InRange(at.X, 0, canvas.Width);
            Assert.InRange(at.Y, 0, canvas.Height);
            foreach (var w in hud)
            {
                var r = w.VisibleRect;
                // The marker is taken as a square reaching 46 units each way from its centre. The
                // comparisons are strict, so touching is allowed: a marker at 54 ends at 100 and
                // does not cover a widget that starts there.
                bool covers = at.X + 46 > r.X && at.X - 46 < r.Right && at.Y + 46 > r.Y && at.Y - 46 < r.Bottom;
                Assert.False(covers, $"a plane at pixel {pixel} has its marker at {at}, over {w.Name} at {r}");
            }
            // It still points the plane's way.
            var towards = canvas.ToCanvasPoint(pixel);
            // Each check applies only when the target lies beyond that side, so a corner triggers
            // two of them and a point inside the canvas none.
            if (towards.Y < 0) Assert.True(at.Y < canvas.Height / 2, $"{pixel}: {at}");
            if (towards.Y > canvas.Height) Assert.True(at.Y > canvas.Height / 2, $"{pixel}: {at}");
            if (towards.X < 0) Assert.True(at.X < canvas.Width / 2, $"{pixel}: {at}");
            if (towards.X > canvas.Width) Assert.True(at.X > canvas.Width / 2, $"{pixel}: {at}");
        }

        // The same call switches the AR room on here and off again below, and the marker must
        // return to the same plane.
        Pelora.UI.Ar.ArModeGui.Instance!.LaunchArMode();
        game.Run(0.2);
        Assert.True(ArModeManager.ArModeActive);
        Assert.False(marker.Showing);
        Pelora.UI.Ar.ArModeGui.Instance.LaunchArMode();
        game.Run(0.2);
        Assert.False(ArModeManager.ArModeActive);
        Assert.True(marker.Showing);
        Assert.Same(plane, marker.Plane);
    }
}
