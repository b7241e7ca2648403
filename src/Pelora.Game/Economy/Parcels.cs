using Pelora.Foundation;

namespace Pelora.Economy;

public enum ParcelType { Empty = 0, Common = 1, Rare = 2, Epic = 3 }
public enum ParcelStatus { Locked = 0, Unlocking = 1, Unlocked = 2 }

/// <summary>One parcel slot.</summary>
public sealed class Parcel
{
    public ParcelType ParcelType;
    public DateTime StartUnlockingTime;
    public ParcelStatus ParcelStatus;
    public int Reduces;
}

/// <summary>The saved form of one parcel slot.</summary>
public sealed class ParcelSave
{
    public ParcelType ParcelType;
    public DateTime StartUnlockingTime;
    public ParcelStatus ParcelStatus;
    public int Reduces;

    public ParcelSave() { }
    public ParcelSave(ParcelType parcelType, DateTime startUnlockingTime, ParcelStatus parcelStatus, int reduces)
    {
        ParcelType = parcelType;
        StartUnlockingTime = startUnlockingTime;
        ParcelStatus = parcelStatus;
        Reduces = reduces;
    }
}

/// <summary>The four parcel slots.</summary>
public sealed class ParcelManager : Component, ISaveable
{
    public static ParcelManager? Instance { get; private set; }

    public const int Slots = 4;

    public List<Parcel> Parcels { get; } = [];
    private List<ParcelSave> _parcelSave = [];

    [Save(SaveManager.SAVE_PERMANENT)] public int OpenedParcels { get; set; }

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<ParcelSave> ParcelSave
    {
        get => Parcels.Select(p => new ParcelSave(p.ParcelType, p.StartUnlockingTime, p.ParcelStatus, p.Reduces)).ToList();
        set => _parcelSave = value;
    }

    public bool HasEmptySlot => Parcels.Any(p => p.ParcelType == ParcelType.Empty);

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    public void OnSaveLoaded()
    {
        Parcels.Clear();
        foreach (var s in _parcelSave)
            Parcels.Add(new Parcel { ParcelType = s.ParcelType, StartUnlockingTime = s.StartUnlockingTime, ParcelStatus = s.ParcelStatus, Reduces = s.Reduces });
        while (Parcels.Count < Slots) Parcels.Add(new Parcel { ParcelType = ParcelType.Empty, ParcelStatus = ParcelStatus.Locked });
    }

    /// <summary>A parcel into the first empty slot; nothing when all slots are full.</summary>
    public void GiveParcel()
    {
        var slot = Parcels.FirstOrDefault(p => p.ParcelType == ParcelType.Empty);
        if (slot is null) return;
        float r = Random.Value;
        slot.ParcelType = r < 0.1f ? ParcelType.Epic : r < 0.35f ? ParcelType.Rare : ParcelType.Common;
        slot.ParcelStatus = ParcelStatus.Locked;
    }
}
