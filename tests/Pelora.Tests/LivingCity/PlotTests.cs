/*
 * Watches a house coin for seven seconds after enough money arrives, and checks that its pulse
 * grows from its resting size by a twentieth and returns there.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class PlotTests
{
    [Fact]
    public void AnAffordableCoinPulsesFromItsOwnSizeAndComesBackToIt()
    {
        using var game = TestGame.Start();
        var plot = BuildingsManager.Instance.HouseBuildings.First(h => h.House is { Built: false });
        var coin = plot.coinRenderer!.Node.Transform;
        var rest = coin.LocalScale;
        GameManager.instance.AddMoney(HousesManager.Instance.NextHouse!.BuildCostReduced * 2);
        float least = float.MaxValue, most = 0;
        // Three pulses of a house coin, 2.11 s apart.
        for (int i = 0; i < 60 * 7; i++)
        {
            game.Step();
            least = MathF.Min(least, coin.LocalScale.X);
            most = MathF.Max(most, coin.LocalScale.X);
        }
        Assert.Equal(rest.X, least, 3);
        Assert.Equal(rest.X * 1.05f, most, 2);
        // The loop may stop in the middle of a pulse, so the running tween is allowed to end
        // before the exact size is compared.
        game.RunUntil(() => !game.Engine.Tweens.IsTweening(coin), 60);
        Assert.Equal(rest, coin.LocalScale);
    }
}
