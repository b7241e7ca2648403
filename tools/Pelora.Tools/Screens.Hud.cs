using System.Numerics;
using Pelora.LivingCity;

namespace Pelora.Tools;

/// <summary>The building panel for each kind of plot, each in its own colours.</summary>
public static partial class Screens
{
    public static readonly Screen[] BuildingKinds =
    [
        new("building-panel-store", d =>
        {
            d.LookAt(BuildingsManager.Instance.BusinessBuildings[0].Node);
            d.Tap(BuildingsManager.Instance.BusinessBuildings[0].Node, new Vector3(0, 2, 0));
        }),
        new("building-panel-car", d =>
        {
            d.LookAt(BuildingsManager.Instance.VehiclesObjects[0].Node);
            d.Tap(BuildingsManager.Instance.VehiclesObjects[0].Node);
        }),
    ];
}
