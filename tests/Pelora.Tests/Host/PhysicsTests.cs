/*
 * Exercises collider raycasts, the grid behind them and trigger callbacks against an engine that
 * needs no window. Each test passes a scene-building callback to World, which loads the scene and
 * plays one frame; inside the callback, Box creates the colliders. The tests then move, disable or
 * deactivate colliders and compare ray hits, the count of held cells or the calls gathered by
 * Counter. Time passes only through engine.Frame, while raycasts answer straight away, between
 * frames.
 */
using System.Numerics;
using Pelora.Host;
using Pelora.Host.Physics;
using Pelora.Host.Scenes;
using Xunit;

namespace Pelora.Tests.Host;

public sealed class PhysicsTests
{
    /// <summary>
    /// Gets one call per touching collider and step, so 300 figures touching through 20 steps add
    /// 6000 to Stays but only 300 to Enters.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Stays;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// By the time this returns, build has run, so locals that the callback assigns can be used.
    /// The caller owns the engine and disposes it.
    /// </summary>
    private static Engine World(Action<Scene> build)
    {
        var engine = TestPlatform.Engine();
        engine.Scenes.Register(0, "world", s => build(s));
        engine.Scenes.Load(0);
        engine.Frame(0.01);
        return engine;
    }

    private static Collider Box(Scene s, string name, Vector3 at, Vector3 size)
    {
        var node = s.Add(name);
        node.Transform.Position = at;
        return node.AddComponent(new Collider { Size = size });
    }

    [Fact]
    public void ShortRaysMeetWhatStandsInTheirWayNowAndTheGroundUnderAll()
    {
        Collider box = null!, ground = null!;
        using var engine = World(s =>
        {
            ground = Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            box = Box(s, "box", new Vector3(0, 1, 5), Vector3.One);
        });
        var physics = engine.Physics;
        var ahead = new Ray(new Vector3(0, 1, 0), Vector3.UnitZ);
        var hits = new List<RaycastHit>();

        physics.RaycastAll(ahead, hits, 10);
        Assert.Equal(box, Assert.Single(hits).Collider);
        // The box is one unit deep and centred at z = 5, so its near face lies 4.5 from the
        // origin. The ray runs at height 1, above the ground's top at 0, which is why the ground
        // is no second hit.
        Assert.Equal(4.5f, hits[0].Distance, 3);

        // Moved between two casts of one frame, and across the cells of the grid.
        box.Transform.Position = new Vector3(60, 1, 5);
        // No frame is played after the move, so the cast itself must take the new position into
        // account.
        Assert.False(physics.Raycast(ahead, out _, 10));
        Assert.True(physics.Raycast(ahead with { Origin = new Vector3(60, 1, 0) }, out var moved, 10));
        Assert.Equal(box, moved.Collider);
        box.Enabled = false;
        Assert.False(physics.Raycast(ahead with { Origin = new Vector3(60, 1, 0) }, out _, 10));

        // The ground spans far more cells than any grid list holds: short and endless rays meet it anywhere.
        foreach (var x in new[] { -150f, 0, 170 })
        {
            Assert.True(physics.Raycast(new Ray(new Vector3(x, 3, x), -Vector3.UnitY), out var down, 5));
            Assert.Equal(ground, down.Collider);
        }
        Assert.True(physics.Raycast(new Ray(new Vector3(30, 50, -20), -Vector3.UnitY), out var far));
        // The ground's top is at height 0, so a ray without a length limit falls the full 50
        // units.
        Assert.Equal(50, far.Distance, 3);
    }

    [Fact]
    public void TheGridHoldsTheCellsInUseNotEveryCellAColliderHasCrossed()
    {
        Collider walker = null!;
        using var engine = World(s => walker = Box(s, "walker", Vector3.Zero, Vector3.One));
        var physics = engine.Physics;
        // A day's wandering over a thousand cells, the grid rebuilt at each stop by a cast there.
        for (int i = 0; i < 1000; i++)
        {
            // Covers 40 columns by 25 rows, 10 units apart, so no stop is visited twice.
            var at = new Vector3(i % 40 * 10, 0, i / 40 * 10);
            walker.Transform.Position = at;
            Assert.True(physics.Raycast(new Ray(at + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10));
            Assert.Equal(walker, hit.Collider);
        }
        // A unit box on a cell corner can reach into four cells at most; a larger count would mean
        // that cells left behind were kept.
        Assert.InRange(physics.CellsHeld, 1, 4);
    }

    [Fact]
    public void ATriggerMeetsEachOfACrowdOnceAndHearsOfItOnlyWhileItTouches()
    {
        Collider car = null!;
        var crowd = new List<Collider>();
        Counter counter = null!;
        using var engine = World(s =>
        {
            car = Box(s, "car", new Vector3(8, 1, 8), new Vector3(3, 2, 5));
            car.IsTrigger = true;
            car.IsKinematicBody = true;
            counter = car.Node.AddComponent(new Counter());
            // A crowd straddling the corner of four cells, every figure within the car's box.
            for (int i = 0; i < 300; i++)
                crowd.Add(Box(s, $"figure-{i}", new Vector3(7 + (i % 10) * 0.2f, 1, 6 + (i / 10) * 0.13f), new Vector3(0.5f, 2, 0.5f)));
        });

        // Steps pass while nothing moves: everyone still touches.
        for (int i = 0; i < 6; i++) engine.Frame(0.1);
        Assert.Equal(300, counter.Enters);
        // At least 20 steps must have reported each figure during these 0.6 seconds.
        Assert.True(counter.Stays >= 300 * 20, $"{counter.Stays} stays");

        // Moves 200 figures out of reach and switches one off, which leaves 99 touching.
        foreach (var f in crowd.Skip(100)) f.Transform.Position += new Vector3(30, 0, 0);
        crowd[0].Node.SetActive(false);
        int stays = counter.Stays;
        for (int i = 0; i < 3; i++) engine.Frame(0.1);
        // Each step must add exactly 99 stays, so the rise is a multiple of 99 however many steps
        // the frames held.
        Assert.Equal(0, (counter.Stays - stays) % 99);
        Assert.True(counter.Stays > stays);
        Assert.Equal(300, counter.Enters);

        // Back in touch, each enters again.
        foreach (var f in crowd.Skip(100)) f.Transform.Position -= new Vector3(30, 0, 0);
        engine.Frame(0.1);
        // The 200 returning figures enter again on top of the first 300; the one switched off
        // stays out, and the 99 that never left add nothing.
        Assert.Equal(500, counter.Enters);
    }
}
