using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Asked once, on the first start: the name the leaderboards show. The field starts empty with the service's
/// default name as its hint; a blank answer, or the back key, keeps that default. Either way the question is not
/// asked again, and the settings can change the name later.
/// </summary>
public sealed class PlayerNamePanelHandler : MenuPanel
{
    public TextField? NameField { get; set; }
    public Button? ConfirmButton { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }

    /// <summary>True when the game service keeps a name the player has not chosen yet.</summary>
    public static bool IsNeeded(World world) =>
        world?.Platform.GameServices is IPlayerProfile { HasChosenPlayerName: false };

    /// <summary>Stores what the field holds (or keeps the default) and goes on to the start panel.</summary>
    public void Confirm()
    {
        if (World.Platform.GameServices is IPlayerProfile profile)
        {
            var typed = NameField?.Value ?? string.Empty;
            // A name the service cannot store still lets the player on; the settings can try again.
            if (string.IsNullOrWhiteSpace(typed) || !profile.TrySetPlayerName(typed)) profile.KeepPlayerName();
        }
        GoTo(StartPanelHandler);
    }

    protected override void Awake()
    {
        ConfirmButton?.OnClick.AddListener(Confirm);
        ConfirmButton?.OnClick.AddListener(PlayPress);
        NameField?.OnSubmit.AddListener(_ => Submitted());
        // Escape gives up typing and keeps the default in one press.
        NameField?.OnCancel.AddListener(() =>
        {
            // The press is spent here, or the start panel would take it for a quit.
            TakeBackPress();
            Submitted();
        });
    }

    // The first showing comes before the builder has handed over the field, so Start prepares it too.
    protected override void OnEnable() => Prepare();

    protected override void Start() => Prepare();

    private void Prepare()
    {
        if (World.Platform.GameServices is not IPlayerProfile profile || NameField is not { } field) return;
        field.MaxLength = profile.MaxPlayerNameLength;
        field.Value = string.Empty;
        if (field.Placeholder is { } hint) hint.Value = profile.PlayerName;
        // Ready to type at once.
        field.Focus();
    }

    protected override void Update()
    {
        if (NameField is { IsCapturingKeys: true }) return;
        // Enter after clicking away from the field answers as the button does.
        if (Input.GetKeyDown(Key.Enter))
        {
            Submitted();
            return;
        }
        if (!TakeBackPress()) return;
        if (NameField is { } field) field.Value = string.Empty;
        Confirm();
        PlayPress();
    }

    private void Submitted()
    {
        Confirm();
        PlayPress();
    }
}
