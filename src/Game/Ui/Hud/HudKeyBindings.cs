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
        if (ui.ShootLeftButton is { } left) left.KeyHeld = input.GetKey(ShootLeftKey) || input.GetButton(GamepadButton.LeftShoulder);
        if (ui.ShootRightButton is { } right) right.KeyHeld = input.GetKey(ShootRightKey) || input.GetButton(GamepadButton.RightShoulder);
        // Click does nothing on a hidden or greyed button.
        if (input.GetKeyDown(MineKey) || input.GetButtonDown(GamepadButton.South)) ui.MineButton?.Click();
        if (input.GetKeyDown(StartWaveKey) || input.GetButtonDown(GamepadButton.Start))
        {
            // A question on the screen takes the key first, so confirming a build never also starts a wave.
            if (!FlowManager.Instance.ConfirmShown()) ui.StartWavePanel?.StartWaveEnabledButton?.Click();
        }
        if (input.GetKeyDown(BuildKey)) FlowManager.Instance.InterwavePanelHandler?.BuilderButton?.Click();
    }
}
