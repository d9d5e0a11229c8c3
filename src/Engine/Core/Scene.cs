namespace Brinewatch.Engine;

/// <summary>A loaded set of root objects with a name.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    /// <summary>The scene's name ("MainMenu", "Level_1", ...).</summary>
    public string Name { get; }

    /// <summary>True once built and activated, until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene of objects that survive scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load: progress each frame, then completion.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is active.</summary>
    public bool IsDone { get; private set; }

    /// <summary>An error that stopped the load, if any.</summary>
    public string? Error { get; internal set; }

    /// <summary>Raised once when the load finishes; subscribing after that calls the handler at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(World world)
    {
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is not null) world.Guard(() => handlers(this), null, "scene load completion");
    }
}
