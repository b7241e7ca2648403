using System.Numerics;
using Pelora.Art;
using Pelora.Host;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Services;

/// <summary>
/// AR without a camera: a room with a table stands in for the camera's picture. Dragging walks the device
/// around the table and tilts it, the wheel steps closer or back, and the table's top is the one surface found.
/// </summary>
public sealed class SimulatedRoom : IArSession
{
    public const float TableHeight = 0.75f;
    public static readonly Vector2 TableHalfSize = new(0.9f, 0.6f);

    private static readonly Vector3 TableCentre = new(0, TableHeight, 0);
    private Engine? _engine;
    private bool _listening, _permission;
    private float _yaw = 0.5f, _tilt = 0.42f, _distance = 1.1f;
    private const float Elevation = 0.62f;
    private IReadOnlyList<(Mesh, Vector3)>? _backdrop;

    public bool Running { get; private set; }
    public float VerticalFieldOfView => 60;

    public bool HasPermission(string permission) => _permission;

    /// <summary>Granted at once: there is no camera to guard.</summary>
    public void RequestPermission(string permission) => _permission = true;

    public void Start() => Running = true;
    public void Stop() => Running = false;

    /// <summary>The device on a circle around the table, looking at it and tilted by the player.</summary>
    public Pose Device
    {
        get
        {
            var offset = new Vector3(MathF.Sin(_yaw) * MathF.Cos(Elevation), MathF.Sin(Elevation), MathF.Cos(_yaw) * MathF.Cos(Elevation));
            var position = TableCentre + offset * _distance;
            var look = Pelora.Host.Scenes.Transform.LookRotation(TableCentre - position, Vector3.UnitY);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_tilt);
            return new Pose(position, Quaternion.Normalize(look * tilt));
        }
    }

    /// <summary>Walks and tilts the device by a drag of so many pixels.</summary>
    public void Move(Vector2 dragPixels, float screenHeight)
    {
        float k = 2.2f / Math.Max(200, screenHeight);
        _yaw -= dragPixels.X * k;
        _tilt = Math.Clamp(_tilt + dragPixels.Y * k * 0.6f, -0.6f, 0.7f);
    }

    public void Step(float closer) => _distance = Math.Clamp(_distance - closer, 0.5f, 2.6f);

    public bool Raycast(Ray ray, out Pose hit)
    {
        hit = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return false;
        float d = (TableHeight - ray.Origin.Y) / ray.Direction.Y;
        if (d <= 0) return false;
        var p = ray.At(d);
        if (MathF.Abs(p.X) > TableHalfSize.X || MathF.Abs(p.Z) > TableHalfSize.Y) return false;
        hit = new Pose(p, Quaternion.Identity);
        return true;
    }

    public IReadOnlyList<(Mesh Mesh, Vector3 Position)> Backdrop => _backdrop ??= BuildRoom();

    private static IReadOnlyList<(Mesh, Vector3)> BuildRoom()
    {
        var wall = Color.Hex("#EADFCB");
        var wood = Color.Hex("#A9744A");
        var b = new MeshBuilder()
            .Box(new Vector3(0, -0.02f, 0), new Vector3(6, 0.02f, 6), Color.Hex("#C9A27A"))
            .Box(new Vector3(0, 0, -3), new Vector3(6, 2.6f, 0.05f), wall)
            .Box(new Vector3(-3, 0, 0), new Vector3(0.05f, 2.6f, 6), wall.Lighter(0.1f))
            .Box(new Vector3(3, 0, 0), new Vector3(0.05f, 2.6f, 6), wall.Lighter(0.1f))
            .Box(new Vector3(0, 0, 3), new Vector3(6, 2.6f, 0.05f), wall)
            .Box(new Vector3(0, 0.001f, 0), new Vector3(3f, 0.004f, 2.2f), Color.Hex("#3E7CB1"))
            .Box(new Vector3(0, TableHeight - 0.04f, 0), new Vector3(TableHalfSize.X * 2, 0.04f, TableHalfSize.Y * 2), wood, wood.Lighter(0.15f));
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Box(new Vector3(x * (TableHalfSize.X - 0.06f), 0, z * (TableHalfSize.Y - 0.06f)), new Vector3(0.05f, TableHeight - 0.04f, 0.05f), wood.Darker(0.2f));
        // A window with a view of the sky, a shelf and a plant, so the room reads as a room.
        b.Box(new Vector3(0.6f, 1.0f, -2.97f), new Vector3(1.3f, 0.9f, 0.02f), Color.Hex("#9BD3F2"))
            .Box(new Vector3(-1.8f, 0, -2.8f), new Vector3(0.9f, 1.1f, 0.35f), wood.Darker(0.1f))
            .Box(new Vector3(2.4f, 0, -2.4f), new Vector3(0.35f, 0.4f, 0.35f), Color.Hex("#C8553D"))
            .Box(new Vector3(2.4f, 0.4f, -2.4f), new Vector3(0.5f, 0.6f, 0.5f), Color.Hex("#4E9F5A"));
        return [(b.Build("ar-room"), Vector3.Zero)];
    }

    /// <summary>Takes the drags and the wheel while the session runs.</summary>
    internal void Attach(Engine engine)
    {
        if (_engine != engine)
        {
            _engine = engine;
            _listening = false;
        }
        if (_listening || !Running) return;
        _listening = true;
        engine.Input.TouchHeld += OnHeld;
        engine.Input.Pinch += OnPinch;
    }

    private void OnHeld(Gesture g)
    {
        if (!Running || g.IsOverGui || _engine is null) return;
        Move(g.DeltaPosition, _engine.Screen.Height);
    }

    private void OnPinch(Gesture g)
    {
        if (!Running || g.IsOverGui || _engine is null) return;
        Step(g.DeltaPinch / Math.Max(200, _engine.Screen.Height));
    }
}
