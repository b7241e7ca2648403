/*
 * Lets a seeded Monkey play random actions on a real game and checks it from three sides: long
 * runs must come out clean, one seed must give the same trace twice, and a planted fault must be
 * reported. Play returns whether the run was clean, and the monkey's faults, counts and trace hold
 * the evidence.
 */
using Pelora.DevTools;
using Pelora.Economy;
using Xunit;

namespace Pelora.Tests.DevTools;

public sealed class MonkeyTests
{
    [Theory]
    [InlineData(MonkeyStart.New, 1)]
    [InlineData(MonkeyStart.Middle, 2)]
    [InlineData(MonkeyStart.Late, 3)]
    public void ThreeThousandRandomActionsLeaveNoErrorNoBadBalanceAndAWayBackToTheCity(MonkeyStart start, int seed)
    {
        using var monkey = new Monkey(AppContext.BaseDirectory, seed, start);
        bool clean = monkey.Play(3000);
        Assert.True(clean, string.Join(Environment.NewLine, monkey.Faults));
        Assert.Equal(3000, monkey.Actions);
        // Every kind of action was played, and the way home was walked at each checkpoint.
        Assert.All(new[] { "tap", "tap city", "double click", "long press", "drag", "pinch", "wheel", "key", "resize", "background", "skip time", "restart" },
            kind => Assert.True(monkey.Played.GetValueOrDefault(kind) > 0, $"no {kind}"));
        // The walk home is counted once for each full stretch of CheckpointEvery actions and once
        // more; a stretch of 500 would give 3000 / 500 + 1 = 7.
        Assert.Equal(3000 / Monkey.CheckpointEvery + 1, monkey.Played["way home"]);
    }

    [Fact]
    public void ASeedPlaysTheSameGameEveryTime()
    {
        string Play()
        {
            var trace = new StringWriter();
            // The monkey is disposed when Play returns, so the second run begins only after the
            // first has been taken down.
            using var monkey = new Monkey(AppContext.BaseDirectory, 1, MonkeyStart.Middle) { Trace = trace };
            monkey.Play(400);
            return trace.ToString();
        }
        string first = Play();
        // Makes sure the compared trace includes a restart, so that the repeatability covers a
        // reloaded game too.
        Assert.Contains("restart", first, StringComparison.Ordinal);
        Assert.Equal(first, Play());
    }

    [Theory]
    [InlineData("error")]
    [InlineData("money")]
    [InlineData("panel")]
    public void TheMonkeyReportsWhatGoesWrong(string fault)
    {
        using var monkey = new Monkey(AppContext.BaseDirectory, 4, MonkeyStart.Late);
        // The fault is planted before any action, so a single action must be enough for the monkey
        // to find it, and it must be the first fault listed.
        switch (fault)
        {
            case "error": monkey.Engine.Log.Error("Something broke"); break;
            case "money": GameManager.instance.Money = double.NaN; break;
            // A card that nothing closes stands in the middle of the city.
            case "panel":
                monkey.Engine.Scenes.Persistent.Add("stuck").AddComponent(new Pelora.Host.Widgets.Canvas { SortOrder = 999 })
                .Add(new Pelora.Host.Widgets.Widget("stuck-card") { BlocksPointer = true, AnchorMin = new(0.3f), AnchorMax = new(0.7f) }); break;
        }
        Assert.False(monkey.Play(1));
        Assert.Contains(fault switch { "error" => "Something broke", "money" => "money is NaN", _ => "no way back to the city: stuck-card" },
            monkey.Faults[0], StringComparison.Ordinal);
    }
}
