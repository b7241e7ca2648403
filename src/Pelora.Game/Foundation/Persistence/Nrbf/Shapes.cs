using System.Reflection;

namespace Pelora.Foundation.Persistence.Nrbf;

internal enum FieldKind { Int32, Double, Boolean, DateTime, String, Object, Enum, Record, List }

/// <summary>What the codec knows about one saved type.</summary>
internal abstract class Shape(Type type)
{
    public Type Type { get; } = type;

    /// <summary>The name after the last '.' and '+': the only part matched on reading.</summary>
    public string SimpleName => Type.Name;

    public string FullName => Type.FullName!;

    public string Library => Type.Assembly.FullName!;
}

internal sealed class FieldShape(FieldInfo field, FieldKind kind, Shape? target)
{
    public FieldInfo Field { get; } = field;
    public string Name => Field.Name;
    public FieldKind Kind { get; } = kind;

    /// <summary>The record, list or enum shape for those kinds; null for scalars.</summary>
    public Shape? Target { get; } = target;
}

internal sealed class RecordShape(Type type) : Shape(type)
{
    public List<FieldShape> Fields { get; } = [];

    public object Create() => Activator.CreateInstance(Type)!;
}

internal sealed class EnumShape(Type type) : Shape(type)
{
    public Type Underlying { get; } = Enum.GetUnderlyingType(type);
}

internal sealed class ListShape : Shape
{
    // The formatter writes a list's backing array (with its spare capacity) and its version.
    private readonly FieldInfo _items;
    private readonly FieldInfo _version;

    public ListShape(RecordShape element) : base(typeof(List<>).MakeGenericType(element.Type))
    {
        Element = element;
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        _items = Type.GetField("_items", Private) ?? throw new InvalidOperationException("List<T> has no _items field");
        _version = Type.GetField("_version", Private) ?? throw new InvalidOperationException("List<T> has no _version field");
    }

    public RecordShape Element { get; }

    public string ArrayName => Element.FullName + "[]";

    public Array Items(object list) => (Array)_items.GetValue(list)!;

    public int Version(object list) => (int)_version.GetValue(list)!;

    public System.Collections.IList Create(int capacity) => (System.Collections.IList)Activator.CreateInstance(Type, capacity)!;
}
