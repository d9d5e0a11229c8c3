using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The four message templates in the house look, built as level data would wire them. Each copy's root is
/// the moving background element and holds the message component; positions are in the parent's units.
/// </summary>
public static class NotificationTemplates
{
    /// <summary>Side messages sit on this height of their parent (as a share), shifted by their slot.</summary>
    public const float SideAnchorHeight = 0.6f;

    /// <summary>Size of a side message.</summary>
    public static readonly Vector2 SideSize = new(500f, 64f);

    /// <summary>Height of a tutorial message: the captain's medallion and the speech bubble beside it.</summary>
    public const float TutorialHeight = 210f;

    /// <summary>
    /// A tutorial message spans the bottom of its parent between these insets. The left one keeps the
    /// joystick's corner (the lessons point at it) clear of the medallion.
    /// </summary>
    public const float TutorialLeftInset = 268f, TutorialRightInset = 120f;

    /// <summary>Where a tutorial message rests, from the bottom centre of its span.</summary>
    public static readonly Vector2 TutorialInPosition = new((TutorialLeftInset - TutorialRightInset) / 2f, 28f);

    /// <summary>Where a tutorial message waits and leaves to, below the screen.</summary>
    public static readonly Vector2 TutorialOutPosition = new(TutorialInPosition.X, -320f);

    private static readonly Color Medallion = Color.FromHex("#1B4F72");

