using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Buttons of the panels whose pictures and words fade with them while they cannot be used.</summary>
public static class PanelButtons
{
    /// <summary>Faded share of a button that cannot be used.</summary>
    public const float UnusableAlpha = 0.4f;

    /// <summary><see cref="ButtonExt.SetInteractable"/>, and the button's content (its first group below it) faded to match.</summary>
    public static void SetUsable(ButtonExt? button, bool usable)
    {
        if (button is null) return;
        button.ShowsLock = true;
        button.SetInteractable(usable);
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<CanvasGroup>() is not { } group) continue;
            group.Alpha = usable ? 1f : UnusableAlpha;
            return;
        }
    }
}
