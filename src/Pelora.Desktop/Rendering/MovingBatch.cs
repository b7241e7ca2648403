using System.Numerics;
using System.Runtime.CompilerServices;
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

    private readonly bool _positionsOnly;

    /// <param name="positionsOnly">For depth alone, as the sun's map: faces then share the corners they meet at.</param>
    public MovingBatch(GL gl, Shading shading, bool positionsOnly = false)
    {
        _positionsOnly = positionsOnly;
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

    // Per source vertex of the mesh being added: where it went in the batch.
    private readonly int[] _placed = new int[MaxVertices];

    public void Add(Mesh mesh, Matrix4x4 m, Color tint, float grayscale)
    {
        var form = FormOf(mesh);
        var source = mesh.Vertices;
        var indices = mesh.Indices;
        var keys = _positionsOnly ? form.Corners : null;
        // The inverse transpose of a rotation and scale: each axis divided by its squared length.
        var ax = Axis(m.M11, m.M12, m.M13);
        var ay = Axis(m.M21, m.M22, m.M23);
        var az = Axis(m.M31, m.M32, m.M33);
        // Facing is judged in the mesh's own space, the viewer's direction taken back through the matrix: a
        // face turned away costs one product.
        bool cull = _towardsViewer != Vector3.Zero;
        var towards = new Vector3(Vector3.Dot(ax, _towardsViewer), Vector3.Dot(ay, _towardsViewer), Vector3.Dot(az, _towardsViewer));
        _placed.AsSpan(0, source.Length).Fill(-1);
        Grow(ref _vertices, _vertexCount + source.Length);
        Grow(ref _indices, _indexCount + indices.Length);
        // A part has a colour or two: each is tinted once.
        Color? tintedFrom = null;
        var tinted = Color.White;
        foreach (var face in form.Faces)
        {
            var n = face.Normal;
            if (cull && Vector3.Dot(n, towards) <= 0) continue;
            // Depth alone needs no normal.
            var normal = Vector3.UnitY;
            if (keys is null)
            {
                var world = ax * n.X + ay * n.Y + az * n.Z;
                float length = world.Length();
                if (length > 0) normal = world / length;
            }
            // Only the corners of the faces kept are sent.
            for (int i = face.Start; i < face.End; i++)
            {
                int at = (int)indices[i];
                int key = keys is null ? at : keys[at];
                if (_placed[key] < 0)
                {
                    _placed[key] = _vertexCount;
                    var c = source[at].Color;
                    if (c != tintedFrom)
                    {
                        tintedFrom = c;
                        tinted = Tinted(c, tint, grayscale);
                    }
                    _vertices[_vertexCount++] = new Vertex(Vector3.Transform(source[at].Position, m), normal, tinted);
                }
                _indices[_indexCount++] = (uint)_placed[key];
            }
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

    /// <summary>
    /// A small mesh as the batch reads it: its faces, each one normal over a run of triangles, and for each
    /// vertex the first of the mesh's vertices at the same place.
    /// </summary>
    private sealed record Form(Face[] Faces, int[] Corners);

    private readonly record struct Face(Vector3 Normal, int Start, int End);

    private static readonly ConditionalWeakTable<Mesh, Form> _forms = [];

    // A crowd is added a part at a time, each part for all of its figures in a row.
    private Mesh? _lastMesh;
    private Form? _lastForm;

    private Form FormOf(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _lastMesh)) return _lastForm!;
        if (!_forms.TryGetValue(mesh, out var form))
        {
            form = Read(mesh);
            _forms.AddOrUpdate(mesh, form);
        }
        (_lastMesh, _lastForm) = (mesh, form);
        return form;
    }

    private static Form Read(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Faces are flat: the first corner's normal is the face's, and a quad's two halves share that corner.
        var faces = new List<Face>();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (faces.Count > 0 && indices[faces[^1].Start] == indices[i]) faces[^1] = faces[^1] with { End = i + 3 };
            else faces.Add(new Face(vertices[indices[i]].Normal, i, i + 3));
        }
        var corners = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            corners[i] = i;
            for (int j = 0; j < i; j++)
            {
                if (vertices[j].Position != vertices[i].Position) continue;
                corners[i] = j;
                break;
            }
        }
        return new Form([.. faces], corners);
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
