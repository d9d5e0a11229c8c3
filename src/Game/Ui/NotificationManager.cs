using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Messages that slide onto the screen, stay a while and slide away.</summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>The kinds of message.</summary>
    public enum NotificationType
    {
        Banner = 0,
        Panel = 1,
        Tutorial = 2,
        Side = 3,
    }

    private int _maxNotifications = 2;
    private UiNotification? _currentNotification;

    /// <summary>Copied for <see cref="NotificationType.Banner"/>; its root holds a <see cref="BannerNotification"/>.</summary>
    public Template? BannerTemplate { get; set; }

    /// <summary>Copied for <see cref="NotificationType.Panel"/>; its root holds a <see cref="PanelNotification"/>.</summary>
    public Template? PanelNotificationTemplate { get; set; }

    /// <summary>Copied for <see cref="NotificationType.Tutorial"/>; its root holds a <see cref="TutorialNotification"/>.</summary>
    public Template? TutorialNotificationTemplate { get; set; }

    /// <summary>Copied for <see cref="NotificationType.Side"/>; its root holds a <see cref="SideNotification"/>.</summary>
    public Template? SideNotificationTemplate { get; set; }

    /// <summary>Parent of banner, panel and side messages (level data).</summary>
    public GameObject? NotificationParent { get; set; }

    /// <summary>Parent of tutorial messages (level data).</summary>
    public GameObject? TutorialParent { get; set; }

    /// <summary>The side messages currently stacked, oldest first.</summary>
    public List<SideNotification> SideNotifications { get; } = new();

    /// <summary>Most side messages kept at once.</summary>
    public int MaxNotifications
    {
        get => _maxNotifications;
        set => _maxNotifications = Math.Max(0, value);
    }

    /// <summary>The message created last.</summary>
    public UiNotification? CurrentNotification => _currentNotification;

    // Whatever the level's canvas built after the parents, messages draw over it and the tutorial over all
    // of it; only the pause screen, a canvas of its own, covers them.
    protected override void Start()
    {
        NotificationParent?.Transform.SetAsLastSibling();
        TutorialParent?.Transform.SetAsLastSibling();
    }

    /// <summary>Shows a message; the callback runs when it has left the screen.</summary>
    public void ShowNotification(NotificationType notificationType, string notificationMessage, bool instantIn, bool instantOut, Action? callback) =>
        ShowNotification(notificationType, notificationMessage, instantIn, instantOut, callback, NotificationKind.Info);

    /// <summary>Shows a message of a kind (side messages show the kind's icon); the callback runs when it has left the screen.</summary>
    public void ShowNotification(NotificationType notificationType, string notificationMessage, bool instantIn, bool instantOut, Action? callback, NotificationKind kind)
    {
        switch (notificationType)
        {
            case NotificationType.Banner:
            case NotificationType.Panel:
            {
                var template = notificationType == NotificationType.Banner ? BannerTemplate : PanelNotificationTemplate;
                if (Copy<UiNotification>(template, NotificationParent) is not { } copy) return;
                _currentNotification = copy;
                copy.SetText(notificationMessage);
                copy.CallbackAction = callback;
                copy.InstantIn = instantIn;
                copy.InstantOut = instantOut;
                break;
            }
            case NotificationType.Tutorial:
            {
                if (Copy<TutorialNotification>(TutorialNotificationTemplate, TutorialParent) is not { } copy) return;
                _currentNotification = copy;
                copy.SetText(notificationMessage);
                if (instantIn) copy.Position = copy.ScreenInPosition;
                copy.CallbackAction = callback;
                copy.InstantIn = instantIn;
                copy.InstantOut = instantOut;
                break;
            }
            case NotificationType.Side:
            {
                if (Copy<SideNotification>(SideNotificationTemplate, NotificationParent) is not { } copy) return;
                copy.SetText(notificationMessage);
                copy.SetKind(kind);
                copy.CallbackAction = callback;
                copy.NotificationIndex = SideNotifications.Count;
                _currentNotification = copy;
                ReorganizeNotifications(copy);
                copy.InstantIn = instantIn;
                copy.InstantOut = instantOut;
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(notificationType), notificationType, null);
        }
    }

    /// <summary>Looks up a text of the string table and shows it as a message when it is there.</summary>
    public void ShowLocalizedNotification(NotificationType notificationType, string key, bool instantIn = false, bool instantOut = false, Action? callback = null)
    {
        // A bad type is refused now, not when the text arrives.
        if ((uint)notificationType > (uint)NotificationType.Side) throw new ArgumentOutOfRangeException(nameof(notificationType), notificationType, null);
        var kind = KindOf(key);
        LocalizedText.Get(key, text => ShowNotification(notificationType, text, instantIn, instantOut, callback, kind));
    }

    /// <summary>The kind of the message a string-table entry holds: the warnings by name, news otherwise.</summary>
    public static NotificationKind KindOf(string key) => key switch
    {
        "LowHealth" or "NotEnoughGold" => NotificationKind.Warning,
        _ => NotificationKind.Info,
    };

    /// <summary>Adds a side message to the stack, sends out the oldest beyond the limit and re-slots the rest.</summary>
    public void ReorganizeNotifications(SideNotification notification)
    {
        SideNotifications.Add(notification);
        while (SideNotifications.Count > _maxNotifications)
        {
            var oldest = SideNotifications[0];
            SideNotifications.RemoveAt(0);
            if (!oldest.IsAlive) continue;
            oldest.InstantOut = true;
            oldest.MoveOut();
        }
        for (int i = 0; i < SideNotifications.Count; i++)
        {
            SideNotifications[i].NotificationIndex = i;
            SideNotifications[i].MoveUp();
        }
    }

    private T? Copy<T>(Template? template, GameObject? parent) where T : UiNotification
    {
        // Without its template (level data left it out) a message is simply not shown.
        if (template is null) return null;
        var copy = template.Instantiate(World, parent?.Transform, worldPositionStays: false);
        var notification = copy.GetComponent<T>();
        if (notification is null)
        {
            Log.Error($"Notification template '{template.Name}' has no {typeof(T).Name}; nothing is shown");
            copy.Destroy();
        }
        return notification;
    }
}
