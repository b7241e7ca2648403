using System.Reflection;

namespace Pelora.Foundation.Persistence.Nrbf;

/// <summary>
/// Writes and reads saved games in the binary object format the game has always used:
/// a graph of plain records (public fields), enums and <see cref="List{T}"/> of records.
/// Reading creates only the registered types, matched by simple name, and raises only
/// <see cref="SaveFormatException"/>, whatever the bytes.
/// </summary>
public sealed class SaveCodec
{
    /// <summary>Largest stream accepted; saves are a few kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Most list slots (capacity included) in one stream, summed over all lists.</summary>
    public const int MaxListSlots = 1 << 20;

    /// <summary>Deepest nesting of records and lists; the game's own graphs are about five deep.</summary>
    public const int MaxDepth = 32;

    private readonly Dictionary<Type, Shape> _byType = [];
    private readonly Dictionary<string, Shape> _bySimpleName = new(StringComparer.Ordinal);

    /// <summary>Registers the record types; lists of them and enums in their fields come along.</summary>
    public SaveCodec(params IEnumerable<Type> recordTypes)
    {
        ArgumentNullException.ThrowIfNull(recordTypes);
        var records = new List<RecordShape>();
        foreach (var type in recordTypes)
        {
            CheckRecordType(type);
            if (_byType.ContainsKey(type))
                continue;
            var shape = new RecordShape(type);
            Add(shape);
            var list = new ListShape(shape);
            _byType[list.Type] = list;
            records.Add(shape);
        }
        // Fields are resolved once every record is known, so records may refer to each other.
        foreach (var record in records)
        {
            foreach (var field in record.Type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                record.Fields.Add(Describe(record.Type, field));
        }
    }

    internal Shape? ShapeOf(Type type) => _byType.GetValueOrDefault(type);

    internal Shape? ShapeNamed(string simpleName) => _bySimpleName.GetValueOrDefault(simpleName);

    internal ListShape? ListOf(string elementSimpleName) =>
        ShapeNamed(elementSimpleName) is RecordShape element ? (ListShape)_byType[typeof(List<>).MakeGenericType(element.Type)] : null;

    /// <summary>Serialises a record or a list of records.</summary>
    public byte[] Write(object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new NrbfWriter(this).Write(root);
    }

    /// <summary>Reads a stream whose root is a record or a list of records.</summary>
    public object Read(ReadOnlySpan<byte> data) => Read<object>(data);

    /// <summary>Reads a stream whose root must be a <typeparamref name="T"/>.</summary>
    public T Read<T>(ReadOnlySpan<byte> data) where T : class
    {
        try
        {
            var root = new NrbfReader(this).Read(data);
            return root as T ?? throw new SaveFormatException(
                $"The save holds a {root?.GetType().Name ?? "null"} where a {typeof(T).Name} was expected.");
        }
        catch (SaveFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through many exception types; callers handle one.
            throw new SaveFormatException($"The save is damaged: {e.Message}", e);
        }
    }

    private void Add(Shape shape)
    {
        if (_bySimpleName.TryGetValue(shape.SimpleName, out var other) && other.Type != shape.Type)
            throw new ArgumentException($"{shape.FullName} and {other.FullName} share the name {shape.SimpleName}; saves match types by that name.");
        _bySimpleName[shape.SimpleName] = shape;
        _byType[shape.Type] = shape;
    }

    private static void CheckRecordType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.IsGenericType || type.BaseType != typeof(object))
            throw new ArgumentException($"{type} must be a plain, non-generic class deriving from object.");
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type} needs a public parameterless constructor.");
    }

    private FieldShape Describe(Type owner, FieldInfo field)
    {
        // Every instance field is saved, private ones too, so only public ones are allowed: what you see is what is saved.
        if (!field.IsPublic || field.IsInitOnly)
            throw new ArgumentException($"{owner}.{field.Name} must be a public, writable field to be saved.");
        var type = field.FieldType;
        if (type == typeof(int)) return new FieldShape(field, FieldKind.Int32, null);
        if (type == typeof(double)) return new FieldShape(field, FieldKind.Double, null);
        if (type == typeof(bool)) return new FieldShape(field, FieldKind.Boolean, null);
        if (type == typeof(DateTime)) return new FieldShape(field, FieldKind.DateTime, null);
        if (type == typeof(string)) return new FieldShape(field, FieldKind.String, null);
        if (type == typeof(object)) return new FieldShape(field, FieldKind.Object, null);
        if (type.IsEnum)
        {
            if (ShapeOf(type) is not EnumShape shape)
            {
                shape = new EnumShape(type);
                if (NrbfWriter.PrimitiveCode(shape.Underlying) == 0)
                    throw new ArgumentException($"{type} has an unsupported underlying type.");
                Add(shape);
            }
            return new FieldShape(field, FieldKind.Enum, shape);
        }
        return ShapeOf(type) switch
        {
            RecordShape record => new FieldShape(field, FieldKind.Record, record),
            ListShape list => new FieldShape(field, FieldKind.List, list),
            _ => throw new ArgumentException($"{owner}.{field.Name} has type {type}, which is neither a scalar nor a registered record or list of one."),
        };
    }
}
