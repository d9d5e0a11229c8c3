using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A small screen-space panel over a world object that asks to confirm an action on it. Closed, only the
/// main button shows (it opens the panel); open, the confirm and cancel buttons appear beside it and the
/// main button no longer takes clicks. Every frame the body moves to where the camera sees the anchor,
/// and it is not drawn while the anchor is behind the camera.
/// </summary>
public abstract class PanelHandler : Behaviour
{
    /// <summary>The price tag that opens the panel (level data).</summary>
    public ButtonExt? MainButton { get; set; }

    /// <summary>Confirms the action; shown while open (level data).</summary>
    public ButtonExt? ConfirmButton { get; set; }

    /// <summary>Closes the panel without acting; shown while open (level data).</summary>
    public ButtonExt? CancelButton { get; set; }

    /// <summary>The element placed over the anchor every frame; hidden while the anchor is behind the camera (level data).</summary>
    public RectTransform? Body { get; set; }

    /// <summary>True while the confirm and cancel buttons show.</summary>
    public bool IsOpen => ConfirmButton is { GameObject.ActiveSelf: true };

    /// <summary>Closed or open, and whether confirm can be pressed.</summary>
    public virtual void SetView(bool areConfirmCancel, bool isConfirmInteractive)
    {
        if (MainButton is { } main) main.Enabled = !areConfirmCancel;
        ConfirmButton?.GameObject.SetActive(areConfirmCancel);
        CancelButton?.GameObject.SetActive(areConfirmCancel);
        PanelButtons.SetUsable(ConfirmButton, isConfirmInteractive);
    }

    /// <summary>Opens the panel.</summary>
    public virtual void ActivatePanel() => SetView(true, false);

    /// <summary>Carries out the action.</summary>
    public virtual void Confirm() => SetView(false, false);

    /// <summary>Closes the panel without acting.</summary>
    public virtual void Cancel() => SetView(false, false);

    /// <summary>Whether the main and confirm buttons can be used.</summary>
    public void SetInteractive(bool isInteractive)
    {
        PanelButtons.SetUsable(MainButton, isInteractive);
        PanelButtons.SetUsable(ConfirmButton, isInteractive);
    }

    /// <summary>Back to closed.</summary>
    public void HideView() => SetView(false, false);

    /// <summary>The world point the panel hangs over now; false when there is none.</summary>
    protected abstract bool TryGetAnchor(out Vector3 anchor);

    protected override void Awake()
    {
        SetView(false, false);
        // Through the virtual slots, so each kind's own action runs.
        MainButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayPressSfx();
            ActivatePanel();
        });
        ConfirmButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayConfirmSfx();
            Confirm();
        });
        CancelButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayCancelSfx();
            Cancel();
        });
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Moves the body onto the anchor's projection by the game camera.</summary>
    protected void Place()
    {
        var body = Body;
        if (body is null) return;
        bool shown = false;
        if (TryGetAnchor(out var anchor) && EdgeArrow.GameCamera() is { } camera)
        {
            var screen = camera.WorldToScreenPoint(anchor);
            // Behind the camera the projection mirrors through the centre onto nothing the player sees.
            shown = screen.Z > 0f && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
            if (shown) body.ScreenPosition = new Vector2(screen.X, screen.Y);
        }
        if (body.GameObject.ActiveSelf != shown) body.GameObject.SetActive(shown);
    }

    // Prices change rarely: the label's string is made again only when the number does.
    internal static void ShowNumber(Text? label, string sign, int value, ref int shown, ref bool any)
    {
        if (label is null || (any && shown == value)) return;
        shown = value;
        any = true;
        label.Value = sign + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
