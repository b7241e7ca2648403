/*
 * Moves and zooms the city view from touch gestures. Input events drive OnTouchStart, OnTouchHeld,
 * OnTouchUp and OnPinch, which change the rig or the camera size directly; LateUpdate takes over
 * once no drag or zoom is going on, for the glide, the spring back to the zoom limits or the
 * locked target. The two Dimension objects carry the glide of X and Z separately, so one axis can
 * stop at the edge while the other goes on. Drags and glides are checked against _cameraRect,
 * which also gives AR mode the city's size. PropCamera is a separate, endlessly swinging prop.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;

namespace Pelora.LivingCity;

/// <summary>
/// The city camera: a drag pans the rig so the ground under the finger stays under it, a release glides on,
/// a pinch (the wheel) zooms with a rubber band beyond the limits, and the tutorial can lock it onto a target.
/// </summary>
public sealed class JEVCam : Component
{
    public enum Direction { X = 0, Z = 1 }

    /// <summary>The inertia of one axis.</summary>
    public sealed class Dimension(Direction direction)
    {
        public Direction Direction { get; } = direction;
        public bool _underInertia;
        public float _velocity;

        public void StartInertia(float velocity)
        {
            _velocity = velocity;
            _underInertia = true;
        }

        public void StopInertia()
        {
            _velocity = 0;
            _underInertia = false;
        }

        public float Velocity => _velocity;

        public float CalculateVelocity(JEVCam cam, float dt)
        {
            if (!_underInertia) return 0;
            // The rate is the share of speed left after one second, whatever the frame rate: at
            // 0.06, a speed of 100 drops to 6 in a second and reaches the cut-off of 1 after about
            // 1.6 seconds.
            _velocity *= MathF.Pow(cam._inertiaDecelerationRate, dt);
            if (MathF.Abs(_velocity) <= 1) StopInertia();
            bool canMove = Direction switch
            {
                Direction.X => cam.CanMoveX(_velocity * dt),
                Direction.Z => cam.CanMoveZ(_velocity * dt),
                _ => throw new ArgumentOutOfRangeException(nameof(Direction), Direction, "Unknown direction"),
            };
            // StopInertia also zeroes _velocity, so the return below gives 0 and the rig stops
            // inside the rectangle.
            if (!canMove) StopInertia();
            return _velocity;
        }
    }

    /// <summary>
    /// Null while no camera is enabled, despite the non-null type; callers that may run then must
    /// check it.
    /// </summary>
    public static JEVCam Instance { get; private set; } = null!;

    public int _groundLayer { get; set; } = Layers.GroundMask;
    public required Camera _camera { get; init; }
    /// <summary>
    /// Limits the rig's position on the ground, not the visible area; Y and Height run along the
    /// world's Z.
    /// </summary>
    public (float X, float Y, float Width, float Height) _cameraRect { get; set; }
    public float _inertiaDecelerationRate { get; set; } = 0.06f;
    public float _maxCameraSize { get; set; } = 45;
    public float _minCameraSize { get; set; } = 25;
    /// <summary>
    /// Serves as the width of the rubber band (0.1 lets 45 stretch to 49.5), as the exponent of its
    /// resistance and as the spring-back time in seconds. It must be above zero, because it is
    /// divided by.
    /// </summary>
    public float _elasticZoom { get; set; } = 0.1f;
    public float _startCameraSize { get; set; } = 40;

    private readonly Dimension _x = new(Direction.X), _z = new(Direction.Z);
    private bool _dragging, _zooming, _locked;
    private float _zoomingElasticVelocity;
    private Transform? _lockedTo;
    /// <summary>
    /// -1 means that no finger is dragging.
    /// </summary>
    private int _movingFinger = -1;
    private Vector3 _worldStartPoint;
    private Vector3 _smoothVelocity;
    private readonly Queue<Vector3> _lastDeltas = new();
    private const int MaxLastDeltas = 5;

    public (float X, float Y, float Width, float Height) CameraRect => _cameraRect;
    public bool Locked => _locked;

    protected override void Awake() => _camera.OrthographicSize = _startCameraSize;

    protected override void OnEnable()
    {
        Instance = this;
        var input = Engine!.Input;
        input.TouchStart += OnTouchStart;
        input.TouchHeld += OnTouchHeld;
        input.TouchUp += OnTouchUp;
        input.Pinch += OnPinch;
        input.Cancel += OnTouchUp;
    }

    protected override void OnDisable()
    {
        var input = Engine!.Input;
        input.TouchStart -= OnTouchStart;
        input.TouchHeld -= OnTouchHeld;
        input.TouchUp -= OnTouchUp;
        input.Pinch -= OnPinch;
        input.Cancel -= OnTouchUp;
        if (Instance == this) Instance = null!;
    }

    public Vector3 GetWorldPoint(Vector2 screenPoint)
    {
        var ray = _camera.ScreenPointToRay(screenPoint);
        if (Engine!.Physics.Raycast(ray, out var hit, float.PositiveInfinity, _groundLayer)) return hit.Point;
        // Beyond the modelled ground the sea level stands in, so a drag never jumps.
        if (MathF.Abs(ray.Direction.Y) > 1e-4f) return ray.At(-ray.Origin.Y / ray.Direction.Y);
        return Vector3.Zero;
    }

    /// <summary>
    /// The lower edges belong to the rectangle and the upper ones do not, so one with no width or
    /// no height contains nothing and blocks movement on both axes.
    /// </summary>
    private static bool Contains((float X, float Y, float Width, float Height) r, float x, float y) =>
        x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;

    /// <summary>
    /// The other axis is tested at its middle, so only X can fail here; CanMoveZ does the same for
    /// Z.
    /// </summary>
    public bool CanMoveX(float distance) => Contains(_cameraRect, Transform.Position.X + distance, _cameraRect.Y + _cameraRect.Height / 2);
    public bool CanMoveZ(float distance) => Contains(_cameraRect, _cameraRect.X + _cameraRect.Width / 2, Transform.Position.Z + distance);

    private void OnTouchStart(Gesture g)
    {
        if (g.IsOverGui) { Engine!.Log.Info("picked ui object"); return; }
        // While AR shows the city on its table, drags walk the device round the room: the hidden view stays put.
        if (!_camera.Enabled || _movingFinger != -1) return;
        _worldStartPoint = GetWorldPoint(g.StartPosition);
        _movingFinger = g.Finger;
        _x.StopInertia();
        _z.StopInertia();
        _lastDeltas.Clear();
        _dragging = true;
    }

    private void OnTouchHeld(Gesture g)
    {
        if (g.Finger != _movingFinger || !_dragging) return;
        // Moving the rig by the opposite amount brings the grabbed ground back under the finger,
        // so the start point stays valid and the next delta covers only the new movement.
        var delta = GetWorldPoint(g.Position) - _worldStartPoint;
        // At the edge the finger's present ground point becomes the grabbed one. Without that, a
        // drag back would first have to make up the distance lost beyond the edge.
        if (!CanMoveX(-delta.X)) { _worldStartPoint.X += delta.X; delta.X = 0; }
        if (!CanMoveZ(-delta.Z)) { _worldStartPoint.Z += delta.Z; delta.Z = 0; }
        Transform.Translate(new Vector3(-delta.X, 0, -delta.Z));
        if (_lastDeltas.Count == MaxLastDeltas) _lastDeltas.Dequeue();
        _lastDeltas.Enqueue(delta);
    }

    private void OnTouchUp(Gesture g)
    {
        if (_zooming)
        {
            _zoomingElasticVelocity = 0;
            _zooming = false;
        }
        // The wheel's release comes as finger -1, the same number as no finger at all: with no drag there is nothing to release.
        if (_movingFinger == -1 || g.Finger != _movingFinger) return;
        _movingFinger = -1;
        if (_lastDeltas.Count > 0)
        {
            var mean = Vector3.Zero;
            foreach (var d in _lastDeltas) mean += d;
            mean /= _lastDeltas.Count;
            // The rig moves against the finger, hence the minus. A mean of 0.5 units at 1/60
            // second a frame gives a speed of 30; the lower bound on the time avoids division by
            // zero.
            var v = -mean / (float)Math.Max(1e-3, Engine!.Time.DeltaTime);
            _x.StartInertia(v.X);
            _z.StartInertia(v.Z);
            _lastDeltas.Clear();
        }
        _dragging = false;
    }

    private void OnPinch(Gesture g)
    {
        // Pinches are dropped for 0.28 seconds after a promotion. Without a PeopleManager the
        // comparison with null is false and the pinch goes on.
        if (Engine!.Time.Time < PeopleManager.Instance?.lastPromoteTime + 0.28f) { _zooming = false; return; }
        if (_locked || !_camera.Enabled) return;
        _dragging = false;
        _zooming = true;
        _x.StopInertia();
        _z.StopInertia();
        // Gives up the drag, so lifting that finger later starts no glide.
        _movingFinger = -1;
        // A pinch of a quarter of the screen's width gives 0.25 * 2 * 20 = 10 units at the default
        // limits. A positive value makes the size smaller, which zooms in.
        float d = g.DeltaPinch / Engine.Screen.Width * 2 * (_maxCameraSize - _minCameraSize);
        _camera.OrthographicSize -= ElasticZoomingFacator(-d) * d;
    }

    /// <summary>
    /// Returns the share of a zoom step to apply: 1 inside the limits, falling to 0 at the end of
    /// the rubber band. With a maximum of 45 the band ends at 49.5; halfway, at 47.25, p is 0.5 and
    /// only about 0.07 of the step is left.
    /// </summary>
    public float ElasticZoomingFacator(float delta)
    {
        float size = _camera.OrthographicSize, e = _elasticZoom;
        if (delta > 0 && size + delta > _maxCameraSize)
        {
            float h = _maxCameraSize * (1 + e);
            float room = MathF.Max(0, h - size);
            float p = MathF.Max(0, 1 - room / (h - _maxCameraSize));
            return 1 - MathF.Pow(p, e);
        }
        if (delta < 0 && size + delta < _minCameraSize)
        {
            float l = _minCameraSize / (1 + e);
            float room = MathF.Max(0, size - l);
            float p = MathF.Max(0, 1 - room / (_minCameraSize - l));
            return 1 - MathF.Pow(p, e);
        }
        return 1;
    }

    protected override void LateUpdate()
    {
        if (_dragging || _zooming) return;
        float dt = (float)Engine!.Time.DeltaTime;
        // Comes before the spring, so a lock may hold a size outside the zoom limits.
        if (_locked) { FollowTarget(dt); return; }
        float size = _camera.OrthographicSize;
        if (size > _maxCameraSize)
        {
            // The speed is set once from the overshoot and then kept: 2 units over gives 20 a
            // second, so the return takes about 0.1 seconds. Max stops it at the limit, and the
            // reset below readies it for the next overshoot.
            if (MathF.Abs(_zoomingElasticVelocity) < 0.001f) _zoomingElasticVelocity = (size - _maxCameraSize) / _elasticZoom;
            _camera.OrthographicSize = MathF.Max(_maxCameraSize, size - _zoomingElasticVelocity * dt);
        }
        size = _camera.OrthographicSize;
        if (size < _minCameraSize)
        {
            if (MathF.Abs(_zoomingElasticVelocity) < 0.001f) _zoomingElasticVelocity = (_minCameraSize - size) / _elasticZoom;
            _camera.OrthographicSize = MathF.Min(_minCameraSize, size + _zoomingElasticVelocity * dt);
        }
        if (_camera.OrthographicSize <= _maxCameraSize && _camera.OrthographicSize >= _minCameraSize) _zoomingElasticVelocity = 0;
        // Both axes are asked every time, because each call also slows its own axis.
        float vx = _x.CalculateVelocity(this, dt), vz = _z.CalculateVelocity(this, dt);
        if (vx != 0 || vz != 0) Transform.Position += new Vector3(vx * dt, 0, vz * dt);
    }

    private void FollowTarget(float dt)
    {
        // While the target is missing or inactive the camera stands still but stays locked.
        if (_lockedTo is null || !_lockedTo.Node.ActiveInHierarchy) return;
        var pos = Transform.Position;
        var target = new Vector3(_lockedTo.Position.X, pos.Y, _lockedTo.Position.Z);
        Transform.Position = SmoothDamp(pos, target, ref _smoothVelocity, 0.3f, 100000, dt);
    }

    /// <summary>A critically damped step towards a target, keeping its velocity between calls.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = current - change + (change + temp) * exp;
        // A positive product means the step went past the target. It then lands exactly there, and
        // the velocity becomes zero because output already equals target.
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    public void LockTo(Transform t, float cameraSize)
    {
        _x.StopInertia();
        _z.StopInertia();
        // The zoom runs as a tween while LateUpdate pans to the target; pinches are refused as
        // long as the lock holds.
        Engine!.Tweens.To(_camera, () => _camera.OrthographicSize, v => _camera.OrthographicSize = v, cameraSize, 1.2).SetEase(Ease.InOutQuad).SetOwner(this);
        _locked = true;
        _lockedTo = t;
    }

    public void Unlock()
    {
        Engine!.Tweens.To(_camera, () => _camera.OrthographicSize, v => _camera.OrthographicSize = v, _startCameraSize, 1).SetEase(Ease.InOutQuad).SetOwner(this)
            .OnComplete(() =>
            {
                // The lock is released only when the zoom has finished, so following goes on until
                // then. Speeds and deltas gathered meanwhile are cleared so the view does not
                // glide off.
                _locked = false;
                _x.StopInertia();
                _z.StopInertia();
                _lastDeltas.Clear();
                _lockedTo = null;
            });
    }

    public void MoveToPoint(Vector3 point, float time)
    {
        _x.StopInertia();
        _z.StopInertia();
        // The point is not checked against _cameraRect. Keep it inside, since drags refuse any
        // step that ends outside.
        var target = new Vector3(point.X, Transform.Position.Y, point.Z);
        Engine!.Tweens.Move(Transform, target, time).SetEase(Ease.InOutSine).SetOwner(this);
    }
}

/// <summary>Swings a prop of the city to and fro.</summary>
public sealed class PropCamera : Component
{
    public float startAngle { get; set; }
    public float endAngle { get; set; }

    protected override void OnEnable()
    {
        Transform.LocalEulerAngles = new Vector3(0, startAngle, 0);
        // Each sweep takes 5 seconds, and the yoyo loop runs back and forth without end, so
        // OnDisable has to kill it.
        Engine!.Tweens.LocalRotate(Transform, new Vector3(0, endAngle, 0), 5).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    protected override void OnDisable() => Engine?.Tweens.Kill(Transform);
}
