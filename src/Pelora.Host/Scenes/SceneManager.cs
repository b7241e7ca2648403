namespace Pelora.Host.Scenes;

/// <summary>A background load of a scene: it reaches 0.9 when built and waits there until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index, bool additive) { Index = index; Additive = additive; }

    public int Index { get; }
    public bool Additive { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
}

/// <summary>Scenes by index, loaded additively or in place of all others, with activation that can be held.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoad> _pending = [];
    private readonly List<Scene> _toUnload = [];
    private SceneLoad? _single;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, -1, "persistent") { IsLive = true };
    }

    /// <summary>Holds the nodes that survive every load.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene's components have woken and before they start.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action<Scene> build) => _builders[index] = (name, build);
    public bool Exists(int index) => _builders.ContainsKey(index);

    public SceneLoad LoadAsync(int index, bool additive = true)
    {
        if (!_builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene with index {index}");
        var load = new SceneLoad(index, additive);
        if (additive) _pending.Add(load);
        else _single = load;
        return load;
    }

    /// <summary>Replaces every loaded scene by this one at the end of the frame.</summary>
    public SceneLoad Load(int index) => LoadAsync(index, additive: false);

    public void UnloadAsync(Scene scene)
    {
        if (!_toUnload.Contains(scene)) _toUnload.Add(scene);
    }

    internal void MoveToPersistent(Node root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Builds requested scenes early in the frame; they stay held at 0.9 until the end of a frame allows them.</summary>
    internal void BuildPending()
    {
        foreach (var load in _pending)
            if (load.Scene is null) Build(load);
    }

    private void Build(SceneLoad load)
    {
        var (name, build) = _builders[load.Index];
        var scene = new Scene(_engine, load.Index, name);
        try { build(scene); }
        catch (Exception e) { _engine.Log.Error($"Building scene {name} failed: {e}"); throw; }
        load.Scene = scene;
        load.Progress = 0.9f;
    }

    /// <summary>Unloads, swaps and activates at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        foreach (var scene in _toUnload) Unload(scene);
        _toUnload.Clear();

        if (_single is { } single)
        {
            _single = null;
            _pending.Clear();
            foreach (var scene in _loaded.ToArray()) Unload(scene);
            Build(single);
            Activate(single);
        }

        // Held loads activate one at a time, in the order they were asked for.
        while (_pending.Count > 0 && _pending[0].Scene is not null && _pending[0].AllowSceneActivation)
        {
            var load = _pending[0];
            _pending.RemoveAt(0);
            Activate(load);
        }
    }

    private void Activate(SceneLoad load)
    {
        var scene = load.Scene!;
        _loaded.Add(scene);
        ActiveScene ??= scene;
        if (!load.Additive) ActiveScene = scene;
        scene.LoadedAt = _engine.Time.Time;
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) _engine.Lifecycle.ActiveChanged(root, false);
        load.Progress = 1;
        load.IsDone = true;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _engine.Log.Error($"Scene loaded handler failed: {e}"); }
    }

    private void Unload(Scene scene)
    {
        if (scene.IsUnloaded) return;
        foreach (var root in scene.Roots.ToArray())
            if (root.Persistent) MoveToPersistent(root);
            else root.DestroyNow();
        scene.IsLive = false;
        scene.IsUnloaded = true;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.LastOrDefault();
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        foreach (var root in Persistent.Roots.ToArray()) root.DestroyNow();
        _pending.Clear();
        _single = null;
    }

    internal void ClearEvents() => SceneLoaded = null;
}
