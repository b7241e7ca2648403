/*
 * Gives the save tests an independent check on the codec. Formatter writes and reads object graphs
 * with the runtime's BinaryFormatter; passing LegacyNames to its Write stores the same records
 * under another namespace and assembly. Graph compares an expected object tree with the one read
 * back and can splice altered bytes into a written save. These helpers keep no state of their own
 * beyond the process-wide switch that Formatter sets.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Xunit;

namespace Pelora.Tests.Foundation.Persistence;

/// <summary>The runtime's own formatter, as an independent writer and reader to check against.</summary>
internal static class Formatter
{
    /// <summary>
    /// Serialize and Deserialize need this switch, and a static constructor runs before the first
    /// call of Write or Read, so no test has to set it.
    /// </summary>
    static Formatter() => AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    public static byte[] Write(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(stream);
    }
}

/// <summary>Writes our types under the names an older build in another assembly gave them.</summary>
internal sealed class LegacyNames : SerializationBinder
{
    public const string Assembly = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly string Ours = typeof(LegacyNames).Assembly.FullName!;

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        // A null assembly name leaves the formatter's own name in place, so core types such as
        // lists keep theirs.
        assemblyName = serializedType.Assembly == typeof(object).Assembly ? null : Assembly;
        // The full name of a generic list embeds its element type's assembly-qualified name, which
        // is why Rename replaces the assembly as well as the namespace.
        typeName = Rename(serializedType.FullName!);
    }

    public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();

    public static string Rename(string name) =>
        name.Replace("Pelora.Tests.Foundation.Persistence", "Legacy.Game", StringComparison.Ordinal).Replace(Ours, Assembly, StringComparison.Ordinal);
}

internal static class Graph
{
    /// <summary>Compares two save graphs field by field; DateTimes must agree on their kind too.</summary>
    public static void AssertEqual(object? expected, object? actual, string path = "root")
    {
        // Two nulls agree and one null fails; returning here keeps GetType below from meeting a
        // null.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }
        // Exact type equality is what lets the cases below cast the actual value without a check.
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: expected a {expected.GetType()}, got a {actual.GetType()}");
        switch (expected)
        {
            // Has to stand before the ValueType case, because DateTime.Equals compares ticks and
            // ignores the kind.
            case DateTime time:
                var other = (DateTime)actual;
                Assert.True(time.Ticks == other.Ticks && time.Kind == other.Kind, $"{path}: expected {time:O} ({time.Kind}), got {other:O} ({other.Kind})");
                break;
            case string or ValueType:
                Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
                break;
            case IList list:
                var items = (IList)actual;
                Assert.True(list.Count == items.Count, $"{path}: expected {list.Count} items, got {items.Count}");
                for (var i = 0; i < list.Count; i++)
                    AssertEqual(list[i], items[i], $"{path}[{i}]");
                break;
            default:
                // Walks public instance fields, so private state and properties go uncompared. The
                // graph must have no cycles, or the recursion would not end.
                foreach (var field in expected.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    AssertEqual(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
                break;
        }
    }

    /// <summary>Replaces the first occurrence of a byte pattern; the pattern must be there.</summary>
    public static byte[] Patch(byte[] bytes, byte[] find, byte[] replace)
    {
        // The lengths may differ: replacing 2 with 8, 9 in 1, 2, 3 gives 1, 8, 9, 3.
        var at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0, "pattern to patch not found");
        return [.. bytes.AsSpan(0, at), .. replace, .. bytes.AsSpan(at + find.Length)];
    }
}
