using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The situations a tutorial message belongs to.</summary>
public enum TutorialMessageContext
{
    GameStart1 = 0,
    GameStart2 = 1,
    GameStart3 = 2,
    Wave1Defeated1 = 3,
    Wave1Defeated2 = 4,
    Wave1Defeated3 = 5,
    BuildTab1 = 6,
    DestroyTab1 = 7,
    ShipTab1 = 8,
    FixAllButton1 = 9,
    Mines1 = 10,
    Mines2 = 11,
}

/// <summary>
/// The tutorial chains: speech bubbles shown the first time the player meets a situation. The first
/// message of a chain is gated by its stored key, which is marked shown the moment that bubble appears;
/// each later message follows when the one before it has left the screen.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    private GameMode _previousGameMode = GameMode.PlayMode;
    // Freezing chains open at once: a chain that starts while another holds time must not take the tutorial mode
    // as the one to return to, or both would end in it with time held and no bubble left.
    private int _openFreezes;
    private List<TutorialMessage> _tutorialMessages = new();

    /// <summary>The messages in the order they are walked (level data); one per context is expected.</summary>
    public IReadOnlyList<TutorialMessage> TutorialMessages
    {
        get => _tutorialMessages;
        set => _tutorialMessages = new List<TutorialMessage>(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The mode the game was in when a chain last stopped it.</summary>
    public GameMode PreviousGameMode => _previousGameMode;

    public bool GameStartReady => IsReady(PrefKeys.TutorialGameStart);
    public bool Wave1DefeatedReady => IsReady(PrefKeys.TutorialWave1Defeated);
    public bool BuildTabReady => IsReady(PrefKeys.TutorialBuildTab);
    public bool DestroyTabReady => IsReady(PrefKeys.TutorialDestroyTab);
    public bool ShipTabReady => IsReady(PrefKeys.TutorialShipTab);
    public bool FixAllButtonReady => IsReady(PrefKeys.TutorialFixAllButton);
    public bool MinesReady => IsReady(PrefKeys.TutorialMines);

    /// <summary>Shows the message of a context when it is due.</summary>
    public void ShowMessage(TutorialMessageContext context)
    {
        if (!Enum.IsDefined(context)) throw new ArgumentOutOfRangeException(nameof(context), context, null);
        switch (context)
        {
            case TutorialMessageContext.GameStart1:
                // No tutorial: the first wave starts at once.
                if (!GameStartReady)
                {
                    EnemyManager.Instance.EndInterWave();
                    return;
                }
                EnterTutorialMode();
                var flow = FlowManager.Instance;
                flow.InterwavePanelHandler?.HideView();
                flow.BuyPanelHandler?.GameObject.SetActive(false);
                break;
            case TutorialMessageContext.Wave1Defeated1:
                if (!Wave1DefeatedReady) return;
                EnterTutorialMode();
                break;
            case TutorialMessageContext.Mines1:
                if (!MinesReady) return;
                EnterTutorialMode();
                break;
            case TutorialMessageContext.BuildTab1:
                if (!BuildTabReady) return;
                break;
            case TutorialMessageContext.DestroyTab1:
                if (!DestroyTabReady) return;
                break;
            case TutorialMessageContext.ShipTab1:
                if (!ShipTabReady) return;
                break;
            case TutorialMessageContext.FixAllButton1:
                if (!FixAllButtonReady) return;
                break;
        }

        ShowInTurn(context, 0, CallbackFor(context));
    }

    // Every unseen message of the context shows, one after the other in list order, each when the one
    // before has left the screen; the context's own step follows the last of them.
    private void ShowInTurn(TutorialMessageContext context, int from, Action? then)
    {
        int index = IndexOfShowable(context, from);
        if (index < 0)
        {
            // A chain must never stop half way in the tutorial mode with time held: a missing or seen
            // follow-up message passes straight on to what its departure would do.
            then?.Invoke();
            return;
        }
        var shown = _tutorialMessages[index];
        bool more = IndexOfShowable(context, index + 1) >= 0;
        var callback = more ? () => ShowInTurn(context, index + 1, then) : then;
        LocalizedText.Get(shown.Content, text => ShowMessageLocalized(true, true, callback, shown, LocalizedLabel.Compose(text, BoundKeyNames(World))));
    }

    private int IndexOfShowable(TutorialMessageContext context, int from)
    {
        for (int i = from; i < _tutorialMessages.Count; i++)
            if (!_tutorialMessages[i].Seen && _tutorialMessages[i].Context == context) return i;
        return -1;
    }

    /// <summary>
    /// What a message's places name, in order: {0} and {1} the left and right broadside keys, {2} the mine key,
    /// {3} the start-wave key, {4} the build-menu key; the player's own bindings, so a message never names a key
    /// that does nothing.
    /// </summary>
    public static string[] BoundKeyNames(World world) =>
    [
        KeyBindings.Name(KeyBindings.Of(world, GameAction.ShootLeft)),
        KeyBindings.Name(KeyBindings.Of(world, GameAction.ShootRight)),
        KeyBindings.Name(KeyBindings.Of(world, GameAction.LayMine)),
        KeyBindings.Name(KeyBindings.Of(world, GameAction.StartWave)),
        KeyBindings.Name(KeyBindings.Of(world, GameAction.Build)),
    ];

    /// <summary>Shows one message whose text is ready; the first message of a chain marks its key shown.</summary>
    public void ShowMessageLocalized(bool isInstantIn, bool isInstantOut, Action? callback, TutorialMessage message, string contentLocalized)
    {
        NotificationManager.Instance.ShowNotification(NotificationManager.NotificationType.Tutorial, contentLocalized, isInstantIn, isInstantOut, callback);
        if (StoredKey(message.Context) is { } key) World.Platform.Preferences.SetInt(key, 0);
    }

    /// <summary>The stored key that gates a chain's first message; null for the follow-up messages.</summary>
    public static string? StoredKey(TutorialMessageContext context) => context switch
    {
        TutorialMessageContext.GameStart1 => PrefKeys.TutorialGameStart,
        TutorialMessageContext.Wave1Defeated1 => PrefKeys.TutorialWave1Defeated,
        TutorialMessageContext.BuildTab1 => PrefKeys.TutorialBuildTab,
        TutorialMessageContext.DestroyTab1 => PrefKeys.TutorialDestroyTab,
        TutorialMessageContext.ShipTab1 => PrefKeys.TutorialShipTab,
        TutorialMessageContext.FixAllButton1 => PrefKeys.TutorialFixAllButton,
        TutorialMessageContext.Mines1 => PrefKeys.TutorialMines,
        _ => null,
    };

    private Action? CallbackFor(TutorialMessageContext context) => context switch
    {
        TutorialMessageContext.GameStart1 => () => ShowMessage(TutorialMessageContext.GameStart2),
        TutorialMessageContext.GameStart2 => () => ShowMessage(TutorialMessageContext.GameStart3),
        // Starting the wave also leaves the tutorial mode.
        TutorialMessageContext.GameStart3 => () =>
        {
            _openFreezes = 0;
            EnemyManager.Instance.EndInterWave();
        },
        TutorialMessageContext.Wave1Defeated1 => () => ShowMessage(TutorialMessageContext.Wave1Defeated2),
        TutorialMessageContext.Wave1Defeated2 => () => ShowMessage(TutorialMessageContext.Wave1Defeated3),
        TutorialMessageContext.Wave1Defeated3 => ReturnToPreviousMode,
        TutorialMessageContext.BuildTab1 or TutorialMessageContext.DestroyTab1
            or TutorialMessageContext.ShipTab1 or TutorialMessageContext.FixAllButton1 => null,
        TutorialMessageContext.Mines1 => () => ShowMessage(TutorialMessageContext.Mines2),
        TutorialMessageContext.Mines2 => ReturnToPreviousMode,
        _ => throw new ArgumentOutOfRangeException(nameof(context), context, null),
    };

    private void EnterTutorialMode()
    {
        var flow = FlowManager.Instance;
        if (_openFreezes++ == 0 || flow.GameMode != GameMode.TutorialMode) _previousGameMode = flow.GameMode;
        flow.SetMode(GameMode.TutorialMode, false);
    }

    // The last open chain gives the game back the mode the first one found.
    private void ReturnToPreviousMode()
    {
        if (_openFreezes > 0) _openFreezes--;
        if (_openFreezes == 0) FlowManager.Instance.SetMode(_previousGameMode, false);
    }

    // A key that is absent or holds 1 is still to be shown; any other value counts as shown.
    private bool IsReady(string key)
    {
        var prefs = World.Platform.Preferences;
        return !prefs.HasKey(key) || prefs.GetInt(key) == 1;
    }
}
