using System.Numerics;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Monkey;

/// <summary>What a monkey run found: the frames it ran and every fault, each with the trail of input that led to it.</summary>
internal sealed class MonkeyReport
{
    public readonly List<string> Faults = new();
    public long Frames;
    public int Launches;
    public int Quits;
    /// <summary>Frames spent in a level with time running, and the highest wave any level reached.</summary>
    public long PlayingFrames;
    public long PausedFrames;
    public long TutorialFrames;
    public int HighestWave;
    public readonly HashSet<string> ScenesSeen = new();
    public readonly HashSet<string> StatesSeen = new();

    public override string ToString() =>
        $"{Frames} frames ({PlayingFrames} in play, {PausedFrames} paused, {TutorialFrames} in the tutorial, up to wave {HighestWave}), {Launches} launches, {Quits} quits, scenes [{string.Join(", ", ScenesSeen)}], states [{string.Join(", ", StatesSeen.Order())}]"
        + (Faults.Count == 0 ? "" : "\n" + string.Join("\n\n", Faults));
}

/// <summary>
/// Seeded random input on a running game: taps on what shows and anywhere, drags, the wheel, every key, typed
/// characters and the gamepad. After every frame it looks for the faults a player would hit: an error line (a
/// caught exception), time held with nothing on screen to press, a pause, question or tutorial bubble whose own
/// button cannot be reached, and the application quitting without the quit question's Quit being pressed.
/// In a level it also takes short cuts now and then (sinking the fleet, gold, a lost ship) so the interwave, the
/// build menus and the game-over screen come up within a short run.
/// </summary>
internal sealed class Monkey
{
    /// <summary>
    /// Real seconds the game may offer no way out before it counts as a dead end: longer than the game's own
    /// waits, such as the death panel's before its buttons come.
    /// </summary>
    public const float DeadEndSeconds = DeathPanel.GameOverDelay + 2f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    // The keys players reach for most: back, confirm, the movement keys and the game's own hot keys.
    private static readonly Key[] CommonKeys =
    [
        Key.Back, Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.P, Key.B, Key.W, Key.A, Key.S, Key.D,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.Q, Key.E, Key.M, Key.F1, Key.F11, Key.Alpha1, Key.Alpha2, Key.Alpha3,
    ];
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    private const string Typable = "abcXYZ 019._-é\b\t\n😀<>'\"";

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly MonkeyReport _report;
    private readonly Queue<string> _trail = new();
    private readonly List<Selectable> _reachable = new();
    private Scene? _scene;
    private readonly bool _stay;
    private bool _quitPressed;
    private int _stalled;
    private string _stallReason = "";

    /// <param name="stay">Never presses a button that leaves the scene, so a level is played long and deep.</param>
    public Monkey(HeadlessHost host, int seed, MonkeyReport report, bool stay = false)
    {
        _stay = stay;
        _host = host;
        _random = new Random(seed);
        _report = report;
    }

    private HeadlessApplication Application => (HeadlessApplication)_host.World.Platform.Application;

    /// <summary>True once the application quit (through the question) or a fault stopped the run.</summary>
    public bool Ended { get; private set; }

    /// <summary>Runs random input for about the given frames (the last action may run a few over).</summary>
    public void Run(int frames)
    {
        long end = _host.Frames + frames;
        Watch();
        while (!Ended && _host.Frames < end) Act();
    }

    // ---- the actions --------------------------------------------------------------------------

    private void Act()
    {
        int roll = _random.Next(100);
        switch (roll)
        {
            case < 34: TapReachable(); break;
            case < 44: TapAnywhere(); break;
            case < 50: DragAnywhere(); break;
            case < 53: Wheel(); break;
            case < 66: PressKey(); break;
            case < 70: HoldKey(); break;
            case < 73: TypeText(); break;
            case < 80: Pad(); break;
            case < 84: FocusChange(); break;
            case < 87: Cheat(); break;
            case < 88: Resize(); break;
            default: Idle(); break;
        }
    }

    private void TapReachable()
    {
        CollectReachable();
        if (_reachable.Count == 0) { TapAnywhere(); return; }
        var target = _reachable[_random.Next(_reachable.Count)];
        // Leaving the level or the game ends what the run can still find there, so those are pressed less often.
        if (IsLeaving(target) && _random.Next(4) != 0) target = _reachable[_random.Next(_reachable.Count)];
        if (_stay && IsLeaving(target)) { PressKey(); return; }
        var at = target.RectTransform.ScreenCenter;
        Note($"tap {Describe(target)} at {Point(at)}");
        if (_random.Next(4) == 0) { _host.QuickTap(at); Watch(2); return; }
        _host.PointerDown(at);
        Frame();
        _host.PointerUp();
        Frame();
    }

