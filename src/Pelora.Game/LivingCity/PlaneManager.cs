using Pelora.Foundation;
using Pelora.LivingCity;

// Saved with the economy's managers, whose namespace it keeps.
namespace Pelora.Economy;

/// <summary>Counts the boxes dropped over the whole game.</summary>
public sealed class PlaneManager : Component, ISaveable
{
    public static PlaneManager? Instance { get; private set; }

    [Save(SaveManager.SAVE_PERMANENT)] public int LifetimePackagesCaught { get; set; }

    protected override void Awake()
    {
        Instance = this;
        PlaneObject.OnPackageCaught += Caught;
        WhenDestroyed(() =>
        {
            PlaneObject.OnPackageCaught -= Caught;
            if (Instance == this) Instance = null;
        });
    }

    private void Caught() => LifetimePackagesCaught += 1;

    public void OnSaveLoaded() { }
}
