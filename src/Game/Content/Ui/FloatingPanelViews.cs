using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The looks of the floating panels: a price tag (the action's glyph, a coin and the signed price) that
/// opens the panel, and round confirm and cancel buttons either side of it while open.
/// <para>Each building panel is a canvas of its own on a child of the building. A pooled building is
/// inactive, and so are its panels, and a panel is hidden by its own object: hidden panels are neither
/// updated, hit-tested nor drawn, however many buildings stand. The canvases draw under the level's
/// canvas, so the HUD, the messages, the tutorial bubbles and the pause screen stay over them.</para>
/// </summary>
public static class FloatingPanelViews
{
    /// <summary>Draw order of the buildings' panels: over the world, under the level's interface.</summary>
    public const int SortOrder = -1;

    private const float TagWidth = 148f, TagHeight = 44f, RoundSize = 46f, Gap = 10f, Lift = 6f;

    /// <summary>Gives the building on <paramref name="building"/> its repair, remove and build panels, hidden.</summary>
    public static void Attach(GameObject building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var owner = building.GetComponent<Building>() ?? throw new ArgumentException("The object has no building", nameof(building));
        owner.RepairPanelHandler = Make<RepairPanelHandler>(building, "Repair Panel", PanelGlyph.Repair, "-0", out var repairPrice);
        owner.RepairPanelHandler.PriceText = repairPrice;
        owner.RemovePanelHandler = Make<RemovePanelHandler>(building, "Remove Panel", PanelGlyph.Demolish, "+0", out var refund);
        owner.RemovePanelHandler.PriceText = refund;
        owner.BuildPanelHandler = Make<BuildPanelHandler>(building, "Build Panel", PanelGlyph.Build, "-0", out var buildPrice);
        owner.BuildPanelHandler.PriceText = buildPrice;
    }

    /// <summary>The panel over the player's ship that buys the chosen hull, under <paramref name="root"/>, hidden.</summary>
    public static ShipUpgradePanelHandler ShipPanel(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var holder = UiFactory.CreateElement(root, "Ship Upgrade Panel");
        // Asleep until wired: the panel wires its buttons when it wakes.
        holder.GameObject.SetActive(false);
        holder.Stretch();
        var panel = holder.GameObject.AddComponent<ShipUpgradePanelHandler>();
        var body = Body(holder);
        // Behind the open panel a banner joins the tag and its two buttons.
        float width = TagWidth + 2f * (RoundSize + Gap) + 20f;
        var banner = UiFactory.CreatePanel(body, "Price Banner");
        banner.RaycastTarget = false;
        banner.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, Lift - 10f), new Vector2(width, RoundSize + 20f));
        banner.RectTransform.Pivot = new Vector2(0.5f, 0f);
        panel.PriceBannerImage = banner;
        Controls(panel, body, PanelGlyph.Ship, string.Empty, out var price);
        panel.PriceText = price;
        return panel;
    }

    private static T Make<T>(GameObject building, string name, PanelGlyph glyph, string price, out Text priceText) where T : PanelHandler, new()
    {
        var canvas = UiFactory.CreateCanvas(building.World, name, SortOrder, building.Transform);
        canvas.GameObject.SetActive(false);
        var root = canvas.RectTransform;
        var panel = canvas.GameObject.AddComponent<T>();
        var body = Body(root);
        Controls(panel, body, glyph, price, out priceText);
        return panel;
    }

    // The element moved onto the anchor every frame: a point, with the panel standing on it.
    private static RectTransform Body(RectTransform root)
    {
        var body = UiFactory.CreateElement(root, "Body");
        body.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        body.Pivot = new Vector2(0.5f, 0f);
        return body;
    }

    private static void Controls(PanelHandler panel, RectTransform body, PanelGlyph glyph, string price, out Text priceText)
    {
        var tag = PanelLooks.Button(body, "Price Tag", Sprite.RoundedRect(12f), UiStyle.Brass, new Vector2(TagWidth, TagHeight), out var tagRect);
        tag.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, Lift + (RoundSize - TagHeight) * 0.5f), new Vector2(TagWidth, TagHeight));
        tag.RectTransform.Pivot = new Vector2(0.5f, 0f);
        PanelLooks.Glyph(tagRect, glyph, 32f, new Vector2(0f, 0.5f), new Vector2(24f, 0f));
        var coin = UiFactory.CreateIcon(tagRect, IconKind.Coin, 22f);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(22f, 22f));
        coin.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        priceText = PanelLooks.Label(tagRect, "Price", price, UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleRight);
        priceText.RectTransform.Stretch(left: 76f, right: 12f);

        float side = TagWidth * 0.5f + Gap + RoundSize * 0.5f;
        var cancel = PanelLooks.RoundButton(body, confirm: false, RoundSize, "Esc");
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-side, Lift), new Vector2(RoundSize, RoundSize));
        cancel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var confirm = PanelLooks.RoundButton(body, confirm: true, RoundSize, KeyBindings.Name(KeyBindings.Of(panel.World, GameAction.StartWave)));
        confirm.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(side, Lift), new Vector2(RoundSize, RoundSize));
        confirm.RectTransform.Pivot = new Vector2(0.5f, 0f);

        panel.MainButton = tag;
        panel.ConfirmButton = confirm;
        panel.CancelButton = cancel;
        panel.Body = body;
    }
}
