/*
 * Runs the planes that cross the city, the boxes they drop and the screen markers that point to
 * them. PlaneSpawner's endless routine builds each plane, starts it and then raises a static
 * event, on which PlaneIndicators hands the plane to a free marker. A touch on a plane fixes the
 * reward, passes it to the box and lets go of the box, which leaves the plane's node, falls and
 * pays out on landing. The plane's reference to its box is the shared state: once it is null,
 * further touches do nothing and the marker frees itself in its next LateUpdate.
 */
using System.Numerics;
using Pelora.Art;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>Sends a plane across the sky every 16 to 42 seconds; about one in six is a special delivery.</summary>
public sealed class PlaneSpawner : Component
{
    public delegate void PlaneSpawned(PlaneObject plane);
    public static event PlaneSpawned? OnPlaneSpawned;

    public const float MIN_INTERVAL = 16.0f, MAX_INTERVAL = 42.0f, SPECIAL_FREQUENCY = 0.16f, Height = 25.0f;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 20;
    public float StartRadius { get; set; } = 140;

    protected override void Start() => Run(Send());

    private IEnumerable<Wait> Send()
    {
        while (true)
        {
            // The wait comes first, so the routine sends no plane in the opening 16 seconds.
            yield return Wait.Seconds(Random.Range(MIN_INTERVAL, MAX_INTERVAL));
            SpawnPlane(Random.Value < SPECIAL_FREQUENCY);
        }
    }

    public PlaneObject SpawnPlane(bool special)
    {
        var plane = PlaneObject.Make(Node, special);
        plane.StartPlane(RandomStartPoint(), RandomCenterPoint());
        // Raised only after StartPlane, because a marker reads the plane's position as soon as it
        // is given one.
        OnPlaneSpawned?.Invoke(plane);
        return plane;
    }

    public Vector3 RandomStartPoint() => MathTools.RandomCircle(Center, StartRadius) + new Vector3(0, Height, 0);

    public Vector3 RandomCenterPoint()
    {
        Vector2 u;
        // Redraws until the point lies in the unit circle, which spreads targets evenly over the
        // disc. (0.9, 0.9) has squared length 1.62 and is drawn again; (0.6, 0.5) has 0.61 and,
        // with Radius 20, gives offsets of 12 and 10.
        do u = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f)); while (u.LengthSquared() > 1);
        return Center + new Vector3(u.X * Radius, Height, u.Y * Radius);
    }
}

/// <summary>A plane flying straight over the city with a box under it; a touch drops the box.</summary>
public sealed class PlaneObject : Component
{
    public delegate void PackageCaught();
    public static event PackageCaught? OnPackageCaught;

    public const float MinSpeed = 10.0f, MaxSpeed = 30.0f;

    public bool IsSpecialDelivery { get; init; }
    public Node? Proppeler { get; init; }

    private float _speed;
    /// <summary>
    /// Non-null only while the box is still carried; it guards against a second drop and keeps the
    /// marker alive.
    /// </summary>
    private BoxObject? _boxObject;
    private Vector3 _endPoint;
    private bool _flying;

    /// <summary>
    /// A fraction, not a percentage: 15 gives 0.5. It can pass 1 after a drop, since the speed then
    /// doubles.
    /// </summary>
    public float PercentOfMaxSpeed => _speed / MaxSpeed;
    public bool HasBox => _boxObject is not null;

    /// <summary>A plane of either kind, built from the kit, with its propeller and its box.</summary>
    public static PlaneObject Make(Node parent, bool special)
    {
        var node = parent.AddChild(special ? "special-plane" : "plane");
        node.AddComponent(new MeshRenderer(Models.Plane(special)));
        node.AddComponent(new Collider { Center = new Vector3(0, 0.6f, -0.4f), Size = new Vector3(11, 4, 9) });
        var prop = node.AddChild("propeller");
        prop.Transform.LocalPosition = new Vector3(0, 0.7f, 3.75f);
        prop.AddComponent(new MeshRenderer(Models.Propeller));
        var box = node.AddChild("box");
        box.Transform.LocalPosition = new Vector3(0, -4.4f, -0.4f);
        box.AddComponent(new MeshRenderer(Models.Box(special)));
        box.AddComponent(new BoxObject());
        // The plane component goes on last, so that the box is already among the children when
        // Awake searches for it.
        return node.AddComponent(new PlaneObject { IsSpecialDelivery = special, Proppeler = prop });
    }

