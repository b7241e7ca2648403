using Pelora.Host.Physics;
using Pelora.Host.Scheduling;

namespace Pelora.Host.Scenes;

/// <summary>
/// A behaviour on a node. It wakes when its node is first active, is enabled and disabled with it,
/// starts before its first frame and is told of pause and quit. Routines, delayed calls and
/// subscriptions made through it end with it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Action>? _onDestroy;

    public Node Node { get; private set; } = null!;
    public Transform Transform => Node.Transform;
    public string Name => Node.Name;

    internal bool Awoken, Started, EnabledCalled, Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node is not null && Node.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected internal Engine? Engine => Node?.Scene?.Engine;

    internal void Attach(Node node) => Node = node;

    internal void Detach()
    {
        var list = _onDestroy;
        _onDestroy = null;
        if (list is not null)
            foreach (var a in list) a();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }

    internal bool WantsUpdate, WantsFixedUpdate, WantsLateUpdate, WantsTriggers;

    /// <summary>Runs a routine owned by this component: it ends when the component is destroyed.</summary>
    public RoutineHandle Run(IEnumerable<Wait> routine, string? tag = null) =>
        Engine!.Scheduler.Start(routine.GetEnumerator(), this, RoutineLifetime.UntilDestroyed, tag);

    /// <summary>Runs a routine that also ends when the component is disabled or its node deactivated.</summary>
    public RoutineHandle RunWhileActive(IEnumerable<Wait> routine, string? tag = null) =>
        Engine!.Scheduler.Start(routine.GetEnumerator(), this, RoutineLifetime.WhileActive, tag);

    public void Stop(RoutineHandle handle) => Engine?.Scheduler.Stop(handle);
    public void StopRoutines(string tag) => Engine?.Scheduler.StopTagged(this, tag);
    public void StopAllRoutines() => Engine?.Scheduler.StopOwned(this);

    /// <summary>Calls an operation of this component after a number of game seconds.</summary>
    public void Invoke(Action call, double seconds) => Engine!.Scheduler.Invoke(this, call, seconds);
    public void CancelInvoke() => Engine?.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(Action call) => Engine?.Scheduler.CancelInvokes(this, call);

    /// <summary>Subscribes now and unsubscribes when the component is destroyed.</summary>
    public void Listen(Action subscribe, Action unsubscribe)
    {
        subscribe();
        WhenDestroyed(unsubscribe);
    }

    /// <summary>Runs an action when the component is destroyed, after <see cref="OnDestroy"/>.</summary>
    public void WhenDestroyed(Action action) => (_onDestroy ??= []).Add(action);

    /// <summary>Removes the component at the end of the frame.</summary>
    public void DestroySelf() => Engine?.Lifecycle.DestroyComponentLater(this);

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}

/// <summary>A component of which a scene holds one; <see cref="Instance"/> is set when it wakes and cleared when it goes.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T Instance { get; private set; } = null!;
    public static bool Exists => Instance is not null;

    protected internal override void Awake()
    {
        Instance = (T)this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }
}
