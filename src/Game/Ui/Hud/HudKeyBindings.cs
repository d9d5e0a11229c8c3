using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Keyboard and gamepad for the HUD's buttons: Q and E (the shoulder buttons) hold the left and right
/// broadsides as a finger would; Space (A) presses the mine button; Enter confirms the floating panel or
/// cost question shown, else presses the start-wave button (the pad's Start does the same, see
/// <see cref="PauseHandler"/>); B (Y) opens the build menu between waves. The steering keys drive the
/// on-screen joystick. Between waves every control shown can be reached with Tab and the pad's cross,
/// and the arrows too where they do not steer. While game time stands still (the pause screen, a tutorial
/// message) the keys do nothing and nothing stays held, so no key acts under the screen that stopped the game.
/// After a lost run the back key (Escape, the pad's B) backs out of the game-over screen.
/// </summary>
public sealed class HudKeyBindings : Behaviour
{
    /// <summary>Holds the left broadside.</summary>
    public const Key ShootLeftKey = Key.Q;

    /// <summary>Holds the right broadside.</summary>
    public const Key ShootRightKey = Key.E;

    /// <summary>Lays a mine.</summary>
    public const Key MineKey = Key.Space;

    /// <summary>Starts the next wave, or confirms the panel shown.</summary>
    public const Key StartWaveKey = Key.Enter;

    /// <summary>Opens the build menu between waves.</summary>
    public const Key BuildKey = Key.B;

    /// <summary>The HUD whose buttons the keys press.</summary>
    public UIManager? Ui { get; set; }

    // The player's keys, read once a level (the controls panel is in the menu).
    private Key _shootLeft = ShootLeftKey, _shootRight = ShootRightKey, _mine = MineKey, _startWave = StartWaveKey, _build = BuildKey;
    private PauseHandler? _pause;

    protected override void Awake()
    {
        _shootLeft = KeyBindings.Of(World, GameAction.ShootLeft);
        _shootRight = KeyBindings.Of(World, GameAction.ShootRight);
        _mine = KeyBindings.Of(World, GameAction.LayMine);
        _startWave = KeyBindings.Of(World, GameAction.StartWave);
        _build = KeyBindings.Of(World, GameAction.Build);
    }

    protected override void Start()
    {
        _pause = World.FindObjectOfType<PauseHandler>();
        if (Ui?.MovementJoystick?.GetComponent<Joystick>() is { } joystick)
        {
            joystick.UpKey = KeyBindings.Of(World, GameAction.SteerUp);
            joystick.DownKey = KeyBindings.Of(World, GameAction.SteerDown);
            joystick.LeftKey = KeyBindings.Of(World, GameAction.SteerLeft);
            joystick.RightKey = KeyBindings.Of(World, GameAction.SteerRight);
        }
    }

    /// <summary>
    /// What the confirm key does in play: presses the confirm button of the panel or question shown, else the
    /// start-wave button; false when neither could be pressed.
    /// </summary>
    public static bool ConfirmOrStartWave()
    {
        // A question on the screen takes the key first, so confirming a build never also starts a wave.
        if (FlowManager.Instance.ConfirmShown()) return true;
        if (UIManager.Instance.StartWavePanel?.StartWaveEnabledButton is not { } start || !start.IsInteractable()) return false;
        start.Click();
        return true;
    }

    protected override void Update()
    {
        var ui = Ui;
        if (ui is null) return;
        ManageNavigation();
        var input = Input;
        bool over = FlowManager.Instance.IsGameOver;
        if (over && input.BackPressed) BackOutOfGameOver();
        if (over || Time.TimeScale == 0f)
        {
            if (ui.ShootLeftButton is { } heldLeft) heldLeft.KeyHeld = false;
            if (ui.ShootRightButton is { } heldRight) heldRight.KeyHeld = false;
            return;
        }
        if (ui.ShootLeftButton is { } left) left.KeyHeld = (_shootLeft != Key.None && input.GetKey(_shootLeft)) || input.GetButton(GamepadButton.LeftShoulder);
        if (ui.ShootRightButton is { } right) right.KeyHeld = (_shootRight != Key.None && input.GetKey(_shootRight)) || input.GetButton(GamepadButton.RightShoulder);
        // Enter and A press the focused control when one has the focus; the interface took them this frame then.
        var navigation = World.Ui.Navigation;
        bool interfaceTook = navigation.TookInputThisFrame || navigation.Focused is not null;
        // Click does nothing on a hidden or greyed button.
        if ((_mine != Key.None && input.GetKeyDown(_mine)) || (!interfaceTook && input.GetButtonDown(GamepadButton.South))) ui.MineButton?.Click();
        if (_startWave != Key.None && input.GetKeyDown(_startWave) && !(interfaceTook && _startWave == Key.Enter)) ConfirmOrStartWave();
        if ((_build != Key.None && input.GetKeyDown(_build)) || input.GetButtonDown(GamepadButton.North))
            FlowManager.Instance.InterwavePanelHandler?.BuilderButton?.Click();
    }

    // After the run (the pause screen is gone) the back key closes the statistics laid over the board, then leaves
    // for the menu as Exit does.
    private static void BackOutOfGameOver()
    {
        if (UIManager.Instance.GameOverPanel is not { } panel || !panel.GameObject.ActiveInHierarchy) return;
        if (panel.GetComponentInChildren<GameOverViewToggle>() is { ShowsStatistics: true } view)
        {
            view.ShowStatistics(false);
            AudioManager.Instance.PlayPressSfx();
        }
        else panel.ExitButton?.Click();
    }

    // Between waves and under a tutorial message the keys move through whatever shows (panels, cards, the floating
    // panels, the free sites, the message's button); in a wave they fight. The pause screen and the game-over panel name their own scope.
    private void ManageNavigation()
    {
        var navigation = World.Ui.Navigation;
        if (_pause is { IsPauseButtonVisible: false }) return;
        var flow = FlowManager.Instance;
        if (flow.IsGameOver)
        {
            navigation.Everywhere = false;
            return;
        }
        bool building = flow.GameMode == GameMode.BuilderMode;
        // A tutorial message stops the game and waits for its button.
        bool message = flow.GameMode == GameMode.TutorialMode;
        bool between = building || message || EnemyManager.Instance is { IsInterWave: true };
        navigation.Everywhere = between;
        // The arrows steer the ship or glide the builder's view; only over the cards and a message are they free to move.
        if (between && navigation.Scope is null) navigation.ArrowKeys = message || (building && !CameraManager.Instance.UnlockInput);
    }
}
