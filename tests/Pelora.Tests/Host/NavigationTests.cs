/*
 * Tests path finding on a small walled grid and the movement of agents over it. Field builds the
 * grid; the path tests query it directly, while TwoWalkers puts two agents into an engine scene
 * and sends them at each other. The two walking tests differ only in the avoidance flag, so
 * together they show that avoidance is what keeps the agents apart.
 */
using System.Numerics;
using Pelora.Host;
using Pelora.Host.Navigation;
using Pelora.Host.Scenes;
using Xunit;

namespace Pelora.Tests.Host;

public sealed class NavigationTests
{
    // A 20 by 20 field of 1-unit cells with a wall across the middle, open only at its east end.
    private static NavGrid Field(bool gap = true)
    {
        // Row z = 10 is blocked for x from 0 to 16, leaving cells 17 to 19 open; without the gap
        // the whole row is blocked. Walkable ground lies at height 0.5.
        var grid = new NavGrid(Vector3.Zero, 1, 20, 20);
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                grid.Set(x, z, !(z == 10 && (x < 17 || !gap)), 0.5f);
        return grid;
    }

    [Fact]
    public void APathGoesRoundAWallAndNeverThroughIt()
    {
        // By way of the wall's end near x = 17 the trip is about 17 + 1 + 16.6 = 34.6 units, which
        // the accepted range brackets.
        var grid = Field();
        var path = grid.FindPath(new Vector3(2, 0, 2), new Vector3(2, 0, 18));
        Assert.True(path.Complete);
        Assert.True(path.Corners.Count >= 3, "a straight line would cross the wall");
        // Samples 51 points on each leg, because walkable corners alone would not show a leg
        // cutting through the wall.
        for (int i = 1; i < path.Corners.Count; i++)
            for (int k = 0; k <= 50; k++)
                Assert.True(grid.IsWalkable(Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 50f)));
        // The request has height 0, yet the last corner carries the ground's 0.5.
        Assert.Equal(new Vector3(2, 0.5f, 18), path.Corners[^1]);
        // Pulled straight: far shorter than the staircase of cells, close to the way round the wall's end.
        Assert.InRange(path.Length, 33, 37.5f);
    }

    [Fact]
    public void AnUnreachableEndGivesAnIncompletePathToTheNearestReachablePlace()
    {
        var grid = Field(gap: false);
        var path = grid.FindPath(new Vector3(2, 0, 2), new Vector3(2, 0, 18));
        Assert.False(path.Complete);
        // The path must end on the starting side of the wall.
        Assert.True(path.Corners[^1].Z < 10);
    }

    private static (Engine Engine, NavAgent A, NavAgent B) TwoWalkers(NavGrid grid, bool avoid)
    {
        var engine = TestPlatform.Engine();
        NavAgent? a = null, b = null;
        // The agents are created inside the scene's builder, so both variables stay null until the
        // scene has been loaded. The caller must dispose the returned engine.
        engine.Scenes.Register(0, "field", s =>
        {
            a = s.Add("a").AddComponent(new NavAgent { Grid = grid, Speed = 3, AvoidOthers = avoid });
            b = s.Add("b").AddComponent(new NavAgent { Grid = grid, Speed = 3, AvoidOthers = avoid });
        });
        engine.Scenes.Load(0);
        engine.Frame(0.01);
        // Both stand on the line z = 5, 16 units apart, each heading for the other's place, so
        // their straight paths coincide.
        a!.Warp(grid, new Vector3(2, 0.5f, 5));
        b!.Warp(grid, new Vector3(18, 0.5f, 5));
        a.SetDestination(new Vector3(18, 0, 5));
        b.SetDestination(new Vector3(2, 0, 5));
        return (engine, a, b);
    }

    [Fact]
    public void TwoAgentsWalkingAtEachOtherPassAndBothArrive()
    {
        var (engine, a, b) = TwoWalkers(Field(), avoid: true);
        using var _ = engine;
        float closest = float.MaxValue;
        // Ten seconds of frames. At speed 3 the straight walk takes about 5.3 s, which leaves time
        // for stepping aside.
        for (int i = 0; i < 600; i++)
        {
            engine.Frame(1 / 60.0);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest > 0.7f, $"they came within {closest:0.00} of each other");
        Assert.True(a.RemainingDistance < 0.1f && b.RemainingDistance < 0.1f, $"left {a.RemainingDistance:0.0} and {b.RemainingDistance:0.0}");
    }

    [Fact]
    public void WithoutAvoidanceAgentsWalkThroughEachOther()
    {
        var (engine, a, b) = TwoWalkers(Field(), avoid: false);
        using var _ = engine;
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            engine.Frame(1 / 60.0);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // At full speed the gap closes by 0.1 a frame, so some sample should fall within about
        // 0.05 of the meeting point.
        Assert.True(closest < 0.1f);
        Assert.True(a.RemainingDistance < 0.1f);
    }
}
