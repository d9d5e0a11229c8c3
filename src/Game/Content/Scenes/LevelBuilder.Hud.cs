/*
 * Builds the play screen's interface in code. Hud is the entry point: it creates the UIManager,
 * calls one builder per panel and stores what each returns on the manager, through which
 * ShowFirstValues later reaches the panels. A builder makes its elements under the given parent,
 * adds the component that will drive them and hands it the images and texts it needs. Elements
 * made later under the same parent draw over earlier ones, so the order of calls in Hud is also
 * the stacking order. Enemy and treasure markers are not placed here but described as templates.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // Canvas units at the 1280×720 reference.
    private const float Margin = 16f;
    /// <summary>
    /// The bar length is used for the mask, the fill and the length given to the panel components,
    /// which must agree for the fill to slide correctly. The panel height also sets how far down
    /// the base bar and the border warning sit.
    /// </summary>
    private const float HealthBarLength = 150f, HealthPanelHeight = 36f;
    /// <summary>
    /// The equipment cluster's width comes from these: 2 × 136 + 88 + 2 × 14 = 388.
    /// </summary>
    private const float BroadsideWidth = 136f, BroadsideHeight = 84f, MineButtonSize = 88f, ClusterGap = 14f;
    private const float MineSlotSize = 24f, MineSlotGap = 5f;
    /// <summary>
    /// Shared by an enemy bar's track and its fill, with the dark frame 4 wider, so the three scale
    /// together.
    /// </summary>
    private const float EnemyBarWidth = 54f;

    private static readonly Color Track = Color.FromHex("#0B141C").WithAlpha(0.9f);
    private static readonly Color BaseBarColor = Color.FromHex("#4FA3E0");
    private static readonly Color Notch = Color.FromHex("#4E6275");
    private static readonly Color HomeArrowColor = Color.FromHex("#9FD8F5");
    private static readonly Color Hint = UiStyle.OffWhite.WithAlpha(0.75f);

    // The player holds at most this many mines; the HUD has a slot for each.
    private const int MineLimit = 5;

    /// <summary>
    /// The heads-up display over the level's canvas: gold top-left, hull and base bars top-centre, the
    /// enemies counter and wave number top-right (the far corner is left to the pause button), the
    /// start-wave button right of centre, the broadside and mine controls bottom-right, the markers
    /// under everything, and the death and game-over panels over everything.
    /// </summary>
    private UIManager Hud(RectTransform root, Joystick joystick)
    {
        // The manager lives on an object of its own, not under the canvas root; it refers to the
        // panels without being their parent.
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.MovementJoystick = joystick.GameObject;
        // A level started on its own (not from the menu) still gets the player's look.
        DisplayPanelHandler.ApplyStoredHighContrast(_world);

        // Markers go over the joystick (an arrow may sit on it at the edge) and under the panels.
        var markers = UiFactory.CreateElement(root, "Markers");
        markers.Stretch();
        ui.SpawnableContenerCanvas = markers.GameObject;
        ui.EnemyShipUiTemplate = EnemyMarkerTemplate();
        ui.TreasureUiTemplate = TreasureMarkerTemplate();
        // Reads the islands already made, so they must be built before the HUD. The arrow may get
        // a null island when the level has none.
        ui.IslandUI = HomeArrow(root, HomeIsland(_made.Islands));
        var frame = markers.GameObject.AddComponent<ScreenMarkerFrame>();
        frame.Ui = ui;
        ui.IslandUI.Frame = frame;

        // From here on the views go over the markers, as they are created after them under the
        // same root.
        ui.GoldPanel = GoldView(root);
        ui.ShipHealthPanel = ShipHealthView(root);
        ui.BaseHealthPanel = BaseHealthView(root);
        ui.EnemiesNumberPanel = EnemiesView(root);
        ui.WaveNumberPanel = WaveView(root);
        ui.StartWavePanel = StartWaveView(root);
        var speed = SpeedView(root);
        // Returns nothing: it writes the cluster, the three buttons and the mine counter onto ui
        // itself. It has to run before the panel list below, which reads ui.EquipmentJoystick.
        EquipmentView(root, ui, MineLimit);
        ui.BeyondBorderTimerPanel = BorderWarning(root);
        // The edge arrows keep clear of every panel of the play screen; the pause button joins by itself.
        frame.Panels.AddRange([
            ui.GoldPanel.GameObject, ui.ShipHealthPanel.GameObject, ui.BaseHealthPanel.GameObject,
            ui.EnemiesNumberPanel.GameObject, ui.WaveNumberPanel.GameObject, ui.StartWavePanel.GameObject,
            ui.EquipmentJoystick!, ui.BeyondBorderTimerPanel, joystick.GameObject, speed.SpeedButton!.GameObject]);
        // Created last so that they cover the rest. They are left out of the frame's list, since
        // that holds the panels of the play screen alone.
        ui.DeathPanel = DeathView(root);
        ui.GameOverPanel = GameOverView(root);
        // Added once the manager's panels and buttons are in place.
        ui.GameObject.AddComponent<HudKeyBindings>().Ui = ui;
        return ui;
    }

    // The managers push their values only once they wake, after the build: until then the HUD shows what a
    // run starts with.
    private static void ShowFirstValues(UIManager ui, GameManager game, EnemyManager enemies)
    {
        // Relies on Hud having filled the panels: the null-forgiving marks check nothing at run
        // time, so calling this earlier would throw.
        ui.GoldPanel!.UpdateView(game.Gold);
        ui.SetMineCount(game.Mines);
        ui.EnemiesNumberPanel!.UpdateView(0, 0);
        ui.WaveNumberPanel!.UpdateView(enemies.GetLastWave());
        // The first interwave opens the button in the first running frame.
        ui.StartWavePanel!.UpdateView(false);
    }

    /// <summary>The island holding the base's site (the first island when none does).</summary>
    internal static Island? HomeIsland(Island[] islands)
    {
        // The first base-only site met in array order decides, so with two such islands the
        // earlier one wins. An empty array gives null.
        foreach (var island in islands)
            foreach (var site in island.ConstructionSites)
                if (site.BaseOnly) return island;
        return islands.Length > 0 ? islands[0] : null;
    }

    // ---- building blocks ---------------------------------------------------------------------

    private static ImageExt Flashing(RectTransform parent, string name, Sprite? sprite, Color baseColor)
    {
        // An image its panel can flash in one colour for a rise and another for a fall. The
        // resting colour is written to both BaseColor and Color, so it shows from the start.
        // Callers may replace the flash colours afterwards, as HealthView does. It ignores the
        // pointer.
        var rect = UiFactory.CreateElement(parent, name);
        var image = rect.GameObject.AddComponent<ImageExt>();
        image.Sprite = sprite;
        image.BaseColor = baseColor;
        image.Color = baseColor;
        image.UpColor = UiStyle.Good;
        image.DownColor = UiStyle.Danger;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Moves red, green and blue the given share of the way and keeps the first colour's alpha. A
    /// channel of 0.4 tinted 0.45 toward white becomes 0.4 + 0.6 × 0.45 = 0.67. The track thus
    /// stays at alpha 0.9 while it flashes. The share is not clamped, so keep it within 0 to 1.
    /// </summary>
    private static Color Tint(Color from, Color toward, float share) => new(
        from.R + (toward.R - from.R) * share,
        from.G + (toward.G - from.G) * share,
        from.B + (toward.B - from.B) * share,
        from.A);

    /// <summary>
    /// Anchor is a share of the parent, with (0, 1) its top-left corner, and position is the offset
    /// from there. Panels at the top or right therefore take negative offsets to move inward.
    /// </summary>
    private static Image Panel(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(parent, name);
        panel.RectTransform.Place(anchor, position, size);
        return panel;
    }

    /// <summary>
    /// Shrinks text that is too long for its box, which matters for translated captions and growing
    /// numbers: the box keeps its size and the layout doesn't move.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string value, float size, Color color, TextAlignment alignment, bool bold)
    {
        var text = UiFactory.CreateText(parent, name, value, size, color, alignment, bold);
        text.Overflow = TextOverflow.ShrinkToFit;
        return text;
    }

    // The tag of an action: the key the player has given it.
    private static string BoundKey(GameAction action) => KeyBindings.Name(KeyBindings.Of(World.Current, action));

    // A small dark tag with the key's name, readable over sand and foam alike.
    private static Text KeyHint(RectTransform parent, string key, Vector2 anchor, Vector2 position, float width)
    {
        // The holder takes the width of the control it belongs to and the tag is centred inside
        // it, so the key sits under the control's middle however long its name is.
        var holder = UiFactory.CreateElement(parent, key + " Hint");
        holder.Place(anchor, position, new Vector2(width, 18f));
        // The tag grows with the name, since this text is not set to shrink: one letter gives 14 +
        // 8 = 22 units, a five-letter name 14 + 40 = 54.
        float tagWidth = 14f + 8f * key.Length;
        var tag = UiFactory.CreateImage(holder, "Tag", Sprite.RoundedRect(6f), UiStyle.Navy.WithAlpha(0.8f));
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(tagWidth, 18f));
        var text = UiFactory.CreateText(tag.RectTransform, "Key", key, 13f, Hint, TextAlignment.MiddleCenter, bold: true);
        return text;
    }

    // ---- top row -------------------------------------------------------------------------------

    private static GoldPanel GoldView(RectTransform root)
    {
        // Across the 200 units, the coin takes 10 to 50 and the bar 58 to 190, leaving the same
        // margin of 10 at both ends.
        var panel = Panel(root, "Gold Panel", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(200f, 56f));
        var rect = panel.RectTransform;
        var gold = rect.GameObject.AddComponent<GoldPanel>();
        var head = Flashing(rect, "Coin", Sprite.ForIcon(IconKind.Coin), Color.White);
        head.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        var bar = Flashing(rect, "Bar", Sprite.RoundedRect(8f), UiStyle.NavyLight);
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(132f, 40f));
        var text = Label(bar.RectTransform, "Gold", "0", UiStyle.NumberSize + 4f, UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
        text.RectTransform.Stretch(left: 8f, right: 12f);
        gold.GoldText = text;
        gold.GoldHeadImage = head;
        gold.GoldBarImage = bar;
        return gold;
    }

    /// <summary>Notches on a health bar's track, as shares of its length: health reads in quarters, not by colour.</summary>
    internal static readonly float[] HealthNotches = [0.25f, 0.5f, 0.75f];

    /// <summary>
    /// The shared body of the ship's and the base's health panels. It adds no panel component; the
    /// caller puts its own on the panel object and wires in the four returned images. Here y is the
    /// offset from the top of the screen.
    /// </summary>
    private static (ImageExt Head, ImageExt Mask, ImageExt Bar, Image LowSign) HealthView(RectTransform root, string name, float y, IconKind icon, Color barColor)
    {
        var panel = Panel(root, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(216f, HealthPanelHeight));
        var rect = panel.RectTransform;
        var head = Flashing(rect, "Icon", Sprite.ForIcon(icon), Color.White);
        head.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(28f, 28f));

        // The mask's pivot sits two thirds along it, the bar's pivot at the bar's left end: the bar then
        // fills the mask at −0.67 × its length and has left it at −1.67 × its length.
        // The track flashes only a dark tint and the bar a bright one, so the fill's edge stays readable mid-flash.
        var mask = Flashing(rect, "Mask", null, Track);
        // These replace the flash colours set by Flashing. The mask's image is the track itself,
        // and it also clips the fill and the notches made under it.
        mask.UpColor = Tint(Track, UiStyle.Good, 0.3f);
        mask.DownColor = Tint(Track, UiStyle.Danger, 0.35f);
        var m = mask.RectTransform;
        m.AnchorMin = m.AnchorMax = new Vector2(0f, 0.5f);
        m.Pivot = new Vector2(0.67f, 0.5f);
        m.SizeDelta = new Vector2(HealthBarLength, 16f);
        // Places the pivot so that the track's left end falls at 52: 52 + 0.67 × 150 = 152.5. The
        // track then runs from 52 to 202 within the panel's 216.
        m.AnchoredPosition = new Vector2(52f + 0.67f * HealthBarLength, 0f);
        m.GameObject.AddComponent<RectMask>();
        var bar = Flashing(m, "Bar", null, barColor);
        bar.UpColor = Tint(UiStyle.Good, Color.White, 0.45f);
        bar.DownColor = Tint(UiStyle.Danger, Color.White, 0.15f);
        var b = bar.RectTransform;
        b.AnchorMin = b.AnchorMax = new Vector2(0.5f, 0.5f);
        b.Pivot = new Vector2(0f, 0.5f);
        b.SizeDelta = new Vector2(HealthBarLength, 16f);
        // Starts the bar full. The position counts from the mask's pivot, which lies 100.5 right
        // of its left end, so a full bar sits at −100.5 and an empty one at −250.5, wholly outside
        // the mask. Changing either pivot breaks this match with HealthBarMath.
        b.LocalPosition = new Vector2(HealthBarMath.BarPosition(1f, HealthBarLength), 0f);
        mask.ContrastFrame = true;
        // Over the sliding bar, so the quarters show on the bar and on the empty track alike.
        for (int i = 0; i < HealthNotches.Length; i++)
        {
            // Mid slate: dark on the bright bar, light on the empty track.
            var notch = UiFactory.CreateImage(m, $"Notch {i}", null, Notch);
            notch.RaycastTarget = false;
            // On the 150-unit track the notches fall at 37.5, 75 and 112.5. The pivot is then set
            // to the middle so that each 2-unit line straddles its quarter instead of standing to
            // one side.
            notch.RectTransform.Place(new Vector2(HealthNotches[i], 0.5f), Vector2.Zero, new Vector2(2f, 16f));
            notch.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        // Just right of the panel, pulsing while health is low.
        var low = UiFactory.CreateIcon(rect, IconKind.Warning, 26f, "Low Health");
        // With the pivot moved to the centre, the position becomes 32 − 13 = 19, half the icon's
        // size less. The sign stays where it was, from 6 to 32 right of the panel, but now scales
        // about its own middle.
        low.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(32f, 0f), new Vector2(26f, 26f));
        low.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        low.RectTransform.AnchoredPosition = new Vector2(19f, 0f);
        // Hidden until the panel component that holds it finds health low.
        low.GameObject.SetActive(false);
        return (head, mask, bar, low);
    }

    private static ShipHealthPanel ShipHealthView(RectTransform root)
    {
        // The icon's parent is the panel made in HealthView, so the component lands on the object
        // that spans the whole panel. The edge arrows' list needs that object to keep clear of all
        // of it.
        var (head, mask, bar, low) = HealthView(root, "Ship Health Panel", -Margin, IconKind.Anchor, UiStyle.Good);
        var panel = head.Transform.Parent!.GameObject.AddComponent<ShipHealthPanel>();
        panel.LowHealthSign = low;
        panel.ShipHealthHeadImage = head;
        panel.ShipHealthMaskImage = mask;
        panel.ShipHealthBarImage = bar;
        // Must equal the bar's real width, as the fill's position is worked out from it.
        panel.ShipHealthBarImageMaxLength = HealthBarLength;
        return panel;
    }

    private static BaseHealthPanel BaseHealthView(RectTransform root)
    {
        // Hangs 6 below the ship's bar: 16 + 36 + 6 = 58 from the top, ending at 94.
        var (head, mask, bar, low) = HealthView(root, "Base Health Panel", -(Margin + HealthPanelHeight + 6f), IconKind.Flag, BaseBarColor);
        var panel = head.Transform.Parent!.GameObject.AddComponent<BaseHealthPanel>();
        panel.LowHealthSign = low;
        panel.BaseHealthHeadImage = head;
        panel.BaseHealthMaskImage = mask;
        panel.BaseHealthBarImage = bar;
        panel.BaseHealthBarImageMaxLength = HealthBarLength;
        return panel;
    }

    /// <summary>
    /// The offset adds up what lies to the right: margin 16, pause corner 64, gap 12, wave panel
    /// 110, gap 12, so 214 from the right edge. Widening the wave panel means changing its 110 here
    /// as well.
    /// </summary>
    private static EnemiesNumberPanel EnemiesView(RectTransform root)
    {
        // Right of it the wave number, then the corner kept for the pause button.
        var panel = Panel(root, "Enemies Panel", new Vector2(1f, 1f), new Vector2(-(Margin + 64f + 12f + 110f + 12f), -Margin), new Vector2(156f, 56f));
        var rect = panel.RectTransform;
        var enemies = rect.GameObject.AddComponent<EnemiesNumberPanel>();
        var badge = UiFactory.CreateImage(rect, "Badge", Sprite.Circle, UiStyle.Danger.WithAlpha(0.9f));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(42f, 42f));
        var skull = UiFactory.CreateIcon(badge.RectTransform, IconKind.Skull, 28f, "Skull");
        var text = Label(rect, "Enemies", string.Empty, UiStyle.NumberSize + 2f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(left: 56f, right: 8f);
        enemies.Enemies = text;
        enemies.EnemiesPanelImage = badge;
        enemies.SkullImage = skull;
        // The two shapes for the badge, a filled disc while enemies remain and a thin ring when
        // there are none, so the state doesn't rest on colour alone.
        enemies.EnemiesSprite = Sprite.Circle;
        enemies.NoEnemiesSprite = Sprite.Ring(0.16f);
        return enemies;
    }

    private static WaveNumberPanel WaveView(RectTransform root)
    {
        // Starts 16 + 64 + 12 = 92 from the right edge, which leaves a 64-unit corner for the
        // pause button, with a gap of 12.
        var panel = Panel(root, "Wave Panel", new Vector2(1f, 1f), new Vector2(-(Margin + 64f + 12f), -Margin), new Vector2(110f, 56f));
        var rect = panel.RectTransform;
        var wave = rect.GameObject.AddComponent<WaveNumberPanel>();
        var icon = UiFactory.CreateIcon(rect, IconKind.Wave, 34f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f));
        var text = Label(rect, "Wave", "0", UiStyle.NumberSize + 4f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(left: 48f, right: 8f);
        wave.Wave = text;
        return wave;
    }

    // ---- right side ----------------------------------------------------------------------------

    private static StartWavePanel StartWaveView(RectTransform root)
    {
        var size = new Vector2(212f, 64f);
        var holder = UiFactory.CreateElement(root, "Start Wave Panel");
        // The holder is 20 taller than the button. The key tag, 18 high, hangs in that strip from
        // 2 to 20 below the button, so the holder covers both.
        holder.Place(new Vector2(1f, 0.5f), new Vector2(-Margin, 40f), size + new Vector2(0f, 20f));
        var panel = holder.GameObject.AddComponent<StartWavePanel>();

        var button = UiFactory.CreateButton(holder, "Start Wave", string.Empty, IconKind.Play, size).Localized("StartWave");
        button.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, size);
        KeyHint(button.RectTransform, BoundKey(GameAction.StartWave), new Vector2(0.5f, 0f), new Vector2(0f, -20f), size.X);

        // A greyed copy with the same place, size and caption as the button. Both are left active
        // here; StartWavePanel gets the two and its UpdateView chooses between them. The copy
        // ignores the pointer.
        var disabled = UiFactory.CreateImage(holder, "Start Wave Disabled", Sprite.RoundedRect(10f), UiStyle.NavyLight.WithAlpha(0.45f));
        disabled.RaycastTarget = false;
        disabled.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, size);
        var icon = UiFactory.CreateIcon(disabled.RectTransform, IconKind.Play, 40f);
        icon.Color = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f));
        var label = Label(disabled.RectTransform, "Label", string.Empty, UiStyle.BodySize, UiStyle.OffWhite.WithAlpha(0.4f), TextAlignment.MiddleCenter, bold: true).Localized("StartWave");
        label.RectTransform.Stretch(left: 56f, right: 8f);

        panel.StartWaveEnabledButton = button;
        panel.StartWaveDisabledImage = disabled.GameObject;
        return panel;
    }

    private static void EquipmentView(RectTransform root, UIManager ui, int mineSlots)
    {
        // Laid out from the cluster's lower-left corner: left broadside from 0 to 136, mine button
        // from 150 to 238, right broadside from 252 to 388.
        float width = BroadsideWidth * 2f + MineButtonSize + ClusterGap * 2f;
        // The 22 units under the buttons hold the key tags, 18 high, with 4 to spare.
        float buttonsBottom = 22f;
        // 22 + 88 + 8 = 118, the line on which the mine slots stand. With 24 for the slots and 2
        // above, the cluster is 144 high.
        float slotsBottom = buttonsBottom + MineButtonSize + 8f;
        var cluster = UiFactory.CreateElement(root, "Equipment");
        cluster.Place(new Vector2(1f, 0f), new Vector2(-Margin, Margin - 6f), new Vector2(width, slotsBottom + MineSlotSize + 2f));
        ui.EquipmentJoystick = cluster.GameObject;

        // The broadsides are lower than the round mine button, so they are centred on its middle:
        // 22 + 44 = 66, which puts their bottom at 66 − 42 = 24.
        float centre = buttonsBottom + MineButtonSize * 0.5f;
        ui.ShootLeftButton = Broadside(cluster, "Shoot Left", left: true, new Vector2(0f, centre - BroadsideHeight * 0.5f));
        ui.ShootRightButton = Broadside(cluster, "Shoot Right", left: false, new Vector2(BroadsideWidth + MineButtonSize + ClusterGap * 2f, centre - BroadsideHeight * 0.5f));
        float mineX = BroadsideWidth + ClusterGap;
        ui.MineButton = MineButton(cluster, new Vector2(mineX, buttonsBottom));
        ui.MineCountView = MineSlots(cluster, mineSlots, mineX + MineButtonSize * 0.5f, slotsBottom);

        // Each tag repeats the x and the width of its control, so moving a button means moving its
        // tag too.
        KeyHint(cluster, BoundKey(GameAction.ShootLeft), Vector2.Zero, new Vector2(0f, 0f), BroadsideWidth);
        KeyHint(cluster, BoundKey(GameAction.LayMine), Vector2.Zero, new Vector2(mineX, 0f), MineButtonSize);
        KeyHint(cluster, BoundKey(GameAction.ShootRight), Vector2.Zero, new Vector2(width - BroadsideWidth, 0f), BroadsideWidth);
    }

    /// <summary>
    /// One builder for both sides: left picks the arrow, mirrors the offsets and the cannon, and
    /// sets the side whose recharge the ring follows. The position is the plate's lower-left
    /// corner.
    /// </summary>
    private static ButtonPressed Broadside(RectTransform parent, string name, bool left, Vector2 position)
    {
        var background = UiFactory.CreateImage(parent, name, Sprite.RoundedRect(14f), UiStyle.NavyLight);
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        var rect = background.RectTransform;
        rect.Place(Vector2.Zero, position, new Vector2(BroadsideWidth, BroadsideHeight));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot now in the middle, the position has to move by half the size, or the
        // plate would shift down and left. The left plate's corner at (0, 24) becomes a centre at
        // (68, 66).
        rect.AnchoredPosition = position + new Vector2(BroadsideWidth, BroadsideHeight) * 0.5f;
        var button = rect.GameObject.AddComponent<ButtonPressed>();
        button.TargetGraphic = background;

        // The arrow on the side that fires; the cannon's muzzle points the same way.
        var arrow = UiFactory.CreateImage(rect, "Side", Sprite.Arrow(left ? ArrowDirection.Left : ArrowDirection.Right), UiStyle.Gold);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(left ? 10f : -10f, 0f), new Vector2(30f, 30f));
        var cannon = UiFactory.CreateIcon(rect, IconKind.Cannon, 58f, "Cannon");
        // Centred on its own pivot, so the mirrored left cannon stays in place.
        cannon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(left ? 18f : -18f, 0f), new Vector2(58f, 58f));
        // A negative x scale flips the icon, which then faces left like the arrow.
        if (left) cannon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // The graphics ButtonPressed dims. The plate is its TargetGraphic and the ring is held
        // separately, so neither belongs in this list.
        button.DimGraphics = [arrow, cannon];
        // Round the side's arrow, filling while the side recharges.
        var ring = UiFactory.CreateImage(rect, "Charge", Sprite.Ring(0.16f), UiStyle.Gold);
        ring.PreserveAspect = true;
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // Shares its centre with the arrow: the arrow is 30 wide and starts 10 from the edge, the
        // ring 42 wide starting at 4, so both middles lie 25 in. Change one and the other must
        // follow.
        ring.RectTransform.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(left ? 4f : -4f, 0f), new Vector2(42f, 42f));
        // Nothing is recharging when the level starts, so the ring begins hidden.
        ring.GameObject.SetActive(false);
        button.ChargeRing = ring;
        button.ChargeSide = left ? ShotDirection.Left : ShotDirection.Right;
        return button;
    }

    /// <summary>
    /// A button with two separate responses to being disabled: its target graphic is the icon,
    /// while the image set swaps the sprite of the plate.
    /// </summary>
    private static ButtonExt MineButton(RectTransform parent, Vector2 position)
    {
        var background = UiFactory.CreateImage(parent, "Mine", Sprite.Circle, UiStyle.NavyLight);
        background.PreserveAspect = true;
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        var rect = background.RectTransform;
        rect.Place(Vector2.Zero, position, new Vector2(MineButtonSize, MineButtonSize));
        var icon = UiFactory.CreateIcon(rect, IconKind.Mine, 54f, "Mine Icon");
        var button = rect.GameObject.AddComponent<ButtonExt>();
        // The icon greys out with the button; the plate empties to a ring.
        button.TargetGraphic = icon;
        button.ImageSets = [new ImageSet { Image = background, InteractableSprite = Sprite.Circle, NonInteractableSprite = Sprite.Ring(0.08f) }];
        return button;
    }

    /// <summary>
    /// Builds the row centred on centreX, with its lower edge at bottom. The counter gets the icons
    /// alone, so the dark plates stay visible when a mine is spent.
    /// </summary>
    private static MineCount MineSlots(RectTransform parent, int slots, float centreX, float bottom)
    {
        // Keeps the row between 1 and 10 slots, so 0 still gives one and 12 gives ten. Without the
        // lower limit the width below would come out negative for 0.
        slots = Math.Clamp(slots, 1, 10);
        // There is one gap fewer than slots: five give 5 × 24 + 4 × 5 = 140. Centred on 194, the
        // row starts at 124.
        float width = slots * MineSlotSize + (slots - 1) * MineSlotGap;
        var row = UiFactory.CreateElement(parent, "Mine Slots");
        row.Place(Vector2.Zero, new Vector2(centreX - width * 0.5f, bottom), new Vector2(width, MineSlotSize));
        var count = row.GameObject.AddComponent<MineCount>();
        for (int i = 0; i < slots; i++)
        {
            var plate = UiFactory.CreateImage(row, $"Slot {i}", Sprite.Circle, UiStyle.Navy.WithAlpha(0.6f));
            plate.PreserveAspect = true;
            plate.RaycastTarget = false;
            plate.RectTransform.Place(Vector2.Zero, new Vector2(i * (MineSlotSize + MineSlotGap), 0f), new Vector2(MineSlotSize, MineSlotSize));
            // Added from left to right, so an icon's index in the list is also its slot's place in
            // the row.
            count.MineImages.Add(UiFactory.CreateIcon(plate.RectTransform, IconKind.Mine, MineSlotSize - 2f, "Mine"));
        }
        return count;
    }

    // ---- warnings and end of the run -----------------------------------------------------------

    private static GameObject BorderWarning(RectTransform root)
    {
        // Sits under both health bars: 16 + 72 + 20 = 108 from the top, which is 14 below the base
        // bar's end at 94.
        var panel = Panel(root, "Beyond Border", new Vector2(0.5f, 1f), new Vector2(0f, -(Margin + 2f * HealthPanelHeight + 20f)), new Vector2(470f, 44f));
        panel.RectTransform.Pivot = new Vector2(0.5f, 1f);
        panel.OutlineColor = UiStyle.Danger;
        panel.RaycastTarget = false;
        var text = Label(panel.RectTransform, "Warning", string.Empty, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("TurnBack");
        text.RectTransform.Stretch(left: 12f, right: 12f);
        // Starts hidden. It is returned as a bare object because it has no component of its own;
        // showing and hiding it is all its user needs.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// A black sheet over the whole parent, with dim as its alpha: 0.2 for the death screen, 0.45
    /// for game over. The returned rectangle is the parent for the screen's contents, so switching
    /// the sheet off hides them all. Unlike the decorative images, it doesn't give up the pointer.
    /// </summary>
    private static RectTransform Screen(RectTransform root, string name, float dim)
    {
        var veil = UiFactory.CreateImage(root, name, null, new Color(0f, 0f, 0f, dim));
        veil.RectTransform.Stretch();
        return veil.RectTransform;
    }

    private static DeathPanel DeathView(RectTransform root)
    {
        var screen = Screen(root, "Death Panel", 0.2f);
        var death = screen.GameObject.AddComponent<DeathPanel>();
        // High on the screen: the ship goes down in the middle of it.
        var panel = Panel(screen, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(480f, 170f));
        var rect = panel.RectTransform;
        var icon = UiFactory.CreateIcon(rect, IconKind.Anchor, 48f);
        // The icon hangs from the top and the two lines stand on the bottom. In a panel 170 high
        // the icon ends at 62 and the title starts at 78, so a lower panel would close that gap of
        // 16 first.
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(48f, 48f));
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("ShipLost");
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(440f, 48f));
        var note = Label(rect, "Note", string.Empty, UiStyle.BodySize, UiStyle.OffWhite.WithAlpha(0.8f), TextAlignment.MiddleCenter, bold: false).Localized("CountingScore");
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(440f, 26f));
        // Built with the rest of the HUD but kept inactive until the ship is lost.
        screen.GameObject.SetActive(false);
        return death;
    }

    // ---- markers -------------------------------------------------------------------------------

    private static IslandUI HomeArrow(RectTransform root, Island? island)
    {
        // The holder fills the canvas, so positions given to the arrow and its badge count from
        // the screen's lower-left corner. The badge is made second and draws over the arrow.
        var holder = UiFactory.CreateElement(root, "Island Arrow");
        holder.Stretch();
        var home = holder.GameObject.AddComponent<IslandUI>();
        home.Island = island;
        home.IslandArrowImage = Arrow(holder, HomeArrowColor, 40f);
        home.IslandArrowBadge = Badge(holder, IconKind.Flag, 26f);
        return home;
    }

    /// <summary>
    /// Anchored at the parent's lower-left corner with its pivot in the middle, so the marker's
    /// code can set a position and a rotation without the arrow swinging off its spot.
    /// </summary>
    private static Image Arrow(RectTransform parent, Color color, float size)
    {
        // Its local x points at the screen centre, so the tip (drawn toward −x) points out at the object.
        var arrow = UiFactory.CreateImage(parent, "Arrow", Sprite.Arrow(ArrowDirection.Left), color);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size));
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return arrow;
    }

    /// <summary>
    /// Takes the arrow's anchor so that both are placed in the same coordinates. It is a separate
    /// image beside the arrow, not its child, so it stays upright when the arrow turns.
    /// </summary>
    private static Image Badge(RectTransform parent, IconKind icon, float size)
    {
        var badge = UiFactory.CreateIcon(parent, icon, size, "Badge");
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = Vector2.Zero;
        return badge;
    }

    /// <summary>
    /// Returns a recipe: the delegate makes the marker's objects when it is run, creating the root
    /// through the w it receives. Each run builds its own images, so markers share no state.
    /// </summary>
    private static Template EnemyMarkerTemplate() => new("Enemy Marker", w =>
    {
        var go = new GameObject(w, "Enemy Marker");
        var rect = go.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 10f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var marker = go.AddComponent<EnemyShipUI>();

        // Above the masts; a dark frame round a masked track in which the red bar slides.
        var outside = UiFactory.CreateImage(rect, "Health Frame", null, Track);
        outside.RaycastTarget = false;
        outside.ContrastFrame = true;
        // The frame floats 62 above the marker's centre. At 58 by 10 round a track of 54 by 6, it
        // leaves a dark border of 2 on each side.
        outside.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 62f), new Vector2(EnemyBarWidth + 4f, 10f));
        var track = UiFactory.CreateElement(outside.RectTransform, "Track");
        track.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EnemyBarWidth, 6f));
        track.GameObject.AddComponent<RectMask>();
        var inner = UiFactory.CreateImage(track, "Health", null, UiStyle.Danger);
        inner.RaycastTarget = false;
        var b = inner.RectTransform;
        b.AnchorMin = b.AnchorMax = new Vector2(0.5f, 0.5f);
        b.Pivot = new Vector2(0f, 0.5f);
        b.SizeDelta = new Vector2(EnemyBarWidth, 6f);
        // Starts full: the fill's left end sits 27 left of the track's centre, exactly on the
        // track's left edge. Here the track's pivot is its middle, so the offset is half the
        // length, not the 0.67 of the player's bars.
        b.AnchoredPosition = new Vector2(-0.5f * EnemyBarWidth, 0f);

        // A skull at the bar's left end: the bar says "enemy" by its shape as well as by its red.
        var skull = UiFactory.CreateIcon(outside.RectTransform, IconKind.Skull, 14f, "Skull");
        // Hangs outside the frame, from 16 to 2 left of its edge, so it never covers the fill.
        skull.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-16f, 0f), new Vector2(14f, 14f));
        marker.HullHealthBarOutsideImage = outside;
        marker.HullHealthBarImage = inner;
        // Arrow and badge are children of the marker's root and not of the bar's frame, so either
        // group can be shown without the other.
        marker.EnemyArrowImage = Arrow(rect, UiStyle.Danger, 38f);
        marker.EnemyArrowBadge = Badge(rect, IconKind.Skull, 24f);
        return go;
    });

    /// <summary>
    /// The same recipe as the enemy marker without a health bar: a root with a centred pivot, an
    /// arrow and a badge, both smaller than the enemy's.
    /// </summary>
    private static Template TreasureMarkerTemplate() => new("Treasure Marker", w =>
    {
        var go = new GameObject(w, "Treasure Marker");
        var rect = go.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var marker = go.AddComponent<TreasureUI>();
        marker.TreasureArrowImage = Arrow(rect, UiStyle.Gold, 30f);
        marker.TreasureArrowBadge = Badge(rect, IconKind.Coin, 22f);
        return go;
    });
}
