using Pelora.DevTools.Cheats;
using Pelora.Economy;
using Pelora.LivingCity;

namespace Pelora.Tools;

public static partial class Screens
{
    /// <summary>Every city fully built and busy: cars on the roads, newcomers running, a plane overhead.</summary>
    public static readonly Screen[] Cities =
    [
        .. Enumerable.Range(0, 12).Select(id => new Screen($"city-{id:00}", d => d.FillCity(id))),
    ];
}

public sealed partial class ScreenDriver
{
    /// <summary>
    /// Plays a city full: moves there as a restored game does, fills it as the testers' filler does, invites
    /// citizens, and lets the city run until its cars are out and a plane passes.
    /// </summary>
    public void FillCity(int cityId)
    {
        if (CityManager.instance.CurrentCity.ID != cityId)
        {
            CityManager.instance.LoadCityFromCloud(cityId);
            for (int i = 0; i < 1200 && !(BuildingsManager.Exists && BuildingsManager.Instance.Node.Scene?.Index == CityManager.CitySceneOffset + cityId); i++)
                Host.RunFrames(1);
            Host.RunFrames(30);
        }
        // The testers' filler builds every plot and peoples the houses; the HUD then starts again from no money.
        BuildingsManager.Instance.Node.AddComponent(new TestFill100Percent());
        Host.RunFrames(1);
        Hacks.ResetMoney();
        Run(2);
        for (int second = 0; second < 10; second++)
        {
            for (int i = 0; i < 4; i++) PeopleManager.Instance.Promote();
            Run(1);
        }
        // A plane over the middle, so that the sky is busy too.
        Engine.Scenes.Loaded.SelectMany(s => s.FindAll<PlaneSpawner>()).First().SpawnPlane(special: false);
        for (int i = 0; i < 6; i++)
        {
            for (int k = 0; k < 5; k++) PeopleManager.Instance.Promote();
            Run(0.4);
        }
    }
}
