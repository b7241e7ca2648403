using System.Numerics;
using Pelora.Host.Graphics;
using Silk.NET.OpenGL;

namespace Pelora.Desktop.Rendering;

/// <summary>
/// Tiny moving meshes, such as the boxes of a far-off citizen, put into world space on the CPU and drawn in
/// one call. A software renderer pays more for each instance of a draw than for the twenty vertices of a
/// box, and a crowd is thousands of them. Seen along one direction, as by the city's camera or the sun,
/// the faces turned away are left out here rather than sent to be culled one by one.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    /// <summary>Meshes of at most this many vertices are batched; bigger ones are worth their instance.</summary>
    public const int MaxVertices = 48;

    private readonly GlMesh _mesh;
    private Vertex[] _vertices = new Vertex[4096];
    private uint[] _indices = new uint[8192];
    private int _vertexCount, _indexCount;

    public MovingBatch(GL gl, Shading shading)
    {
        _mesh = new GlMesh(gl, [], [], streamed: true);
        _mesh.Upload([new Instance { Model = Matrix4x4.Identity, Tint = Vector4.One, Extra = new Vector4(0, (float)shading, 1, 0) }]);
    }

    public static bool Takes(Mesh mesh, Shading shading) => mesh.Vertices.Length <= MaxVertices && shading != Shading.Water;

    public bool IsEmpty => _indexCount == 0;

    private Vector3 _towardsViewer;

    /// <summary>Empties the batch for a view along one direction; zero keeps every face.</summary>
    public void Clear(Vector3 towardsViewer = default)
    {
        _vertexCount = _indexCount = 0;
        _towardsViewer = towardsViewer;
    }

    public void Add(Mesh mesh, Matrix4x4 m, Color tint, float grayscale)
    {
        var source = mesh.Vertices;
        Grow(ref _vertices, _vertexCount + source.Length);
        // The inverse transpose of a rotation and scale: each axis divided by its squared length.
        var ax = Axis(m.M11, m.M12, m.M13);
        var ay = Axis(m.M21, m.M22, m.M23);
        var az = Axis(m.M31, m.M32, m.M33);
        uint first = (uint)_vertexCount;
        foreach (var v in source)
        {
            var n = ax * v.Normal.X + ay * v.Normal.Y + az * v.Normal.Z;
            float length = n.Length();
            _vertices[_vertexCount++] = new Vertex(Vector3.Transform(v.Position, m), length > 0 ? n / length : Vector3.UnitY, Tinted(v.Color, tint, grayscale));
        }
        var indices = mesh.Indices;
        Grow(ref _indices, _indexCount + indices.Length);
        bool cull = _towardsViewer != Vector3.Zero;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            uint a = first + indices[i], b = first + indices[i + 1], c = first + indices[i + 2];
            // Faces are flat: the first corner's normal is the face's.
            if (cull && Vector3.Dot(_vertices[a].Normal, _towardsViewer) <= 0) continue;
            _indices[_indexCount++] = a;
            _indices[_indexCount++] = b;
            _indices[_indexCount++] = c;
        }
    }

    /// <summary>Sends what was added since the last clear and draws it; nothing when nothing was added.</summary>
    public bool Draw()
    {
        if (IsEmpty) return false;
        _mesh.Replace(_vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        _mesh.Draw(1);
        return true;
    }

    /// <summary>A vertex colour under a renderer's tint and grayscale, baked as the scene shader would make it.</summary>
    public static Color Tinted(Color c, Color tint, float grayscale)
    {
        c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        float gray = Math.Clamp(grayscale, 0, 1);
        if (gray <= 0) return c;
        float lum = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return c.Lerp(new Color(lum, lum, lum, c.A), gray);
    }

    private static Vector3 Axis(float x, float y, float z)
    {
        var a = new Vector3(x, y, z);
        float squared = a.LengthSquared();
        return squared > 0 ? a / squared : Vector3.Zero;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (size > array.Length) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    public void Dispose() => _mesh.Dispose();
}