    /// <summary>A side message: a tab that slides out of the left edge with its kind's icon and one line of text.</summary>
    public static Template Side() => new("Side Notification", w =>
    {
        var (root, background) = Root(w, "Side Notification");
        var notification = root.AddComponent<SideNotification>();
        var rect = background.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, SideAnchorHeight);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = SideSize;
        // It waits off screen on the newest slot's height, so it slides in straight.
        float firstSlot = notification.DefaultNotificationHeight * w.Screen.Height + notification.NotificationSizeVertical;
        rect.AnchoredPosition = new Vector2(SideNotification.OutX, firstSlot);

        // The panel reaches past the left edge so that only its right end is rounded on screen.
        var panel = UiFactory.CreatePanel(rect, "Panel");
        panel.RectTransform.Stretch(left: -24f);
        panel.RaycastTarget = false;
        var stripe = UiFactory.CreateImage(rect, "Stripe", Sprite.RoundedRect(2f), UiStyle.Gold);
        stripe.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(4f, SideSize.Y - 20f));
        stripe.RaycastTarget = false;
        var icon = UiFactory.CreateIcon(rect, IconKind.Info, 34f, "Icon");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(34f, 34f));
        notification.KindIcon = icon;
        notification.KindStripe = stripe;
        notification.SetKind(NotificationKind.Info);
        var text = UiFactory.CreateText(rect, "Text", string.Empty, 20f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: true);
        text.RectTransform.Stretch(left: 62f, right: 22f, bottom: 6f, top: 6f);
        text.Overflow = TextOverflow.ShrinkToFit;

        notification.BackroundImage = background;
        notification.NotificationText = text;
        return root;
    });

    /// <summary>A tutorial message: the captain's medallion with a speech bubble that holds the text and the dismiss button.</summary>
    public static Template Tutorial() => new("Tutorial Notification", w =>
    {
        var (root, background) = Root(w, "Tutorial Notification");
        var notification = root.AddComponent<TutorialNotification>();
        var rect = background.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-(TutorialLeftInset + TutorialRightInset), TutorialHeight);
        rect.AnchoredPosition = TutorialOutPosition;
        notification.ScreenInPosition = TutorialInPosition;
        notification.ScreenOutPosition = TutorialOutPosition;
        notification.TargetPosition = TutorialOutPosition;
        // A lesson waits for the player.
        notification.ScreenStayTime = 0f;

        const float medallionSize = 150f;
        var medallion = UiFactory.CreateImage(rect, "Medallion", Sprite.Circle, Medallion);
        medallion.OutlineColor = UiStyle.Brass;
        medallion.OutlineWidth = 4f;
        medallion.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 8f), new Vector2(medallionSize, medallionSize));
        var ring = UiFactory.CreateImage(medallion.RectTransform, "Ring", Sprite.Ring(0.06f), UiStyle.Brass.WithAlpha(0.7f));
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(medallionSize - 22f, medallionSize - 22f));
        ring.RaycastTarget = false;
        var anchor = UiFactory.CreateIcon(medallion.RectTransform, IconKind.Anchor, 84f, "Anchor");
        anchor.Color = UiStyle.Gold;

        var bubbleLeft = medallionSize + 26f;
        var bubble = UiFactory.CreatePanel(rect, "Bubble");
        var bubbleRect = bubble.RectTransform;
        bubbleRect.AnchorMin = Vector2.Zero;
        bubbleRect.AnchorMax = Vector2.One;
        bubbleRect.OffsetMin = new Vector2(bubbleLeft, 0f);
        bubbleRect.OffsetMax = Vector2.Zero;
        // The tail points back at the medallion.
        var tail = UiFactory.CreateImage(bubbleRect, "Tail", Sprite.Triangle, UiStyle.PanelFill);
        tail.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-12f, -8f), new Vector2(30f, 24f));
        tail.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        tail.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        tail.RaycastTarget = false;

        var text = UiFactory.CreateText(bubbleRect, "Text", string.Empty, 22f, UiStyle.OffWhite, TextAlignment.MiddleLeft);
        text.RectTransform.Stretch(left: 26f, bottom: 58f, right: 26f, top: 18f);
        text.Overflow = TextOverflow.Wrap;
        text.LineSpacing = 1.1f;

        var dismiss = UiFactory.CreateButton(bubbleRect, "Dismiss", label: null, icon: IconKind.Check, size: new Vector2(72f, 44f));
        dismiss.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(72f, 44f));
        foreach (var image in dismiss.GetComponentsInChildren<Image>())
            if (image.Sprite?.Shape == SpriteShape.Icon) image.Color = UiStyle.Gold;

        // Shown by the message itself once it rests.
        bubble.GameObject.SetActive(false);
        notification.BackroundImage = background;
        notification.NotificationText = text;
        notification.TextBubbleImage = bubble.GameObject;
        notification.DismissButton = dismiss;
        return root;
    });

    /// <summary>A banner: a title panel that drops from the top edge.</summary>
    public static Template Banner() => new("Banner Notification", w =>
    {
        var (root, background) = Root(w, "Banner Notification");
        var notification = root.AddComponent<BannerNotification>();
        var rect = background.RectTransform;
        rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 96f));
        rect.Pivot = new Vector2(0.5f, 0f);
        // Its start aims at this before it works out its own in-position: an in-position equal to the
        // out-position would remove the banner on its first frame.
        notification.ScreenInPosition = new Vector2(0f, -notification.ScreenPosition * w.Screen.Height);
        var panel = UiFactory.CreatePanel(rect, "Panel");
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var text = UiFactory.CreateText(rect, "Text", string.Empty, UiStyle.TitleSize, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(left: 20f, right: 20f);
        text.Overflow = TextOverflow.ShrinkToFit;
        notification.BackroundImage = background;
        notification.NotificationText = text;
        return root;
    });

    /// <summary>A panel in the middle of the screen that grows in and sinks out below.</summary>
    public static Template Panel() => new("Panel Notification", w =>
    {
        var (root, background) = Root(w, "Panel Notification");
        var notification = root.AddComponent<PanelNotification>();
        var rect = background.RectTransform;
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 160f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        notification.ScreenInPosition = Vector2.Zero;
        notification.ScreenOutPosition = new Vector2(0f, -w.Screen.Height);
        var panel = UiFactory.CreatePanel(rect, "Panel");
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var text = UiFactory.CreateText(rect, "Text", string.Empty, UiStyle.NumberSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(left: 24f, bottom: 16f, right: 24f, top: 16f);
        text.Overflow = TextOverflow.Wrap;
        notification.BackroundImage = background;
        notification.NotificationText = text;
        return root;
    });

    // The root is the moving element: an invisible image that lets the pointer through.
    private static (GameObject Root, Image Background) Root(World world, string name)
    {
        var root = new GameObject(world, name);
        root.AddComponent<RectTransform>();
        var background = root.AddComponent<Image>();
        background.Color = Color.Clear;
        background.RaycastTarget = false;
        return (root, background);
    }
}
