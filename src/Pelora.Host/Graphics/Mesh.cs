using System.Numerics;

namespace Pelora.Host.Graphics;

/// <summary>A vertex of a flat-shaded, vertex-coloured model.</summary>
public readonly record struct Vertex(Vector3 Position, Vector3 Normal, Color Color);

/// <summary>A triangle mesh that never changes once built; renderers upload it once.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vertex[] vertices, uint[] indices)
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public int Id { get; }
    public string Name { get; }
    public Vertex[] Vertices { get; }
    public uint[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A plainer look, drawn where this mesh covers too few pixels for its detail to show.</summary>
    public Mesh? Distant { get; private set; }

    /// <summary>Pixels on screen (or texels of the sun's shadow) per world unit below which <see cref="Distant"/> is drawn.</summary>
    public float DistantBelow { get; private set; }

    /// <summary>Gives the mesh its plainer look, once, as it is built.</summary>
    public Mesh WithDistant(Mesh distant, float belowPixelsPerUnit)
    {
        if (Distant is not null) throw new InvalidOperationException($"{Name} already has a distant look");
        Distant = distant;
        DistantBelow = belowPixelsPerUnit;
        return this;
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}

/// <summary>Collects triangles with face normals; the model kit builds on it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vertex> _vertices = [];
    private readonly List<uint> _indices = [];

    /// <summary>The transform applied to everything added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color) => Face(a, b, c, null, color, color, color, color);

    /// <summary>A flat quad; corners counter-clockwise seen from the side it faces.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // A flat quad shares its four corners; a bent or half-degenerate one keeps a face for each half.
        if (IsFlat(a, b, c, d)) return Face(a, b, c, d, color, color, color, color);
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        return this;
    }

    private static bool IsFlat(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var first = Vector3.Cross(b - a, c - a);
        var second = Vector3.Cross(c - a, d - a);
        if (first.LengthSquared() < 1e-12f || second.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(Vector3.Normalize(first), Vector3.Normalize(second)) > 0.99999f;
    }

    /// <summary>A flat quad with a colour at each corner, for smooth blends such as the shore's foam.</summary>
    public MeshBuilder QuadColored(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd) =>
        Face(a, b, c, d, ca, cb, cc, cd);

    /// <summary>A triangle, or a planar quad sharing the normal of its first three corners.</summary>
    private MeshBuilder Face(Vector3 a, Vector3 b, Vector3 c, Vector3? d, Color ca, Color cb, Color cc, Color cd)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return this;
        n = Vector3.Normalize(n);
        uint i = (uint)_vertices.Count;
        _vertices.Add(new Vertex(a, n, ca));
        _vertices.Add(new Vertex(b, n, cb));
        _vertices.Add(new Vertex(c, n, cc));
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        if (d is { } last)
        {
            _vertices.Add(new Vertex(Vector3.Transform(last, Transform), n, cd));
            _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, [.. _vertices], [.. _indices]);
}
