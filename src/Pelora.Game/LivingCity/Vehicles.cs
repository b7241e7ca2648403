/*
 * Runs the cars from the parking spot to endless driving on the road graph. ParkingBuilding calls
 * Drive on bought cars; from then on Update moves the car along straights and curves, while
 * FixedUpdate changes just its speed and brake lights according to what is ahead. Advance picks
 * the next crossroad whenever a curve begins. Coroutines started in Start handle the grey paint,
 * the freeing of stuck cars and the occasional bubbles, and VehicleAnimations shakes the body for
 * moods.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Tutorials;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>The angry, happy and worried shakes of a car body.</summary>
public sealed class VehicleAnimations : Component
{
    private TweenEngine Tweens => Engine!.Tweens;
    /// <summary>
    /// Shakes and hops do not stack: a second one would start from a tilted or raised pose and take
    /// that as its rest.
    /// </summary>
    private bool Busy => Tweens.IsTweening(Transform);

    public void AngryAnimation()
    {
        if (Busy) return;
        // The shake does not fade out, so it can end tilted; the reset on completion puts the body
        // straight.
        Tweens.ShakeRotation(Transform, new Vector3(0, 0, 20), 1, 20, 90, Engine!.Random, fadeOut: false).SetOwner(this).OnComplete(() => Transform.LocalRotation = Quaternion.Identity);
    }

    public const double HappySeconds = 1.5;

    public void HappyAnimation()
    {
        if (Busy) return;
        Tweens.ShakeRotation(Transform, new Vector3(-20, 0, 0), HappySeconds, 10, 90, Engine!.Random).SetOwner(this).OnComplete(() => Transform.LocalRotation = Quaternion.Identity);
    }

    public void WorryAnimation()
    {
        if (Busy) return;
        // Both moves are queued at once and need the height from before the hop: up in 0.2 s, down
        // again from 0.4 s to 0.6 s.
        var start = Transform.LocalPosition;
        Tweens.LocalMoveY(Transform, start.Y + 0.5f, 0.2).SetEase(Ease.OutBack).SetOwner(this);
        Tweens.LocalMoveY(Transform, start.Y, 0.2).SetDelay(0.4).SetEase(Ease.OutBack).SetOwner(this);
    }

    public void IgniteAnimation() { }
}

/// <summary>
/// A car's parking spot, which is the car: grey while the next car is unaffordable, a tap opens the building
/// panel, and once bought it is released onto the roads.
/// </summary>
public sealed class VehicleObject : Component
{
    public const string GrayscalePropertyName = "Vector1_EAB257F7";

    public int BuildingId { get; set; } = -1;
    public bool Driving { get; private set; }
    public MeshRenderer? vehicleRenderer { get; set; }
    public List<int>? parkingExitPoints { get; set; }
    public Node? lights { get; set; }
    public Quote Quote { get; private set; } = null!;

    private VehicleAnimations _vehAnims = null!;

    private float _baseSpeed = -1;
    /// <summary>
    /// Rolled on the first read and then kept, as -1 marks a speed not chosen yet. SetBaseSpeed
    /// replaces it, but currentSpeed copies it just once, in Awake.
    /// </summary>
    public float BaseSpeed => _baseSpeed > 0 ? _baseSpeed : _baseSpeed = Random.Range(5f, 10f);
    public void SetBaseSpeed(float speed) => _baseSpeed = speed;

    private int _previousCrossId, _currentCrossId, _nextCrossId = -1;
    private Vector3 _destinationPoint;
    /// <summary>
    /// Index in parkingExitPoints of the crossroad the car will take next; it equals the list's
    /// count once the car roams the graph.
    /// </summary>
    private int _currentExitPoint = -1;
    public float currentSpeed;
    public const float StoppingSpeed = 2.0f;
    public const float AcceleratingSpeed = 5.0f;

    private Ray _ray;
    private RaycastHit _hit;
    private float _tutorialStoppingInverval = 1.5f;
    private float _tutorialStoppingTime;
    private bool _tutorialStopping;

    private bool _bezierActive;
    private Vector3 _p0, _p1, _p2;
    private float _t, _bezierLength;
    private float _canAccelerateTime;
    /// <summary>
    /// True since the last accelerating step, so that a run of braking behind a car counts as one
    /// start.
    /// </summary>
    private bool _accelerating;
    private float _lastStopping;
    private bool _forceMove;
    private Vector3 _lastPosition;
    private float _lastPersonCollision;
    private Queue<float>? _personCollisionQueue;
    public const float MaxTimeForPersonCollision = 10.0f;
    private Queue<float>? _stoppingQueue;
    public const float MaxTimeForAngry = 10.0f;
    /// <summary>
    /// Set by OnTriggerStay and cleared at the end of a normal FixedUpdate, so a pedestrian has to
    /// stay in the trigger to keep the car braking.
    /// </summary>
    private bool _personInTrigger;
    private Collider _collider = null!;

    public VehicleData? Vehicle => VehiclesManager.Instance.VehicleByBuildingId(BuildingId);
    public bool IsBought => Vehicle is { Built: true } v && v.BuildingId == BuildingId;
    /// <summary>
    /// The brake lights themselves hold this state; Brake switches them on and Accelerate off.
    /// </summary>
    public bool IsBraking => lights?.ActiveSelf == true;
    public bool IsForced => _forceMove;

    private static RoadSystem Roads => RoadNetwork.instance!.roadSystem;
    private float Now => (float)Engine!.Time.Time;

    /// <summary>
    /// BuildingId, renderer, exit points, lights and a child Quote must be in place before the
    /// component wakes, or it throws.
    /// </summary>
    protected override void Awake()
    {
        if (BuildingId < 0) throw new NotImplementedException($"You have to setup buildingId first on {Name}");
        if (vehicleRenderer is null) throw new NotImplementedException($"You have to setup vehicleRenderer first on {Name}");
        if (parkingExitPoints is not { Count: > 0 }) throw new NotImplementedException($"You have to setup parking exit points first on {Name}");
        if (lights is null) throw new NotImplementedException($"You have to setup lights exit points first on {Name}");
        Quote = Node.GetComponentInChildren<Quote>(true) ?? throw new NotImplementedException($"You have to setup quote first on {Name}");
        // The animations sit on the renderer's node and shake that transform, while driving writes
        // the car's own.
        _vehAnims = vehicleRenderer.Node.AddComponent(new VehicleAnimations());
        _collider = Node.GetComponent<Collider>()!;
        currentSpeed = BaseSpeed;
    }

    protected override void Start()
    {
        var input = Engine!.Input;
        Listen(() => input.SimpleTap += On_SimpleTap, () => input.SimpleTap -= On_SimpleTap);
        Listen(() => input.TouchStart += On_TouchStart, () => input.TouchStart -= On_TouchStart);
        Listen(() => VehiclesManager.OnVehicleCapacityWarningON += OnVehicleCapacityWargningON, () => VehiclesManager.OnVehicleCapacityWarningON -= OnVehicleCapacityWargningON);
        Listen(() => VehiclesManager.OnVehicleCapacityWargningOFF += OnVehicleCapacityWargningOFF, () => VehiclesManager.OnVehicleCapacityWargningOFF -= OnVehicleCapacityWargningOFF);
        lights!.SetActive(false);
        Run(GreyCheck());
        Run(StuckCheck());
        Run(Bubbles());
    }

    /// <summary>Leaves the parking spot for the road graph.</summary>
    public void Drive()
    {
        if (_collider is not null) _collider.IsKinematicBody = true;
        _currentExitPoint = 0;
        _currentCrossId = parkingExitPoints![0];
        // With a single exit point the car goes straight on to that crossroad's first neighbour.
        _nextCrossId = parkingExitPoints.Count > 1 ? parkingExitPoints[1] : Roads.PossibleNextCrossroads(_currentCrossId, -1)[0];
        _currentExitPoint = 1;
        _previousCrossId = -1;
        // The car has not come along a road yet, so the lane is that of the road it will leave on.
        // It is not turned here and keeps its parked heading until the first curve.
        _destinationPoint = Roads.CrossroadByID(_currentCrossId).position + Roads.Offset(Roads.CrossroadByID(_currentCrossId), Roads.CrossroadByID(_nextCrossId));
        Driving = true;
        DrivingSince = Engine!.Time.Time;
    }

    /// <summary>When the car left its spot.</summary>
    public double DrivingSince { get; private set; }

    /// <summary>Puts the car on the road between two crossroads, heading for the second.</summary>
    public void SetCarPosition(Vector3 position, int previous, int current)
    {
        Transform.Position = position;
        _previousCrossId = previous;
        _currentCrossId = current;
        // Marks the exit route as finished, so Advance chooses at random from here on.
        _currentExitPoint = parkingExitPoints!.Count;
        var options = Roads.PossibleNextCrossroads(current, previous);
        _nextCrossId = options[Random.Range(0, options.Count)];
        _destinationPoint = Destination(Roads.CrossroadByID(previous), Roads.CrossroadByID(current), Roads.CrossroadByID(_nextCrossId));
        BezierMove.LookFlat(Transform, _destinationPoint);
        Driving = true;
        if (_collider is not null) _collider.IsKinematicBody = true;
    }

    /// <summary>
    /// Moves the route on by one crossroad. With exit points 4, 5, 6 the car starts with current 4
    /// and next 5; the first call gives current 5 and next 6, the second current 6 and a random
    /// neighbour other than 5, unless 6 is a dead end. Exit points need to be in the graph but not
    /// joined by roads.
    /// </summary>
    private void Advance()
    {
        if (_nextCrossId >= 0)
        {
            _previousCrossId = _currentCrossId;
            _currentCrossId = _nextCrossId;
        }
        if (_currentExitPoint < parkingExitPoints!.Count - 1)
        {
            _currentExitPoint++;
            _nextCrossId = parkingExitPoints[_currentExitPoint];
        }
        else
        {
            _currentExitPoint = parkingExitPoints.Count;
            var options = Roads.PossibleNextCrossroads(_currentCrossId, _previousCrossId);
            _nextCrossId = options[Random.Range(0, options.Count)];
        }
        // The target lies at the current crossroad, yet depends on the one after it, which is why
        // the next is chosen this early.
        _destinationPoint = Destination(Roads.CrossroadByID(_previousCrossId), Roads.CrossroadByID(_currentCrossId), Roads.CrossroadByID(_nextCrossId));
    }

    // Straight on, the car keeps its lane through the crossroad; turning, it aims at the corner where the two lanes meet.
    private static Vector3 Destination(RoadSystem.Crossroad previous, RoadSystem.Crossroad current, RoadSystem.Crossroad next)
    {
        var roads = Roads;
        var o1 = roads.Offset(previous, current);
        var o2 = roads.Offset(current, next);
        var s = o1 + o2;
        float limit = MathF.Abs(roads.laneOffset * 1.2f);
        // With a lane offset of 1.5 the limit is 1.8. Straight on, both offsets are equal and add
        // up to 3, so the incoming lane is used alone. A right-angle turn along the axes gives 1.5
        // on each, which is the lanes' corner. Turning back, the offsets cancel and the target is
        // the crossroad's centre.
        return MathF.Abs(s.X) > limit || MathF.Abs(s.Z) > limit ? current.position + o1 : current.position + s;
    }

    protected override void Update()
    {
        if (!Driving) return;
        float dt = (float)Engine!.Time.DeltaTime;
        var pos = Transform.Position;
        if (!_bezierActive && BezierMove.ShouldStartBezierMove(Vector3.Distance(pos, _destinationPoint)))
        {
            _p1 = _destinationPoint;
            _p2 = pos;
            // Must come after the old destination is saved as the corner and before p0 is worked
            // out, because it replaces _destinationPoint with the next one.
            Advance();
            _p0 = BezierMove.CalculateP0(_p1, _p2, _destinationPoint);
            _t = 0;
            // The floor keeps the division below from failing when the three points coincide.
            _bezierLength = MathF.Max(0.01f, BezierMove.BezierLength(_p0, _p1, _p2));
            _bezierActive = true;
        }
        if (_bezierActive)
        {
            // Dividing by the length keeps the speed about right on average: at speed 5, a 0.02 s
            // frame on a curve of 4 units adds 0.025.
            _t += currentSpeed * dt / _bezierLength;
            if (_t >= 1)
            {
                _bezierActive = false;
                BezierMove.LookFlat(Transform, _destinationPoint);
            }
            else BezierMove.Move(Transform, _t, _p0, _p1, _p2);
        }
        else
        {
            var to = _destinationPoint - pos;
            float d = to.Length();
            float step = currentSpeed * dt;
            // Stops on the target instead of overshooting it; this also covers a distance of zero.
            Transform.Position = d <= step ? _destinationPoint : pos + to / d * step;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Driving) return;
        float step = (float)TimeState.FixedDeltaTime;
        // A stuck car ignores cars, pedestrians and the tutorial stop until StuckCheck sees it
        // move again.
        if (_forceMove)
        {
            Accelerate(step);
            return;
        }
        _ray = new Ray(Transform.Position + Vector3.UnitY, Transform.Forward);
        if (CarAhead(_ray) is { } ahead)
        {
            // The ray reaches 4 units. Beyond 3.5 the car just brakes gently; nearer, it drops at
            // once to the leader's speed, for example from 8 to 5.
            if (ahead.Distance < 3.5f && currentSpeed > ahead.Car.currentSpeed) currentSpeed = ahead.Car.currentSpeed;
            if (_accelerating)
            {
                StartedBraking(ahead.Car);
                _accelerating = false;
            }
            Brake(step);
        }
        else if (_personInTrigger || TutorialStop()) Brake(step);
        else Accelerate(step);
        _personInTrigger = false;
    }

    // While the tutorial runs in an empty city, a car stops a while for the scripted pedestrian in its way.
    private bool TutorialStop()
    {
        // Once begun, the stop holds for 1.5 s without another cast, even if the way clears
        // sooner.
        if (_tutorialStopping && Now - _tutorialStoppingTime < _tutorialStoppingInverval) return true;
        bool blocked = PeopleManager.Instance.People < 1 && Tutorial.Instance is { Done: false }
            && Engine!.Physics.Raycast(_ray, out _hit, 10) && _hit.Collider.Node.Parent?.GetComponent<BuildStoreTutorialPep>() is not null;
        // ShowQuote comes last because it has an effect: it must run at the start of a stop, not
        // on later steps. Horn and shake follow only if the bubble was free.
        if (blocked && !_tutorialStopping && Quote.ShowQuote(Sprites.MadEmoji, 2.5f))
        {
            SfxManager.Instance.WorldCarHornAngry.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
            _vehAnims.AngryAnimation();
        }
        if (blocked && !_tutorialStopping) _tutorialStoppingTime = Now;
        // Updated last, since both checks above compare with the previous state. If the way is
        // still blocked after 1.5 s, the stop goes on silently.
        _tutorialStopping = blocked;
        return blocked;
    }

    private readonly List<RaycastHit> _ahead = [];
    private (VehicleObject Car, float Distance)? _carAhead;
    private int _aheadAt = -1;

    // Nothing moves between the physics steps of one frame, so the first step's cast holds for the others.
    private (VehicleObject Car, float Distance)? CarAhead(Ray ray)
    {
        var physics = Engine!.Physics;
        // The physics version identifies the cast; within the same version the stored result is
        // returned, including a null one.
        if (physics.Version == _aheadAt) return _carAhead;
        _aheadAt = physics.Version;
        _carAhead = null;
        physics.RaycastAll(ray, _ahead, 4);
        foreach (var hit in _ahead)
            if (hit.Node != Node && hit.Node.GetComponent<VehicleObject>() is { Driving: true } car)
            {
                _carAhead = (car, hit.Distance);
                break;
            }
        return _carAhead;
    }

    private void Accelerate(float step)
    {
        _accelerating = true;
        lights!.SetActive(false);
        // The lights go out at once, but speed returns only 0.25 s after the last braking step, so
        // a brief gap does not make the car surge.
        if (Now < _canAccelerateTime) return;
        currentSpeed = MathF.Min(BaseSpeed, currentSpeed + AcceleratingSpeed * step);
    }

    private void Brake(float step)
    {
        _lastStopping = Now;
        // Loses 2 units of speed a second, so a car at 8 takes 4 s to stop; it gains 5 a second
        // when accelerating.
        currentSpeed = MathF.Max(0, currentSpeed - StoppingSpeed * step);
        _canAccelerateTime = Now + 0.25f;
        lights!.SetActive(true);
    }

    // Five starts of braking within ten seconds make a driver angry, and may amuse the one in front.
    private void StartedBraking(VehicleObject ahead)
    {
        var queue = _stoppingQueue ??= new Queue<float>();
        queue.Enqueue(Now);
        if (queue.Count < 5) return;
        // The window slides: starts at 0, 3, 6, 9 and 12 s span 12 s, so the first is dropped and
        // four remain. Another at 12.5 s is 9.5 s after the start at 3 and triggers the anger.
        float oldest = queue.Dequeue();
        if (Now - oldest >= MaxTimeForAngry) return;
        Quote.ShowQuote(Quote.QuoteType.Angry, 1);
        _vehAnims.AngryAnimation();
        ahead.Quote.ShowQuote(Quote.QuoteType.Laugh, 0.25f);
        // Five new starts are needed before the next outburst.
        queue.Clear();
    }

    /// <summary>
    /// Counts pedestrians entering the trigger with the same sliding window as StartedBraking: five
    /// within ten seconds worry the driver three times in four, if the bubble is free. The time of
    /// entry also feeds Calm.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Driving || other.Node.GetComponent<PersonObject>() is null) return;
        _lastPersonCollision = Now;
        var queue = _personCollisionQueue ??= new Queue<float>();
        queue.Enqueue(Now);
        if (queue.Count < 5) return;
        float oldest = queue.Dequeue();
        if (Now - oldest >= MaxTimeForPersonCollision) return;
        if (Quote.ShowQuote(Quote.QuoteType.Worry, 0.75f)) _vehAnims.WorryAnimation();
        queue.Clear();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Driving && !_forceMove && other.Node.GetComponent<PersonObject>() is not null) _personInTrigger = true;
    }

    // A car that has not moved for a moment drives on through whatever holds it.
    private IEnumerable<Wait> StuckCheck()
    {
        while (true)
        {
            _lastPosition = Transform.Position;
            yield return Wait.Seconds(Random.Range(0.25f, 0.75f));
            // Less than 0.05 units over a wait of 0.25 to 0.75 s counts as stuck, which also takes
            // in a crawl of roughly 0.07 to 0.2 units a second. The next sample with real movement
            // ends the forcing.
            if (Driving) _forceMove = Vector3.Distance(_lastPosition, Transform.Position) < 0.05f;
        }
    }

    /// <summary>
    /// Checks once a second whether the next car is affordable, and ends with the colour restored
    /// when this one is bought.
    /// </summary>
    private IEnumerable<Wait> GreyCheck()
    {
        while (!IsBought)
        {
            vehicleRenderer!.Grayscale = VehiclesManager.Instance.CanBuildVehicle() ? 0 : 1;
            yield return Wait.Seconds(1);
        }
        vehicleRenderer!.Grayscale = 0;
    }

    private IEnumerable<Wait> Bubbles()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(15f, 30f));
            // The wait stands before this test, so skipping a round in an empty city does not spin
            // the loop.
            if (PeopleManager.Instance.People < 1) continue;
            if (Driving) ReactOnItsOwn();
            else if (VehiclesManager.Instance.CanBuildVehicle()) Quote.ShowQuote(Quote.QuoteType.Angry, 1);
        }
    }

    /// <summary>
    /// Ten seconds without braking or a pedestrian entering the trigger.
    /// </summary>
    private bool Calm => Now - _lastStopping > 10 && Now - _lastPersonCollision > 10;

    private void ReactOnItsOwn()
    {
        if (!Calm) return;
        float r = Random.Value;
        // Laugh has a 20% chance, love 10% and smile the remaining 70%. The first two shake the
        // body even when the bubble is taken; a smile does so only if it was shown.
        if (r < 0.2f) { Quote.ShowQuote(Quote.QuoteType.Laugh, 1); _vehAnims.HappyAnimation(); }
        else if (r >= 0.9f) { Quote.ShowQuote(Quote.QuoteType.Love, 1); _vehAnims.HappyAnimation(); }
        else if (Quote.ShowQuote(Quote.QuoteType.Smile, 1)) _vehAnims.HappyAnimation();
    }

    /// <summary>
    /// If a bubble is already up the quote is dropped, but the shake, horn and vibration still
    /// follow.
    /// </summary>
    public void LoveAnimation()
    {
        Quote.ShowQuote(Quote.QuoteType.Love, 1);
        _vehAnims.HappyAnimation();
        SfxManager.Instance.WorldCarHornHappy.Play();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Heavy);
    }

    public void HappyAnimation()
    {
        Quote.ShowQuote(Quote.QuoteType.Smile, 1);
        _vehAnims.HappyAnimation();
    }

    /// <summary>
    /// Accepts the car's node or its renderer's node; picking another child does not count.
    /// </summary>
    private bool IsOwn(Node? picked) => picked is not null && (picked == Node || picked == vehicleRenderer!.Node);

    /// <summary>
    /// Reacts while driving, where On_SimpleTap handles the parked car. Angry comes up in 25% of
    /// touches, laugh in 5%, smile in 60% and love in 10%.
    /// </summary>
    public void On_TouchStart(Gesture gesture)
    {
        if (!Driving || !IsOwn(gesture.PickedObject)) return;
        float r = Random.Value;
        if (r < 0.25f)
        {
            if (!Quote.ShowQuote(Quote.QuoteType.Angry, 1)) return;
            _vehAnims.AngryAnimation();
            SfxManager.Instance.WorldCarHornAngry.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
        }
        else
        {
            var kind = r < 0.3f ? Quote.QuoteType.Laugh : r < 0.9f ? Quote.QuoteType.Smile : Quote.QuoteType.Love;
            if (!Quote.ShowQuote(kind, 1)) return;
            _vehAnims.HappyAnimation();
            SfxManager.Instance.WorldCarHornHappy.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Heavy);
        }
        // Reached only when a bubble was shown, so repeated touches during one bubble are not
        // counted.
        VehiclesManager.Instance.CarTaps += 1;
    }

    public void On_SimpleTap(Gesture gesture)
    {
        if (Driving || !IsOwn(gesture.PickedObject)) return;
        BuildingPanel.Instance.ShowCar(BuildingId);
    }

    public void OnVehicleCapacityWargningON()
    {
        // The cones may be switched off at this point, so inactive ones are searched too.
        foreach (var cone in Node.GetComponentsInChildren<InfoCone>(true)) cone.Node.SetActive(true);
    }

    public void OnVehicleCapacityWargningOFF()
    {
        foreach (var cone in Node.GetComponentsInChildren<InfoCone>()) cone.Node.SetActive(false);
    }
}

/// <summary>A car park: releases its bought cars onto the roads one by one.</summary>
public sealed class ParkingBuilding : Component
{
    private VehicleObject[] _vehicleObjects = [];

    /// <summary>
    /// The cars are collected once, so one added under the building later is not released.
    /// </summary>
    protected override void Awake() => _vehicleObjects = [.. Node.GetComponentsInChildren<VehicleObject>(true)];

    protected override void Start() => Run(Release());

    private IEnumerable<Wait> Release()
    {
        yield return Wait.Seconds(Random.Range(0.5f, 1f));
        while (true)
        {
            foreach (var car in _vehicleObjects)
            {
                if (!car.IsBought || car.Driving) continue;
                // The pause comes before each release, so bought cars leave 0.5 to 1 s apart
                // instead of on top of each other.
                yield return Wait.Seconds(Random.Range(0.5f, 1f));
                car.Drive();
            }
            // Together the two waits put 1.5 to 3 s between passes, and keep the loop from
            // spinning when no car is due.
            yield return Wait.Seconds(Random.Range(1f, 2f));
            yield return Wait.Seconds(Random.Range(0.5f, 1f));
        }
    }
}
