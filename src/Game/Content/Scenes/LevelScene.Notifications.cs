/*
 * Connects the level's notification and tutorial managers to their templates, canvas parents and
 * messages. Build calls WireNotifications once its managers exist, and LevelRoot then finds each
 * one among the scene's root objects or makes a new one.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WireNotifications(LevelContext context)
    {
        context.Data.InstallStrings(context.World);

        var notifications = LevelRoot<NotificationManager>(context);
        notifications.BannerTemplate = NotificationTemplates.Banner();
        notifications.PanelNotificationTemplate = NotificationTemplates.Panel();
        notifications.TutorialNotificationTemplate = NotificationTemplates.Tutorial();
        notifications.SideNotificationTemplate = NotificationTemplates.Side();
        // Messages draw over the rest of the interface, the tutorial over everything.
        var root = context.Canvas.RectTransform;
        var messages = UiFactory.CreateElement(root, "Notifications");
        messages.Stretch();
        var tutorial = UiFactory.CreateElement(root, "Tutorial");
        tutorial.Stretch();
        // Build gave the manager a plain object as parent; it is destroyed here because an element
        // of the canvas takes over.
        notifications.NotificationParent?.Destroy();
        notifications.NotificationParent = messages.GameObject;
        notifications.TutorialParent = tutorial.GameObject;

        var messagesOfLevel = new List<TutorialMessage>(context.Level.TutorialMessages.Count);
        // Rows that From turns into null are left out, so the list can be shorter than the data.
        foreach (var data in context.Level.TutorialMessages)
            if (TutorialMessage.From(data) is { } message) messagesOfLevel.Add(message);
        LevelRoot<TutorialManager>(context).TutorialMessages = messagesOfLevel;
    }

    // The level's own manager: the scene is still being built, so the instance lookup would not see it yet.
    private static T LevelRoot<T>(LevelContext context) where T : Behaviour, new()
    {
        // Just the roots are checked, so a manager moved under a parent would be missed and a
        // second one created.
        if (context.Canvas.GameObject.Scene is { } scene)
        {
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<T>() is { } found) return found;
        }
        return new GameObject(context.World, typeof(T).Name).AddComponent<T>();
    }
}
