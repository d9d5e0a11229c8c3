using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// The frame loop without a window: a fixed frame delta, scripted input and a captured log. Tests,
/// the simulator and benchmarks drive the game through it exactly as the desktop host does.
/// </summary>
public sealed partial class HeadlessHost
{
    private readonly PointerTouchTracker _pointer = new();
    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<GamepadButton> _heldButtons = new();
    private readonly List<Action<InputState>> _oneFrame = new();
    private readonly int[] _keyPresses = new int[(int)Key.Back + 1];
    private bool _pointerDown;
    private Vector2 _pointerPosition;
    private int _pointerPresses;
    private Vector2 _pressAt;
    private Vector2 _releaseAt;
    private Vector2 _stick;
    private float _scroll;

    /// <summary>A host with a new world.</summary>
    /// <param name="seed">Seed of the world's random source.</param>
    /// <param name="frameDelta">Real seconds per frame (default 1/60 s).</param>
    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    public HeadlessHost(int seed = 1, float frameDelta = 1f / 60f, int screenWidth = 1280, int screenHeight = 720)
    {
        World = new World(seed);
        FrameDelta = frameDelta;
        World.Screen.SetSize(screenWidth, screenHeight);
        LogCapture = new CapturingLogSink();
        World.Log.AddSink(LogCapture);
        World.Log.AddSink(_errorTrap);
        World.Log.MinimumLevel = LogLevel.Debug;
    }

    /// <summary>The world being run.</summary>
    public World World { get; }

    /// <summary>Every line logged so far.</summary>
    public CapturingLogSink LogCapture { get; }

    /// <summary>Errors logged so far.</summary>
    public IReadOnlyList<LogEntry> Errors => LogCapture.AtLeast(LogLevel.Error);

    /// <summary>Real seconds per frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Frames stepped by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>Registers a scene builder.</summary>
    public void RegisterScene(string name, Action<Scene> build) => World.Scenes.Register(name, build);

    /// <summary>Loads a scene at once (its objects are created before this returns).</summary>
    public void LoadScene(string name)
    {
        World.MakeCurrent();
        World.Scenes.Load(name);
        ThrowOnUnexpectedErrors();
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames for at least the given real seconds.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; fails with a message after <paramref name="maxFrames"/>.</summary>
    /// <returns>The number of frames run.</returns>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            RunFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what is null ? "" : $"'{what}' ")}not met after {maxFrames} frames");
    }

    private void RunFrame()
    {
        World.MakeCurrent();
        if (World.FramesDue(FrameDelta) == 0)
        {
            // Lockstep with no world frame due yet: the scripted input waits for the step that runs one.
            World.Frame(FrameDelta);
            Frames++;
            return;
        }
        var input = World.Input;
        input.BeginFrame();
        input.ClearHeld();
        // Every key goes through the latch, so presses made between frames are paid out as a real device's are.
        for (int k = 1; k < _keyPresses.Length; k++)
        {
            var key = (Key)k;
            input.ApplyKey(key, _heldKeys.Contains(key), _keyPresses[k]);
            _keyPresses[k] = 0;
        }
        foreach (var b in _heldButtons) input.SetGamepadButton(b, true);
        input.SetGamepad(_stick != Vector2.Zero || _heldButtons.Count > 0, _stick);
        input.SetMousePosition(_pointerPosition);
        _pointer.Feed(input, _pointerDown, _pointerPosition, new PointerEdges(_pointerPresses, _pressAt, _releaseAt));
        _pointerPresses = 0;
        if (_scroll != 0f) { input.AddScroll(_scroll); _scroll = 0f; }
        foreach (var a in _oneFrame) a(input);
        _oneFrame.Clear();
        World.Frame(FrameDelta);
        Frames++;
        ThrowOnUnexpectedErrors();
    }

    // ---- scripted input -------------------------------------------------------------------

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public void HoldKey(Key key, bool held = true)
    {
        if (held) _heldKeys.Add(key);
        else _heldKeys.Remove(key);
    }

    /// <summary>Presses a key for one frame and releases it in the next (two frames run).</summary>
    public void PressKey(Key key)
    {
        HoldKey(key, true);
        Step();
        HoldKey(key, false);
        Step();
    }

    /// <summary>
    /// A key pressed and released between two frames, as a quick tap at a low frame rate reaches the host:
    /// the next frame sees it go down and the one after sees it come up (two frames run).
    /// </summary>
    public void QuickPressKey(Key key)
    {
        if (key == Key.None) return;
        _keyPresses[(int)key]++;
        Step(2);
    }

    /// <summary>Holds or releases a gamepad button from the next frame on.</summary>
    public void HoldButton(GamepadButton button, bool held = true)
    {
        if (held) _heldButtons.Add(button);
        else _heldButtons.Remove(button);
    }

    /// <summary>Sets the gamepad's left stick from the next frame on.</summary>
    public void SetStick(Vector2 value) => _stick = value;

    /// <summary>Moves the pointer (the mouse, touch 0) to a screen point, pixels from the bottom-left.</summary>
    public void PointerMove(Vector2 position) => _pointerPosition = position;

    /// <summary>Presses the pointer at a screen point from the next frame on.</summary>
    public void PointerDown(Vector2 position)
    {
        _pointerPosition = position;
        _pointerDown = true;
    }

    /// <summary>Releases the pointer from the next frame on.</summary>
    public void PointerUp() => _pointerDown = false;

    /// <summary>A tap: pointer down for one frame, up in the next (two frames run).</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>
    /// A click pressed and released between two frames (a fast click at a low frame rate): no frame finds the
    /// pointer down, yet the next frame sees the touch begin at the point and the one after sees it end there
    /// (two frames run).
    /// </summary>
    public void QuickTap(Vector2 position)
    {
        _pointerPosition = position;
        _pressAt = _releaseAt = position;
        _pointerPresses++;
        Step(2);
    }

    /// <summary>A drag from one point to another over the given frames, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        PointerUp();
        Step();
    }

    /// <summary>Turns the wheel in the next frame (positive zooms in).</summary>
    public void Scroll(float delta) => _scroll += delta;

    /// <summary>Applies arbitrary input in the next frame only.</summary>
    public void NextFrameInput(Action<InputState> apply) => _oneFrame.Add(apply);

    /// <summary>Types characters as a keyboard would, all in one frame, and runs it.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        NextFrameInput(input =>
        {
            foreach (var c in text) input.AddTypedCharacter(c);
        });
        Step();
    }

    /// <summary>Sends the application pause (focus lost) or resume.</summary>
    public void SetApplicationPause(bool paused) => World.SetApplicationPause(paused);

    // ---- objects --------------------------------------------------------------------------

    /// <summary>The first active component of type T in the loaded scenes, or an error.</summary>
    public T Find<T>() where T : class =>
        World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the loaded scenes");

    /// <summary>Every active component of type T in the loaded scenes.</summary>
    public List<T> FindAll<T>() where T : class => World.FindObjectsOfType<T>();

    /// <summary>The first active object with the name, or an error.</summary>
    public GameObject FindObject(string name, bool includeInactive = false) =>
        World.Find(name, includeInactive) ?? throw new InvalidOperationException($"No object named '{name}' in the loaded scenes");
}
