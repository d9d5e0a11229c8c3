using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Keyboard and gamepad for the HUD's buttons: Q and E (the shoulder buttons) hold the left and right
/// broadsides as a finger would; Space (A) presses the mine button; Enter (Start) confirms the floating
/// panel or cost question shown, else presses the start-wave button; B opens the build menu between waves.
/// While game time stands still (the pause screen, a tutorial message) the keys do nothing and nothing
/// stays held, so no key acts under the screen that stopped the game.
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

    protected override void Awake()
    {
        _shootLeft = KeyBindings.Of(World, GameAction.ShootLeft);
        _shootRight = KeyBindings.Of(World, GameAction.ShootRight);
        _mine = KeyBindings.Of(World, GameAction.LayMine);
        _startWave = KeyBindings.Of(World, GameAction.StartWave);
        _build = KeyBindings.Of(World, GameAction.Build);
    }

    protected override void Update()
    {
        var ui = Ui;
        if (ui is null) return;
        var input = Input;
        if (Time.TimeScale == 0f)
        {
            if (ui.ShootLeftButton is { } heldLeft) heldLeft.KeyHeld = false;
            if (ui.ShootRightButton is { } heldRight) heldRight.KeyHeld = false;
            return;
        }
        if (ui.ShootLeftButton is { } left) left.KeyHeld = (_shootLeft != Key.None && input.GetKey(_shootLeft)) || input.GetButton(GamepadButton.LeftShoulder);
        if (ui.ShootRightButton is { } right) right.KeyHeld = (_shootRight != Key.None && input.GetKey(_shootRight)) || input.GetButton(GamepadButton.RightShoulder);
        // Click does nothing on a hidden or greyed button.
        if ((_mine != Key.None && input.GetKeyDown(_mine)) || input.GetButtonDown(GamepadButton.South)) ui.MineButton?.Click();
        if ((_startWave != Key.None && input.GetKeyDown(_startWave)) || input.GetButtonDown(GamepadButton.Start))
        {
            // A question on the screen takes the key first, so confirming a build never also starts a wave.
            if (!FlowManager.Instance.ConfirmShown()) ui.StartWavePanel?.StartWaveEnabledButton?.Click();
        }
        if (_build != Key.None && input.GetKeyDown(_build)) FlowManager.Instance.InterwavePanelHandler?.BuilderButton?.Click();
    }
}
