/*
 * Drives components through waking, enabling, starting, per-frame hooks, disabling and
 * destruction. Nodes and scenes report changes through ActiveChanged, ComponentAdded and
 * EnabledChanged, which end in Enable or Disable; flags on each component record how far it has
 * come. Waking files a component into the frame lists that the Run methods walk, while Start waits
 * for RunStarts and requested destruction for RunDestroys. Hooks can change the tree during a
 * walk, so walks use copies or recheck state.
 */
using System.Reflection;
using Pelora.Host.Physics;

namespace Pelora.Host.Scenes;

/// <summary>Calls the components' hooks in the order of a frame, and keeps the lists of who wants which hook.</summary>
internal sealed class Lifecycle
{
    private static readonly Dictionary<Type, (bool Update, bool Fixed, bool Late, bool Triggers)> HookCache = [];

    private readonly Engine _engine;
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _update = [], _fixed = [], _late = [];
    private readonly List<Node> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private bool _dirtyLists;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>
    /// The caller reads ActiveInHierarchy before its change and passes it in. Switching on a child
    /// under an inactive parent gives false before and false after, so no hook runs.
    /// </summary>
    internal void ActiveChanged(Node node, bool wasActive)
    {
        bool now = node.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(node);
        else Deactivate(node);
    }

    private void Activate(Node node)
    {
        // Stops at a node that is itself switched off, and at a branch that an earlier hook has
        // just deactivated.
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components.ToArray()) Enable(c);
        foreach (var child in node.Children.ToArray()) Activate(child);
    }

    /// <summary>
    /// Tests ActiveSelf because, after SetActive(false), everything below is already inactive in
    /// the hierarchy. A child that is off itself was disabled earlier and is skipped with its
    /// subtree.
    /// </summary>
    internal void Deactivate(Node node)
    {
        foreach (var c in node.Components.ToArray()) Disable(c);
        foreach (var child in node.Children.ToArray())
            if (child.ActiveSelf) Deactivate(child);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchy) Enable(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Node.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    /// <summary>
    /// Awoken is set before Awake runs, so coming back here from a hook cannot wake the component
    /// twice. One with Enabled false is still woken, but gets OnEnable and Start only once enabled.
    /// </summary>
    private void Enable(Component c)
    {
        if (c.Destroyed || c.EnabledCalled) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Register(c);
            Call(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or deactivated its node, and OnEnable must
            // not follow then.
            if (c.Destroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (!c.Enabled) return;
        c.EnabledCalled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started && !_toStart.Contains(c)) _toStart.Add(c);
    }

    /// <summary>
    /// Does nothing unless OnEnable was called, which keeps the two hooks paired.
    /// </summary>
    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _engine.Scheduler.OwnerDeactivated(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Disables while Destroyed is still false, then calls OnDestroy, which a component that never
    /// woke does not get. Callers run Detach afterwards, so WhenDestroyed actions follow OnDestroy.
    /// </summary>
    internal void Destroyed(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) Disable(c);
        c.Destroyed = true;
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        _engine.Scheduler.OwnerDestroyed(c);
        _engine.Tweens.KillOwned(c);
        _toStart.Remove(c);
        _dirtyLists = true;
    }

    /// <summary>
    /// Runs once per component, on waking, so the frame lists are in waking order. Reflection is
    /// needed only for the first component of a type.
    /// </summary>
    private void Register(Component c)
    {
        var type = c.GetType();
        if (!HookCache.TryGetValue(type, out var o))
        {
            o = (Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"),
                Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay"));
            HookCache[type] = o;
        }
        c.WantsUpdate = o.Update;
        c.WantsFixedUpdate = o.Fixed;
        c.WantsLateUpdate = o.Late;
        c.WantsTriggers = o.Triggers;
        if (o.Update) _update.Add(c);
        if (o.Fixed) _fixed.Add(c);
        if (o.Late) _late.Add(c);
    }

    /// <summary>
    /// Stops short of Component, whose own empty hooks would make every type match. An override in
    /// an intermediate base class counts.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// Works on a copy, so components enabled by a Start hook wait for the next call. An inactive
    /// one is dropped with Started still false, and Enable queues it again later.
    /// </summary>
    internal void RunStarts()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
    }

    internal void RunUpdate() => RunList(_update, static c => c.Update(), "Update");
    internal void RunFixedUpdate() => RunList(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
    internal void RunLateUpdate() => RunList(_late, static c => c.LateUpdate(), "LateUpdate");

    internal void Trigger(Component c, Collider other, bool enter)
    {
        if (!c.WantsTriggers || !c.IsActiveAndEnabled) return;
        // Called for every touching pair in every step: no closure.
        try
        {
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerStay(other);
        }
        catch (Exception e) { _engine.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerStay")} of {c} failed: {e}"); }
    }

    /// <summary>
    /// The count is read once, so components woken during the pass wait for the next one. Requiring
    /// Started keeps frame hooks from running before Start.
    /// </summary>
    private void RunList(List<Component> list, Action<Component> hook, string name)
    {
        Compact();
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, hook, name);
        }
    }

    private void Compact()
    {
        if (!_dirtyLists) return;
        _dirtyLists = false;
        _update.RemoveAll(static c => c.Destroyed);
        _fixed.RemoveAll(static c => c.Destroyed);
        _late.RemoveAll(static c => c.Destroyed);
    }

    /// <summary>Tells every live component, in hierarchy order.</summary>
    internal void Broadcast(Action<Component> hook, string name)
    {
        foreach (var c in AllComponents())
            if (c.Awoken && !c.Destroyed) Call(c, hook, name);
    }

    /// <summary>
    /// Roots and components are copied as the lazy walk reaches them. Persistent nodes come first;
    /// components that are inactive or never woke are included, so callers must filter.
    /// </summary>
    internal IEnumerable<Component> AllComponents()
    {
        var scenes = new List<Scene> { _engine.Scenes.Persistent };
        scenes.AddRange(_engine.Scenes.Loaded);
        foreach (var scene in scenes)
            foreach (var root in scene.Roots.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    yield return c;
    }

    internal void DestroyLater(Node node)
    {
        if (!_toDestroy.Contains(node)) _toDestroy.Add(node);
    }

    internal void DestroyComponentLater(Component c)
    {
        if (!_componentsToDestroy.Contains(c)) _componentsToDestroy.Add(c);
    }

    /// <summary>
    /// Repeats until both queues are empty, since OnDestroy hooks can request more destruction. A
    /// component already destroyed with its node gets no second OnDestroy.
    /// </summary>
    internal void RunDestroys()
    {
        while (_toDestroy.Count > 0 || _componentsToDestroy.Count > 0)
        {
            var nodes = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var n in nodes) n.DestroyNow();
            var comps = _componentsToDestroy.ToArray();
            _componentsToDestroy.Clear();
            foreach (var c in comps)
            {
                Destroyed(c);
                c.Detach();
                c.Node.RemoveComponent(c);
            }
        }
    }

    /// <summary>
    /// A failing hook is logged and goes no further, so the remaining components still get theirs.
    /// </summary>
    internal void Call(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { _engine.Log.Error($"{name} of {c} failed: {e}"); }
    }
}
