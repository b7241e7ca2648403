/*
 * Tests the road graph, the corner curve and the behaviour of cars in a running city. The first
 * tests work on a small hand-made graph and on plain points, without a game. The others start a
 * game, buy cars through the city's managers and step frames while they watch positions, speeds
 * and flags. Tests that need a certain traffic situation place cars on the longest road with
 * SetCarPosition, using the lane offset for the direction of travel.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class CarTests
{
    /// <summary>
    /// AddCrossroad extends the line along X, so the branch is built by hand one unit up from the
    /// second crossroad. The ids run from 0 to 3 in order of creation, and the tests address
    /// crossroads by them.
    /// </summary>
    private static RoadSystem Graph()
    {
        // A T: 0 — 1 — 2 along X, and 3 up from 1; 2 and 3 are dead ends.
        var roads = new RoadSystem { laneOffset = 1.5f };
        var c0 = roads.FirstCrossroad();
        var c1 = roads.AddCrossroad(c0);
        var c2 = roads.AddCrossroad(c1);
        var c3 = new RoadSystem.Crossroad { cross_id = roads.NextCrossID(), position = c1.position + new Vector3(0, 0, 1) };
        roads.crossroadList.Add(c3);
        roads.ConnectCrossroads(c1, c3);
        return roads;
    }

    [Fact]
    public void AtAJunctionACarNeverTurnsBackAndAtADeadEndItMust()
    {
        var roads = Graph();
        // Arriving at 1 from 0 leaves 2 and 3 open. At 2, a dead end, the only way on is back to
        // 1.
        Assert.Equal([2, 3], roads.PossibleNextCrossroads(1, 0));
        Assert.Equal([0, 3], roads.PossibleNextCrossroads(1, 2));
        Assert.Equal([1], roads.PossibleNextCrossroads(2, 1));
        // Lanes lie on opposite sides for the two ways of one road.
        var a = roads.CrossroadByID(0);
        var b = roads.CrossroadByID(1);
        // The offset changes sign with the direction, so with a laneOffset of 1.5 the two lanes
        // lie 3 units apart.
        Assert.Equal(-roads.Offset(a, b), roads.Offset(b, a));
        Assert.Equal(1.5f, roads.Offset(a, b).Length(), 3);
        Assert.Throws<KeyNotFoundException>(() => roads.CrossroadByID(99));
        roads.DeleteCrossroad(roads.CrossroadByID(3));
        // Deleting crossroad 3 must take its road along, or it would still be offered here.
        Assert.Equal([2], roads.PossibleNextCrossroads(1, 0));
    }

    [Fact]
    public void ACornerCurveRunsFromTheCarThroughTheCornerToTwoUnitsBeyond()
    {
        var p2 = new Vector3(0, 0, -2);
        var p1 = Vector3.Zero;
        // P0 lies 2 units past the corner towards the next point, so (10, 0, 0) gives (2, 0, 0). A
        // next point nearer than that is used itself, as the last assertion shows with (1, 0, 0).
        var p0 = BezierMove.CalculateP0(p1, p2, new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), p0);
        Assert.Equal(p2, BezierMove.Bezier(p0, p1, p2, 0));
        Assert.Equal(p0, BezierMove.Bezier(p0, p1, p2, 1));
        // The curve is longer than the straight line between its ends, about 2.83, and no longer
        // than the way through the corner, 4.
        Assert.InRange(BezierMove.BezierLength(p0, p1, p2), 2.9f, 4f);
        Assert.Equal(new Vector3(1, 0, 0), BezierMove.CalculateP0(p1, p2, new Vector3(1, 0, 0)));
    }

    /// <summary>A city with every car bought and released, and the graph the cars drive.</summary>
    private static TestGame DrivingCity()
    {
        var game = TestGame.Start();
        CityLife.BuyEverything();
        // Gives each car time to leave its spot; the check that follows makes a late car fail here
        // and not in the middle of a test.
        game.Run(12);
        Assert.All(BuildingsManager.Instance.VehiclesObjects, c => Assert.True(c.Driving));
        return game;
    }

    [Fact]
    public void BoughtCarsLeaveTheirSpotsAndDriveOnTheirLanes()
    {
        using var game = DrivingCity();
        var map = Pelora.Scenes.CitySceneBuilder.LoadMap(0);
        var roads = RoadNetwork.instance!.roadSystem;
        var cars = BuildingsManager.Instance.VehiclesObjects;
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var driven = new float[cars.Length];
        for (int i = 0; i < 60 * 30; i++)
        {
            game.Step();
            for (int k = 0; k < cars.Length; k++)
            {
                // Summed frame by frame, so a car that circles back to where it began still counts
                // as having driven.
                driven[k] += Vector3.Distance(last[k], cars[k].Transform.Position);
                last[k] = cars[k].Transform.Position;
            }
            // Positions are checked on every fifteenth frame, four times a second, while the
            // distance is added up on all of them.
            if (i % 15 != 0) continue;
            foreach (var car in cars)
            {
                Assert.True(CityLife.OnRoad(map, car.Transform.Position), $"{car.Name} off the road at {car.Transform.Position}");
                // On a straight, a car keeps to a lane 1.5 from the middle of the road, never on the middle line.
                var (r, c) = CityLife.Cell(map, car.Transform.Position);
                // A straight has road on both sides along one axis and none across it. Corners,
                // junctions and dead ends match neither test, so no lane is demanded there.
                bool alongX = map.IsRoad(r, c - 1) && map.IsRoad(r, c + 1) && !map.IsRoad(r - 1, c) && !map.IsRoad(r + 1, c);
                bool alongZ = map.IsRoad(r - 1, c) && map.IsRoad(r + 1, c) && !map.IsRoad(r, c - 1) && !map.IsRoad(r, c + 1);
                var middle = map.CellCenter(r, c);
                // Allows half a unit either side of the 1.5 lane. Cars that are being forced
                // through are exempt.
                if (alongX && !car.IsForced) Assert.InRange(MathF.Abs(car.Transform.Position.Z - middle.Z), 1.0f, 2.0f);
                if (alongZ && !car.IsForced) Assert.InRange(MathF.Abs(car.Transform.Position.X - middle.X), 1.0f, 2.0f);
            }
        }
        Assert.All(driven, d => Assert.True(d > 60, $"a car drove only {d:0} units in half a minute"));
        Assert.True(roads.crossroadList.Count > 10);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ACarBehindASlowerOneTakesItsSpeedBrakesWithLightsAndIsFreedWhenStuck()
    {
        using var game = DrivingCity();
        var cars = BuildingsManager.Instance.VehiclesObjects;
        var (front, back) = (cars[0], cars[1]);
        // Put the two cars one behind the other on a long straight, the front one standing still.
        var roads = RoadNetwork.instance!.roadSystem;
        var (a, b) = LongestRoad(roads);
        var dir = Vector3.Normalize(b.position - a.position);
        var lane = roads.Offset(a, b);
        // The front car stands 12 units along the lane and the other 9, so they start 3 units
        // apart, facing the same way.
        front.SetCarPosition(a.position + lane + dir * 12, a.cross_id, b.cross_id);
        back.SetCarPosition(a.position + lane + dir * 9, a.cross_id, b.cross_id);
        // Both the base speed and the current speed are set, so the front car has no higher speed
        // to return to.
        front.SetBaseSpeed(0.001f);
        front.currentSpeed = 0.001f;
        back.currentSpeed = 8;
        game.Run(0.1);
        // The rear car has to drop from 8 to almost nothing within a tenth of a second.
        Assert.True(back.currentSpeed <= 0.01f, $"speed {back.currentSpeed}");
        Assert.True(back.IsBraking);
        // Held for a moment, the stuck check lets it through within two checks after the one running when it was placed;
        // once it moves again a later check ends the freedom, so watch for it rather than sample one instant.
        bool freed = false;
        for (int i = 0; i < 60 * 2.3 && !freed; i++)
        {
            game.Step();
            freed = back.IsForced;
        }
        Assert.True(freed, "the stuck check freed the held car");
        // Each freedom lasts until the next check, so it creeps through in pushes: watch for it passing.
        bool through = false;
        for (int i = 0; i < 60 * 6 && !through; i++)
        {
            game.Step();
            // The gap is measured along the road: it starts at about -3 and turns positive once
            // the rear car is past the front one.
            through = Vector3.Dot(back.Transform.Position - front.Transform.Position, dir) > 0;
        }
        Assert.True(through, "the held car drove on through");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Returns the ends in the road's stored order, which fixes the direction and lane that callers
    /// derive. Among roads of equal length the first in the list wins, and an empty list makes
    /// First throw.
    /// </summary>
    private static (RoadSystem.Crossroad, RoadSystem.Crossroad) LongestRoad(RoadSystem roads) =>
        roads.roadList.Select(r => (roads.CrossroadByID(r.cross1_id), roads.CrossroadByID(r.cross2_id)))
            .OrderByDescending(p => Vector3.Distance(p.Item1.position, p.Item2.position)).First();

    /// <summary>
    /// Both conditions are needed for a stop: the second case takes away the tutorial, the third
    /// puts five people in a house.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 5, false)]
    public void ACarStopsForTheTutorialPedestrianOnlyWhileTheTutorialRunsInAnEmptyCity(bool tutorial, double people, bool stops)
    {
        using var game = TestGame.Start(tutorial: tutorial);
        var car = BuildingsManager.Instance.VehiclesObjects[0];
        VehiclesManager.Instance.BuildVehicle(car.BuildingId);
        game.Run(5);
        Assert.True(car.Driving);
        HousesManager.Instance.Houses[0].PeopleCount = people;
        var roads = RoadNetwork.instance!.roadSystem;
        var (a, b) = LongestRoad(roads);
        var dir = Vector3.Normalize(b.position - a.position);
        var lane = roads.Offset(a, b);
        car.SetCarPosition(a.position + lane + dir * 2, a.cross_id, b.cross_id);
        var pedestrian = car.Node.Root.AddChild("pedestrian");
        pedestrian.AddComponent(new Pelora.Tutorials.BuildStoreTutorialPep());
        var body = pedestrian.AddChild("body");
        // Seven units ahead of the car in the same lane, and raised by one so that the
        // two-unit-high box stands on the lane and not half below it. The collider sits on a child
        // of the node that carries the tutorial component.
        body.Transform.Position = a.position + lane + dir * 9 + Vector3.UnitY;
        body.AddComponent(new Pelora.Host.Physics.Collider { Size = new Vector3(0.6f, 2, 0.6f) });
        game.Run(1);
        Assert.Equal(stops, car.IsBraking);
        // A car held by the pedestrian must not be able to show its quote, while one that drives
        // on can.
        Assert.Equal(stops, !car.Quote.CanShow);
        pedestrian.Destroy();
        game.Run(2);
        Assert.False(car.IsBraking);
    }

    [Fact]
    public void AnUnboughtCarIsGreyUntilTheNextCarIsAffordable()
    {
        using var game = TestGame.Start();
        var car = BuildingsManager.Instance.VehiclesObjects[1];
        VehiclesManager.Instance.BuildVehicle(BuildingsManager.Instance.VehiclesObjects[0].BuildingId);
        // Takes away exactly the current balance, which leaves no money at all.
        GameManager.instance.AddMoney(-GameManager.instance.Money);
        // The grey shade may lag behind the money, so it is read 1.2 seconds after each change.
        game.Run(1.2);
        Assert.Equal(1, car.vehicleRenderer!.Grayscale);
        GameManager.instance.AddMoney(VehiclesManager.Instance.NextVehicle!.BuildCostReduced);
        game.Run(1.2);
        Assert.Equal(0, car.vehicleRenderer.Grayscale);
        // Being affordable only restores the colour; the car stays parked until it is bought.
        Assert.False(car.Driving);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAngryCarShakesToTheEndAndAHappyOneCalmsDown(bool angry)
    {
        using var game = TestGame.Start();
        var body = BuildingsManager.Instance.VehiclesObjects[0].vehicleRenderer!.Node;
        var shakes = body.GetComponent<VehicleAnimations>()!;
        if (angry) shakes.AngryAnimation();
        else shakes.HappyAnimation();
        var tilts = new List<float>();
        // Samples once a frame until the tween ends, so the shake must be one that finishes by
        // itself.
        while (game.Engine.Tweens.IsTweening(body.Transform))
        {
            game.Step();
            var q = body.Transform.LocalRotation;
            // W is the cosine of half the angle, so 0.985 gives about 20 degrees. Abs is there
            // because q and -q are the same rotation, and Min keeps a W rounded above 1 from
            // turning Acos into NaN.
            tilts.Add(2 * MathF.Acos(MathF.Min(1, MathF.Abs(q.W))) * 180 / MathF.PI);
        }
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
        int third = tilts.Count / 3;
        // Compares peaks, since a swing passes through zero and one sample could fall there. The
        // last third leaves out the final sample, where the body is already at rest: of 30 samples
        // it takes 19 to 28.
        float first = tilts.Take(third).Max(), last = tilts.Skip(tilts.Count - 1 - third).Take(third).Max();
        Assert.InRange(first, 12, 20.5f);
        if (angry) Assert.True(last > first * 0.7f, $"the shake faded from {first} to {last} degrees");
        else Assert.True(last < first * 0.5f, $"the shake kept {last} of {first} degrees");
    }
}
