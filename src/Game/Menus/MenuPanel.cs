using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// One full-screen panel of the main menu. Panels are shown and hidden, never destroyed, so a panel's
/// creation steps run on its first showing and its when-enabled steps on every showing.
/// </summary>
public abstract class MenuPanel : Behaviour
{
    /// <summary>Makes sure one press of the back key acts on one panel only.</summary>
    public MenuBackKey? BackKey { get; set; }

    /// <summary>Shows the panel; the keyboard and gamepad move through its controls.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        TakeNavigation();
    }

    /// <summary>Makes this panel the one whose controls the keyboard and gamepad move through.</summary>
    public void TakeNavigation() => World.Ui.Navigation.Scope = GetComponent<RectTransform>();

    /// <summary>Hides the panel.</summary>
    public void Hide() => GameObject.SetActive(false);

    /// <summary>True while the panel shows.</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>Moves to another panel: the target shows first, then this one hides.</summary>
    protected void GoTo(MenuPanel? target)
    {
        if (target is null) return;
        // The press that changed panels must not land on what the new panel has under the pointer.
        World.Ui.ReleasePointers();
        target.Show();
        Hide();
    }

    /// <summary>True once per press of the back key, for the first panel that asks in that frame.</summary>
    protected bool TakeBackPress() => BackKey is { } key ? key.Take(World) : Input.BackPressed;

    protected static void PlayPress() => AudioManager.Instance.PlayPressSfx();

    protected static void PlayStartGame() => AudioManager.Instance.PlayStartGameSfx();
}

/// <summary>
/// The back key shared by the menu's panels and its quit question. A panel revealed by a press would
/// otherwise see the same press in the same frame and step back again.
/// </summary>
public sealed class MenuBackKey
{
    private long _takenFrame = -1;

    /// <summary>True when the back key went down this frame and nobody took the press yet.</summary>
    public bool Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Input.BackPressed) return false;
        long frame = world.Time.FrameCount;
        if (frame == _takenFrame) return false;
        _takenFrame = frame;
        return true;
    }
}
