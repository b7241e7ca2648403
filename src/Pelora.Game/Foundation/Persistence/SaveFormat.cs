using Pelora.Economy;
using Pelora.Foundation.Persistence.Nrbf;

namespace Pelora.Foundation.Persistence;

/// <summary>The saved game's bytes: the binary object format, with the record types the game knows.</summary>
public static class SaveFormat
{
    private static readonly SaveCodec Codec = new(
        typeof(SaveManager.SaveObject), typeof(JEVTime.SaveTimes), typeof(KeyIntPair), typeof(KeyBoolPair), typeof(KeyDoublePair),
        typeof(HouseSave), typeof(BuildingObjectSave), typeof(MultiplierSave), typeof(AdMultiplierSave), typeof(MissionData), typeof(ParcelSave));

    public static byte[] Write(object root) => Codec.Write(root);

    public static T Read<T>(byte[] bytes) where T : class => Codec.Read<T>(bytes);
}
