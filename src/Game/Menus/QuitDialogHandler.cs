using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The question the start panel asks before the application ends. The start panel's back key (Escape on a
/// keyboard) and its quit button open it; the back key pressed again closes it, as its cancel button does;
/// only its quit button ends the application.
/// While it shows it covers the menu and nothing under it reacts.
/// </summary>
public sealed class QuitDialogHandler : Behaviour
{
    private bool _visible;
    private RectTransform? _navigationBefore;

    /// <summary>The back key shared with the menu's panels, so the press that opened the question does not close it.</summary>
    public MenuBackKey? BackKey { get; set; }

    /// <summary>The dimming and the question; shown and hidden as one.</summary>
    public GameObject? Dialog { get; set; }

    /// <summary>Ends the application.</summary>
    public Button? QuitButton { get; set; }

    /// <summary>Closes the question.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>True while the question shows.</summary>
    public bool IsVisible => _visible;

    /// <summary>Shows the question.</summary>
    public void ShowView()
    {
        if (_visible) return;
        _visible = true;
        // A finger or the mouse held on a level button lets go under the question.
        World.Ui.ReleasePointers();
        Dialog?.SetActive(true);
        _navigationBefore = World.Ui.Navigation.Scope;
        World.Ui.Navigation.Scope = Dialog?.GetComponent<RectTransform>();
    }

    /// <summary>Hides the question.</summary>
    public void HideView()
    {
        bool wasVisible = _visible;
        _visible = false;
        Dialog?.SetActive(false);
        if (wasVisible) World.Ui.Navigation.Scope = _navigationBefore;
    }

    /// <summary>Ends the application.</summary>
    public void OnQuitButton() => World.Platform.Application.Quit();

    /// <summary>Back to the menu.</summary>
    public void OnCancelButton() => HideView();

    protected override void Awake()
    {
        QuitButton?.OnClick.AddListener(OnQuitButton);
        CancelButton?.OnClick.AddListener(OnCancelButton);
        QuitButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
        CancelButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
        HideView();
    }

    protected override void Update()
    {
        if (!_visible) return;
        if (!(BackKey is { } key ? key.Take(World) : Input.BackPressed)) return;
        HideView();
        AudioManager.Instance.PlayPressSfx();
    }
}