    protected override void Awake() => _boxObject = Node.GetComponentInChildren<BoxObject>(true);

    protected override void OnEnable() => Engine!.Input.TouchStart += OnTouchStart;
    protected override void OnDisable() { if (Engine is { } e) e.Input.TouchStart -= OnTouchStart; }

    /// <summary>
    /// Update leaves the plane still until this has been called.
    /// </summary>
    public void StartPlane(Vector3 startPoint, Vector3 center)
    {
        Transform.Position = startPoint;
        BezierMove.LookFlat(Transform, center);
        // The path runs through the centre point and twice as far again beyond it. From a start
        // 140 away it is 420 long, which takes 14 seconds at speed 30 and 42 at speed 10.
        _endPoint = startPoint + 3 * (center - startPoint);
        _flying = true;
        _speed = Random.Range(MinSpeed, MaxSpeed);
        if (Proppeler is { } p && p.GetComponent<Propeller>() is null) p.AddComponent(new Propeller());
    }

    protected override void Update()
    {
        if (!_flying) return;
        float step = _speed * (float)Engine!.Time.DeltaTime;
        var to = _endPoint - Transform.Position;
        // Ends the flight when the rest is shorter than one step; otherwise the plane would
        // overshoot and turn back and forth around the end point. At speed 30 and a 0.02 second
        // frame the step is 0.6.
        if (to.Length() < step)
        {
            _flying = false;
            Node.Destroy();
            return;
        }
        Transform.Position += Vector3.Normalize(to) * step;
    }

    private void OnTouchStart(Gesture gesture)
    {
        // Every plane hears every touch, so each checks that the picked object belongs to its own
        // node and that it still has a box.
        if (gesture.PickedObject is not { } picked || !picked.IsDescendantOf(Node) || _boxObject is null) return;
        // The reward is worked out before the speed-up below, because a money reward grows with
        // the current speed.
        _boxObject.SetUp(SetReward());
        _boxObject = null;
        OnPackageCaught?.Invoke();
        SfxManager.Instance.WorldPackageFromPlane.Play();
        Engine!.Tweens.Value(this, _speed, _speed * 2, 2, v => _speed = v).SetEase(Ease.OutQuad).SetOwner(this);
        var t = Transform;
        // The three rolls add up to zero: to -15 degrees, over to +15, then level at 1.6 seconds.
        // Each delay equals the end of the roll before it, so a changed duration needs the later
        // delays changed too.
        Engine.Tweens.LocalRotateBy(t, new Vector3(0, 0, -15), 0.4).SetEase(Ease.InOutSine).SetOwner(this);
        Engine.Tweens.LocalRotateBy(t, new Vector3(0, 0, 30), 0.8).SetDelay(0.4).SetEase(Ease.InOutSine).SetOwner(this);
        Engine.Tweens.LocalRotateBy(t, new Vector3(0, 0, -15), 0.4).SetDelay(1.2).SetEase(Ease.InOutSine).SetOwner(this);
    }

    /// <summary>
    /// Stores nothing: it draws a new random result on each call, so call it once per box.
    /// </summary>
    public JevReward SetReward()
    {
        if (IsSpecialDelivery) return new JevReward(RewardType.SpecialDelivery, 0);
        double k = UpgradesManager.instance.E_PackagesRewardIncreased.Value;
        if (Random.Value < 0.15f) return new JevReward(RewardType.Gold, k * Random.Value > 0.5 ? 4 : 6);
        double m = Random.Range(50f, 70f);
        // Pays 50 to 70 times MoneyPerSec, scaled by upgrade, boost and speed. With both factors
        // 1, MoneyPerSec 100, a draw of 60 and speed 15, that is 60 * 100 * 15 / 30 = 3000.
        return new JevReward(RewardType.Money, k * m * GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue * _speed / 30);
    }
}

