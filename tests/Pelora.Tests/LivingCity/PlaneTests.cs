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
        void Spawned(PlaneObject p) => seen ??= p;
        PlaneSpawner.OnPlaneSpawned += Spawned;
        try
        {
            game.RunUntil(() => seen is not null, 60 * 43);
            var markers = game.Find<PlaneIndicators>();
            var marker = markers.Indicators.Single(i => i.Showing);
            Assert.Same(seen, marker.Plane);
            Assert.NotNull(seen!.Proppeler);
            var spin = seen.Proppeler!.Transform.LocalRotation;
            game.Step();
            Assert.NotEqual(spin, seen.Proppeler.Transform.LocalRotation);
            // A plane far off the left of the screen has its marker on the left edge.
            var canvas = Pelora.UI.BubbleLayer.Current!;
            game.RunUntil(() => seen.IsDestroyed || game.Engine.Ui.MainCamera!.PixelOf(seen.Transform.Position).X < -200, 60 * 60);
            if (!seen.IsDestroyed)
            {
                game.Step();
                Assert.InRange(marker.Position.X, 0, 60);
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
        for (int attempt = 0; attempt < 8; attempt++)
        {
            plane = Spawner(game).SpawnPlane(special: false);
            for (int i = 0; i < 60 * 30 && !plane.IsDestroyed && !InView(plane); i++) game.Step();
            if (InView(plane)) break;
        }
        Assert.True(InView(plane), "no plane crossed the view");
        int caught = PlaneManager.instance!.LifetimePackagesCaught;
        double money = GameManager.instance.Money;
        var box = plane.Node.GetComponentInChildren<BoxObject>()!;
        game.Click(plane.Node);
        Assert.False(plane.HasBox);
        Assert.Equal(caught + 1, PlaneManager.instance.LifetimePackagesCaught);
        game.Click(plane.Node);
        Assert.Equal(caught + 1, PlaneManager.instance.LifetimePackagesCaught);
        var reward = box.reward!;
        double value = reward.Value;
        Assert.True(value > 0);
        money = GameManager.instance.Money;
        game.RunUntil(() => box.IsDestroyed, 60 * 5);
        Assert.True(box.Transform.Position.Y < 0.01f);
        if (reward.RewardType == RewardType.Money) Assert.True(GameManager.instance.Money >= money + value, $"{money} + {value} gave {GameManager.instance.Money}");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ABoxReleasedAtTwentyFiveLandsAfterAboutOneAndAQuarterSeconds()
    {
        using var game = TestGame.Start();
        var plane = Spawner(game).SpawnPlane(special: true);
        var box = plane.Node.GetComponentInChildren<BoxObject>()!;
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
        var rewards = Enumerable.Range(0, 400).Select(_ => plane.SetReward()).ToList();
        double perSec = GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue * UpgradesManager.instance.E_PackagesRewardIncreased.Value;
        var money = rewards.Where(r => r.RewardType == RewardType.Money).Select(r => r.Value).ToList();
        double lo = 50 * perSec * plane.PercentOfMaxSpeed, hi = 70 * perSec * plane.PercentOfMaxSpeed;
        Assert.All(money, v => Assert.InRange(v, lo * 0.999, hi * 1.001));
        var gold = rewards.Where(r => r.RewardType == RewardType.Gold).ToList();
        Assert.InRange(gold.Count, 30, 95);
        Assert.All(gold, g => Assert.Contains(g.Value, new double[] { 4, 6 }));
    }
}
