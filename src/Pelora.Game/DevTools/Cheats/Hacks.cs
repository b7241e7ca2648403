using Pelora.Economy;

namespace Pelora.DevTools.Cheats;

/// <summary>The cheat panel's operations, for trying the game out by hand; only a game started with cheats offers them.</summary>
public static class Hacks
{
    public static void AddMoney() => GameManager.instance.AddMoney(9.9999999e24);

    public static void ResetMoney() => GameManager.instance.SubstractMoney(GameManager.instance.Money);

    /// <summary>The next city without any test; nothing in the last city.</summary>
    public static void NextCity() => CityManager.instance.LoadNextCityHack();

    /// <summary>The previous city; nothing in the first.</summary>
    public static void PreviousCity() => CityManager.instance.LoadPreviousCityHack();

    public static void AddDiamonds() => GoldManager.instance.GiveGold(999, AnalyticsItemTypes.Reward, "itemid");

    /// <summary>A random gift drawn and offered at once.</summary>
    public static void ShowRandomGift() => GiftsManager.instance.GiveRandomGift();
}
