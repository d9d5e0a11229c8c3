using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A message on screen: its background element moves towards a target position and scale every frame on
/// unscaled time (so it moves while the game is paused), counts its stay, sends itself out and, once at its
/// out-position, runs the caller's callback and removes itself.
/// </summary>
public class UiNotification : Behaviour
{
    // Two points closer than this (squared) are the same place.
    private const float SamePlaceSquared = 1e-10f;

    private float _currentTime;
    private bool _countTime = true;
    private bool _removed;

    /// <summary>The element that is moved and scaled; its anchored position is the message's position.</summary>
    public Image? BackroundImage { get; set; }

    /// <summary>Receives the message text.</summary>
    public Text? NotificationText { get; set; }

    /// <summary>Movement rate: screen widths per second for the position, share of the gap per second for the scale.</summary>
    public float InOutTime { get; set; } = 0.1f;

    /// <summary>Seconds on screen before the message sends itself out; 0 or less stays until dismissed.</summary>
    public float ScreenStayTime { get; set; } = 10f;

    /// <summary>Where the message ends, off screen.</summary>
    public Vector2 ScreenOutPosition { get; set; }

    /// <summary>Where the message rests, on screen.</summary>
    public Vector2 ScreenInPosition { get; set; }

    /// <summary>Kept with the template; the animation does not read it.</summary>
    public Vector2 ScreenOutScale { get; set; } = Vector2.One;

    /// <summary>Kept with the template; the animation does not read it.</summary>
    public Vector2 ScreenInScale { get; set; } = Vector2.One;

    /// <summary>Jump, instead of moving, when the target is the in-position.</summary>
    public bool InstantIn { get; set; }

    /// <summary>Jump, instead of moving, when the target is the out-position.</summary>
    public bool InstantOut { get; set; }

    /// <summary>Where the position is heading.</summary>
    public Vector2 TargetPosition { get; set; }

    /// <summary>Where the element's local scale is heading.</summary>
    public Vector3 TargetScale { get; set; } = Vector3.One;

    /// <summary>Lets the player send the message out (optional).</summary>
    public Button? DismissButton { get; set; }

    /// <summary>Runs once when the message has arrived at its out-position.</summary>
    public Action? CallbackAction { get; set; }

    /// <summary>Seconds counted on screen.</summary>
    public float CurrentTime => _currentTime;

    /// <summary>Whether the stay time is being counted.</summary>
    public bool CountTime => _countTime;

    /// <summary>True once the message has reached its out-position and removed itself.</summary>
    public bool IsRemoved => _removed;

    /// <summary>The position: the background's anchored position in its parent.</summary>
    public Vector2 Position
    {
        get => BackroundImage?.RectTransform.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (BackroundImage is { } image) image.RectTransform.AnchoredPosition = value;
        }
    }

    /// <summary>Puts the message text on its label.</summary>
    public void SetText(string text) => NotificationText?.SetText(text);

    /// <summary>Sends the message out.</summary>
    public void Dismiss() => MoveOut();

    /// <summary>Aims at the in-position.</summary>
    public virtual void MoveIn() => TargetPosition = ScreenInPosition;

    /// <summary>Aims at the out-position.</summary>
    public virtual void MoveOut() => TargetPosition = ScreenOutPosition;

    /// <summary>Runs as the message removes itself, after its callback.</summary>
    public virtual void OnRemove()
    {
    }

    /// <summary>Whether two positions are the same place.</summary>
    public static bool SamePlace(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePlaceSquared;

    protected override void Start()
    {
        _currentTime = 0f;
        _countTime = ScreenStayTime > 0f;
        DismissButton?.OnClick.AddListener(OnDismiss);
        MoveIn();
    }

    protected override void Update()
    {
        if (_removed) return;
        float dt = Time.UnscaledDeltaTime;
        var target = TargetPosition;
        if ((InstantIn && SamePlace(target, ScreenInPosition)) || (InstantOut && SamePlace(target, ScreenOutPosition)))
        {
            Position = target;
        }
        else
        {
            float d = InOutTime * dt * World.Screen.Width;
            Position = MoveTowards(Position, target, d);
            if (BackroundImage is { } image)
            {
                var t = image.Transform;
                var s = t.LocalScale;
                t.LocalScale = s + (TargetScale - s) * (InOutTime * dt);
            }
        }

        if (SamePlace(Position, ScreenOutPosition))
        {
            _removed = true;
            CallbackAction?.Invoke();
            OnRemove();
            GameObject.Destroy();
            return;
        }

        if (_countTime)
        {
            _currentTime += dt;
            if (_currentTime >= ScreenStayTime)
            {
                _countTime = false;
                TargetPosition = ScreenOutPosition;
            }
        }
    }

    /// <summary>A step of at most <paramref name="maxStep"/> along the line to the target, landing on it when within reach.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        var delta = target - current;
        float squared = delta.LengthSquared();
        if (squared == 0f || (maxStep >= 0f && squared <= maxStep * maxStep)) return target;
        return current + delta / MathF.Sqrt(squared) * maxStep;
    }

    private void OnDismiss()
    {
        Dismiss();
        AudioManager.Instance.PlayPressSfx();
    }
}

