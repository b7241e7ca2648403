/*
 * Serialises an object graph into one binary stream, breadth first. Write gives the root an id and
 * then drains a queue: each object's body is written whole, and the records, lists and arrays it
 * refers to appear in it only as ids, queued for their own turn. Strings and enums are written in
 * place. Objects, libraries and enums draw ids from one counter, so the order of calls decides the
 * bytes, and reordering them changes the output. The stream, ids and layouts belong to a single
 * Write; SaveCodec makes a new writer for each.
 */
using System.Text;

namespace Pelora.Foundation.Persistence.Nrbf;

/// <summary>
/// Writes a graph exactly as the runtime's formatter did, byte for byte, so saves stay
/// interchangeable with older builds and other machines.
/// </summary>
internal sealed class NrbfWriter(SaveCodec codec)
{
    /// <summary>
    /// The tag byte that opens each record in the stream and tells a decoder what follows.
    /// </summary>
    private static class Record
    {
        public const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
            ObjectString = 6, Array = 7, PrimitiveTyped = 8, Reference = 9, Null = 10, End = 11, Library = 12,
            NullMultiple256 = 13, NullMultiple = 14;
    }

    /// <summary>
    /// The type codes a layout gives for its members, and an array for its elements.
    /// </summary>
    private static class Binary
    {
        public const byte Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4;
    }

    private readonly MemoryStream _stream = new();
    private BinaryWriter _out = null!;

    // Object ids follow the formatter's counter: every reference lookup advances it, unless it
    // repeats the previous lookup; inline enum values take the negated counter.
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private int _counter = 1;
    /// <summary>
    /// Last object looked up; cleared when a new library takes a number, so that the next lookup
    /// advances the counter even for the same object.
    /// </summary>
    private object? _previous;
    private int _previousId;

    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a type to the id of its first written instance, whose layout later instances point back
    /// to.
    /// </summary>
    private readonly Dictionary<Type, int> _metadata = [];
    private readonly Queue<(object Value, int Id)> _pending = new();

