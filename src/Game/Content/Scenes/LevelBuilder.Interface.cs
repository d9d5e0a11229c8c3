using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// The level's interface: its canvas with the movement joystick, the build and refit menus, the
    /// interwave panel, the pause screen (a canvas of its own), the HUD and the messages. The HUD and the
    /// messages share the level's canvas and draw in the order they are made: joystick, HUD, messages,
    /// tutorial.
    /// </summary>
    private void Interface()
    {
        _catalog.InstallStrings(_world);
        var canvas = UiFactory.CreateCanvas(_world, "Canvas");
        var root = canvas.RectTransform;
        root.Stretch();
        var joystick = UiFactory.CreateJoystick(root, "Movement Joystick", 180f);
        joystick.RectTransform.Place(Vector2.Zero, new Vector2(40f, 36f), new Vector2(180f, 180f));
        _made.Canvas = canvas;
        _made.Joystick = joystick;

        BuildMenus(root);
        _made.Interwave = InterwavePanel(root);
        _made.Pause = PauseScreen(joystick);
        _made.Ui = Hud(root, joystick);
        _made.Notifications = Messages(root);
    }

    // Messages draw over the rest of the interface, the tutorial over everything.
    private NotificationManager Messages(RectTransform root)
    {
        var notifications = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        notifications.BannerTemplate = NotificationTemplates.Banner();
        notifications.PanelNotificationTemplate = NotificationTemplates.Panel();
        notifications.TutorialNotificationTemplate = NotificationTemplates.Tutorial();
        notifications.SideNotificationTemplate = NotificationTemplates.Side();
        var messages = UiFactory.CreateElement(root, "Notifications");
        messages.Stretch();
        var tutorial = UiFactory.CreateElement(root, "Tutorial");
        tutorial.Stretch();
        notifications.NotificationParent = messages.GameObject;
        notifications.TutorialParent = tutorial.GameObject;
        return notifications;
    }
}