/// <summary>The box a plane carries: dropped, it falls to the ground and gives its reward where it lands.</summary>
public sealed class BoxObject : Component
{
    /// <summary>
    /// Null until SetUp; Open relies on it being set.
    /// </summary>
    public JevReward? reward { get; private set; }

    /// <summary>Shows a reward rising from a point of the screen and grants it; the interface may set its own.</summary>
    public static Action<JevReward, Vector2>? ShowRewardText { get; set; }

    public void SetUp(JevReward given)
    {
        reward = given;
        // Moves the box out of the plane's node, keeping its place in the world; otherwise it
        // would fly on with the plane and be destroyed with it.
        Node.SetParent(Node.Scene!.Roots.FirstOrDefault(r => r.Name == "world") ?? Node.Root, keepWorld: true);
        var p = Transform.Position;
        // Fall time grows with the distance from height 9, though the fall ends at 0. A box at
        // 20.6, hung 4.4 under a plane at 25, takes 0.08 * 11.6, about 0.93 seconds.
        float time = 0.08f * MathF.Abs(p.Y - 9);
        Engine!.Tweens.To(Transform, () => Transform.Position.Y, y => Transform.Position = new Vector3(Transform.Position.X, y, Transform.Position.Z), 0, time)
            .SetEase(Ease.InQuad).SetOwner(this).OnComplete(Open);
    }

    public void Open()
    {
        var cam = Engine!.Ui.MainCamera;
        var at = cam?.PixelOf(Transform.Position) ?? Vector2.Zero;
        // A handler set here takes over the granting as well as the display, for GiveReward is
        // called only in the other branch.
        if (ShowRewardText is { } show) show(reward!, at);
        else
        {
            reward!.GiveReward(false, false);
            RisingText(reward.ToString());
        }
        Invoke(() => Node.Destroy(), 0.5);
        SfxManager.Instance.UIPackageFall.Play();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Heavy);
    }

    // Without the interface's reward texts, the amount rises from the box in the world.
    private void RisingText(string text)
    {
        // Hung on the box's parent, because the text rises for 1.4 seconds and the box is
        // destroyed after 0.5.
        var node = Node.Parent!.AddChild("reward-text");
        node.Transform.Position = Transform.Position + new Vector3(0, 3, 0);
        node.AddComponent(new WorldText { Text = text, Size = 3, Color = Palette.Gold });
        node.AddComponent(new FaceCameraText());
        var t = node.Transform;
        Engine!.Tweens.Move(t, t.Position + new Vector3(0, 6, 0), 1.4).SetEase(Ease.OutQuad).OnComplete(() => node.Destroy());
    }
}

/// <summary>Spins a propeller about its own axis: a full turn every tenth of a second.</summary>
public sealed class Propeller : Component
{
    /// <summary>
    /// Scaled by frame time, so the rate holds at any frame rate: at 60 frames a second each step
    /// is a sixth of a turn.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Tau * 10 * (float)Engine!.Time.DeltaTime);
}

/// <summary>Turns a world text to face the camera.</summary>
public sealed class FaceCameraText : Component
{
    protected override void LateUpdate()
    {
        // Takes the camera's rotation plus half a turn about its vertical axis, so the text lies
        // parallel to the screen and looks back at the viewer.
        if (Engine!.Ui.MainCamera is { } cam) Transform.Rotation = cam.Transform.Rotation * Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
    }
}

