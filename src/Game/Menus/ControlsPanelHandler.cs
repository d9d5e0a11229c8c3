using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The controls: each action with its key and, beside it, its gamepad button. Choosing an action's key waits for
/// the next key pressed (Escape or the pad's B gives up, Backspace or Delete leaves the action without a key); a
/// key two actions share is marked "!" and red on both; Reset puts every default back. The choices are stored at
/// once and hold from the next level. The gamepad's buttons are fixed.
/// </summary>
public sealed class ControlsPanelHandler : MenuPanel
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private GameAction? _waitingFor;
    private long _waitingSince;

    /// <summary>The key button of each action, in the order of <see cref="GameAction"/>.</summary>
    public Button[] KeyButtons { get; set; } = [];

    /// <summary>The label on each key button.</summary>
    public Text[] KeyLabels { get; set; } = [];

    /// <summary>The gamepad button of each action, in the order of <see cref="GameAction"/>.</summary>
    public Text[] PadLabels { get; set; } = [];

    public Button? ResetButton { get; set; }
    public Button? BackButton { get; set; }
    public MenuPanel? ReturnPanel { get; set; }

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? WaitingFor => _waitingFor;

    /// <summary>Waits for the action's new key.</summary>
    public void Choose(GameAction action)
    {
        _waitingFor = action;
        _waitingSince = World.Time.FrameCount;
        ShowKeys();
    }

    public void ResetToDefaults()
    {
        _waitingFor = null;
        KeyBindings.Reset(World.Platform.Preferences);
        ShowKeys();
    }

    public void GoBack()
    {
        _waitingFor = null;
        GoTo(ReturnPanel);
    }

    protected override void Awake()
    {
        var actions = Enum.GetValues<GameAction>();
        for (int i = 0; i < KeyButtons.Length && i < actions.Length; i++)
        {
            var action = actions[i];
            KeyButtons[i].OnClick.AddListener(() => Choose(action));
            KeyButtons[i].OnClick.AddListener(PlayPress);
        }
        ResetButton?.OnClick.AddListener(ResetToDefaults);
        ResetButton?.OnClick.AddListener(PlayPress);
        BackButton?.OnClick.AddListener(GoBack);
        BackButton?.OnClick.AddListener(PlayPress);
    }

    protected override void OnEnable()
    {
        _waitingFor = null;
        ShowKeys();
    }

    protected override void Update()
    {
        if (_waitingFor is not { } action)
        {
            if (TakeBackPress())
            {
                GoBack();
                PlayPress();
            }
            return;
        }
        // The press that chose the action (Enter from the keyboard) is not its new key.
        if (World.Time.FrameCount == _waitingSince) return;
        var input = Input;
        if (TakeBackPress())
        {
            _waitingFor = null;
            ShowKeys();
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            Bind(action, Key.None);
            return;
        }
        foreach (var key in AllKeys)
        {
            if (key is Key.None || KeyBindings.IsReserved(key) || !input.GetKeyDown(key)) continue;
            Bind(action, key);
            return;
        }
    }

    private void Bind(GameAction action, Key key)
    {
        KeyBindings.Set(World.Platform.Preferences, action, key);
        _waitingFor = null;
        ShowKeys();
        AudioManager.Instance.PlayConfirmSfx();
    }

    private void ShowKeys()
    {
        var prefs = World.Platform.Preferences;
        var actions = Enum.GetValues<GameAction>();
        for (int i = 0; i < KeyLabels.Length && i < actions.Length; i++)
        {
            var action = actions[i];
            var label = KeyLabels[i];
            if (_waitingFor == action)
            {
                LocalizedLabel.Attach(label, "ControlsPressAKey");
                label.Color = UiStyle.Gold;
                continue;
            }
            if (label.GetComponent<LocalizedLabel>() is { } localized) localized.Enabled = false;
            bool conflict = KeyBindings.Conflicts(prefs, action);
            // Not by colour alone: a shared key also carries a mark.
            label.Value = (conflict ? "! " : string.Empty) + KeyBindings.Name(KeyBindings.Get(prefs, action));
            label.Color = conflict ? UiStyle.Danger : UiStyle.OffWhite;
        }
    }
}
