namespace Pelora.Foundation.Persistence;

/// <summary>Bytes that are not a saved game of ours.</summary>
public sealed class SaveFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The saved game's bytes: the binary object format, with the record types the game knows.</summary>
public static class SaveFormat
{
    public static byte[] Write(object root) => throw new NotImplementedException();

    public static object Read(byte[] bytes) => throw new NotImplementedException();

    public static T Read<T>(byte[] bytes) where T : class =>
        Read(bytes) as T ?? throw new SaveFormatException($"The stream does not hold a {typeof(T).Name}.");
}
