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

    /// <summary>Parent of banner, panel and side messages (level data).</summary>
    public GameObject? NotificationParent { get; set; }

    /// <summary>Parent of tutorial messages (level data).</summary>
    public GameObject? TutorialParent { get; set; }

    /// <summary>Shows a message; the callback runs when it has left the screen.</summary>
    public void ShowNotification(NotificationType notificationType, string notificationMessage, bool instantIn, bool instantOut, Action? callback)
    {
    }
}
