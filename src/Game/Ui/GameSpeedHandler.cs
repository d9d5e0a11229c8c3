using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Plays a wave at one, two or three times its pace: the HUD button, F or the pad's X steps through the speeds. The game
/// runs that many whole frames for each frame drawn, so nothing about the rules changes. Between waves, while
/// time stands still (pause, a tutorial message) and once the run is over, the game runs at its own pace; the
/// chosen speed comes back with the next wave.
/// </summary>
public sealed class GameSpeedHandler : Behaviour
{
    /// <summary>Steps to the next speed during a wave (out of the box; the player may bind another).</summary>
    public const Key SpeedKey = Key.F;

    /// <summary>The speeds the button steps through.</summary>
    public static readonly int[] Speeds = [1, 2, 3];

    private int _index;

    /// <summary>Steps through the speeds.</summary>
    public Button? SpeedButton { get; set; }

    /// <summary>Shows the chosen speed ("×2").</summary>
    public Text? SpeedLabel { get; set; }

    /// <summary>The speed waves run at.</summary>
    public int ChosenSpeed => Speeds[_index];

    /// <summary>True while a wave is being fought with time running.</summary>
    public bool IsFastForwardAllowed => Time.TimeScale > 0f && IsFighting;

    // From the first wave on, outside the interwave, until the run ends.
    private static bool IsFighting =>
        EnemyManager.Instance is { IsInterWave: false } enemies && enemies.GetLastWave() >= 1 && !FlowManager.Instance.IsGameOver;

    /// <summary>Moves to the next speed, wrapping from the fastest to the normal one.</summary>
    public void NextSpeed()
    {
        _index = (_index + 1) % Speeds.Length;
        ShowSpeed();
    }

    private Key _key = SpeedKey;

    protected override void Awake()
    {
        _key = KeyBindings.Of(World, GameAction.GameSpeed);
        SpeedButton?.OnClick.AddListener(NextSpeed);
        SpeedButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
        ShowSpeed();
    }

    protected override void Update()
    {
        bool allowed = IsFastForwardAllowed;
        // The button belongs to the fight: between waves and after the run it goes.
        bool shown = IsFighting;
        if (SpeedButton is { } button && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
        if (allowed && ((_key != Key.None && Input.GetKeyDown(_key)) || Input.GetButtonDown(GamepadButton.West)))
        {
            NextSpeed();
            AudioManager.Instance.PlayPressSfx();
        }
        World.SimulationSpeed = allowed ? ChosenSpeed : 1;
    }

    protected override void OnDisable() => World.SimulationSpeed = 1;

    private void ShowSpeed()
    {
        if (SpeedLabel is { } label) label.SetNumber(ChosenSpeed, "×");
    }
}