/// <summary>Markers on the screen's edge that show where the planes are.</summary>
public sealed class PlaneIndicators : Component
{
    /// <summary>
    /// The pool is fixed: a plane that appears while all markers are taken gets none.
    /// </summary>
    public const int Count = 20;
    private readonly List<PlaneIndicator> _planeIndicators = [];

    public IReadOnlyList<PlaneIndicator> Indicators => _planeIndicators;

    protected override void Awake()
    {
        for (int i = 0; i < Count; i++) _planeIndicators.Add(Node.AddChild($"indicator-{i}").AddComponent(new PlaneIndicator()));
    }

    protected override void OnEnable() => PlaneSpawner.OnPlaneSpawned += Spawned;
    protected override void OnDisable() => PlaneSpawner.OnPlaneSpawned -= Spawned;

    private void Spawned(PlaneObject plane) => _planeIndicators.FirstOrDefault(i => i.Plane is null)?.SetPlane(plane);
}

/// <summary>
/// One marker: follows its plane's screen point, held on the screen's edge while the plane is off it and clear of
/// the HUD. It goes with the plane's box, and hides while AR mode shows the room.
/// </summary>
public sealed class PlaneIndicator : Component
{
    private const float SIZE = 92, SHADOW = 8;
    private Widget _image = null!;
    private PlaneObject? _planeObject;

    public bool Showing => _image.Active;
    public Vector2 Position => _image.Position;
    public PlaneObject? Plane => _planeObject;

    protected override void Awake()
    {
        _image = new Widget("plane-marker")
        {
            Size = new Vector2(SIZE),
            Pivot = new Vector2(0.5f),
            Background = new BoxStyle(Color.White) { Radius = SIZE, Shadow = SHADOW },
            Padding = new Thickness(SIZE * 0.16f),
        };
        // Must stay the first child, since SetPlane swaps the sprite through Children[0].
        _image.Add(new Picture(Sprites.Supply, "box").Stretched());
        _image.Active = false;
    }

    protected override void Start()
    {
        if (BubbleLayer.Current is { } canvas) canvas.Add(_image);
    }

    /// <summary>
    /// The widget lives on the canvas, not under this node, so it has to be taken off by hand.
    /// </summary>
    protected override void OnDestroy() => _image.Parent?.Remove(_image);

    public void SetPlane(PlaneObject plane)
    {
        _planeObject = plane;
        // Makes up for a Start that found no bubble layer to join.
        if (_image.Parent is null && BubbleLayer.Current is { } canvas) canvas.Add(_image);
        _image.Active = !ArModeManager.ArModeActive;
        if (_image.Children[0] is Picture pic) pic.Sprite = plane.IsSpecialDelivery ? Sprites.ParcelLockedEpic : Sprites.Supply;
        Place();
    }

    protected override void LateUpdate()
    {
        if (_planeObject is null) return;
        // Checked each frame because the package event does not say which plane lost its box.
        if (_planeObject.IsDestroyed || _planeObject.Node.IsDestroyed || !_planeObject.HasBox)
        {
            _planeObject = null;
            _image.Active = false;
            return;
        }
        // AR mode only hides the marker; it keeps its plane and shows again when the mode ends.
        _image.Active = !ArModeManager.ArModeActive;
        if (_image.Active) Place();
    }

    // Shared by the markers and filled afresh by each placing, so that no frame allocates.
    private static readonly List<Rect> Areas = [];

    /// <summary>The HUD's pills and buttons as drawn, in canvas units.</summary>
    private static List<Rect> HudAreas()
    {
        // The returned list is the shared one, valid only until the next call, so callers must not
        // keep it.
        Areas.Clear();
        if (GUIManager.Instance is not { IsDestroyed: false } gui || gui.moneyText.Canvas is not { } hud) return Areas;
        Take(gui.goldText.Parent);
        Take(gui.moneyText.Parent);
        Take(gui.peopleCountText.Parent);
        // Found by name: if the widget is renamed, markers stop avoiding it without any error.
        Take(hud.Root.Find<Widget>("left"));
        Take(hud.Root.Find<Widget>("bottom"));
        if (hud.Root.Find<Widget>("bubbles") is { } bubbles)
            foreach (var b in bubbles.Children) Take(b);
        return Areas;

        static void Take(Widget? w)
        {
            if (w is { ActiveInHierarchy: true, DrawAlpha: > 0.05f }) Areas.Add(w.VisibleRect);
        }
    }

