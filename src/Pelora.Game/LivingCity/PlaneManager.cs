using Pelora.Foundation;
using Pelora.LivingCity;

// Saved with the economy's managers, whose namespace it keeps.
namespace Pelora.Economy;

/// <summary>Counts the boxes dropped over the whole game.</summary>
public sealed class PlaneManager : Component, ISaveable
{
    public static PlaneManager? instance { get; private set; }

    [Save(SaveManager.SAVE_PERMANENT)] public int LifetimePackagesCaught { get; set; }

    protected override void Awake()
    {
        instance = this;
        PlaneObject.OnPackageCaught += Caught;
        WhenDestroyed(() =>
        {
            PlaneObject.OnPackageCaught -= Caught;
            if (instance == this) instance = null;
        });
    }

    private void Caught() => LifetimePackagesCaught += 1;

    public void OnSaveLoaded() { }
}
