/*
 * Runs the AR table-top mode from start to exit. EnableArMode starts the StartArMode routine,
 * which checks the camera permission, builds the rig and opens the placing phase. Update then
 * casts a ray through the middle of the screen each frame and keeps the pose and the indicator
 * current until PlaceCity fixes them. The city itself stays put: the session origin is moved and
 * scaled so that the city appears on the surface. A city load or a return from pause while the
 * mode is on repeats the start, and DisableArMode undoes it.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Platform;
using Pelora.Services;

namespace Pelora.LivingCity;

/// <summary>
/// Shows the running city as a table-top model: finds a surface through the AR camera, lets the player choose
/// the model's size, places the city there and scales the session so the city spans that size.
/// </summary>
public sealed class ArModeManager : Component
{
    public const string CameraPermission = "android.permission.CAMERA";

    public static ArModeManager? Instance { get; private set; }

    /// <summary>
    /// PlaceModeStart follows ArModeStart directly; PlaceModeEnd comes from placing the city or
    /// from leaving while still placing. FoundPlace comes once per start, at the first surface hit.
    /// </summary>
    public static event Action? ArModeStart, ArModeEnd, PlaceModeStart, PlaceModeEnd, FoundPlace;

    public required Node _objectToPLace { get; init; }
    public required Node _placementIndicator { get; init; }

    /// <summary>Where the session's space waits while placing: far from the city, so the AR camera sees only the room.</summary>
    public Vector3 _placingOffset { get; init; } = new(0, -5000, 0);

    private Camera? _arCamera;
    private ArSessionOrigin? _arSessionOrigin;
    private ArSession? _arSession;
    private Node? _arRig;
    private Camera? _cityCamera;
    /// <summary>
    /// Holds just the renderers that HideOpenWater turned off, so that ShowOpenWater does not
    /// switch on water that was already off.
    /// </summary>
    private readonly List<MeshRenderer> _hiddenWater = [];
    private bool _firstPlaceFound, _placingCity, _placementPoseIsValid;
    private static bool _arModeActive;
    private float _currentScaleInMeters = 1;
    public const float _minScaleInMeters = 0.2f, _maxScaleInMeters = 1.8f;
    private JEVCam? _jevCam;
    /// <summary>
    /// Kept in the session's space, not the world's; it goes through ToWorld before anything in the
    /// scene uses it.
    /// </summary>
    private Pose _placementPose;
    private Vector3 _cityCenter;
    private RoutineHandle _startup = RoutineHandle.None;

    public static bool ArModeActive => _arModeActive;
    public bool CanPlace => _placementPoseIsValid;
    public bool SurfaceDetection => _placingCity;
    public float CurrentScaleInMeters => _currentScaleInMeters;
    public Camera? ArCamera => _arCamera;
    public ArSessionOrigin? SessionOrigin => _arSessionOrigin;
    public Pose PlacementPose => _placementPose;

    protected override void Awake()
    {
        Instance = this;
        // AR mode outlives city loads, not the game.
        WhenDestroyed(() => { if (Instance == this) { Instance = null; _arModeActive = false; } });
        Listen(() => CityManager.CityLoaded += OnCityLoaded, () => CityManager.CityLoaded -= OnCityLoaded);
        _objectToPLace.SetActive(false);
        _placementIndicator.SetActive(false);
    }

    private void OnCityLoaded()
    {
        // The old city's camera and centre no longer apply, so the whole start runs again and the
        // player places the new city afresh.
        if (_arModeActive) EnableArMode();
        // The camera that taps went through left with the last city: none named is the main camera, whichever it is.
        else Engine!.Input.PickCameras.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _arModeActive) EnableArMode();
    }

    public void EnableArMode()
    {
        // Stopping the earlier routine first keeps two starts from each building a rig.
        Stop(_startup);
        _startup = Run(StartArMode());
    }

    private IEnumerable<Wait> StartArMode()
    {
        var log = Engine!.Log;
        _jevCam = JEVCam.Instance;
        if (_jevCam is null)
        {
            log.Error("AR Mode on but can't find JEVCAM");
            _arModeActive = false;
            yield break;
        }
        ReadCityCenter();
        DestroyRig();
        // Leaves a frame between tearing down the old rig, whose ArSession stops tracking when
        // destroyed, and starting a new one.
        yield return Wait.Frame;

        var session = PlatformServices.Get<IArSession>();
        if (session is null)
        {
            log.Warning("AR Mode needs a device that tracks the world");
            yield break;
        }
        if (!session.HasPermission(CameraPermission)) session.RequestPermission(CameraPermission);
        bool held = false;
        // Asks again once a frame, for 60 frames at most, and leaves as soon as the permission is
        // held. Without it the routine ends before a new rig is built or the mode is switched on.
        for (int poll = 1; poll <= 60 && !held; poll++)
        {
            yield return Wait.Frame;
            held = session.HasPermission(CameraPermission);
            log.Info("((" + poll.ToString(CultureInfo.InvariantCulture) + ")) Permission Camera : " + (held ? "True" : "False"));
        }
        if (!held) yield break;

        _arRig = ArRigTemplate.Build(Node, session, _placingOffset);
        for (int i = 0; i < 3; i++) yield return Wait.Frame;
        _arSession = _arRig.GetComponentInChildren<ArSession>();
        _arSessionOrigin = _arRig.GetComponentInChildren<ArSessionOrigin>();
        _arCamera = _arRig.GetComponentsInChildren<Camera>().FirstOrDefault();
        yield return Wait.Frame;

        _arModeActive = true;
        _placingCity = true;
        _firstPlaceFound = false;
        _placementPoseIsValid = false;
        // The city's own camera rests while the AR camera shows the world.
        _cityCamera = _jevCam._camera;
        // JEVCam checks this flag too, so new drags and pinches leave the hidden view alone.
        _cityCamera.Enabled = false;
        ArModeStart?.Invoke();
        PlaceModeStart?.Invoke();
        Invoke(SetCamera, 0.5);
    }

    private void ReadCityCenter()
    {
        // The rectangle lies on the ground, so its Y is the world's Z. X -20, Y 10, width 40 and
        // height 20 give the centre (0, 0, 20).
        var r = _jevCam!.CameraRect;
        _cityCenter = new Vector3(r.X + r.Width / 2, 0, r.Y + r.Height / 2);
    }

    private void DestroyRig()
    {
        if (_arRig is null) return;
        _arRig.Destroy();
        _arRig = null;
        _arCamera = null;
        _arSessionOrigin = null;
        _arSession = null;
    }

    protected override void Update()
    {
        // During a restart the mode flag can still be on after DestroyRig has cleared the camera,
        // so the null check is needed as well.
        if (!_arModeActive || !_placingCity || _arCamera is null) return;
        UpdatePlacementPose();
        UpdatePlacementIndicator();
    }

    public void UpdatePlacementPose()
    {
        if (_arCamera is null || _arSessionOrigin is null || _arSession?.Session is not { } session) return;
        var screen = Engine!.Screen;
        // The hit is stored as a session pose, so the world ray is brought into the session's
        // space before the cast.
        var ray = _arSessionOrigin.ToSession(_arCamera.ScreenPointToRay(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f)));
        _placementPoseIsValid = session.Raycast(ray, out var hit);
        if (!_placementPoseIsValid) return;
        // Only the device's heading counts, so the model stays upright. Looking straight down
        // leaves almost no heading, and normalising a zero vector would give NaN, hence the
        // identity fallback.
        var forward = Vector3.Transform(Vector3.UnitZ, session.Device.Rotation);
        forward.Y = 0;
        var rotation = forward.LengthSquared() > 1e-8f ? Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
        _placementPose = new Pose(hit.Position, rotation);

        // The size is suggested once per start; later hits move the pose but keep the size the
        // player chose.
        if (_firstPlaceFound) return;
        _firstPlaceFound = true;
        float d = Vector3.Distance(session.Device.Position, hit.Position);
        float fov = session.VerticalFieldOfView * MathF.PI / 180;
        // At 1 m, with a 60 degree field of view and an aspect of 0.5, this gives 2 * 0.577 * 0.5
        // * 0.9, about 0.52 m.
        _currentScaleInMeters = FirstSize(d, fov, _arCamera.Aspect(screen));
        FoundPlace?.Invoke();
    }

    /// <summary>90 % of the width the camera sees at that distance, within the limits.</summary>
    public static float FirstSize(float distance, float verticalFovRadians, float aspect) =>
        Math.Clamp(2 * distance * MathF.Tan(verticalFovRadians / 2) * aspect * 0.9f, _minScaleInMeters, _maxScaleInMeters);

    public void UpdatePlacementIndicator()
    {
        _placementIndicator.SetActive(_placementPoseIsValid && _placingCity);
        if (!_placementPoseIsValid || _arSessionOrigin is null) return;
        _placementIndicator.Transform.Position = _arSessionOrigin.ToWorld(_placementPose.Position);
        _placementIndicator.Transform.Rotation = _arSessionOrigin.Transform.LocalRotation * _placementPose.Rotation;
        // The ring is one metre across, so the size in metres times the session's scale is its
        // size in world units.
        _placementIndicator.Transform.LocalScale = new Vector3(_currentScaleInMeters * _arSessionOrigin.Scale);
    }

    public void SetCurrentScaleFromPercent(float value)
    {
        // Takes a fraction from 0 to 1, not 0 to 100: 0.5 gives 0.2 + 1.6 * 0.5 = 1 m.
        _currentScaleInMeters = _minScaleInMeters + (_maxScaleInMeters - _minScaleInMeters) * Math.Clamp(value, 0, 1);
        if (_arSessionOrigin is not null) _placementIndicator.Transform.LocalScale = new Vector3(_currentScaleInMeters * _arSessionOrigin.Scale);
    }

    public void PlaceCity()
    {
        if (_placementPoseIsValid) SetCityLocation();
    }

    public void SetCityLocation()
    {
        // Uses the last stored pose without asking whether it is still valid; PlaceCity makes that
        // check.
        if (_arSessionOrigin is null) return;
        _objectToPLace.Transform.Position = _cityCenter;
        // With the same rotation on marker and pose, the two cancel in MakeContentAppearAt and the
        // session gets the identity rotation.
        _objectToPLace.Transform.Rotation = _placementPose.Rotation;
        _arSessionOrigin.MakeContentAppearAt(_objectToPLace.Transform, _placementPose.Position, _placementPose.Rotation);
        Run(SetScaleCoroutine());
        _objectToPLace.SetActive(false);
        _placementIndicator.SetActive(false);
        _placingCity = false;
        HideOpenWater();
        PlaceModeEnd?.Invoke();
        SfxManager.Instance?.WorldBuild.Play();
    }

    private IEnumerable<Wait> SetScaleCoroutine()
    {
        yield return Wait.Frame;
        if (_jevCam is null || _arSessionOrigin is null) yield break;
        ReadCityCenter();
        var r = _jevCam.CameraRect;
        // A city 90 units long shown at 0.9 m needs a scale of 100. SetScale keeps the anchor set
        // by MakeContentAppearAt, so the city's centre stays on the chosen spot while the scale
        // changes.
        _arSessionOrigin.SetScale(Math.Max(r.Width, r.Height) / _currentScaleInMeters);
    }

    public void DisableArMode()
    {
        // Cancels a start still under way, which would otherwise switch the mode back on later.
        Stop(_startup);
        _arModeActive = false;
        DestroyRig();
        if (_cityCamera is not null) _cityCamera.Enabled = true;
        ShowOpenWater();
        _placementIndicator.SetActive(false);
        if (_placingCity)
        {
            _placingCity = false;
            PlaceModeEnd?.Invoke();
        }
        ArModeEnd?.Invoke();
        Invoke(SetCamera, 0.5);
    }

    // The open sea reaches far past the island; on a table it would flood the room, so the model is the island alone.
    private void HideOpenWater()
    {
        // Restores what an earlier placement hid, so that the search below, which takes only
        // enabled renderers, finds it again.
        ShowOpenWater();
        foreach (var scene in Engine!.Scenes.Loaded)
            foreach (var r in scene.FindAll<MeshRenderer>())
                if (r.Shading == Shading.Water && r.Enabled)
                {
                    r.Enabled = false;
                    _hiddenWater.Add(r);
                }
    }

    private void ShowOpenWater()
    {
        foreach (var r in _hiddenWater)
            if (!r.IsDestroyed) r.Enabled = true;
        _hiddenWater.Clear();
    }

    /// <summary>Taps pick the city through the camera that shows it now.</summary>
    public void SetCamera()
    {
        var input = Engine!.Input;
        input.PickCameras.Clear();
        // With no main camera the list stays empty, which leaves the choice of camera to the
        // input.
        if (Engine.Ui.MainCamera is { } main) input.PickCameras.Add(main);
    }

    /// <summary>The indicator: a ring one metre across, drawn flat on the surface.</summary>
    public static Mesh IndicatorMesh()
    {
        var b = new MeshBuilder();
        const int n = 40;
        var ink = Color.White;
        for (int i = 0; i < n; i++)
        {
            // Forty quads of 9 degrees each run between radius 0.44 and 0.5. The outer diameter
            // must stay 1, because the indicator's scale is read as metres.
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.008f, MathF.Sin(a) * r);
            b.Quad(P(a0, 0.5f), P(a0, 0.44f), P(a1, 0.44f), P(a1, 0.5f), ink);
        }
        return b.Build("ar-indicator");
    }
}
