/*
 * Checks what survives the large steps of a game: moving to the next city, a prestige, and a start
 * from a damaged save or store. State is prepared and read through the manager singletons, and the
 * game is run briefly after each step so that the change can take effect. The damage cases share
 * one in-memory store between two games, which is how the second sees what the first saved.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Economy;

public sealed class ProgressionTests
{
    [Fact]
    public void MovingToTheNextCityKeepsWhatIsPermanentAndStartsTheCityAfresh()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(0);
        GoldManager.instance.GiveGold(30, AnalyticsItemTypes.Reward, "test");
        GameManager.instance.AddMoney(CityManager.instance.NextCity!.MinPreviousCityValue);
        // Enough income for the next city's threshold.
        HousesManager.Instance.Houses[0].SetPeople(60);
        foreach (var b in BusinessesManager.Instance.Businesses) b.Build(b.ID);
        foreach (var v in VehiclesManager.Instance.Vehicles) v.Build(v.ID);
        // A huge valuation factor makes sure the city's value is no obstacle, whatever the balance
        // of the buildings.
        UpgradesManager.instance.E_CityValuation.Value = 1e9;
        game.Run(1.2);
        Assert.True(CityManager.instance.PrestigeAble);
        // Read just before the move, because lifetime earnings must carry over while the money
        // goes back to zero.
        double lifetime = GameManager.instance.LifetimeEarnigns;

        CityManager.instance.CityPrestideUp();
        game.Run(1);

        Assert.Equal(1, CityManager.instance.CurrentCity.ID);
        Assert.Equal(0, GameManager.instance.Money);
        Assert.Equal(0, HousesManager.Instance.HousesBuilt);
        Assert.Equal(30, GoldManager.instance.Gold);
        Assert.Equal(lifetime, GameManager.instance.LifetimeEarnigns, 1);
        Assert.Empty(game.Errors);

        // Restarting shows that the new city was saved and not only held in memory.
        game.RestartAfter(TimeSpan.FromSeconds(5));
        Assert.Equal(1, CityManager.instance.CurrentCity.ID);
    }

    [Fact]
    public void APrestigeReturnsToTheFirstCityWithItsPoints()
    {
        using var game = TestGame.Start();
        GameManager.instance.AddMoney(1e12);
        // Moves on without meeting the threshold, so that the prestige has a later city to return
        // from.
        CityManager.instance.LoadNextCityHack();
        game.Run(1);
        Assert.Equal(1, CityManager.instance.CurrentCity.ID);

        PrestidgeManager.instance.Prestige();
        game.Run(1);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        Assert.Equal(1, PrestidgeManager.instance.Prestiges);
        // Earnings of 1e12 are worth 7 points, and each point adds a tenth to the multiplier: 1 +
        // 7 * 0.1 = 1.7. The prestige earnings are cleared so that they cannot be turned into
        // points twice.
        Assert.Equal(7, PrestidgeManager.instance.PrestigePoints);
        Assert.Equal(0, GameManager.instance.PrestigeEarnings);
        Assert.Equal(1.7, PrestidgeManager.instance.TotalPrestigeMultiplier, 6);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("save", "so a new game begins")]
    [InlineData("store, previous kept", "goes on from the one before it")]
    [InlineData("store, nothing kept", "so a new game begins")]
    public void ADamagedSaveOrStoreIsToldToThePlayerOnceTheCityIsUp(string damaged, string told)
    {
        var prefs = new Pelora.Host.Platform.MemoryPreferences();
        using (var first = TestGame.Start(prefs: prefs))
        {
            GameManager.instance.AddMoney(500);
            // Quitting writes the save that is then damaged or kept below.
            first.Engine.Quit();
        }
        if (damaged == "save") prefs.SetString(SaveManager.SAVE_KEY, "%%%");
        else
        {
            // The file could not be read at all and went aside: the store holds the generation before it, or nothing.
            if (damaged.EndsWith("nothing kept", StringComparison.Ordinal)) prefs.DeleteAll();
            // Only the flag reports damage here; what the store still holds stays readable, so the
            // 500 earned before comes back unless the store was emptied.
            prefs.FoundDamaged = true;
        }
        using var game = TestGame.Start(prefs: prefs);
        Assert.Contains(told, MessageUI.Instance._text.Text, StringComparison.Ordinal);
        // The notice is cleared once shown, so the player is not told again.
        Assert.Null(SaveManager.Instance.RecoveryNotice);
        Assert.Equal(damaged.EndsWith("previous kept", StringComparison.Ordinal) ? 500 : 0, GameManager.instance.Money, 1);
    }
}
