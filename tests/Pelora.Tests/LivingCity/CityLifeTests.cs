/*
 * Plays a full city for ten minutes of game time, once for each city index from 0 to 11, and
 * samples cars and figures as it goes. CityLife moves play to the city and buys its plots, then a
 * loop of 600 seconds with 60 frames each invites citizens and steps the game. A dictionary holds,
 * for each figure on its way, the place and time of its last real movement, from which standing
 * still is measured.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Scenes;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class CityLifeTests
{
    /// <summary>
    /// Ten minutes of a full city with citizens invited all along: cars keep to the roads, figures keep to the
    /// ground and reach their doors, nothing is logged, and the running count is back at nought at the end.
    /// </summary>
    public static TheoryData<int> AllCities => [.. Enumerable.Range(0, 12)];

    [Theory]
    [MemberData(nameof(AllCities))]
    public void TenMinutesInAFullCity(int cityId)
    {
        using var game = TestGame.Start();
        CityLife.GoTo(game, cityId);
        CityLife.BuyEverything();
        var map = CitySceneBuilder.LoadMap(cityId);
        var grid = NavmeshPathManager.Instance!.Grid;
        var cars = BuildingsManager.Instance.VehiclesObjects;
        var since = new Dictionary<CitizenObject, (System.Numerics.Vector3 At, double Time)>();
        double longest = 0;
        int invited = 0;

        for (int second = 0; second < 600; second++)
        {
            // Invitations stop after 540 seconds, so the last minute lets the figures still out
            // reach their doors before the running count is checked against nought. Three every
            // second second makes 270 rounds, or 810 calls.
            if (second < 540 && second % 2 == 0)
            {
                for (int i = 0; i < 3; i++) PeopleManager.Instance.Promote();
                invited += 3;
            }
            for (int f = 0; f < 60; f++)
            {
                game.Step();
                if (f % 10 != 0) continue;
                // A car is checked only once it has driven for more than three seconds, so its
                // start away from its plot is not judged.
                foreach (var car in cars)
                    if (car.Driving && game.Engine.Time.Time - car.DrivingSince > 3)
                        Assert.True(CityLife.OnRoad(map, car.Transform.Position), $"{car.Name} left the road at {car.Transform.Position} in {map.Name}");
                foreach (var figure in PersonPool.Instance!.Active)
                {
                    // Stuck means on its way and going nowhere: a figure that has not moved a unit in twenty seconds.
                    var at = figure.Transform.Position;
                    double now = game.Engine.Time.Time;
                    // The stored place changes only when the figure is more than one unit from it,
                    // so slow steps add up to a movement instead of each counting as standing
                    // still.
                    if (!since.TryGetValue(figure, out var last) || System.Numerics.Vector3.Distance(last.At, at) > 1) since[figure] = (at, now);
                    else if (figure.Agent.Enabled && figure.Moving)
                    {
                        longest = Math.Max(longest, now - last.Time);
                        Assert.True(longest < 20, $"{figure.Name} stood still for {longest:0} s on its way, at {at} in {map.Name}, "
                            + $"{figure.Agent.RemainingDistance:0.0} from the end of its way, clip {figure.Animator.Clip}");
                    }
                    if (figure.Agent.Enabled && figure.Moving)
                        Assert.True(grid.IsWalkable(at), $"{figure.Name} stands off the ground at {at} in {map.Name}");
                }
                // Figures that have gone inactive are forgotten, so one that comes back from the
                // pool is not timed from its earlier outing. The keys are copied to a list first
                // because the loop changes the dictionary.
                foreach (var gone in since.Keys.Where(k => !k.Node.ActiveSelf).ToList()) since.Remove(gone);
            }
        }
        Assert.True(invited > 100);
        Assert.True(cars.Count(c => c.IsBought) >= 5, "the city's cars were bought");
        Assert.True(cars.Where(c => c.IsBought).All(c => c.Driving), "every bought car drives");
        Assert.True(longest < 45, $"a figure was out for {longest:0} s");
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);
        Assert.Empty(game.Errors);
    }
}
