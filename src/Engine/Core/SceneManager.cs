namespace Brinewatch.Engine;

/// <summary>Scenes by name: builders register here, the game loads them at once or over several frames.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private string? _pendingLoad;
    private PendingAsync? _async;

    private sealed class PendingAsync
    {
        public required SceneLoadOperation Operation;
        public required Scene Scene;
        public required Lifecycle.Batch Batch;
        public required Func<Scene, IEnumerable<float>> Builder;
        public IEnumerator<float>? Steps;
    }

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene new root objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes, the persistent one excluded.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Names of every registered scene.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>True while an asynchronous load is in progress.</summary>
    public bool IsLoading => _async is not null;

    /// <summary>Registers a builder that makes the scene in one go.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = scene => InOneStep(build, scene);
    }

    /// <summary>Registers a builder that makes the scene in steps, yielding its progress (0 to 1) after each.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> buildInSteps)
    {
        ArgumentNullException.ThrowIfNull(buildInSteps);
        _builders[name] = buildInSteps;
    }

    private static IEnumerable<float> InOneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Replaces the loaded scenes with the named one: at once between frames, at the end of the frame
    /// when called from a hook. An unknown name logs an error and changes nothing.
    /// </summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' cannot be loaded: no such scene");
            return;
        }
        if (_world.InFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    /// <summary>Builds the named scene over the next frames; the old scene runs until the new one is ready.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.TryGetValue(name, out var builder))
        {
            op.Error = $"Scene '{name}' cannot be loaded: no such scene";
            _world.Log.Error(op.Error);
            op.Finish(_world);
            return op;
        }
        if (_async is not null)
        {
            op.Error = $"Scene '{name}' not loaded: '{_async.Operation.SceneName}' is still loading";
            _world.Log.Error(op.Error);
            op.Finish(_world);
            return op;
        }
        var scene = new Scene(name);
        var batch = new Lifecycle.Batch { Target = scene };
        // The builder runs only inside the build batch, frame by frame, never now.
        _async = new PendingAsync { Operation = op, Scene = scene, Batch = batch, Builder = builder };
        return op;
    }

    /// <summary>Moves a root object (with its subtree) to the scene that survives loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.RootScene is null || root.RootScene == PersistentScene) return;
        root.RootScene.Roots.Remove(root);
        root.RootScene = PersistentScene;
        PersistentScene.Roots.Add(root);
    }

    /// <summary>End of frame: a requested switch, or the next step of an asynchronous load.</summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadNow(name);
            return;
        }
        if (_async is null) return;
        var a = _async;
        bool more;
        _world.Lifecycle.PushBatch(a.Batch);
        try
        {
            a.Steps ??= a.Builder(a.Scene).GetEnumerator();
            more = a.Steps.MoveNext();
            if (more) a.Operation.Progress = Math.Clamp(a.Steps.Current, a.Operation.Progress, 0.9f);
        }
        catch (Exception e)
        {
            _world.Lifecycle.PopBatch(a.Batch);
            _world.Lifecycle.AbandonBatch(a.Batch);
            _async = null;
            a.Operation.Error = $"Scene '{a.Scene.Name}' failed to build: {e.Message}";
            _world.Log.Error($"{a.Operation.Error}\n{e}");
            a.Operation.Finish(_world);
            return;
        }
        _world.Lifecycle.PopBatch(a.Batch);
        if (more) return;
        _async = null;
        Activate(a.Scene, a.Batch);
        a.Operation.Finish(_world);
    }

    private void LoadNow(string name)
    {
        var scene = new Scene(name);
        var batch = new Lifecycle.Batch { Target = scene };
        _world.Lifecycle.PushBatch(batch);
        try
        {
            foreach (var _ in _builders[name](scene)) { }
        }
        catch (Exception e)
        {
            _world.Lifecycle.PopBatch(batch);
            _world.Lifecycle.AbandonBatch(batch);
            _world.Log.Error($"Scene '{name}' failed to build; the current scene stays: {e.Message}\n{e}");
            return;
        }
        _world.Lifecycle.PopBatch(batch);
        Activate(scene, batch);
    }

    private void Activate(Scene scene, Lifecycle.Batch batch)
    {
        foreach (var old in _loaded.ToArray()) Unload(old);
        _loaded.Clear();
        scene.IsLoaded = true;
        _loaded.Add(scene);
        ActiveScene = scene;
        _world.Lifecycle.EndBatch(batch);
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) _world.Lifecycle.DestroyNow(root);
        scene.Roots.Clear();
        _world.Lifecycle.ForgetPrototypesOf(scene);
        scene.IsLoaded = false;
    }
}
