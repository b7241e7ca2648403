/*
 * Rebuilds registered objects from the bytes of one save. Read decodes the stream and hands the
 * root to ReadClass, which finds the shape and passes the record to ReadRecord or ReadList; these
 * come back to ReadClass for nested records, so the graph is walked depth first. The made objects,
 * the depth and the slot total build up across that walk, so each stream needs a fresh reader,
 * which SaveCodec.Read creates. A mismatch ends the read with an exception, not a partial result.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Pelora.Foundation.Persistence.Nrbf;

/// <summary>
/// Maps a decoded stream onto the registered types. Nothing named in the stream is ever
/// loaded: class records are matched by simple name to what the codec knows, and every
/// member is checked against the field it fills.
/// </summary>
internal sealed class NrbfReader(SaveCodec codec)
{
    private const string ListDefinition = "System.Collections.Generic.List`1";

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

    // Shared records map to one object, which also ends reference cycles.
    private readonly Dictionary<SerializationRecordId, object> _made = [];
    private int _depth;
    /// <summary>
    /// Sums array capacities over the whole stream, so many modest lists count against the limit
    /// together.
    /// </summary>
    private long _slots;

    public object? Read(ReadOnlySpan<byte> data)
    {
        // Checked before ToArray, so an oversized input is refused before it is copied.
        if (data.Length > SaveCodec.MaxBytes)
            throw new SaveFormatException($"The save is {data.Length} bytes, more than the {SaveCodec.MaxBytes} allowed.");
        using var stream = new MemoryStream(data.ToArray(), writable: false);
        var root = NrbfDecoder.Decode(stream, Options);
        return root switch
        {
            ClassRecord record => ReadClass(record, expected: null),
            _ => throw new SaveFormatException($"The save's root is a {root.RecordType} record, not a record or list."),
        };
    }

    /// <summary>
    /// A null expected shape accepts any registered record or list, as for the root and object
    /// members; otherwise the shape must be the one the field or list declares.
    /// </summary>
    private object ReadClass(ClassRecord record, Shape? expected)
    {
        // The shape is checked before the lookup in _made, so a shared object is tested against
        // every place that refers to it, not just the first.
        var shape = ShapeOf(record.TypeName);
        if (expected is not null && shape != expected)
            throw new SaveFormatException($"Found a {record.TypeName.Name} where a {expected.SimpleName} belongs.");
        if (_made.TryGetValue(record.Id, out var existing))
            return existing;
        // The root counts as level 1, so level 32 is accepted and level 33 throws. References to
        // objects already made return above and add no depth.
        if (++_depth > SaveCodec.MaxDepth)
            throw new SaveFormatException($"The save nests deeper than {SaveCodec.MaxDepth} levels.");
        var result = shape switch
        {
            RecordShape r => ReadRecord(record, r),
            ListShape l => ReadList(record, l),
            _ => throw new SaveFormatException($"A {shape.SimpleName} cannot stand on its own in a save."),
        };
        _depth--;
        return result;
    }

    private Shape ShapeOf(TypeName name)
    {
        // Lists are recognised by the full name of the generic definition, but their element by
        // simple name, so the namespace and assembly of a record don't matter.
        if (name.IsConstructedGenericType)
        {
            var arguments = name.GetGenericArguments();
            if (name.GetGenericTypeDefinition().FullName == ListDefinition && arguments.Length == 1 && codec.ListOf(arguments[0].Name) is { } list)
                return list;
        }
        else if (codec.ShapeNamed(name.Name) is { } shape)
        {
            return shape;
        }
        throw new SaveFormatException($"The save holds an unknown type {name.FullName}.");
    }

    private object ReadRecord(ClassRecord record, RecordShape shape)
    {
        var result = shape.Create();
        // Registered before its fields are filled: a field that leads back here gets this same
        // object instead of recursing without end.
        _made[record.Id] = result;
        foreach (var field in shape.Fields)
        {
            // Older saves lack newer fields: those keep their defaults. Extra members are ignored.
            if (record.HasMember(field.Name))
                field.Field.SetValue(result, ReadField(record, field));
        }
        return result;
    }

    private object? ReadField(ClassRecord record, FieldShape field)
    {
        var raw = record.GetRawValue(field.Name);
        // The casts don't convert: a long in an int field gives null here, and the check below
        // turns that into an error.
        object? value = field.Kind switch
        {
            FieldKind.Int32 => raw as int?,
            FieldKind.Double => raw as double?,
            FieldKind.Boolean => raw as bool?,
            FieldKind.DateTime => raw as DateTime?,
            FieldKind.String when raw is null or string => raw,
            FieldKind.Object => ReadObject(raw),
            FieldKind.Enum => ReadEnum(raw, (EnumShape)field.Target!),
            FieldKind.Record or FieldKind.List when raw is null => null,
            FieldKind.Record or FieldKind.List when raw is ClassRecord c => ReadClass(c, field.Target),
            _ => null,
        };
        // Null passes only when the stream itself holds null and the field can take it. A null for
        // an int field throws, while a null string or record is kept.
        if (value is null && (raw is not null || field.Field.FieldType.IsValueType))
            throw new SaveFormatException($"{record.TypeName.Name}.{field.Name} holds {Describe(raw)}, not a {field.Field.FieldType.Name}.");
        return value;
    }

    private object? ReadObject(object? raw) => raw switch
    {
        null => null,
        int or double or bool or DateTime or string => raw,
        ClassRecord c => ReadClass(c, expected: null),
        _ => throw new SaveFormatException($"An object member holds {Describe(raw)}."),
    };

    /// <summary>
    /// Returns null for anything that doesn't fit, which ReadField reports with the field's name.
    /// </summary>
    private static object? ReadEnum(object? raw, EnumShape shape)
    {
        if (raw is not ClassRecord record || record.TypeName.IsConstructedGenericType || record.TypeName.Name != shape.SimpleName
            || !record.HasMember("value__"))
            return null;
        var value = record.GetRawValue("value__");
        // The stored number must have exactly the enum's underlying type, but it need not match a
        // named member.
        return value?.GetType() == shape.Underlying ? Enum.ToObject(shape.Type, value) : null;
    }

    private System.Collections.IList ReadList(ClassRecord record, ListShape shape)
    {
        if (record.GetRawValue("_items") is not SZArrayRecord<SerializationRecord> items || record.GetRawValue("_size") is not int size)
            throw new SaveFormatException($"The list of {shape.Element.SimpleName} is malformed.");
        // Counts capacity, not used entries, and does so before GetArray allocates: a short run of
        // nulls in the stream can declare a very long array.
        _slots += items.Length;
        if (_slots > SaveCodec.MaxListSlots)
            throw new SaveFormatException($"The save's lists hold more than {SaveCodec.MaxListSlots} entries.");
        // Size may be below the array length, as in 3 used of 4 slots; the spare slots are not
        // copied.
        if (size < 0 || size > items.Length)
            throw new SaveFormatException($"The list of {shape.Element.SimpleName} claims {size} of {items.Length} entries.");
        var result = shape.Create(size);
        _made[record.Id] = result;
        var entries = items.GetArray(allowNulls: true);
        for (var i = 0; i < size; i++)
        {
            // Null entries are added too, so the others keep their positions.
            result.Add(entries[i] switch
            {
                null => null,
                ClassRecord c => ReadClass(c, shape.Element),
                var other => throw new SaveFormatException($"The list of {shape.Element.SimpleName} holds a {other.RecordType} record."),
            });
        }
        return result;
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "nothing",
        SerializationRecord r => $"a {r.TypeName.Name}",
        _ => $"a {raw.GetType().Name}",
    };
}
