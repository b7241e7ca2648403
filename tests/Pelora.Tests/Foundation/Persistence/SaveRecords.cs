// Records shaped like the game's saved types. They carry [Serializable] only so the runtime's
// formatter can write and read them as an independent party; the codec never needs it.
namespace Pelora.Tests.Foundation.Persistence
{
    [Serializable]
    public class SaveManager
    {
        [Serializable]
        public class SaveObject
        {
            public string Name = "";
            public object? Data;
            public string Tag = "";
        }
    }

    [Serializable]
    public class JEVTime
    {
        [Serializable]
        public class SaveTimes
        {
            public DateTime SaveJEVTime;
            public DateTime SaveRealTime;
            public double SaveUptime;
        }
    }

    [Serializable] public class KeyIntPair { public int Key; public int Value; }
    [Serializable] public class KeyBoolPair { public int Key; public bool Value; }
    [Serializable] public class KeyDoublePair { public int Key; public double Value; }
    [Serializable] public class HouseSave { public int Key; public bool Built; public double People; public int BuildingId; }
    [Serializable] public class BuildingObjectSave { public int Key; public bool Value; public int BuildingId; }
    [Serializable] public class MultiplierSave { public int Multiplier; public DateTime EndTime; }
    [Serializable] public class AdMultiplierSave { public DateTime EndTime; }
    [Serializable] public class MissionData { public int Key; public bool Completed; public double StartValue; }

    public enum ParcelType { Empty, Common, Rare, Epic }
    public enum ParcelStatus { Locked, Unlocking, Unlocked }

    [Serializable]
    public class ParcelSave
    {
        public ParcelType ParcelType;
        public DateTime StartUnlockingTime;
        public ParcelStatus ParcelStatus;
        public int Reduces;
    }

    /// <summary>Not a game record: members typed as a list, a record and an enum rather than object.</summary>
    [Serializable]
    public class Town
    {
        public string Name = "";
        public List<HouseSave>? Houses;
        public AdMultiplierSave? Boost;
        public ParcelType Parcel;
    }

    public static class SaveTypes
    {
        public static readonly Type[] All =
        [
            typeof(SaveManager.SaveObject), typeof(JEVTime.SaveTimes), typeof(KeyIntPair), typeof(KeyBoolPair), typeof(KeyDoublePair),
            typeof(HouseSave), typeof(BuildingObjectSave), typeof(MultiplierSave), typeof(AdMultiplierSave), typeof(MissionData),
            typeof(ParcelSave),
        ];
    }
}

// Same simple names, other shapes: what older or newer builds, or a hostile peer, could send.
namespace Pelora.Tests.Foundation.Persistence.Other
{
    [Serializable] public class SaveTimes { public double SaveUptime; public string Extra = "newer field"; }
    [Serializable] public class KeyBoolPair { public int Key; public string Value = "yes"; }
    [Serializable] public class AdMultiplierSave { public int EndTime; }
    [Serializable] public class Stranger { public int Key; }
    public enum ParcelType { Empty, Common }
    [Serializable] public class ParcelSave { public ParcelStatus ParcelType; }
    public enum ParcelStatus { Locked }
    [Serializable] public class MissionData { public long Key; }
    [Serializable] public class HouseSave { public object? Key = 3L; }
}
