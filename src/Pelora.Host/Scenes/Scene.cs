namespace Pelora.Host.Scenes;

/// <summary>One loaded scene: its index, name and root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(Engine engine, int index, string name)
    {
        Engine = engine;
        Index = index;
        Name = name;
    }

    public Engine Engine { get; }
    public int Index { get; }
    public string Name { get; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>False while the scene is loaded and held before activation, and after it is unloaded.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }

    /// <summary>Seconds of game time at which the scene was activated.</summary>
    public double LoadedAt { get; internal set; }

    public Node Add(Node root)
    {
        if (root.Parent is not null) throw new InvalidOperationException("Only a root node can be added to a scene");
        root.SetScene(this);
        AddRoot(root);
        if (IsLive) Engine.Lifecycle.ActiveChanged(root, false);
        return root;
    }

    public Node Add(string name) => Add(new Node(name));

    internal void AddRoot(Node n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
    }

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public override string ToString() => $"{Index}:{Name}";
}
