using System.Numerics;
using Pelora.Host.Physics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Graphics;

public enum Shading : byte
{
    /// <summary>Sunlit and shadowed.</summary>
    Lit,
    /// <summary>Full colour whatever the light: coins, lamps, brake lights.</summary>
    Unlit,
    /// <summary>Moving sea with foam where it is shallow.</summary>
    Water,
}

/// <summary>Draws a mesh at its node. Renderers draw every renderer of one mesh in a single instanced call.</summary>
public sealed class MeshRenderer : Component, ISlotted
{
    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh) => Mesh = mesh;

    /// <summary>Where it stands in its mesh's list of live renderers.</summary>
    internal int Slot { get; set; } = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }

    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            bool registered = _settings is not null;
            if (registered) _settings!.Unregister(this);
            _mesh = value;
            if (registered) _settings!.Register(this);
        }
    }

    public Color Tint { get; set; } = Color.White;

    /// <summary>0 full colour, 1 grey: the greying of parked cars and coins.</summary>
    public float Grayscale { get; set; }

    public Shading Shading { get; set; } = Shading.Lit;
    public bool CastShadows { get; set; } = true;

    /// <summary>Scenery that never moves: merged and its shadow drawn once, until <see cref="RenderSettings.StaticVersion"/> changes.</summary>
    public bool IsStatic { get; set; }

    public bool Visible => IsActiveAndEnabled && Mesh is not null;
    public Matrix4x4 WorldMatrix => Transform.WorldMatrix;

    private RenderSettings? _settings;

    protected internal override void OnEnable()
    {
        _settings = Engine?.Render;
        _settings?.Register(this);
    }

    protected internal override void OnDisable()
    {
        _settings?.Unregister(this);
        _settings = null;
    }
}

/// <summary>A camera looking along its node's forward axis.</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 40;

    public float FieldOfView { get; set; } = 50;
    public float Near { get; set; } = 0.5f;
    public float Far { get; set; } = 1000;
    public Color Background { get; set; } = new(0.45f, 0.75f, 0.95f);

    /// <summary>Cameras draw in rising order.</summary>
    public int Depth { get; set; }

    /// <summary>The part of the screen this camera draws to, 0..1.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public Matrix4x4 View
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 Projection(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    public float Aspect(Screen screen) => screen.Width * Viewport.Z / Math.Max(1f, screen.Height * Viewport.W);

    /// <summary>The ray through a screen point given in pixels from the top left.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Engine!.Screen;
        float ndcX = (screenPoint.X / screen.Width - Viewport.X) / Viewport.Z * 2 - 1;
        float ndcY = 1 - (screenPoint.Y / screen.Height - (1 - Viewport.Y - Viewport.W)) / Viewport.W * 2;
        var viewProj = View * Projection(Aspect(screen));
        if (!Matrix4x4.Invert(viewProj, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>The pixel a point of the world is seen at.</summary>
    public Vector2 PixelOf(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Pixels from the top left, and the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine!.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1), View * Projection(Aspect(screen)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, -1);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        float x = ((ndc.X + 1) / 2 * Viewport.Z + Viewport.X) * screen.Width;
        float y = (1 - ((ndc.Y + 1) / 2 * Viewport.W + Viewport.Y)) * screen.Height;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(x, y, depth);
    }

    protected internal override void OnEnable() => Engine?.Render.Cameras.Add(this);
    protected internal override void OnDisable() => Engine?.Render.Cameras.Remove(this);
}

/// <summary>The sun: light comes along the node's forward axis.</summary>
public sealed class Sun : Component
{
    public Color Color { get; set; } = new(1, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1;
    public Color SkyAmbient { get; set; } = new(0.62f, 0.7f, 0.85f);
    public Color GroundAmbient { get; set; } = new(0.45f, 0.42f, 0.38f);
    public float ShadowStrength { get; set; } = 0.55f;

    protected internal override void OnEnable() { if (Engine is { } e) e.Render.Sun = this; }
    protected internal override void OnDisable() { if (Engine is { } e && e.Render.Sun == this) e.Render.Sun = null; }
}

/// <summary>A flat label in the world, such as a city's name painted on the ground.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a capital letter in world units.</summary>
    public float Size { get; set; } = 3;

    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 0.35f);

    protected internal override void OnEnable() => Engine?.Render.Texts.Add(this);
    protected internal override void OnDisable() => Engine?.Render.Texts.Remove(this);
}

/// <summary>What the 3D renderer draws, and how.</summary>
public sealed class RenderSettings
{
    private readonly Dictionary<int, List<MeshRenderer>> _byMesh = [];

    public bool Shadows { get; set; } = true;

    /// <summary>Frames a second the window aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The city is drawn at this share of the window's resolution; the interface always at full.</summary>
    public float RenderScale { get; set; } = 1;

    /// <summary>Grows when static scenery appears, goes or moves, so the renderer rebuilds its merged mesh and shadow.</summary>
    public int StaticVersion { get; private set; }

    public Sun? Sun { get; internal set; }
    public List<Camera> Cameras { get; } = [];
    private readonly List<Camera> _drawing = [];
    public List<WorldText> Texts { get; } = [];
    public List<ParticleBurst> Particles { get; } = [];

    /// <summary>Live renderers grouped by mesh; the concrete type, so that walking it every frame allocates nothing.</summary>
    public Dictionary<int, List<MeshRenderer>> ByMesh => _byMesh;

    /// <summary>The enabled cameras in drawing order, lowest depth first: a kept list, refilled by each call.</summary>
    public List<Camera> DrawingCameras()
    {
        _drawing.Clear();
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            int at = _drawing.Count;
            while (at > 0 && _drawing[at - 1].Depth > c.Depth) at--;
            _drawing.Insert(at, c);
        }
        return _drawing;
    }

    public void MarkStaticChanged() => StaticVersion++;

    internal void Register(MeshRenderer r)
    {
        if (r.Mesh is null) return;
        if (!_byMesh.TryGetValue(r.Mesh.Id, out var list)) _byMesh[r.Mesh.Id] = list = [];
        SlotList.Add(list, r);
        if (r.IsStatic) StaticVersion++;
    }

    // A crowd's figures come and go by the hundred: each leaves its mesh's list by swapping with the last.
    internal void Unregister(MeshRenderer r)
    {
        if (r.Mesh is null || !_byMesh.TryGetValue(r.Mesh.Id, out var list) || !SlotList.Remove(list, r)) return;
        if (r.IsStatic) StaticVersion++;
    }
}
