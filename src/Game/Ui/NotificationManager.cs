using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Messages on the screen. So far only their parents, which the game-over sequence hides.</summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>Parent of banner, panel and side messages (level data).</summary>
    public GameObject? NotificationParent { get; set; }

    /// <summary>Parent of tutorial messages (level data).</summary>
    public GameObject? TutorialParent { get; set; }
}
