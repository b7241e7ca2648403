/*
 * Follows the figures of a running city: newcomers who run from a stop to a house, and residents
 * who walk to a store. The tests buy everything, invite newcomers through PeopleManager and then
 * step frames while they watch the pooled figures. A figure whose node is inactive has finished
 * its trip and can be used again, so ActiveSelf serves as the sign of arrival throughout. Besides
 * the figures themselves, the tests check the shared counts of running people, taps and residents.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class CitizenTests
{
    private static TestGame CityWithHouses()
    {
        var game = TestGame.Start();
        CityLife.BuyEverything();
        game.Run(1);
        return game;
    }

    /// <summary>
    /// Plays one frame after the invitation, then takes the last active figure in pool order; Last
    /// throws if none is active.
    /// </summary>
    private static PersonObject Invite(TestGame game)
    {
        PeopleManager.Instance.Promote();
        game.Step();
        return PersonPool.Instance!.PeoplePool.Last(p => p.Node.ActiveSelf);
    }

    [Fact]
    public void ANewcomerRunsFromTheTramStopToHisDoorAndGoesIn()
    {
        using var game = CityWithHouses();
        var runner = Invite(game);
        Assert.Equal(1, PeopleManager.Instance.RunningPeople);
        var starts = BuildingsManager.Instance.startPoints.Select(s => s.Position).ToList();
        // Heights are set to zero so that only the distance on the ground counts. The margin
        // allows for the frame already run.
        Assert.Contains(starts, s => Vector3.Distance(s with { Y = 0 }, runner.Transform.Position with { Y = 0 }) < 1.5f);
        var grid = NavmeshPathManager.Instance!.Grid;
        for (int i = 0; i < 60 * 20 && runner.Node.ActiveSelf; i++)
        {
            game.Step();
            // The walkable check applies only while the runner moves, and the loop ends early once
            // he has gone in.
            if (runner.Moving) Assert.True(grid.IsWalkable(runner.Transform.Position), $"the runner cut through at {runner.Transform.Position}");
        }
        Assert.False(runner.Node.ActiveSelf, "the runner went in");
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ASplashedNewcomerStandsFlatForAMomentAndRunsOnAtHisSize()
    {
        using var game = CityWithHouses();
        var runner = Invite(game);
        game.Run(0.3);
        runner.Splash();
        game.Run(1);
        // One second in he is still flat and stopped; 1.5 seconds later both his speed and his
        // full size must be back.
        Assert.True(runner.splashed);
        Assert.Equal(0, runner.Agent.Speed);
        Assert.True(runner.Transform.LocalScale.Y < 0.5f);
        game.Run(1.5);
        Assert.True(runner.Agent.Speed >= 10);
        Assert.Equal(Vector3.One, runner.Transform.LocalScale);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void PokedSixTimesANewcomerStumblesSitsAndFinallyGoesBack()
    {
        using var game = CityWithHouses();
        var runner = Invite(game);
        var house = HousesManager.Instance.Houses.First(h => h.ID == runner.DestinationHouseId);
        // Read after the invitation, so the newcomer is already among the residents; giving up
        // later takes him off again.
        double residents = house.PeopleCount;
        double taps = PeopleManager.Instance.PeopleTaps;

        runner.Touch();
        game.Step();
        Assert.Equal(FigureAnimator.Damage, runner.Animator.Clip);
        // A single poke slows him almost to a halt, and within 0.8 seconds he runs again. The
        // third poke makes him sit.
        Assert.Equal(0.2f, runner.Agent.Speed);
        game.Run(0.8);
        Assert.Equal(FigureAnimator.RunLoop, runner.Animator.Clip);
        runner.Touch();
        game.Run(0.8);
        runner.Touch();
        game.Step();
        Assert.Equal(FigureAnimator.Sit, runner.Animator.Clip);
        Assert.Equal(0, runner.Agent.Speed);
        game.Run(1);
        Assert.Equal(FigureAnimator.SitIdle, runner.Animator.Clip);
        // He gets up by himself within six seconds of sitting down, and has not given up yet.
        game.Run(5);
        Assert.Equal(FigureAnimator.RunLoop, runner.Animator.Clip);
        Assert.False(runner.Returning);

        // These three bring the total to six with no frame between them, so the decision to return
        // must be made inside Touch.
        runner.Touch();
        runner.Touch();
        runner.Touch();
        Assert.True(runner.Returning);
        Assert.Equal(residents - 1, house.PeopleCount);
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);
        Assert.Equal(taps + 6, PeopleManager.Instance.PeopleTaps);
        // Giving up counts once: more pokes on the way back change nothing.
        for (int i = 0; i < 6; i++) runner.Touch();
        Assert.Equal(residents - 1, house.PeopleCount);
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);

        var first = BuildingsManager.Instance.startPoints[0].Position;
        game.RunUntil(() => !runner.Node.ActiveSelf, 60 * 40);
        // Wherever he set out from, the way back is expected to end at the first start point.
        Assert.True(Vector2.Distance(new(runner.Transform.Position.X, runner.Transform.Position.Z), new(first.X, first.Z)) < 1.5f);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Moves the rig over the figure but keeps its height, then plays a frame, during which the
    /// figure may move on a little.
    /// </summary>
    private static void LookAt(TestGame game, CitizenObject figure)
    {
        var rig = JEVCam.Instance.Transform;
        rig.Position = new Vector3(figure.Transform.Position.X, rig.Position.Y, figure.Transform.Position.Z);
        game.Step();
    }

    /// <summary>Follows a figure until no building stands between it and the camera, as a player waits for a clear shot.</summary>
    private static void InSight(TestGame game, CitizenObject figure)
    {
        // Aims again on each try because the figure keeps running. The pixel is taken one unit
        // above his feet, and the pick must return his own node, not something in front of him.
        for (int i = 0; i < 300; i++)
        {
            LookAt(game, figure);
            var px = game.Engine.Ui.MainCamera!.PixelOf(figure.Transform.Position + new Vector3(0, 1, 0));
            if (game.Engine.Input.Pick(px) == figure.Node) return;
        }
        Assert.Fail($"{figure.Name} never came into sight");
    }

    [Fact]
    public void AClickOnAFigureReachesItAndWithCollisionsOffNothingCanBeClicked()
    {
        using var game = CityWithHouses();
        var runner = Invite(game);
        game.Run(0.3);
        double taps = PeopleManager.Instance.PeopleTaps;
        InSight(game, runner);
        game.Click(runner.Node, new Vector3(0, 1, 0));
        Assert.Equal(taps + 1, PeopleManager.Instance.PeopleTaps);

        var next = Invite(game);
        game.Run(0.3);
        // Done before collisions go off, so that a click without effect cannot be put down to a
        // building in the way.
        InSight(game, next);
        SettingsManager.Instance.Collisions = false;
        Assert.False(runner.Collider.Enabled);
        Assert.False(next.Agent.AvoidOthers);
        game.Click(next.Node, new Vector3(0, 1, 0));
        Assert.Equal(taps + 1, PeopleManager.Instance.PeopleTaps);
        // The setting must hold for figures invited after the change as well as for those already
        // out.
        Assert.False(Invite(game).Collider.Enabled);
        SettingsManager.Instance.Collisions = true;
    }

    [Fact]
    public void RunnersToOneHouseFromOneStopShareAPathAndTheCountNeverGoesBelowNought()
    {
        using var game = CityWithHouses();
        var paths = NavmeshPathManager.Instance!;
        var house = BuildingsManager.Instance.HouseBuildings[0].House!.ID;
        var a = paths.GetStationToHousePath(0, house);
        // Counted after the first request, so the check does not depend on which paths were cached
        // before it.
        int cached = paths.CachedPaths;
        Assert.Same(a, paths.GetStationToHousePath(0, house));
        Assert.Equal(cached, paths.CachedPaths);
        Assert.True(a.Complete);

        var runner = Invite(game);
        // Sets the count to zero while he is still on his way, so his arrival would take it to -1
        // if nothing held it at nought.
        PeopleManager.Instance.RunningPeople = 0;
        game.RunUntil(() => !runner.Node.ActiveSelf, 60 * 30);
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);
    }

    [Fact]
    public void ResidentsOfAFullHouseWalkToAStoreAndThePoolsGrowOnlyAsNeeded()
    {
        using var game = CityWithHouses();
        // Invites 60 people without a frame between them, to fill houses so that residents set out
        // for the stores.
        for (int i = 0; i < 60; i++) PeopleManager.Instance.Promote();
        var pool = PersonPool.Instance!;
        var walkers = new HashSet<WalkingPersonObject>();
        var grid = NavmeshPathManager.Instance!.Grid;
        int mostAtOnce = 0, finished = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            game.Step();
            var out_ = pool.WalkingPeoplePool.Where(w => w.Node.ActiveSelf).ToList();
            // Looks for walkers who have gone inactive since an earlier frame before adding the
            // current ones. ToList makes a copy, because the loop removes from the set it reads.
            foreach (var w in walkers.Where(w => !w.Node.ActiveSelf).ToList())
            {
                walkers.Remove(w);
                finished++;
            }
            walkers.UnionWith(out_);
            // The highest number seen out together, against which the pool's size is measured
            // after the minute is over.
            mostAtOnce = Math.Max(mostAtOnce, out_.Count);
            foreach (var w in out_.Where(w => w.Moving)) Assert.True(grid.IsWalkable(w.Transform.Position), $"{w.Name} cut through at {w.Transform.Position}");
        }
        Assert.True(finished >= 5, $"only {finished} residents reached a store in a minute");
        // Spent figures are used again: the pool holds about as many as ever walked at once.
        Assert.InRange(pool.WalkingPeoplePool.Count, mostAtOnce, mostAtOnce + 1);
        Assert.Equal(0, PeopleManager.Instance.RunningPeople);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void MovingToTheNextCitySendsEveryFigureAway()
    {
        using var game = CityWithHouses();
        for (int i = 0; i < 10; i++) PeopleManager.Instance.Promote();
        game.Run(0.5);
        Assert.NotEmpty(PersonPool.Instance!.Active);
        int pooled = PersonPool.Instance.PeoplePool.Count;
        CityLife.GoTo(game, 1);
        Assert.Empty(PersonPool.Instance.Active);
        // The figures are only switched off: the pool keeps as many as before the move, ready for
        // the next city.
        Assert.Equal(pooled, PersonPool.Instance.PeoplePool.Count);
        Assert.Empty(game.Errors);
    }
}
