using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Physics;
using Pelora.Host.Platform;
using Pelora.Services;

namespace Pelora.LivingCity;

/// <summary>The AR session: tracking runs while it lives.</summary>
public sealed class ArSession : Component
{
    public IArSession? Session { get; private set; }

    protected override void Awake()
    {
        Session = PlatformServices.Get<IArSession>();
        Session?.Start();
        WhenDestroyed(() => Session?.Stop());
    }
}

/// <summary>
/// The session's space in the world: tracked things are its children. Scaling it makes the world look smaller
/// to the AR camera; placed content keeps its place on the surface whatever the scale.
/// </summary>
public sealed class ArSessionOrigin : Component
{
    private (Vector3 World, Vector3 Session)? _anchor;

    public float Scale => Transform.LocalScale.X;

    /// <summary>Where a point of the session's space is in the world.</summary>
    public Vector3 ToWorld(Vector3 session) => Transform.LocalPosition + Vector3.Transform(session * Scale, Transform.LocalRotation);

    public Vector3 ToSession(Vector3 world) => Vector3.Transform(world - Transform.LocalPosition, Quaternion.Inverse(Transform.LocalRotation)) / Scale;

    public Ray ToSession(Ray world) => new(ToSession(world.Origin), Vector3.Normalize(Vector3.Transform(world.Direction, Quaternion.Inverse(Transform.LocalRotation))));

    /// <summary>Moves the session so that the content stands at a pose of the session's space.</summary>
    public void MakeContentAppearAt(Transform content, Vector3 position, Quaternion rotation)
    {
        Transform.LocalRotation = Quaternion.Normalize(content.Rotation * Quaternion.Inverse(rotation));
        _anchor = (content.Position, position);
        Settle();
    }

    public void SetScale(float scale)
    {
        Transform.LocalScale = new Vector3(scale);
        Settle();
    }

    private void Settle()
    {
        if (_anchor is not { } a) return;
        Transform.LocalPosition = a.World - Vector3.Transform(a.Session * Scale, Transform.LocalRotation);
    }
}

/// <summary>The AR camera: it follows the tracked device, and its clipping planes follow the session's scale.</summary>
public sealed class ArCamera : Component
{
    public required Camera Camera { get; init; }
    public required ArSessionOrigin Origin { get; init; }
    public required IArSession Session { get; init; }

    protected override void Update() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var device = Session.Device;
        Transform.LocalPosition = device.Position;
        Transform.LocalRotation = device.Rotation;
        Camera.FieldOfView = Session.VerticalFieldOfView;
        Camera.Near = 0.03f * Origin.Scale;
        Camera.Far = 40 * Origin.Scale;
    }
}

/// <summary>The template of the AR rig: session, session origin, the camera and the camera's picture.</summary>
public static class ArRigTemplate
{
    public static Node Build(Node parent, IArSession session, Vector3 at)
    {
        var rig = parent.AddChild("ar-rig");
        rig.AddChild("ar-session").AddComponent(new ArSession());
        var originNode = rig.AddChild("ar-session-origin");
        originNode.Transform.LocalPosition = at;
        var origin = originNode.AddComponent(new ArSessionOrigin());
        foreach (var (mesh, position) in session.Backdrop)
        {
            var piece = originNode.AddChild("ar-backdrop");
            piece.Transform.LocalPosition = position;
            piece.Layer = Foundation.Layers.IgnorePicking;
            piece.AddComponent(new MeshRenderer(mesh) { CastShadows = false });
        }
        var camNode = originNode.AddChild("ar-camera");
        var camera = camNode.AddComponent(new Camera { Orthographic = false, Depth = 100, Background = Color.Hex("#EADFCB") });
        camNode.AddComponent(new ArCamera { Camera = camera, Origin = origin, Session = session }).Follow();
        return rig;
    }
}
