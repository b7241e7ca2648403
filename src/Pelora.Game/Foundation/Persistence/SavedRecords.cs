namespace Pelora.Foundation;

/// <summary>Marks a public property of a manager as saved, under one of the three tags.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SaveAttribute(string tag) : Attribute
{
    public string Tag = tag;
}

/// <summary>A manager that rebuilds its run-time records after the saved values are back.</summary>
public interface ISaveable
{
    void OnSaveLoaded();
}

/// <summary>The root of the city scene below which every saved manager sits.</summary>
public sealed class SaveableObjects : Singleton<SaveableObjects>;

/// <summary>The saved pair of research levels and owned multiplier items.</summary>
public sealed class KeyIntPair
{
    public int Key;
    public int Value;

    public KeyIntPair() { }
    public KeyIntPair(int key, int value) { Key = key; Value = value; }
}

/// <summary>The store and car lists of older saves, read only to convert them.</summary>
public sealed class KeyBoolPair
{
    public int Key;
    public bool Value;

    public KeyBoolPair() { }
    public KeyBoolPair(int key, bool value) { Key = key; Value = value; }
}

/// <summary>A pair kept for the format's sake; the game stores none.</summary>
public sealed class KeyDoublePair
{
    public int Key;
    public double Value;

    public KeyDoublePair() { }
    public KeyDoublePair(int key, double value) { Key = key; Value = value; }
}