    /// <summary>Moves a marker's centre out of the areas it would cover, the shortest way that stays on the screen.</summary>
    private static Vector2 KeepClear(Vector2 at, Vector2 inset, Vector2 canvas, List<Rect> areas)
    {
        // The limit stops a marker that bounces between neighbouring areas from looping forever;
        // after four passes it may still be covered.
        for (int pass = 0; pass < 4; pass++)
        {
            int i = Covered(at);
            if (i < 0) break;
            var r = areas[i];
            // The area is grown by the marker's inset, so testing the centre alone tells whether
            // the whole marker is clear.
            float left = r.X - inset.X, right = r.Right + inset.X, top = r.Y - inset.Y, bottom = r.Bottom + inset.Y;
            // Out of one area and into none if it can; else out of this one, and the next pass goes on from there.
            Vector2 clear = at, any = at;
            float clearDistance = float.MaxValue, anyDistance = float.MaxValue;
            // With an area of X 100 to 300 and Y 0 to 80 and an inset of 54, a centre at (320, 60)
            // is 34 from the right edge at 354 and 74 from the bottom at 134, so it moves to (354,
            // 60) if nothing else covers that.
            Try(at.X - left, new Vector2(left, at.Y));
            Try(right - at.X, new Vector2(right, at.Y));
            Try(at.Y - top, new Vector2(at.X, top));
            Try(bottom - at.Y, new Vector2(at.X, bottom));
            at = clearDistance < float.MaxValue ? clear : any;

            void Try(float distance, Vector2 p)
            {
                if (p.X < inset.X || p.Y < inset.Y || p.X > canvas.X - inset.X || p.Y > canvas.Y - inset.Y) return;
                if (distance < anyDistance) { anyDistance = distance; any = p; }
                if (distance < clearDistance && Covered(p) < 0) { clearDistance = distance; clear = p; }
            }
        }
        return at;

        int Covered(Vector2 p)
        {
            for (int i = 0; i < areas.Count; i++)
            {
                var r = areas[i];
                // The comparisons are strict, so a point moved exactly onto a grown edge counts as
                // clear.
                if (p.X > r.X - inset.X && p.X < r.Right + inset.X && p.Y > r.Y - inset.Y && p.Y < r.Bottom + inset.Y) return i;
            }
            return -1;
        }
    }

    private void Place()
    {
        if (Engine!.Ui.MainCamera is not { } cam || _image.Canvas is not { } canvas || _planeObject is null) return;
        var screen = Engine.Screen;
        var p = cam.WorldToScreenPoint(_planeObject.Transform.Position);
        // Clamping the pixel to the screen is what holds the marker at the edge while its plane is
        // out of view.
        var px = new Vector2(Math.Clamp(p.X, 0, screen.Width), Math.Clamp(p.Y, 0, screen.Height));
        var at = canvas.ToCanvasPoint(px);
        _image.AnchorMin = _image.AnchorMax = Vector2.Zero;
        // Whole on screen, its shadow too.
        var inset = new Vector2(SIZE / 2 + SHADOW);
        var size = new Vector2(canvas.Width, canvas.Height);
        // Clamped first, as KeepClear rejects only its own moves that leave the screen. The inset
        // is 92 / 2 + 8 = 54, so on a canvas 1080 wide the centre stays between 54 and 1026.
        at = KeepClear(Vector2.Clamp(at, inset, size - inset), inset, size, HudAreas());
        if (_image.Position != at)
        {
            _image.Position = at;
            _image.Changed();
        }
    }
}
