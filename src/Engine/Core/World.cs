namespace Brinewatch.Engine;

/// <summary>The pixel size of the screen (or window) the game draws to.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Width over height.</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Sets the size; sizes below one pixel are taken as one.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>
/// One running game: scenes and their objects, time, physics, input, randomness and the log.
/// <para>Order within a frame (<see cref="Frame"/>):</para>
/// <list type="number">
/// <item>the clock advances by the real delta, capped at 1/3 s, times the time scale;</item>
/// <item>Start of every behaviour enabled since the last frame, then early services (interface pointer events);</item>
/// <item>each physics step due (none at time scale 0): FixedUpdate, then the simulation, then the contact and trigger hooks (enter, stay, exit);</item>
/// <item>Start of behaviours enabled during the steps;</item>
/// <item>Update;</item>
/// <item>delayed calls that are due, then routines whose wait is over (game time stops at scale 0; the next-frame and real-time waits do not);</item>
/// <item>LateUpdate;</item>
/// <item>platform callbacks queued for the main thread, then localization completions;</item>
/// <item>end of frame: due delayed destroys, then every object destroyed this frame (OnDisable, OnDestroy), then a requested scene switch or the next step of an asynchronous load.</item>
/// </list>
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly object _queueGate = new();
    private bool _paused;

    /// <summary>A world with a seed for its random source; it becomes the current world of this thread.</summary>
    public World(int seed = 1)
    {
        _current = this;
        Time = new Time();
        Random = new GameRandom(seed);
        Input = new InputState();
        Log = new Log { Clock = () => Time.UnscaledTime };
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Screen = new Screen();
    }

    /// <summary>The world running on this thread (the last one made or stepped here).</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread");

    /// <summary>The world running on this thread, if any.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>Makes this the current world of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The clock.</summary>
    public Time Time { get; }

    /// <summary>The one random source.</summary>
    public GameRandom Random { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>Scenes by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Bodies, colliders and queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The screen size.</summary>
    public Screen Screen { get; }

    internal Lifecycle Lifecycle { get; }

    private int _simulationSpeed = 1;

    internal Scheduler Scheduler { get; }

    /// <summary>True while a frame runs (hooks are being called).</summary>
    public bool InFrame { get; private set; }

    /// <summary>True while the application is paused (focus lost or minimised).</summary>
    public bool IsPaused => _paused;

    /// <summary>Raised at the very end of each frame, after destruction and scene switches.</summary>
    public event Action? FrameEnded;

    /// <summary>Most frames one <see cref="Frame"/> call may run.</summary>
    public const int MaxSimulationSpeed = 4;

    /// <summary>
    /// Frames each <see cref="Frame"/> call runs, all with the same delta, for a game played faster: the host
    /// still draws once, after the last. Every frame is a whole frame, so the state after N frames is the same at
    /// any speed. Input reaches the first of them; the others see it held, without its presses. 1 to
    /// <see cref="MaxSimulationSpeed"/>.
    /// </summary>
    public int SimulationSpeed
    {
        get => _simulationSpeed;
        set => _simulationSpeed = Math.Clamp(value, 1, MaxSimulationSpeed);
    }

    /// <summary>Whole frames of real time one lockstep <see cref="Frame"/> call may catch up; a longer backlog is dropped.</summary>
    public const int MaxLockstepFrames = 8;

    private float _simulationFrameLength;
    private double _lockstepBacklog;

    /// <summary>
    /// Lockstep: when above 0, <see cref="Frame"/> adds up real time and runs whole world frames of this many
    /// seconds (0 to <see cref="MaxLockstepFrames"/> of them a call, each <see cref="SimulationSpeed"/> times),
    /// so the state after N world frames does not depend on how often the host draws. 0 (the default) runs
    /// one frame a call with the real delta. Hosts fill input only for calls that run a frame
    /// (<see cref="FramesDue"/>).
    /// </summary>
    public float SimulationFrameLength
    {
        get => _simulationFrameLength;
        set
        {
            _simulationFrameLength = float.IsFinite(value) && value > 0f ? value : 0f;
            _lockstepBacklog = 0;
        }
    }

    /// <summary>World frames the last <see cref="Frame"/> call ran.</summary>
    public int LastFrameRuns { get; private set; }

    /// <summary>
    /// Raised before each world frame, outside it, with the frame's index within the call (0 for the first,
    /// which gets the host's input): a replay sets the recorded input here.
    /// </summary>
    public event Action<int>? BeforeWorldFrame;

    /// <summary>Raised in each world frame once the input services have written the frame's input, before the interface reads it.</summary>
    public event Action? InputReady;

    /// <summary>Raised after the application pause changed, with the new state.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>World frames a <see cref="Frame"/> call with this real delta would run now (no state changes).</summary>
    public int FramesDue(float realDelta) => _simulationFrameLength > 0f ? WholeFrames(_lockstepBacklog + Sanitize(realDelta)) * _simulationSpeed : _simulationSpeed;

    private int WholeFrames(double backlog)
    {
        // A tiny epsilon keeps float deltas that sum to a whole frame (2 × 1/60 = 1/30) from falling short.
        double whole = Math.Floor((backlog + 1e-7) / _simulationFrameLength);
        return (int)Math.Min(whole, MaxLockstepFrames);
    }

    private static float Sanitize(float realDelta) => float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;

    /// <summary>
    /// Runs one frame with the given real seconds since the last one (or <see cref="SimulationSpeed"/> frames);
    /// under lockstep (<see cref="SimulationFrameLength"/>), the whole frames that much real time adds up to.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running");
        // Read once: a frame that changes the speed changes it from the next call.
        int frames = _simulationSpeed;
        float length = realDelta;
        if (_simulationFrameLength > 0f)
        {
            length = _simulationFrameLength;
            _lockstepBacklog += Sanitize(realDelta);
            int whole = WholeFrames(_lockstepBacklog);
            _lockstepBacklog -= whole * (double)length;
            // Past the catch-up cap the rest is dropped, as MaximumDeltaTime drops it without lockstep.
            if (_lockstepBacklog < 0) _lockstepBacklog = 0;
            else if (_lockstepBacklog >= length) _lockstepBacklog %= length;
            frames *= whole;
        }
        LastFrameRuns = frames;
        for (int i = 0; i < frames; i++)
        {
            if (i > 0) Input.BeginRepeatedFrame();
            BeforeWorldFrame?.Invoke(i);
            RunFrame(length, realDelta);
        }
    }

    private void RunFrame(float realDelta, float drawnDelta)
    {
        _current = this;
        InFrame = true;
        try
        {
            int steps = Time.BeginFrame(realDelta, drawnDelta);
            Time.AdvanceGameTime();
            Lifecycle.RunPendingStarts();
            _inputHooks?.Invoke();
            InputReady?.Invoke();
            EarlyFrameHooks?.Invoke();

            for (int i = 0; i < steps; i++)
            {
                Time.InFixedStep = true;
                Time.AdvanceFixed();
                Lifecycle.RunList(Lifecycle.FixedList);
                Physics.Step(Time.FixedDeltaTime);
                Time.InFixedStep = false;
            }
            Time.InFixedStep = false;

            Lifecycle.RunPendingStarts();
            Lifecycle.RunList(Lifecycle.UpdateList);
            Scheduler.RunInvokes();
            Scheduler.RunRoutines();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunList(Lifecycle.LateList);
            RunMainThreadQueue();
            TickPlatform();
            EndOfFrameHooks?.Invoke();

            Lifecycle.FlushDestroys();
            Scenes.EndOfFrame();
            Lifecycle.FlushDestroys();
        }
        finally
        {
            Time.InFixedStep = false;
            Time.EndFrame();
            InFrame = false;
        }
        FrameEnded?.Invoke();
    }

    /// <summary>Engine services that want a call once per frame before destruction (localization, mixers).</summary>
    internal event Action? EndOfFrameHooks;

    /// <summary>Engine services that run before the physics steps (pointer events of the interface).</summary>
    internal event Action? EarlyFrameHooks;

    // Services that write the frame's input (a scripted player): before every other early service.
    private Action? _inputHooks;

    /// <summary>Registers a per-frame service tick that runs before the physics steps and Update.</summary>
    public void AddEarlyFrameService(Action tick) => EarlyFrameHooks += tick;

    /// <summary>Registers a per-frame tick that runs before every other early service, so input it writes reaches the interface in the same frame.</summary>
    public void AddInputService(Action tick) => _inputHooks = tick + _inputHooks;

    /// <summary>Registers a per-frame service tick that runs after LateUpdate.</summary>
    public void AddFrameService(Action tick) => EndOfFrameHooks += tick;

    /// <summary>Queues work for the main thread; it runs during the next frame, after LateUpdate.</summary>
    public void Post(Action action)
    {
        lock (_queueGate) { _mainThreadQueue.Enqueue(action); }
    }

    private void RunMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (_queueGate)
            {
                if (_mainThreadQueue.Count == 0) return;
                next = _mainThreadQueue.Dequeue();
            }
            Guard(next, null, "main-thread callback");
        }
    }

    /// <summary>Pauses or resumes the application; behaviours get OnApplicationPause.</summary>
    public void SetApplicationPause(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        var previous = _current;
        _current = this;
        Lifecycle.SendPause(paused);
        _current = previous;
        ApplicationPauseChanged?.Invoke(paused);
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null) return;
        if (InFrame) Lifecycle.Destroy(go);
        else Lifecycle.DestroyNow(go);
    }

    /// <summary>Destroys the object and its subtree now, hooks included (editor-style tools and scene teardown).</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go is not null) Lifecycle.DestroyNow(go);
    }

    /// <summary>Destroys the object after the given game seconds.</summary>
    public void Destroy(GameObject go, float delay) => Lifecycle.DestroyAfter(go, delay);

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component is null) return;
        Lifecycle.Destroy(component);
        if (!InFrame) Lifecycle.FlushDestroys();
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    /// <summary>A copy of a live object, made through the template it came from, at the original's pose.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var template = original.SourceTemplate
            ?? throw new InvalidOperationException($"'{original.Name}' was not made from a template and cannot be copied");
        var copy = template.Instantiate(this, original.Transform.Position, original.Transform.Rotation, parent);
        copy.Transform.LocalScale = original.Transform.LocalScale;
        return copy;
    }

    /// <summary>The first component of type T on an active object in the loaded scenes (persistent scene last).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var found = FindIn<T>(scene, includeInactive);
            if (found is not null) return found;
        }
        return FindIn<T>(Scenes.PersistentScene, includeInactive);
    }

    /// <summary>Prototypes the world keeps for templates (diagnostics: they should not grow with scene loads).</summary>
    public int PrototypeCount => Lifecycle.PrototypeCount;

    /// <summary>Objects in the loaded and persistent scenes, children included (diagnostics).</summary>
    public int CountObjects()
    {
        int count = 0;
        foreach (var scene in Scenes.LoadedScenes) count += CountIn(scene);
        return count + CountIn(Scenes.PersistentScene);

        static int CountIn(Scene scene)
        {
            int n = 0;
            foreach (var root in scene.Roots) n += CountTree(root.Transform);
            return n;
        }

        static int CountTree(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
            return n;
        }
    }

    /// <summary>Every component of type T on active objects in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LoadedScenes) CollectIn(scene, results, includeInactive);
        CollectIn(Scenes.PersistentScene, results, includeInactive);
        return results;
    }

    /// <summary>The first object with the given name in the loaded scenes (active only unless asked).</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var found = FindNamedIn(scene, name, includeInactive);
            if (found is not null) return found;
        }
        return FindNamedIn(Scenes.PersistentScene, name, includeInactive);
    }

    private static GameObject? FindNamedIn(Scene scene, string name, bool includeInactive)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindNamed(root, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindNamed(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindNamed(t.GetChild(i).GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
        {
            var found = FindInTree<T>(root, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindInTree<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindInTree<T>(t.GetChild(i).GameObject, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots) CollectInTree(root, results, includeInactive);
    }

    private static void CollectInTree<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        go.GetComponents(results);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectInTree(t.GetChild(i).GameObject, results, includeInactive);
    }

    // ---- guarded calls ---------------------------------------------------------------------

    internal void Guard(Action action, Component? owner, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Exception in {what}{(owner is null ? "" : $" of {owner}")}: {e}"); }
    }

    internal bool Guard(Func<bool> condition, Component owner, bool onError)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Log.Error($"Exception in a routine condition of {owner}: {e}");
            return onError;
        }
    }
}
