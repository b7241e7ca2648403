/*
 * Moves townspeople over the city's walkable ground: newcomers run from a tram stop to a house,
 * residents walk from a house to a store. PersonPool takes an inactive figure or makes one, warps
 * it to its start, activates it and calls its setup method, which gets a NavPath from
 * NavmeshPathManager and starts the agent through Go. The figure's Update then watches for
 * arrival, covers the stretch to the door by tween and deactivates the node, which frees the
 * figure for the pool. PersonTouch passes taps to Touch, which picks between a stumble, a sit-down
 * and GiveUp.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Navigation;
using Pelora.Host.Physics;

namespace Pelora.LivingCity;

/// <summary>A path between two numbered places, found once when it is made.</summary>
public sealed class PathData
{
    public int StartId { get; }
    public int TargetId { get; }
    public NavPath Path { get; }

    public PathData(NavGrid grid, int startId, int targetId, Vector3 startPosition, Vector3 targetPosition)
    {
        StartId = startId;
        TargetId = targetId;
        Path = grid.FindPath(startPosition, targetPosition);
    }
}

/// <summary>The city's walkable ground and the paths over it, each found once per pair of places.</summary>
public sealed class NavmeshPathManager : Component
{
    public static NavmeshPathManager? Instance { get; private set; }

    public required NavGrid Grid { get; init; }

    /// <summary>
    /// Two lists, because the ids come from different numberings: start point 3 and house 3 would
    /// be taken for the same start if the pairs shared one list.
    /// </summary>
    private readonly List<PathData> _houseToBusinessPaths = [];
    /// <summary>
    /// Holds the routes from a start point to a house, added by GetStationToHousePath.
    /// </summary>
    private readonly List<PathData> _tramToBusinessPaths = [];

    public int CachedPaths => _houseToBusinessPaths.Count + _tramToBusinessPaths.Count;

    protected override void Awake()
    {
        Instance = this;
        // The check lets an old manager be destroyed after a new one has awoken without clearing
        // the new one's Instance.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    /// <summary>
    /// Looks for a stored route with this pair of ids and, on a miss, searches the grid from the
    /// start point to the house's street point. The ids are the key, not the positions, so a route
    /// stays as first found even if a point moves later. Callers with the same pair get the same
    /// NavPath object. On a miss, a start index out of range or a house without a building or
    /// street point throws.
    /// </summary>
    public NavPath GetStationToHousePath(int tramStardId, int houseId)
    {
        if (_tramToBusinessPaths.FirstOrDefault(p => p.StartId == tramStardId && p.TargetId == houseId) is { } known) return known.Path;
        var start = BuildingsManager.Instance.startPoints[tramStardId].Position;
        var street = BuildingsManager.Instance.HouseBuildingByHouseId(houseId)!.personDestinationPoint!.Transform.Position;
        var data = new PathData(Grid, tramStardId, houseId, start, street);
        _tramToBusinessPaths.Add(data);
        return data.Path;
    }

    /// <summary>
    /// Works as the station lookup does, keyed by house and business. Both ends are street points;
    /// the short stretches between street and door are not part of the path, because WalkStraight
    /// covers them by tween.
    /// </summary>
    public NavPath GetHouseToBusinessPath(int houseID, int businessID)
    {
        if (_houseToBusinessPaths.FirstOrDefault(p => p.StartId == houseID && p.TargetId == businessID) is { } known) return known.Path;
        var from = BuildingsManager.Instance.HouseBuildingByHouseId(houseID)!.personDestinationPoint!.Transform.Position;
        var to = BuildingsManager.Instance.BusinessBuildingByBusinessId(businessID)!.personDestinationPoint!.Transform.Position;
        var data = new PathData(Grid, houseID, businessID, from, to);
        _houseToBusinessPaths.Add(data);
        return data.Path;
    }
}

/// <summary>What both kinds of citizen share: the body, the agent, the clips and the reactions to a poke.</summary>
public abstract class CitizenObject : Component
{
    public bool IsFemale { get; private set; }
    /// <summary>
    /// True from Go until Update notices the arrival or the figure is disabled. The walk out of a
    /// house is a tween made while this is false, so Arrived does not mistake it for the end of the
    /// trip.
    /// </summary>
    protected bool _moving;
    /// <summary>
    /// Set by the first sit-down of a trip, so that the next time three touches add up the figure
    /// gives up instead of sitting again.
    /// </summary>
    protected bool _sited;
    /// <summary>
    /// Touches since the trip began, or since the last sit-down or surrender.
    /// </summary>
    protected int _damage;
    /// <summary>
    /// The pace to come back to after a stumble or a rest. SetSpeed leaves it alone, so a passing
    /// slow-down does not overwrite it.
    /// </summary>
    protected float _currentSpeed;
    protected NavPath? _path;

    public NavAgent Agent { get; private set; } = null!;
    public FigureAnimator Animator { get; private set; } = null!;
    public Collider Collider { get; private set; } = null!;

    public bool Moving => _moving;

    public const string RunLoop = FigureAnimator.RunLoop, DamageAnimation = FigureAnimator.Damage, SitAnimation = FigureAnimator.Sit,
        SitLoop = FigureAnimator.SitIdle, StandAnimation = FigureAnimator.Stand;

    protected abstract float StumbleSpeed { get; }
    protected abstract bool Haptics { get; }

    /// <summary>
    /// Must run once on a new figure before it is activated: Agent, Animator and Collider are null
    /// until then, and OnEnable reads Agent. PersonPool.Create makes the figure on an inactive node
    /// for this order to hold.
    /// </summary>
    public void Make(FigureLook look)
    {
        IsFemale = look.IsFemale;
        Animator = Node.AddComponent(new FigureAnimator());
        Animator.Dress(look);
        Agent = Node.AddComponent(new NavAgent { Radius = 0.5f });
        Collider = Node.AddComponent(new Collider { Center = new Vector3(0, 1.1f, 0), Size = new Vector3(1.5f, 2.3f, 1.5f) });
    }

    /// <summary>With collisions off a figure has no collider, cannot be poked and walks through the others.</summary>
    public void SetCollisions(bool on)
    {
        Collider.Enabled = on;
        Agent.AvoidOthers = on;
    }

    protected override void OnEnable() => Agent.Enabled = true;

    protected override void OnDisable()
    {
        // Ends a walk or turn in progress, so that a figure taken from the pool again is not
        // pulled along by a tween of its last trip.
        Engine?.Tweens.Kill(Transform);
        _moving = false;
    }

    /// <summary>
    /// Starts a trip along a path. The agent is switched on here because the straight walks run
    /// with it off, and the speed is stored as the pace to return to.
    /// </summary>
    protected void Go(NavPath path, float speed)
    {
        Agent.Enabled = true;
        Agent.SetPath(path);
        _moving = true;
        Animator.CrossFade(RunLoop, 0.1f);
        _currentSpeed = speed;
        SetSpeed(speed);
    }

    protected void SetSpeed(float speed)
    {
        Agent.Speed = speed;
        // Ties the leg cycle to the pace: speed 10 gives 2.2 strides a second and speed 20 gives
        // 3.8. At speed 0 it still turns at 0.6.
        Animator.Cadence = 0.6f + speed * 0.16f;
    }

    // The agent moves once a frame, so arrival is looked for once a frame and not at each physics step.
    protected bool Arrived => _moving && !Agent.PathPending && Agent.RemainingDistance < 0.7f;

    /// <summary>Turns to face a point, walks to it in a straight line, and then runs the action.</summary>
    protected void WalkStraight(Vector3 target, Action done)
    {
        var t = Transform;
        var d = target - t.Position;
        // X comes first because yaw 0 faces +Z: a target straight along +X gives a quarter turn.
        var yaw = MathF.Atan2(d.X, d.Z);
        Engine!.Tweens.To(t, () => t.Rotation, r => t.Rotation = r, Quaternion.CreateFromYawPitchRoll(yaw, 0, 0), 0.2).SetEase(Ease.InOutSine).SetOwner(this);
        // The time grows with the distance, so the pace is the same for near and far targets and
        // does not depend on the agent's speed: 3 units take 0.6. Callers switch the agent off
        // first, so that it and the tween do not both move the figure.
        float time = Vector3.Distance(t.Position, target) * 0.2f;
        Animator.Cadence = 1.2f;
        Engine.Tweens.Move(t, target, time).SetOwner(this).OnComplete(done);
    }

    /// <summary>
    /// Counts touches in threes. Touches 1 and 2 stumble, the 3rd sits the figure down and clears
    /// the count, 4 and 5 stumble again, and the 6th calls GiveUp because _sited is now true. The
    /// setup methods clear both fields, so a reused figure starts afresh.
    /// </summary>
    public void Touch()
    {
        PeopleManager.Instance.PeopleTaps += 1;
        _damage += 1;
        if (_damage <= 2) RunWhileActive(Stumble());
        else if (!_sited)
        {
            _damage = 0;
            RunWhileActive(SitDown());
            _sited = true;
        }
        else
        {
            _damage = 0;
            GiveUp();
        }
    }

    protected abstract void GiveUp();

    private void Poke() => (IsFemale ? SfxManager.Instance.WorldPokePersonFemale : SfxManager.Instance.WorldPokePerson).Play();

    private IEnumerable<Wait> Stumble()
    {
        // Slows the agent without dropping its path, so the figure goes on along the same route
        // afterwards.
        SetSpeed(StumbleSpeed);
        Animator.CrossFade(DamageAnimation, 0.1f);
        Poke();
        if (Haptics) HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
        yield return Wait.Frame;
        while (Animator.IsPlaying(DamageAnimation)) yield return Wait.Frame;
        Animator.CrossFade(RunLoop, 0.1f);
        // Reads the pace at the end and not at the start, so a change made to _currentSpeed during
        // the stumble takes effect.
        SetSpeed(_currentSpeed);
    }

    /// <summary>
    /// Holds the agent still at speed 0 with its path kept, then resumes. Sitting down takes 0.45
    /// seconds, the rest 5 and standing up 0.45, about 5.9 in all. The rest is timed by a wait
    /// because SitLoop is a loop, for which IsPlaying would not turn false by itself.
    /// </summary>
    private IEnumerable<Wait> SitDown()
    {
        Poke();
        if (Haptics) HapticFeedback.Trigger(HapticFeedback.FeedbackType.Failure);
        SetSpeed(0);
        Animator.CrossFade(SitAnimation, 0.1f);
        yield return Wait.Frame;
        while (Animator.IsPlaying(SitAnimation)) yield return Wait.Frame;
        Animator.CrossFade(SitLoop, 0.1f);
        yield return Wait.Seconds(5);
        Animator.CrossFade(StandAnimation, 0.1f);
        yield return Wait.Frame;
        while (Animator.IsPlaying(StandAnimation)) yield return Wait.Frame;
        Animator.CrossFade(RunLoop, 0.1f);
        SetSpeed(_currentSpeed);
    }
}

/// <summary>A newcomer: runs from the tram stop to his new house and walks in; poked enough, he turns back and leaves.</summary>
public sealed class PersonObject : CitizenObject
{
    public int DestinationHouseId { get; private set; }
    /// <summary>
    /// Changes what the next arrival means: back at the tram stop the runner just disappears, with
    /// no door to enter.
    /// </summary>
    private bool _returning;
    /// <summary>
    /// Set once the street point is reached. From then on GiveUp does nothing, since the runner has
    /// already been taken off the running count.
    /// </summary>
    private bool _arrived;

    public bool Returning => _returning;

    /// <summary>Set once the runner was splashed; nothing in the city splashes him yet.</summary>
    public bool splashed { get; private set; }

    protected override float StumbleSpeed => 0.2f;
    protected override bool Haptics => true;

    /// <summary>
    /// Call it after the figure is warped and activated, as SpawnPerson does. It clears what the
    /// last trip left behind, as the same figure serves many newcomers.
    /// </summary>
    public void MoveToHouseAndSetup(int startId, int destinationHouseID)
    {
        _damage = 0;
        _sited = false;
        _returning = false;
        _arrived = false;
        DestinationHouseId = destinationHouseID;
        _path = NavmeshPathManager.Instance!.GetStationToHousePath(startId, destinationHouseID);
        Go(_path, Random.Range(10f, 20f));
    }

    protected override void Update()
    {
        if (!Arrived) return;
        // Cleared first, so the arrival is handled in one frame and not again while the tween to
        // the door runs.
        _moving = false;
        if (_returning)
        {
            Agent.IsStopped = true;
            Node.SetActive(false);
            return;
        }
        var people = PeopleManager.Instance;
        // A runner leaves the count once, here or in GiveUp: a returning one has left above, and
        // _arrived blocks GiveUp afterwards. The floor of 0 keeps the count from going negative.
        people.RunningPeople = Math.Max(people.RunningPeople - 1, 0);
        _arrived = true;
        Agent.IsStopped = true;
        Agent.Enabled = false;
        var door = BuildingsManager.Instance.HouseBuildingByHouseId(DestinationHouseId)?.personDestinationPoint2;
        // Without a building or an inner door point there is nothing to walk to, so the figure
        // goes back to the pool from the street.
        if (door is null) { Node.SetActive(false); return; }
        WalkStraight(door.Transform.Position, () =>
        {
            Transform.LocalPosition = Vector3.Zero;
            Node.SetActive(false);
        });
    }

    protected override void GiveUp()
    {
        // A second surrender would lower the count and call RemoveWhenReturning again for the same
        // newcomer.
        if (_returning || _arrived) return;
        var people = PeopleManager.Instance;
        people.RunningPeople = Math.Max(people.RunningPeople - 1, 0);
        HousesManager.Instance.Houses.FirstOrDefault(h => h.ID == DestinationHouseId)?.RemoveWhenReturning();
        PeopleManager.RaisePeopleChanged();
        // Heads for the first start point, whichever one he came from. Go is not called, so
        // _moving stays as it was, and Arrived waits while the new path is pending.
        Agent.SetDestination(BuildingsManager.Instance.startPoints[0].Position);
        _returning = true;
    }

    /// <summary>Squashed flat by a splash, the runner stands still a moment and runs on.</summary>
    public void Splash()
    {
        splashed = true;
        RunWhileActive(SplashRoutine());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling kills the scale tween, which could leave the figure flat for its next trip.
        // The flag is not cleared, so each disable after a first splash sets the scale.
        if (splashed) Transform.LocalScale = Vector3.One;
    }

    private IEnumerable<Wait> SplashRoutine()
    {
        // Stops the agent but keeps its path. After two seconds the figure springs back to full
        // size while it is already running again.
        SetSpeed(0);
        Engine!.Tweens.Scale(Transform, new Vector3(1.3f, 0.3f, 1.3f), 0.15).SetEase(Ease.OutQuad).SetOwner(this);
        yield return Wait.Seconds(2);
        Engine.Tweens.Scale(Transform, Vector3.One, 0.2).SetEase(Ease.OutBack).SetOwner(this);
        Animator.CrossFade(RunLoop, 0.1f);
        SetSpeed(_currentSpeed);
    }
}

/// <summary>A resident on an errand: steps out of his house and walks to a store; poked enough, he runs off.</summary>
public sealed class WalkingPersonObject : CitizenObject
{
    public int StartHouseId { get; private set; }
    public int DestinationBusinessId { get; private set; }
    private bool _running;

    protected override float StumbleSpeed => 0.5f;
    protected override bool Haptics => false;

    /// <summary>
    /// Expects the figure at its house's inner point. The path is fetched first, then the agent
    /// stays off while the tween brings the figure out to the street, where the path begins. House
    /// and store must both have their street points, or this throws.
    /// </summary>
    public void MoveToBusinessAndSetup(int startHouseID, int destinationBusinessID)
    {
        _damage = 0;
        _sited = false;
        _running = false;
        StartHouseId = startHouseID;
        DestinationBusinessId = destinationBusinessID;
        Agent.Enabled = false;
        var street = BuildingsManager.Instance.HouseBuildingByHouseId(startHouseID)!.personDestinationPoint!.Transform.Position;
        _path = NavmeshPathManager.Instance!.GetHouseToBusinessPath(startHouseID, destinationBusinessID);
        Animator.CrossFade(RunLoop, 0.1f);
        WalkStraight(street, () => Go(_path, Random.Range(5f, 10f)));
    }

    /// <summary>Sends the walker from where he stands to another store.</summary>
    public void MoveToBusinessFromHere(int destinationBusinessID)
    {
        DestinationBusinessId = destinationBusinessID;
        var street = BuildingsManager.Instance.BusinessBuildingByBusinessId(destinationBusinessID)!.personDestinationPoint!.Transform.Position;
        // Searches the grid directly, without the stored routes, because the start is wherever the
        // walker stands and has no id to store it under.
        _path = NavmeshPathManager.Instance!.Grid.FindPath(Transform.Position, street);
        // Keeps the present pace if there is one; a walker who has not yet been given a speed
        // draws one from the usual range.
        Go(_path, _currentSpeed > 0 ? _currentSpeed : Random.Range(5f, 10f));
    }

    protected override void Update()
    {
        if (!Arrived) return;
        _moving = false;
        Agent.IsStopped = true;
        // A walker who has run off vanishes at the end of his path; a calm one goes on to the
        // store's door.
        if (_running)
        {
            Node.SetActive(false);
            return;
        }
        Agent.Enabled = false;
        var door = BuildingsManager.Instance.BusinessBuildingByBusinessId(DestinationBusinessId)?.personDestinationPoint2;
        if (door is null) { Node.SetActive(false); return; }
        WalkStraight(door.Transform.Position, () => Node.SetActive(false));
    }

    protected override void GiveUp()
    {
        // Keeps the path to the store but covers it at three times the pace, for example 7 becomes
        // 21. The flag makes Update hide him on arrival instead of taking him inside.
        _running = true;
        Animator.CrossFade(RunLoop, 0.1f);
        _currentSpeed *= 3;
        SetSpeed(_currentSpeed);
    }
}

/// <summary>
/// The pools of citizens, kept across cities: a figure is free while inactive, and the pools grow by one
/// whenever none is. Newcomers run from a tram stop; residents walk from their houses to the stores.
/// </summary>
public sealed class PersonPool : Component
{
    public static PersonPool? Instance { get; private set; }

    public List<PersonObject> PeoplePool { get; } = [];
    public List<WalkingPersonObject> WalkingPeoplePool { get; } = [];
    /// <summary>
    /// Start at -1 because Create adds one before use, which makes the first template number 0.
    /// </summary>
    private int _runnerTemplate = -1, _walkerTemplate = -1;
    private Transform[] _startPoints = [];
    private readonly List<int> _stores = [];

    /// <summary>
    /// Filtered afresh on each enumeration. SendAway copies it to a list first, since hiding
    /// figures changes the very state it filters on.
    /// </summary>
    public IEnumerable<CitizenObject> Active => PeoplePool.Cast<CitizenObject>().Concat(WalkingPeoplePool).Where(p => p.Node.ActiveSelf);

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        Create<PersonObject>(PeoplePool, ref _runnerTemplate);
        Create<WalkingPersonObject>(WalkingPeoplePool, ref _walkerTemplate);
    }

    /// <summary>
    /// Every subscription here needs its match in OnDisable; otherwise a disabled pool would still
    /// answer events, and one enabled twice would spawn two figures for each newcomer.
    /// </summary>
    protected override void OnEnable()
    {
        PeopleManager.OnNewPersonInTown += SpawnPerson;
        Engine!.Scenes.SceneLoaded += OnSceneLoaded;
        CityManager.OnCityPrestige += SendAway;
        PrestidgeManager.OnPrestige += SendAway;
        SettingsManager.CollisionsChanged += OnCollisionsChanged;
        // The buildings may not exist yet, in which case OnSceneLoaded fills this in. Until then
        // the array is empty and SpawnPerson returns without a figure.
        if (BuildingsManager.Exists) _startPoints = BuildingsManager.Instance.startPoints;
    }

    protected override void OnDisable()
    {
        PeopleManager.OnNewPersonInTown -= SpawnPerson;
        if (Engine is { } e) e.Scenes.SceneLoaded -= OnSceneLoaded;
        CityManager.OnCityPrestige -= SendAway;
        PrestidgeManager.OnPrestige -= SendAway;
        SettingsManager.CollisionsChanged -= OnCollisionsChanged;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (BuildingsManager.Exists) _startPoints = BuildingsManager.Instance.startPoints;
    }

    private void OnCollisionsChanged(bool on)
    {
        // Covers the inactive figures too, as the setting is not looked at again when a pooled
        // figure is reused.
        foreach (var p in PeoplePool.Cast<CitizenObject>().Concat(WalkingPeoplePool)) p.SetCollisions(on);
    }

    private void SendAway()
    {
        foreach (var p in Active.ToList()) p.Node.SetActive(false);
    }

    private static bool Collisions => SettingsManager.Instance?.Collisions ?? true;

    private T Create<T>(List<T> pool, ref int template) where T : CitizenObject, new()
    {
        template = (template + 1) % FigureLook.Templates.Length;
        // Steps through the looks by 7. As 7 shares no factor with 16, all sixteen appear before
        // one repeats: runners get looks 0, 7, 14, 5 and so on, and walkers, shifted by 3, get 3,
        // 10, 1, 8.
        var look = FigureLook.Templates[(template * 7 + (typeof(T) == typeof(PersonObject) ? 0 : 3)) % FigureLook.Templates.Length];
        var node = new Node($"{(typeof(T) == typeof(PersonObject) ? "runner" : "walker")}-{pool.Count}");
        // Done before the node joins the tree and gets its components, so the figure is not active
        // half made. It is handed back inactive, and the caller activates it.
        node.SetActive(false);
        Node.AddChild(node);
        var figure = node.AddComponent(new T());
        figure.Make(look);
        figure.SetCollisions(Collisions);
        pool.Add(figure);
        return figure;
    }

    /// <summary>
    /// The figure returned still counts as free until its node is activated, so two calls without
    /// that in between can give the same one.
    /// </summary>
    public PersonObject NextPerson() => PeoplePool.FirstOrDefault(p => !p.Node.ActiveSelf) ?? Create(PeoplePool, ref _runnerTemplate);
    public WalkingPersonObject NextWalkingPerson() => WalkingPeoplePool.FirstOrDefault(p => !p.Node.ActiveSelf) ?? Create(WalkingPeoplePool, ref _walkerTemplate);

    public void SpawnPerson(int houseId)
    {
        if (_startPoints.Length == 0 || NavmeshPathManager.Instance is not { } paths) return;
        var person = NextPerson();
        int startId = Random.Range(0, _startPoints.Length);
        // Warped while still hidden, so it does not show up for a moment where its last trip
        // ended.
        person.Agent.Warp(paths.Grid, _startPoints[startId].Position);
        person.Node.SetActive(true);
        PeopleManager.Instance.NewPersonStartMoving();
        person.MoveToHouseAndSetup(startId, houseId);
    }

    public void SpawnWalkingPerson(int houseId)
    {
        // Every few seconds per house, even in a quiet city: the list of open stores is kept.
        _stores.Clear();
        // Buildings with no business, or with one not yet built, are passed over.
        foreach (var b in BuildingsManager.Instance.BusinessBuildings)
            if (b.Business is { Built: true } business) _stores.Add(business.ID);
        if (_stores.Count == 0 || NavmeshPathManager.Instance is not { } paths) return;
        int businessId = _stores[Random.Range(0, _stores.Count)];
        var house = BuildingsManager.Instance.HouseBuildingByHouseId(houseId);
        if (house is null) return;
        var walker = NextWalkingPerson();
        // Starts at the inner point of the house; MoveToBusinessAndSetup then walks him out to the
        // street point.
        walker.Agent.Warp(paths.Grid, house.personDestinationPoint2!.Transform.Position);
        walker.Node.SetActive(true);
        walker.MoveToBusinessAndSetup(houseId, businessId);
    }
}

/// <summary>A place in the scene for the citizens' own objects; it has no behaviour of its own.</summary>
public sealed class PersonManager : Component;

/// <summary>Passes a touch on a citizen to him.</summary>
public sealed class PersonTouch : Component
{
    protected override void OnEnable() => Engine!.Input.TouchStart += OnTouchStart;
    protected override void OnDisable() { if (Engine is { } e) e.Input.TouchStart -= OnTouchStart; }

    /// <summary>
    /// Acts on whichever citizen was picked, not on its own node, so one active instance serves
    /// them all; a second would count each tap twice.
    /// </summary>
    private void OnTouchStart(Gesture gesture)
    {
        if (gesture.PickedObject is not { } picked) return;
        if (picked.GetComponent<PersonObject>() is { } runner) runner.Touch();
        else if (picked.GetComponent<WalkingPersonObject>() is { } walker) walker.Touch();
    }
}
