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

    /// <param name="positionsOnly">For depth alone, as the sun's map.</param>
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

    // Per corner of the mesh being added: where it went in the batch.
    private readonly int[] _placed = new int[MaxVertices];

    public void Add(Mesh mesh, Matrix4x4 m, Color tint, float grayscale)
    {
        var form = FormOf(mesh);
        var source = mesh.Vertices;
        var indices = mesh.Indices;
        // The inverse transpose of a rotation and scale: each axis divided by its squared length.
        var ax = Axis(m.M11, m.M12, m.M13);
        var ay = Axis(m.M21, m.M22, m.M23);
        var az = Axis(m.M31, m.M32, m.M33);
        // Facing is judged in the mesh's own space, the viewer's direction taken back through the matrix: a
        // face turned away costs one product.
        bool cull = _towardsViewer != Vector3.Zero;
        var towards = new Vector3(Vector3.Dot(ax, _towardsViewer), Vector3.Dot(ay, _towardsViewer), Vector3.Dot(az, _towardsViewer));
        _placed.AsSpan(0, source.Length).Fill(-1);
        // A face may need a corner of its own besides those it shares.
        Grow(ref _vertices, _vertexCount + source.Length + form.Faces.Length);
        Grow(ref _indices, _indexCount + indices.Length);
        var adding = new Adding(source, indices, form.Corners, m, tint, grayscale);
        foreach (var face in form.Faces)
        {
            var n = face.Normal;
            if (cull && Vector3.Dot(n, towards) <= 0) continue;
            if (_positionsOnly)
            {
                // Depth alone needs no normal.
                for (int i = face.Start; i < face.End; i++) _indices[_indexCount++] = (uint)Corner(ref adding, (int)indices[i], Vector3.UnitY);
                continue;
            }
            var world = ax * n.X + ay * n.Y + az * n.Z;
            float length = world.Length();
            AddLit(ref adding, face, length > 0 ? world / length : Vector3.UnitY);
        }
    }

    // What one mesh's faces are added with; a part has a colour or two, and each is tinted once.
    private ref struct Adding(Vertex[] source, uint[] indices, int[] corners, Matrix4x4 m, Color tint, float grayscale)
    {
        public readonly Vertex[] Source = source;
        public readonly uint[] Indices = indices;
        public readonly int[] Corners = corners;
        public readonly Matrix4x4 M = m;
        public readonly Color Tint = tint;
        public readonly float Grayscale = grayscale;
        public Color? TintedFrom;
        public Color Tinted;
    }

    /// <summary>
    /// A lit face shares its corners with the faces it meets, but its light is carried by one corner of its
    /// own: the last of each of its triangles, whose values the GL holds across the triangle. A box seen from
    /// a corner is then seven corners, not twelve.
    /// </summary>
    private void AddLit(ref Adding a, Face face, Vector3 normal)
    {
        var indices = a.Indices;
        int start = face.Start, count = face.End - face.Start;
        // Every triangle of a face begins at the same corner, and the two halves of a quad share another; a quad
        // may also be halved along its other diagonal, so that either of the other two corners serves.
        int own = (int)indices[start];
        bool flip = false;
        if (_placed[a.Corners[own]] >= 0 && count == 6)
        {
            int b = (int)indices[start + 1], c = (int)indices[start + 2], d = (int)indices[start + 5];
            if (_placed[a.Corners[c]] < 0) own = c;
            else if (_placed[a.Corners[b]] < 0) (own, flip) = (b, true);
            else if (_placed[a.Corners[d]] < 0) (own, flip) = (d, true);
        }
        // A corner placed by another face carries that face's light: this face then takes a copy of its own.
        int at = _placed[a.Corners[own]] < 0 ? Corner(ref a, own, normal) : Place(ref a, own, normal);
        if (flip)
        {
            int b = (int)indices[start + 1], c = (int)indices[start + 2], d = (int)indices[start + 5], q = (int)indices[start];
            Triangle(ref a, b, c, d, own, at, normal);
            Triangle(ref a, b, d, q, own, at, normal);
            return;
        }
        for (int i = start; i < face.End; i += 3) Triangle(ref a, (int)indices[i], (int)indices[i + 1], (int)indices[i + 2], own, at, normal);
    }

    // A triangle turned, keeping its winding, so that the face's own corner comes last.
    private void Triangle(ref Adding a, int x, int y, int z, int own, int at, Vector3 normal)
    {
        if (x == own) (x, y, z) = (y, z, x);
        else if (y == own) (x, y, z) = (z, x, y);
        _indices[_indexCount++] = (uint)Corner(ref a, x, normal);
        _indices[_indexCount++] = (uint)Corner(ref a, y, normal);
        _indices[_indexCount++] = (uint)at;
    }

    // The batch's vertex at a corner of the mesh, placed the first time it is met.
    private int Corner(ref Adding a, int at, Vector3 normal)
    {
        int key = a.Corners[at];
        if (_placed[key] < 0) _placed[key] = Place(ref a, at, normal);
        return _placed[key];
    }

    private int Place(ref Adding a, int at, Vector3 normal)
    {
        var c = a.Source[at].Color;
        if (c != a.TintedFrom)
        {
            a.TintedFrom = c;
            a.Tinted = Tinted(c, a.Tint, a.Grayscale);
        }
        _vertices[_vertexCount] = new Vertex(Vector3.Transform(a.Source[at].Position, a.M), normal, a.Tinted);
        return _vertexCount++;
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