    public byte[] Write(object root)
    {
        using (_out = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true))
        {
            // The first lookup, so the root's id is 1. The header then holds that id, a header id
            // of -1 and the format version, 1.0.
            var rootId = Lookup(root, out _);
            _out.Write(Record.Header);
            _out.Write(rootId);
            _out.Write(-1);
            _out.Write(1);
            _out.Write(0);
            WriteObject(root, rootId);
            // Writing an object may queue more, so this runs until nothing new is reachable. First
            // in, first out fixes the order of the bodies.
            while (_pending.TryDequeue(out var next))
                WriteObject(next.Value, next.Id);
            _out.Write(Record.End);
        }
        return _stream.ToArray();
    }

    /// <summary>
    /// Gives the format's code for a primitive type, or 0 for an unsupported one, which SaveCodec
    /// uses to refuse an enum at registration.
    /// </summary>
    internal static byte PrimitiveCode(Type type) =>
        type == typeof(bool) ? (byte)1 :
        type == typeof(byte) ? (byte)2 :
        type == typeof(double) ? (byte)6 :
        type == typeof(short) ? (byte)7 :
        type == typeof(int) ? (byte)8 :
        type == typeof(long) ? (byte)9 :
        type == typeof(sbyte) ? (byte)10 :
        type == typeof(DateTime) ? (byte)13 :
        type == typeof(ushort) ? (byte)14 :
        type == typeof(uint) ? (byte)15 :
        type == typeof(ulong) ? (byte)16 : (byte)0;

    /// <summary>
    /// Matches by reference, so two equal strings in separate instances get separate ids. With the
    /// counter at 5, a new A gets 5; A again at once still gives 5 and leaves the counter at 6; an
    /// older B then keeps its own id but moves the counter to 7, so 6 is never used.
    /// </summary>
    private int Lookup(object value, out bool isNew)
    {
        isNew = false;
        if (ReferenceEquals(value, _previous))
            return _previousId;
        var candidate = _counter++;
        if (!_ids.TryGetValue(value, out var id))
        {
            id = candidate;
            _ids[value] = id;
            isNew = true;
        }
        _previous = value;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// A new library is written to the stream at once, so callers must ask for its id before they
    /// write their own tag, or the library record would land inside theirs.
    /// </summary>
    private int LibraryId(string library)
    {
        if (_libraries.TryGetValue(library, out var id))
            return id;
        id = _counter++;
        _previous = null;
        _libraries[library] = id;
        _out.Write(Record.Library);
        _out.Write(id);
        _out.Write(library);
        return id;
    }

    private Shape ShapeOf(object value) =>
        codec.ShapeOf(value.GetType()) ?? throw new SaveFormatException($"{value.GetType()} is not a registered save record.");

    /// <summary>
    /// Takes the root and queued objects only. Arrays get here as the backing store of a list,
    /// queued by WriteList.
    /// </summary>
    private void WriteObject(object value, int id)
    {
        switch (value)
        {
            case Array array:
                WriteArray(array, id);
                break;
            default:
                switch (ShapeOf(value))
                {
                    case ListShape list: WriteList(list, value, id); break;
                    case RecordShape record: WriteRecord(record, value, id); break;
                    default: throw new SaveFormatException($"{value.GetType()} cannot stand on its own in a save.");
                }
                break;
        }
    }

    private void WriteList(ListShape list, object value, int id)
    {
        if (!WriteMetadataReference(list.Type, id))
        {
            // The list itself is a system class and names no library; this one is for the element
            // type of its _items array.
            var library = LibraryId(list.Element.Library);
            _out.Write(Record.SystemClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(list.FullName);
            _out.Write(3);
            _out.Write("_items");
            _out.Write("_size");
            _out.Write("_version");
            _out.Write(Binary.Class);
            _out.Write(Binary.Primitive);
            _out.Write(Binary.Primitive);
            _out.Write(list.ArrayName);
            _out.Write(library);
            _out.Write(PrimitiveCode(typeof(int)));
            _out.Write(PrimitiveCode(typeof(int)));
        }
        // Only the reference to the array goes here, and its body follows from the queue. The
        // count and version are plain ints, in the order the layout names them.
        WriteReference(list.Items(value));
        _out.Write(((System.Collections.ICollection)value).Count);
        _out.Write(list.Version(value));
    }

    private void WriteArray(Array array, int id)
    {
        var element = codec.ShapeOf(array.GetType().GetElementType()!) as RecordShape
            ?? throw new SaveFormatException($"{array.GetType()} is not an array of save records.");
        var library = LibraryId(element.Library);
        _out.Write(Record.Array);
        _out.Write(id);
        _out.Write((byte)0); // single-dimensional
        _out.Write(1);
        // The full array length, so unused slots at the end are written as nulls.
        _out.Write(array.Length);
        _out.Write(Binary.Class);
        _out.Write(element.FullName);
        _out.Write(library);
        // Runs of nulls are merged: A, null, null, B becomes a reference, one run of 2 and a
        // reference. The call after the loop writes a run that ends the array.
        var nulls = 0;
        foreach (var item in array)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item);
        }
        WriteNulls(nulls);
    }

    /// <summary>
    /// Picks the record by count: nothing for 0, a bare tag for 1, a one-byte count up to 255 and a
    /// four-byte count from 256.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _out.Write(Record.Null);
        }
        else if (count is > 1 and < 256)
        {
            _out.Write(Record.NullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write(Record.NullMultiple);
            _out.Write(count);
        }
    }

    private void WriteRecord(RecordShape record, object value, int id)
    {
        if (!WriteMetadataReference(record.Type, id))
        {
            var library = LibraryId(record.Library);
            // ToArray matters: it makes all library records come out now, before the class tag.
            // Left lazy, they would be written in the middle of the layout. Lists and scalars have
            // no library id and get 0.
            var memberLibraries = record.Fields.Select(f => f.Target is EnumShape or RecordShape ? LibraryId(f.Target.Library) : 0).ToArray();
            _out.Write(Record.ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(record.FullName);
            _out.Write(record.Fields.Count);
            foreach (var field in record.Fields)
                _out.Write(field.Name);
            // The values are needed for the layout too, because the code of an object member
            // depends on what this first instance holds.
            var values = record.Fields.Select(f => f.Field.GetValue(value)).ToArray();
            for (var i = 0; i < values.Length; i++)
                _out.Write(BinaryTypeOf(record.Fields[i], values[i]));
            // A second pass, since the format puts all type codes first and then the details.
            // Strings and plain objects have none and write nothing.
            for (var i = 0; i < values.Length; i++)
            {
                var field = record.Fields[i];
                switch (BinaryTypeOf(field, values[i]))
                {
                    case Binary.Primitive: _out.Write(PrimitiveCode(field.Field.FieldType)); break;
                    case Binary.SystemClass: _out.Write(field.Kind == FieldKind.List ? field.Target!.FullName : typeof(DateTime).FullName!); break;
                    case Binary.Class:
                        _out.Write(field.Target!.FullName);
                        _out.Write(memberLibraries[i]);
                        break;
                }
            }
            _out.Write(library);
        }
        foreach (var field in record.Fields)
            WriteField(field, field.Field.GetValue(value));
    }

    /// <summary>
    /// A record's layout is written with its first instance. The formatter types an object
    /// member by that instance's value when the value is one it treats as a custom class:
    /// of our scalars, only DateTime.
    /// </summary>
    private static byte BinaryTypeOf(FieldShape field, object? value) => field.Kind switch
    {
        FieldKind.String => Binary.String,
        FieldKind.Object => value is DateTime ? Binary.SystemClass : Binary.Object,
        FieldKind.List => Binary.SystemClass,
        FieldKind.Enum or FieldKind.Record => Binary.Class,
        _ => Binary.Primitive,
    };

    /// <summary>Writes a ClassWithId if this type's layout is already in the stream.</summary>
    private bool WriteMetadataReference(Type type, int id)
    {
        // True means the caller goes straight to the values. False means the type is now recorded
        // under this id, so the caller must write the full layout.
        if (_metadata.TryGetValue(type, out var metadataId))
        {
            _out.Write(Record.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
            return true;
        }
        _metadata[type] = id;
        return false;
    }

    private void WriteField(FieldShape field, object? value)
    {
        switch (field.Kind)
        {
            // Scalars carry no tag, because the layout already states their type.
            case FieldKind.Int32 or FieldKind.Double or FieldKind.Boolean or FieldKind.DateTime:
                WritePrimitive(value!);
                break;
            case FieldKind.Enum:
                WriteEnum((EnumShape)field.Target!, value!);
                break;
            default:
                WriteReferenceOrInline(value);
                break;
        }
    }

    private void WritePrimitive(object value)
    {
        switch (value)
        {
            case bool b: _out.Write(b); break;
            case int i: _out.Write(i); break;
            case double d: _out.Write(d); break;
            // Ticks fit in the low 62 bits and the kind takes the top two: Utc is 1, so it sets
            // bit 62.
            case DateTime t: _out.Write((ulong)t.Ticks | ((ulong)t.Kind << 62)); break;
            default: throw new SaveFormatException($"{value.GetType()} is not a save scalar.");
        }
    }

    private void WriteEnum(EnumShape shape, object value)
    {
        // Enums are value types: written in place, each under a fresh negative id.
        var id = -_counter++;
        if (!WriteMetadataReference(shape.Type, id))
        {
            // WriteRecord has already asked for the library of each enum field, so this finds the
            // id and writes nothing into the middle of the record's values.
            var library = LibraryId(shape.Library);
            _out.Write(Record.ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(shape.FullName);
            _out.Write(1);
            _out.Write("value__");
            _out.Write(Binary.Primitive);
            _out.Write(PrimitiveCode(shape.Underlying));
            _out.Write(library);
        }
        // Converting to the underlying type selects the overload and so the width: a byte enum
        // writes one byte, an int enum four.
        switch (Convert.ChangeType(value, shape.Underlying, System.Globalization.CultureInfo.InvariantCulture))
        {
            case byte v: _out.Write(v); break;
            case sbyte v: _out.Write(v); break;
            case short v: _out.Write(v); break;
            case ushort v: _out.Write(v); break;
            case int v: _out.Write(v); break;
            case uint v: _out.Write(v); break;
            case long v: _out.Write(v); break;
            case ulong v: _out.Write(v); break;
        }
    }

    /// <summary>An object-typed, string, record or list member.</summary>
    private void WriteReferenceOrInline(object? value)
    {
        switch (value)
        {
            case null:
                _out.Write(Record.Null);
                break;
            // A scalar in an object member needs its own tag and type code, as later instances may
            // hold another type than the layout's first. It takes no id.
            case bool or int or double or DateTime:
                _out.Write(Record.PrimitiveTyped);
                _out.Write(PrimitiveCode(value.GetType()));
                WritePrimitive(value);
                break;
            case string s:
                var id = Lookup(s, out var isNew);
                // The text is written where it first occurs and never queued; later uses of the
                // same instance are references.
                if (isNew)
                {
                    _out.Write(Record.ObjectString);
                    _out.Write(id);
                    _out.Write(s);
                }
                else
                {
                    _out.Write(Record.Reference);
                    _out.Write(id);
                }
                break;
            default:
                // Stops a boxed enum, whose shape is registered but which can't be written as an
                // object of its own.
                if (ShapeOf(value) is not (RecordShape or ListShape))
                    throw new SaveFormatException($"{value.GetType()} cannot be saved in an object member.");
                WriteReference(value);
                break;
        }
    }

    private void WriteReference(object value)
    {
        var id = Lookup(value, out var isNew);
        // Queued on first sight only, so a shared object is written once and cycles end. The
        // reference may come before the object's body.
        if (isNew)
            _pending.Enqueue((value, id));
        _out.Write(Record.Reference);
        _out.Write(id);
    }
}