    private bool IsLeaving(Selectable target)
    {
        var world = _host.World;
        if (world.FindObjectOfType<QuitDialogHandler>() is { } question && ReferenceEquals(question.QuitButton, target)) return true;
        return world.FindObjectOfType<PauseHandler>() is { ConfirmQuitButton: { } confirm } && ReferenceEquals(confirm.GetComponent<Button>(), target);
    }

    private void TapAnywhere()
    {
        var at = RandomPoint();
        Note($"tap {Point(at)}");
        _host.PointerDown(at);
        for (int i = _random.Next(1, 4); i > 0 && !Ended; i--) Frame();
        _host.PointerUp();
        Frame();
    }

    private void DragAnywhere()
    {
        var from = RandomPoint();
        var to = _random.Next(3) == 0 ? from + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)) : RandomPoint();
        int frames = _random.Next(2, 20);
        Note($"drag {Point(from)} -> {Point(to)} over {frames}");
        _host.PointerDown(from);
        Frame();
        for (int i = 1; i <= frames && !Ended; i++)
        {
            _host.PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Frame();
        }
        _host.PointerUp();
        Frame();
    }

    private void Wheel()
    {
        float delta = (float)(_random.NextDouble() * 8 - 4);
        _host.PointerMove(RandomPoint());
        Note($"wheel {delta:0.0}");
        _host.Scroll(delta);
        Frame();
    }

    private Key RandomKey() => _random.Next(2) == 0 ? CommonKeys[_random.Next(CommonKeys.Length)] : AllKeys[_random.Next(AllKeys.Length)];

    private void PressKey()
    {
        var key = RandomKey();
        if (_random.Next(3) == 0)
        {
            Note($"quick key {key}");
            _host.QuickPressKey(key);
            Watch(2);
            return;
        }
        Note($"key {key}");
        _host.HoldKey(key);
        Frame();
        _host.HoldKey(key, false);
        Frame();
    }

    private void HoldKey()
    {
        var key = RandomKey();
        var other = RandomKey();
        int frames = _random.Next(5, 90);
        Note($"hold {key}+{other} for {frames}");
        _host.HoldKey(key);
        if (_random.Next(2) == 0) _host.HoldKey(other);
        for (int i = 0; i < frames && !Ended; i++) Frame();
        _host.HoldKey(key, false);
        _host.HoldKey(other, false);
        Frame();
    }

    private void TypeText()
    {
        var text = new StringBuilder();
        for (int i = _random.Next(1, 12); i > 0; i--) text.Append(Typable[_random.Next(Typable.Length)]);
        Note($"type \"{text}\"");
        _host.Type(text.ToString());
        Watch(1);
    }

    private void Pad()
    {
        var button = Buttons[_random.Next(Buttons.Length)];
        var stick = _random.Next(3) == 0 ? Vector2.Zero
            : new Vector2((float)(_random.NextDouble() * 2 - 1), (float)(_random.NextDouble() * 2 - 1));
        int frames = _random.Next(1, 40);
        Note($"pad {button}, stick {stick.X:0.00},{stick.Y:0.00} for {frames}");
        _host.HoldButton(button);
        _host.SetStick(stick);
        for (int i = 0; i < frames && !Ended; i++)
        {
            if (i == 1) _host.HoldButton(button, false);
            Frame();
        }
        _host.HoldButton(button, false);
        _host.SetStick(Vector2.Zero);
        Frame();
    }

    private void FocusChange()
    {
        // The window losing focus and getting it back, as alt-tab does.
        Note("focus lost and back");
        _host.SetApplicationPause(true);
        Frame();
        _host.SetApplicationPause(false);
        Frame();
    }

    private void Cheat()
    {
        if (_host.World.FindObjectOfType<CheatManager>() is not { } cheat) { Idle(); return; }
        switch (_random.Next(10))
        {
            case < 4:
                Note("cheat: sink every enemy");
                cheat.DestroyAllEnemies();
                break;
            case < 7:
                Note("cheat: gold");
                cheat.AddGold(500);
                break;
            case < 8:
                Note("cheat: mines");
                cheat.AddMines(3);
                break;
            default:
                Note("cheat: sink the player");
                cheat.KillYourself();
                break;
        }
        Frame();
    }

    // Window sizes players run at, from a small laptop to a large monitor, wide and nearly square.
    private static readonly (int Width, int Height)[] WindowSizes =
        [(1280, 720), (800, 600), (1024, 600), (1366, 768), (1920, 1080), (2560, 1440), (1080, 1080), (3440, 1440)];

    private void Resize()
    {
        var (width, height) = WindowSizes[_random.Next(WindowSizes.Length)];
        Note($"window {width}x{height}");
        _host.World.Screen.SetSize(width, height);
        Frame();
    }

    private void Idle()
    {
        int frames = _random.Next(10, 240);
        Note($"idle {frames}");
        for (int i = 0; i < frames && !Ended; i++) Frame();
    }

    // ---- watching ---------------------------------------------------------------------------

    private void Frame()
    {
        if (Ended) return;
        try
        {
            _host.Step();
        }
        catch (Exception e)
        {
            Fault($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return;
        }
        Watch();
    }

    // Checks after a frame the host ran (or frames, for the host's own two-frame gestures).
    private void Watch(int frames = 1)
    {
        if (Ended) return;
        _report.Frames += frames;
        var scene = _host.World.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _report.ScenesSeen.Add(scene.Name);
            HookQuitButton();
        }
        if (Application.QuitRequested)
        {
            if (!_quitPressed) { Fault("the application quit without the quit question's Quit being pressed"); return; }
            Note("quit through the question");
            _report.Quits++;
            Ended = true;
            return;
        }
        if (DeadEnd() is { } reason)
        {
            if (reason != _stallReason) _stalled = 0;
            _stallReason = reason;
            _stalled += frames;
            if (_stalled * _host.FrameDelta > DeadEndSeconds) Fault($"dead end for {_stalled} frames ({_stalled * _host.FrameDelta:0.0} s): {reason}");
        }
        else
        {
            _stalled = 0;
            _stallReason = "";
        }
    }

    private void HookQuitButton()
    {
        if (_host.World.FindObjectOfType<QuitDialogHandler>()?.QuitButton is { } quit)
            quit.OnClick.AddListener(() => _quitPressed = true);
    }

    /// <summary>Why the game is stuck now, or null: time held with no way out, or a state whose own button cannot be reached.</summary>
    private string? DeadEnd()
    {
        var world = _host.World;
        if (world.FindObjectOfType<QuitDialogHandler>() is { IsVisible: true } question)
        {
            _report.StatesSeen.Add("quit question");
            if (!Reachable(question.QuitButton) || !Reachable(question.CancelButton)) return "the quit question's buttons cannot be pressed";
        }
        var pause = world.FindObjectOfType<PauseHandler>();
        bool covered = pause is { IsPauseButtonVisible: false };
        if (pause is { IsPauseButtonVisible: false })
        {
            if (pause.IsQuitConfirmVisible)
            {
                _report.StatesSeen.Add("level quit question");
                if (!Reachable(pause.ConfirmQuitButton) || !Reachable(pause.StayButton)) return "the level's quit question's buttons cannot be pressed";
            }
            else if (pause.ResumeButton is { ActiveInHierarchy: true } resume)
            {
                _report.StatesSeen.Add("pause");
                if (!Reachable(resume)) return "the pause screen's Resume cannot be pressed: " + WhyNot(resume.GetComponent<Button>());
            }
            else if (pause.SettingsInGamePanel is { ActiveInHierarchy: true })
            {
                _report.StatesSeen.Add("pause settings");
            }
        }
        // Under the pause screen a bubble waits for the game to resume. Bubbles may stack; the top one's button is the way on.
        var bubbles = world.FindObjectsOfType<TutorialNotification>().Where(b => !b.IsRemoved && b.IsActiveAndEnabled).ToList();
        if (bubbles.Count > 0)
        {
            _report.StatesSeen.Add(bubbles.Count > 1 ? "tutorial bubbles stacked" : "tutorial bubble");
            if (!covered && !bubbles.Any(b => Reachable(b.DismissButton)))
                return $"no tutorial bubble's button can be pressed ({Path(bubbles[^1].DismissButton)}): " + WhyNot(bubbles[^1].DismissButton);
        }
        // The tutorial holds time only while one of its bubbles is up; resuming from the pause screen leaves it held.
        if (!covered && world.Time.TimeScale == 0f && world.FindObjectOfType<FlowManager>() is { GameMode: GameMode.TutorialMode, IsGameOver: false }
            && bubbles.Count == 0)
            return "the tutorial holds time with no bubble on screen";
        NoteStates(world);
        // A screen the player opened must offer a way on: a menu panel (loading moves on by itself) or the death panel.
        foreach (var panel in world.FindObjectsOfType<MenuPanel>())
        {
            if (panel is LoadingPanelHandler || !panel.IsShown) continue;
            _report.StatesSeen.Add(panel.GetType().Name);
            CollectReachable();
            if (_reachable.Count == 0) return $"the {panel.GetType().Name} shows and nothing on screen can be pressed";
        }
        if (world.FindObjectOfType<DeathPanel>() is { IsActiveAndEnabled: true })
        {
            _report.StatesSeen.Add("DeathPanel");
            CollectReachable();
            if (_reachable.Count == 0) return "the death panel shows and nothing on screen can be pressed";
        }
        if (world.Time.TimeScale != 0f) return null;
        CollectReachable();
        return _reachable.Count == 0 ? "time is stopped and nothing on screen can be pressed" : null;
    }

    private void NoteStates(World world)
    {
        if (world.FindObjectOfType<FlowManager>() is not { } flow) return;
        if (world.Time.TimeScale > 0f) _report.PlayingFrames++;
        else if (flow.GameMode == GameMode.TutorialMode) _report.TutorialFrames++;
        else _report.PausedFrames++;
        if (world.FindObjectOfType<EnemyManager>() is { } enemies) _report.HighestWave = Math.Max(_report.HighestWave, enemies.GetLastWave());
        _report.StatesSeen.Add("mode " + flow.GameMode);
        if (flow.IsGameOver) _report.StatesSeen.Add("game over");
        if (flow.InterwavePanelHandler is { IsActiveAndEnabled: true }) _report.StatesSeen.Add("interwave");
        if (flow.BuyPanelHandler is { IsActiveAndEnabled: true }) _report.StatesSeen.Add("build menu");
    }

    private bool Reachable(GameObject? target) => target?.GetComponent<Button>() is { } button && Reachable(button);

    private bool Reachable(Selectable? target)
    {
        if (target is null || !target.IsInteractable()) return false;
        var at = target.RectTransform.ScreenCenter;
        var screen = _host.World.Screen;
        if (at.X < 0 || at.Y < 0 || at.X > screen.Width || at.Y > screen.Height) return false;
        return ReferenceEquals(_host.World.Ui.PressTargetAt(at), target);
    }

    private string WhyNot(Selectable? target)
    {
        if (target is null) return "there is none";
        if (!target.IsActiveAndEnabled) return "it is hidden";
        if (!target.IsInteractable()) return "it is not interactable";
        var at = target.RectTransform.ScreenCenter;
        var screen = _host.World.Screen;
        if (at.X < 0 || at.Y < 0 || at.X > screen.Width || at.Y > screen.Height) return $"it is off the {screen.Width}x{screen.Height} screen at {Point(at)}";
        var over = _host.World.Ui.Raycast(at);
        return $"at {Point(at)} a press goes to {Path(_host.World.Ui.PressTargetAt(at))} (topmost {Path(over)})";
    }

    private static string Path(Component? c)
    {
        if (c is null) return "nothing";
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return $"{string.Join("/", names)} ({c.GetType().Name})";
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var s in _host.World.FindObjectsOfType<Selectable>())
            if (Reachable(s)) _reachable.Add(s);
    }

    // ---- the trail ----------------------------------------------------------------------------

    private Vector2 RandomPoint()
    {
        var screen = _host.World.Screen;
        return new Vector2((float)_random.NextDouble() * screen.Width, (float)_random.NextDouble() * screen.Height);
    }

    private static string Point(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private static string Describe(Selectable s) => $"{s.GetType().Name} '{s.GameObject.Name}'";

    private void Note(string what)
    {
        _trail.Enqueue($"[{_host.Frames}] {_host.World.Scenes.ActiveScene.Name}: {what}");
        while (_trail.Count > 25) _trail.Dequeue();
    }

    private void Fault(string what)
    {
        var world = _host.World;
        string state = $"time scale {world.Time.TimeScale}";
        if (world.FindObjectOfType<FlowManager>() is { } flow) state += $", mode {flow.GameMode}, game over {flow.IsGameOver}";
        if (world.FindObjectOfType<PauseHandler>() is { } pause) state += $", pause screen {!pause.IsPauseButtonVisible}";
        _report.Faults.Add($"at frame {_host.Frames} in {world.Scenes.ActiveScene.Name}: {what}\n{state}\nlast input:\n  " + string.Join("\n  ", _trail));
        Ended = true;
    }
}