/// <summary>A banner that drops from the top edge to a depth of the screen height.</summary>
public sealed class BannerNotification : UiNotification
{
    /// <summary>Depth of the in-position as a share of the screen height.</summary>
    public float ScreenPosition { get; set; } = 0.5f;

    protected override void Start()
    {
        base.Start();
        Position = Vector2.Zero;
        ScreenInPosition = new Vector2(0f, -ScreenPosition * World.Screen.Height);
        ScreenOutPosition = Vector2.Zero;
    }
}

/// <summary>A panel that grows from nothing while it moves in.</summary>
public sealed class PanelNotification : UiNotification
{
    protected override void Start()
    {
        base.Start();
        if (BackroundImage is { } image) image.Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>A message of the side stack: slides in from the left edge at the height of its slot.</summary>
public sealed class SideNotification : UiNotification
{
    /// <summary>The icon that says the message's kind (level data).</summary>
    public Image? KindIcon { get; set; }

    /// <summary>The stripe at the message's right end, in the kind's colour (level data).</summary>
    public Image? KindStripe { get; set; }

    /// <summary>What kind of message this is; its icon says it, not only its colour.</summary>
    public NotificationKind Kind { get; private set; }

    /// <summary>Shows the kind's icon and colour.</summary>
    public void SetKind(NotificationKind kind)
    {
        Kind = kind;
        var (icon, color) = kind switch
        {
            NotificationKind.Warning => (IconKind.Warning, UiStyle.Danger),
            NotificationKind.Reward => (IconKind.Coin, UiStyle.Gold),
            NotificationKind.Info => (IconKind.Info, UiStyle.Gold),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        if (KindIcon is { } image)
        {
            image.Sprite = Sprite.ForIcon(icon);
            image.Color = Color.White;
        }
        if (KindStripe is { } stripe) stripe.Color = color;
    }

    /// <summary>Off-screen x every side message leaves to.</summary>
    public const float OutX = -768f;

    /// <summary>Base height as a share of the screen height.</summary>
    public float DefaultNotificationHeight { get; set; } = -0.1f;

    /// <summary>Vertical spacing per stack slot, in interface units.</summary>
    public float NotificationSizeVertical { get; set; } = 80f;

    /// <summary>Slot in the stack; -1 before it has one.</summary>
    public int NotificationIndex { get; set; } = -1;

    /// <summary>Moves the message to the height of its slot; the newest sits lowest.</summary>
    public void MoveUp()
    {
        float y = SlotHeight();
        ScreenInPosition = new Vector2(0f, y);
        ScreenOutPosition = new Vector2(OutX, y);
        TargetPosition = new Vector2(TargetPosition.X, y);
    }

    /// <summary>The height of the message's slot for the current stack.</summary>
    public float SlotHeight()
    {
        int n = NotificationManager.Instance.SideNotifications.Count;
        return DefaultNotificationHeight * World.Screen.Height + NotificationSizeVertical * (n - NotificationIndex);
    }

    protected override void Start()
    {
        base.Start();
        MoveUp();
    }

    public override void OnRemove() => NotificationManager.Instance.SideNotifications.Remove(this);
}

/// <summary>What a side message is about, shown by its icon: a warning triangle, a coin, or an "i".</summary>
public enum NotificationKind
{
    /// <summary>News: a wave comes, time to build.</summary>
    Info,
    /// <summary>Something is wrong: low health, not enough gold.</summary>
    Warning,
    /// <summary>Something was gained.</summary>
    Reward,
}

/// <summary>A tutorial message: the speech bubble shows only while the message rests at its in-position.</summary>
public sealed class TutorialNotification : UiNotification
{
    /// <summary>The speech bubble with the text and the dismiss button.</summary>
    public GameObject? TextBubbleImage { get; set; }

    protected override void Update()
    {
        base.Update();
        if (IsRemoved || TextBubbleImage is not { } bubble) return;
        bool resting = SamePlace(Position, ScreenInPosition);
        if (bubble.ActiveSelf && !resting) bubble.SetActive(false);
        else if (!bubble.ActiveSelf && resting)
        {
            bubble.SetActive(true);
            // The message's one button is its default: Enter or the pad's A answer it at once, and while it holds
            // the focus those keys neither start a wave nor lay a mine. The newest message takes it.
            if (DismissButton is { } dismiss) World.Ui.Navigation.SetFocusSoon(dismiss);
        }
    }
}
