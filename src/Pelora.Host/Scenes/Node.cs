/*
 * Forms the tree of a scene, in which a node holds its children, components and transform.
 * Activity is computed on demand from the node's own flag, its ancestors and its scene. SetActive
 * and SetParent read it before their change and hand the old value to the engine's Lifecycle,
 * which calls the component hooks. Without a scene there is no engine, so a tree can be assembled
 * first without waking anything. Destroy normally queues the node, and DestroyNow does the work at
 * the end of the frame.
 */
namespace Pelora.Host.Scenes;

/// <summary>An object of a scene: a transform, components and children.</summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public Node(string name = "node")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The physics and picking layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when its scene is unloaded; such nodes move to the engine's persistent scene.</summary>
    public bool Persistent { get; private set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Only a root looks at its scene. A root without a scene, or in one that is not live, is
    /// inactive whatever its own flag, and so is everything below it.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? Scene?.IsLive == true);

    public Node Root => Parent?.Root ?? this;

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    public Node AddChild(string name) => AddChild(new Node(name));

    /// <summary>
    /// Moves the whole subtree. Passing null makes the node a root of the scene it is already in.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        // Both values depend on the current parent, so they are read before the links change.
        var world = Transform.WorldMatrix;
        bool wasActive = ActiveInHierarchy;
        if (Parent is { } old) old._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetScene(parent.Scene);
        }
        else Scene?.AddRoot(this);
        // A matrix that cannot be decomposed leaves the local values as they were. Scale is
        // divided by the new parent's: a world scale of 2 under a parent of 4 gives a local 0.5.
        if (keepWorld && System.Numerics.Matrix4x4.Decompose(world, out var s, out var r, out var t))
        {
            Transform.Position = t;
            Transform.Rotation = r;
            var ps = parent is null ? System.Numerics.Vector3.One : parent.LossyScale;
            Transform.LocalScale = s / ps;
        }
        Transform.Invalidate();
        // Comes last so that hooks see the finished links and placement.
        Scene?.Engine?.Lifecycle.ActiveChanged(this, wasActive);
    }

    /// <summary>
    /// Multiplies axis by axis up to the root, ignoring rotation: 2 under a parent of 3 gives 6.
    /// </summary>
    public System.Numerics.Vector3 LossyScale => Parent is null ? Transform.LocalScale : Transform.LocalScale * Parent.LossyScale;

    /// <summary>
    /// Calls no hooks; a caller whose move changes activity reports that itself.
    /// </summary>
    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetScene(scene);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Scene?.Engine?.Lifecycle.ActiveChanged(this, was);
    }

    /// <summary>
    /// Removal does not clear the component's Node, so even a destroyed component cannot be added
    /// again. On an active node Awake runs inside this call; otherwise it waits for activation.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.Node.Name}");
        component.Attach(this);
        _components.Add(component);
        Scene?.Engine?.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// T may be an interface; the first match in order of adding wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// Searches depth-first, so a match deep under the first child beats one directly on the
    /// second.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveInHierarchy) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of the node and its descendants in hierarchy order: own first, then each child depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        // Nothing below an inactive node can be active, so the whole branch is left out.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    /// <summary>
    /// Tests descendants only, inactive ones included. A grandchild under the first child is found
    /// before a second child of the same name.
    /// </summary>
    public Node? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.Find(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// The walk starts at the node itself, so a node counts as its own descendant.
    /// </summary>
    public bool IsDescendantOf(Node other)
    {
        for (var n = this; n is not null; n = n.Parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>Destroyed at the end of the frame, with its children and components.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Without an engine no end of frame would come to run the queue, so the node goes at once.
        if (Scene?.Engine is { } engine) engine.Lifecycle.DestroyLater(this);
        else DestroyNow();
    }

    /// <summary>Keeps the node, which must be a root, alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Root;
        root.Persistent = true;
        // A scene still being built keeps it until the scene goes; then it moves.
        if (root.Scene is { IsLive: true } scene) scene.Engine.Scenes.MoveToPersistent(root);
    }

    /// <summary>
    /// The subtree is disabled while it still counts as active, then children go before their
    /// parent. Detach has its own loop so that WhenDestroyed actions run after OnDestroy of all the
    /// node's components.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        var engine = Scene?.Engine;
        if (wasActive) engine?.Lifecycle.Deactivate(this);
        // Runs backwards because each child removes itself from this list as it goes.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        foreach (var c in _components) engine?.Lifecycle.Destroyed(c);
        foreach (var c in _components) c.Detach();
        IsDestroyed = true;
        engine?.Tweens.Kill(this);
        engine?.Tweens.Kill(Transform);
        if (Parent is { } p && !p.IsDestroyed) p._children.Remove(this);
        else if (Parent is null) Scene?.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
