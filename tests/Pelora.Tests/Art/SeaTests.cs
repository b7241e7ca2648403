using System.Numerics;
using Pelora.Art;
using Pelora.LivingCity;
using Xunit;

namespace Pelora.Tests.Art;

public sealed class SeaTests
{
    // The water shading foams where the alpha runs towards 1, so the open sea must carry 0 and the shore 1.
    [Fact]
    public void TheSeaFoamsAtTheShoreAndLiesDeepAndClearOffshore()
    {
        var map = CityMap.Parse("islet", "palette: meadow\n~~~~~~~~\n~~~~~~~~\n~~~..~~~\n~~~..~~~\n~~~~~~~~\n~~~~~~~~\n");
        var sea = Terrain.Sea(map, Palette.ByName(map.Palette), margin: 4);
        var land = map.CellCorner(3, 4);
        var nearest = sea.Vertices.MinBy(v => Vector2.Distance(new(v.Position.X, v.Position.Z), new(land.X, land.Z)));
        Assert.Equal(1, nearest.Color.A, 3);

        var offshore = sea.Vertices.Where(v => Vector2.Distance(new(v.Position.X, v.Position.Z), new(land.X, land.Z)) > 100).ToList();
        Assert.NotEmpty(offshore);
        Assert.All(offshore, v => Assert.Equal(0, v.Color.A, 3));
    }
}
