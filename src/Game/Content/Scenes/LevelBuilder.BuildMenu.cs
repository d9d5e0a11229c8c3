/*
 * Builds the level's buy panel with its tabs, the civil, defence and ship card menus that lie on
 * it, and the help screen. The work has two stages joined by fields: BuildMenus makes empty
 * holders, stores their handlers in _made and keeps the card rows and the help screen; Cards later
 * fills those from the sketches, so it must run after BuildMenus and once _made.Notifications is
 * set. The methods lay objects out and hand them to handler and card components through
 * properties. Sibling order decides what draws on top, so the order of creation and the calls in
 * DrawOverHud matter.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // Canvas units at the 1280×720 reference.
    private const float BuyPanelWidth = 1010f, BuyPanelHeight = 292f, BuyPanelInset = 13f;
    /// <summary>
    /// The tab row is 1010 - 2 × 13 = 984 wide. Five tabs and four gaps take 5 × 156 + 4 × 6 = 804
    /// from the left, and the return button starts at 984 - 170 = 814, which leaves 10 units
    /// between them: a sixth tab does not fit at these widths.
    /// </summary>
    private const float TabWidth = 156f, TabHeight = 48f, TabGap = 6f, ReturnWidth = 170f;
    /// <summary>
    /// The row is 22 units taller than the cards centred on it, so 11 stay free above and below.
    /// </summary>
    private const float CardWidth = 150f, CardHeight = 190f, CardRowHeight = 212f;
    /// <summary>
    /// Handed to the menus for placing cards along the row: 160 is CardWidth plus a gap of 10, so a
    /// wider card needs a larger offset too.
    /// </summary>
    private const int CardOffset = 160, FirstCardOffset = 8;
    private const float BackButtonWidth = 240f;
    /// <summary>
    /// HelpTop is the height of a help card's head, above its first row. HelpCardTop is how far a
    /// card's top edge lies above the screen's centre; HelpCloseButton relies on the cards sharing
    /// that edge and HelpWidth.
    /// </summary>
    private const float HelpWidth = 440f, HelpRowHeight = 36f, HelpTop = 92f, HelpCardTop = 200f;

    /// <summary>
    /// The two tab colours go to BuyPanelHandler as ColorLight and ColorDark. Tab also paints new
    /// tabs in TabOther, so none looks chosen at first.
    /// </summary>
    private static readonly Color TabSelected = Color.FromHex("#3D6280");
    private static readonly Color TabOther = Color.FromHex("#1A2A38");
    private static readonly Color CardFill = Color.FromHex("#24384A");
    private static readonly Color CardFillOff = Color.FromHex("#1A252F");
    /// <summary>
    /// Tint of the picture and the stat icons on a card that is off; at 85 % opacity the tile shows
    /// through a little.
    /// </summary>
    private static readonly Color Greyed = new(0.5f, 0.5f, 0.5f, 0.85f);
    private static readonly Color PriceGreyed = UiStyle.Gold.WithAlpha(0.55f);
    // The coin of a price out of reach: a red-tinted coin next to the red price.
    private static readonly Color CoinRed = Color.FromHex("#FF8A7A");
    private static readonly Color HelpDim = new(0.02f, 0.04f, 0.07f, 0.6f);

    // Made with the menus, filled with cards once the builder's and the refit's sketches exist.
    private RectTransform? _civilCards, _defenseCards, _shipCards;
    /// <summary>
    /// Set by HelpScreen. While it is null, Cards makes no help cards and HelpCloseButton does
    /// nothing.
    /// </summary>
    private RectTransform? _helpScreen;

    /// <summary>
    /// The buy panel docked bottom-centre (a row of five tabs with the return button at its right end, and under
    /// it the card row of the selected tab), the back buttons the build menus show instead of it while placing,
    /// repairing or demolishing, and the help screen over all of them. The flow drives them: it hides both build
    /// menus and the ship menu as the level starts; the interwave panel shows the buy panel.
    /// </summary>
    private void BuildMenus(RectTransform root)
    {
        // The panel spans 10 to 302 units above the screen's bottom. CardRowView works from the
        // same 10 and BuyPanelHeight, so moving the panel here means changing the sum there.
        var panel = Panel(root, "BuyPanel", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(BuyPanelWidth, BuyPanelHeight));
        var rect = panel.RectTransform;
        var buy = rect.GameObject.AddComponent<BuyPanelHandler>();
        buy.ColorLight = TabSelected;
        buy.ColorDark = TabOther;
        Tabs(rect, buy);
        // Hidden until the interwave opens it.
        rect.GameObject.SetActive(false);

        // The menus come after the panel, so their card rows draw on it, where the panel leaves them room.
        var civil = BuilderMenu(root, "Civil Menu");
        var defense = BuilderMenu(root, "Defense Menu");
        var shipHolder = UiFactory.CreateElement(root, "Ship Menu");
        shipHolder.Stretch();
        var shipMenu = shipHolder.GameObject.AddComponent<ShipUpgradeHandler>();
        shipMenu.CardPositionOffset = CardOffset;
        shipMenu.FirstCardPositionOffset = FirstCardOffset;
        (shipMenu.CardsScrollRect, shipMenu.ContentRectTransform) = CardRowView(shipHolder);
        shipMenu.ShipUpgradePanelHandler = ShipPanel(root);
        _civilCards = civil.ContentRectTransform;
        _defenseCards = defense.ContentRectTransform;
        _shipCards = shipMenu.ContentRectTransform;

        buy.CivilBuilderHandler = civil;
        buy.DefenseBuilderHandler = defense;
        buy.ShipUpgradeHandler = shipMenu;
        // Cards, DrawOverHud and HelpCloseButton reach the handlers through _made, so these must
        // be set before any of them runs.
        _made.BuyPanel = buy;
        _made.CivilMenu = civil;
        _made.DefenseMenu = defense;
        _made.ShipMenu = shipMenu;
        // Made after the panel and the menus so that it covers them; DrawOverHud restates this
        // order later.
        _made.Help = HelpScreen(root);
    }

    /// <summary>
    /// Shared by the civil and defence menus: a holder stretched over the root carries the handler,
    /// the card row and the back button, so hiding the holder hides them together.
    /// </summary>
    private static BuilderHandler BuilderMenu(RectTransform root, string name)
    {
        var holder = UiFactory.CreateElement(root, name);
        holder.Stretch();
        var menu = holder.GameObject.AddComponent<BuilderHandler>();
        menu.CardPositionOffset = CardOffset;
        menu.FirstCardPositionOffset = FirstCardOffset;
        (menu.CardsScrollRect, menu.ContentRectTransform) = CardRowView(holder);
        var size = new Vector2(BackButtonWidth, MenuButtonHeight);
        var back = UiFactory.CreateButton(holder, "Back", string.Empty, IconKind.Close, size).Localized("MenuBack");
        // This spot overlaps the strip of the card row, which starts 22 units up, so the button
        // and the row have to show in turn.
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), size);
        LeaveRoomForHint(back);
        BackKeyHint(back.RectTransform);
        ViewHint(back.RectTransform);
        menu.Back = back;
        return menu;
    }

    // While a site or a building is being picked the view can be moved: the keys say how, over the back button.
    private static void ViewHint(RectTransform back)
    {
        const float width = 760f, height = 26f;
        var tag = UiFactory.CreateImage(back, "View Hint", Sprite.RoundedRect(8f), UiStyle.Navy.WithAlpha(0.8f));
        // Takes no pointer, so the tag does not catch a click meant for the scene while a site is
        // being picked.
        tag.RaycastTarget = false;
        // With the pivot in the middle, the offset of 10 + 13 = 23 sets the tag's centre above the
        // button's top edge and leaves a gap of 10. As the button's child, the tag shows and hides
        // with it.
        tag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 10f + height * 0.5f), new Vector2(width, height));
        tag.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var text = Label(tag.RectTransform, "Text", string.Empty, UiStyle.BodySize - 3f, UiStyle.OffWhite.WithAlpha(0.85f), TextAlignment.MiddleCenter, bold: false);
        LocalizedLabel.Attach(text, "BuilderViewRangeHint", KeyBindings.SteerKeysName(World.Current.Platform.Preferences), BoundKey(GameAction.ShowRanges));
        text.RectTransform.Stretch(left: 10f, right: 10f);
    }

    // The label keeps clear of the key hint at the button's right end.
    private static void LeaveRoomForHint(Button button)
    {
        // Only the right inset changes: the left one is read back from the label, so the room the
        // button keeps for its icon stays. Callers do this before adding the hints, while the
        // button holds just its own label. A button without a label is left alone.
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.RectTransform.Stretch(left: label.RectTransform.OffsetMin.X, right: 56f);
    }

    /// <summary>
    /// Hands the handler each tab's button together with its image, since the image is what gets
    /// recoloured. The last argument of Tab is the place from the left, starting at 0.
    /// </summary>
    private static void Tabs(RectTransform panel, BuyPanelHandler buy)
    {
        var row = UiFactory.CreateElement(panel, "Tabs");
        row.Place(new Vector2(0f, 1f), new Vector2(BuyPanelInset, -10f), new Vector2(BuyPanelWidth - 2f * BuyPanelInset, TabHeight));
        buy.ButtonsPanel = row.GameObject;
        (buy.DefenseBuildingButton, buy.DefenseBuildingButtonImage) = Tab(row, "Defense Tab", IconKind.Cannon, "TabDefense", 0);
        (buy.CivilBuildingButton, buy.CivilBuildingButtonImage) = Tab(row, "Civil Tab", IconKind.Flag, "TabCivil", 1);
        (buy.ShipButton, buy.ShipButtonImage) = Tab(row, "Ship Tab", IconKind.Anchor, "TabShip", 2);
        (buy.FixButton, buy.FixButtonImage) = Tab(row, "Fix Tab", IconKind.Hammer, "TabFix", 3);
        (buy.DemolishButton, buy.DemolishButtonImage) = Tab(row, "Demolish Tab", IconKind.Close, "TabDemolish", 4);

        var size = new Vector2(ReturnWidth, TabHeight);
        var back = UiFactory.CreateButton(row, "Return", string.Empty, IconKind.Play, size).Localized("MenuReturn");
        // Anchored to the row's right end, so its place does not depend on the tabs' widths.
        back.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, size);
        LeaveRoomForHint(back);
        BackKeyHint(back.RectTransform);
        buy.ReturnButton = back;

        static (Button, Image) Tab(RectTransform row, string name, IconKind icon, string key, int index)
        {
            var size = new Vector2(TabWidth, TabHeight);
            var tab = UiFactory.CreateButton(row, name, string.Empty, icon, size).Localized(key);
            // Tabs step by 156 + 6 = 162: the ship tab, index 2, starts at 324, and the last,
            // index 4, at 648.
            tab.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(index * (TabWidth + TabGap), 0f), size);
            // Needs a button whose target graphic is an Image; another kind of graphic would make
            // the cast throw while the menus are built.
            var image = (Image)tab.TargetGraphic!;
            image.Color = TabOther;
            return (tab, image);
        }
    }

    // A row of cards, scrolled sideways, lying on the buy panel under its tabs; the cards are put in later.
    private static (GameObject, RectTransform) CardRowView(RectTransform menu)
    {
        var size = new Vector2(BuyPanelWidth - 2f * BuyPanelInset, CardRowHeight);
        var scroll = UiFactory.CreateScrollView(menu, "Cards", size);
        // Measured from the screen's bottom: 10 + 292 - 68 - 212 = 22, so the row spans 22 to 234.
        // The 68 is the 10 above the tabs, their 48 and 10 below them; it does not follow
        // TabHeight by itself.
        float bottom = 10f + BuyPanelHeight - 68f - CardRowHeight;
        scroll.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, bottom), size);
        scroll.MovementType = ScrollMovement.Elastic;
        if (scroll.GetComponent<Image>() is { } frame)
        {
            frame.Color = UiStyle.Navy.WithAlpha(0.6f);
            frame.OutlineColor = UiStyle.Brass.WithAlpha(0.35f);
            frame.OutlineWidth = 1f;
        }
        // Cards must go into the content, which is the part that slides; the scroll view's object
        // is returned so the handler can address the row as a whole.
        return (scroll.GameObject, scroll.Content!);
    }

    // ---- cards ---------------------------------------------------------------------------------

    // The cards show the builder's and the refit's sketches, which are made with the managers: the civil menu the
    // kinds without tower tuning, the defence menu the towers, the ship menu the hulls, and a help card for each.
    private void Cards(Building[] buildingSketches, Ship[] shipSketches)
    {
        var civil = new List<BuildingCard>();
        var defense = new List<BuildingCard>();
        var help = new List<HelpCard>();
        foreach (var sketch in buildingSketches)
        {
            bool tower = sketch.Params.Tower is not null;
            var content = tower ? _defenseCards : _civilCards;
            if (content is null) continue;
            (tower ? defense : civil).Add(BuildingCardView(content, sketch));
            if (_helpScreen is not null) help.Add(BuildingHelp(_helpScreen, sketch.Params));
        }
        var ships = new List<ShipCard>();
        foreach (var sketch in shipSketches)
        {
            // The sketch is the preview model: its gun ports are there, the anchors are picked up here.
            if (sketch.LeftCannonAnchors.Length == 0) sketch.LeftCannonAnchors = ShipModels.Numbered(sketch.GameObject, ShipModels.LeftCannonPrefix);
            if (_shipCards is not null) ships.Add(ShipCardView(_shipCards, sketch));
            if (_helpScreen is not null) help.Add(ShipHelp(_helpScreen, sketch.Params));
        }
        DrawOverHud();
        // Set after both loops, so the handlers receive full arrays in the order of the sketches;
        // the help cards run buildings first, then ships.
        _made.CivilMenu.BuildingCards = civil.ToArray();
        _made.DefenseMenu.BuildingCards = defense.ToArray();
        _made.ShipMenu.ShipCards = ships.ToArray();
        _made.Help.HelpCards = help.ToArray();
        HelpCloseButton();
    }

    // The menus are made before the HUD, which would draw its markers over the cards: they move up to just under
    // the messages, the help screen over the menus.
    private void DrawOverHud()
    {
        // Each call moves its object behind its siblings in the list, and later siblings draw on
        // top. The order of the calls is therefore the order of the layers, and swapping two lines
        // swaps which one covers the other.
        _made.BuyPanel.Transform.SetAsLastSibling();
        _made.CivilMenu.Transform.SetAsLastSibling();
        _made.DefenseMenu.Transform.SetAsLastSibling();
        _made.ShipMenu.Transform.SetAsLastSibling();
        _made.Help.Transform.SetAsLastSibling();
        _made.Notifications.NotificationParent?.Transform.SetAsLastSibling();
        _made.Notifications.TutorialParent?.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The name's text key is "Building_" plus the kind's name, here and in BuildingHelp, so a new
    /// kind needs a localised text under that key.
    /// </summary>
    private static BuildingCard BuildingCardView(RectTransform content, Building sketch)
    {
        var kind = sketch.Params;
        var (rect, button) = CardFrame(content, kind.Name);
        var card = rect.GameObject.AddComponent<BuildingCard>();
        card.Building = sketch;
        FillCard(card, rect, button, "Building_" + kind.Name,
            Thumbnails.ForBuilding(kind, true), Thumbnails.ForBuilding(kind, false), kind.Tower is not null ? IconKind.Cannon : null);
        // FillCard must have run: it makes the figure icon just for towers. Without the icon no
        // text is made either, so Damage is null on a civil card.
        card.Damage = card.FigureImage is null ? null : FigureText(rect);
        return card;
    }

    /// <summary>
    /// A hull's card is given the cannon figure whatever its kind, so Cannon needs no check like
    /// the one for Damage.
    /// </summary>
    private static ShipCard ShipCardView(RectTransform content, Ship sketch)
    {
        var kind = sketch.Params;
        var (rect, button) = CardFrame(content, kind.Name);
        var card = rect.GameObject.AddComponent<ShipCard>();
        card.Ship = sketch;
        FillCard(card, rect, button, "Ship_" + kind.Name, Thumbnails.ForShip(kind, true), Thumbnails.ForShip(kind, false), IconKind.Cannon);
        card.Cannon = FigureText(rect);
        return card;
    }

    // The card is its own button: a rounded tile, left-centred on its row so its position is its offset.
    private static (RectTransform, Button) CardFrame(RectTransform content, string name)
    {
        var background = UiFactory.CreateImage(content, name + " Card", Sprite.RoundedRect(10f), CardFill);
        background.OutlineColor = UiStyle.Brass.WithAlpha(0.8f);
        background.OutlineWidth = 1.5f;
        var rect = background.RectTransform;
        rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var button = rect.GameObject.AddComponent<Button>();
        // FillCard takes the tile back from the button's target graphic, so this must be set
        // before the card is filled.
        button.TargetGraphic = background;
        return (rect, button);
    }

    /// <summary>
    /// Builds what building and ship cards share. Each CardLooks pairs the normal look with the
    /// look of a card that is off, both made here, so a switch needs no new sprite. A null figure
    /// leaves FigureImage and FigureLooks unset.
    /// </summary>
    private static void FillCard(MenuCard card, RectTransform rect, Button button, string nameKey, Sprite thumb, Sprite thumbOff, IconKind? figure)
    {
        card.CardButton = button;
        card.BackgroundImage = (Image)button.TargetGraphic!;
        var tile = card.BackgroundImage.Sprite;
        card.BackgroundLooks = new CardLooks(new CardLook(tile, CardFill), new CardLook(tile, CardFillOff));

        var name = Label(rect, "Name", string.Empty, UiStyle.BodySize - 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: true).Localized(nameKey);
        // The name runs from 10 to 114, and the help button starts at 150 - 6 - 28 = 116, so there
        // is no room to widen either.
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -6f), new Vector2(CardWidth - 46f, 26f));
        card.NameText = name;

        var help = UiFactory.CreateButton(rect, "Help", "?", null, new Vector2(28f, 28f));
        help.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -5f), new Vector2(28f, 28f));
        var helpImage = (Image)help.TargetGraphic!;
        helpImage.Sprite = Sprite.Circle;
        helpImage.OutlineWidth = 1.5f;
        card.HelpButton = help;
        card.HelpButtonLooks = new CardLooks(new CardLook(Sprite.Circle, UiStyle.NavyLight), new CardLook(Sprite.Circle, CardFillOff));

        var picture = UiFactory.CreateImage(rect, "Picture", thumb, Color.White);
        // The picture lies on the card's own button and must let the pointer through for a click
        // to reach it.
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        // Covers 34 to 118 units below the card's top; the stat icons begin at 190 - 60 = 130,
        // which leaves 12 between.
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(CardWidth - 30f, 84f));
        card.ThumbImage = picture;
        card.ThumbLooks = new CardLooks(new CardLook(thumb, Color.White), new CardLook(thumbOff, Greyed));

        var heart = Sprite.ForIcon(IconKind.Heart);
        // The stat line is packed across the 150 units: heart 10 to 30, health 34 to 74, figure
        // icon 80 to 100, figure 104 to 144.
        card.HealthImage = StatIcon(rect, IconKind.Heart, new Vector2(10f, 40f));
        card.HealthLooks = new CardLooks(new CardLook(heart, Color.White), new CardLook(heart, Greyed));
        card.Health = StatText(rect, "Health", new Vector2(34f, 40f), 40f, UiStyle.OffWhite);

        if (figure is { } icon)
        {
            var sprite = Sprite.ForIcon(icon);
            card.FigureImage = StatIcon(rect, icon, new Vector2(80f, 40f));
            card.FigureLooks = new CardLooks(new CardLook(sprite, Color.White), new CardLook(sprite, Greyed));
        }

        var coin = Sprite.ForIcon(IconKind.Coin);
        card.GoldImage = StatIcon(rect, IconKind.Coin, new Vector2(10f, 10f), 24f);
        card.GoldLooks = new CardLooks(new CardLook(coin, Color.White), new CardLook(coin, Greyed));
        card.GoldRedLook = new CardLook(coin, CoinRed);
        card.Gold = StatText(rect, "Gold", new Vector2(40f, 10f), CardWidth - 50f, UiStyle.Gold, UiStyle.NumberSize);
        // Three colours for three states: gold normally, faded gold when the card is off, red
        // together with GoldRedLook when the price is out of reach.
        card.GoldTextColor = UiStyle.Gold;
        card.GoldTextDisabledColor = PriceGreyed;
        card.GoldTextRedColor = UiStyle.Danger;
    }

    /// <summary>
    /// Serves as Damage on a tower's card and as Cannon on a ship's; it starts 4 units right of the
    /// figure icon made in FillCard.
    /// </summary>
    private static Text FigureText(RectTransform card) => StatText(card, "Figure", new Vector2(104f, 40f), 40f, UiStyle.OffWhite);

    private static Image StatIcon(RectTransform card, IconKind icon, Vector2 at, float size = 20f)
    {
        var image = UiFactory.CreateIcon(card, icon, size);
        image.RectTransform.Place(Vector2.Zero, at, new Vector2(size, size));
        return image;
    }

    /// <summary>
    /// The box is 6 units taller than its type and set 2 lower, so a text can be given the same
    /// height on the card as the icon beside it.
    /// </summary>
    private static Text StatText(RectTransform card, string name, Vector2 at, float width, Color color, float size = UiStyle.BodySize)
    {
        var text = Label(card, name, string.Empty, size, color, TextAlignment.MiddleLeft, bold: true);
        text.RectTransform.Place(Vector2.Zero, at + new Vector2(0f, -2f), new Vector2(width, size + 6f));
        return text;
    }

    // ---- help ----------------------------------------------------------------------------------

    // A dimmed screen that takes every pointer, with one centred card showing at a time, as tall as its rows, and
    // the close button in the cards' top-right corner.
    private HelpHandler HelpScreen(RectTransform root)
    {
        var screen = UiFactory.CreateImage(root, "Help", null, HelpDim);
        screen.RectTransform.Stretch();
        var help = screen.GameObject.AddComponent<HelpHandler>();
        // Kept so that Cards and HelpCloseButton can add their children to the screen later.
        _helpScreen = screen.RectTransform;
        return help;
    }

    // Made after the cards, so it draws over them.
    private void HelpCloseButton()
    {
        if (_helpScreen is null) return;
        var size = new Vector2(44f, 44f);
        var close = UiFactory.CreateButton(_helpScreen, "Close", null, IconKind.Close, size);
        // The centre lies at (220 - 32, 200 - 32) = (188, 168) from the screen's centre. With half
        // a button, 22, added, its edges end 10 units inside the card's right and top edges, so
        // one button suits cards of any height.
        close.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(HelpWidth * 0.5f - 32f, HelpCardTop - 32f), size);
        close.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        BackKeyHintBelow(close.RectTransform, 44f);
        _made.Help.QuitButton = close;
    }

    private static HelpCard BuildingHelp(RectTransform panel, BuildingParams kind)
    {
        // The row count sets the card's height and must match the rows added below: cost and
        // health for a civil kind, three more for a tower.
        var (rect, card) = HelpFrame(panel, kind.Name, "Building_" + kind.Name, Thumbnails.ForBuilding(kind, true), kind.Tower is null ? 2 : 5);
        card.BuildingParams = kind;
        card.TowerParams = kind.Tower;
        int row = 0;
        card.CostText = HelpRow(rect, IconKind.Coin, "HelpCost", row++, UiStyle.Gold);
        card.HealthText = HelpRow(rect, IconKind.Heart, "HelpHealth", row++);
        if (kind.Tower is not null)
        {
            card.DamageText = HelpRow(rect, IconKind.Cannon, "HelpDamage", row++);
            card.CannonRangeText = HelpRow(rect, IconKind.Flag, "HelpRange", row++);
            card.CannonSpeedText = HelpRow(rect, IconKind.Gear, "HelpFireRate", row);
        }
        return card;
    }

    private static HelpCard ShipHelp(RectTransform panel, ShipParams kind)
    {
        // Seven rows, indexes 0 to 6 below; a row added there needs a higher count here or it
        // falls outside the frame.
        var (rect, card) = HelpFrame(panel, kind.Name, "Ship_" + kind.Name, Thumbnails.ForShip(kind, true), 7);
        card.ShipParams = kind;
        card.CostText = HelpRow(rect, IconKind.Coin, "HelpCost", 0, UiStyle.Gold);
        card.HealthText = HelpRow(rect, IconKind.Heart, "HelpHealth", 1);
        card.DamageText = HelpRow(rect, IconKind.Cannon, "HelpDamage", 2);
        card.CannonRangeText = HelpRow(rect, IconKind.Flag, "HelpRange", 3);
        card.CannonNumberText = HelpRow(rect, IconKind.Cannon, "HelpCannons", 4);
        card.SpeedText = HelpRow(rect, IconKind.Wave, "HelpSpeed", 5);
        card.AgilityText = HelpRow(rect, IconKind.Anchor, "HelpAgility", 6);
        return card;
    }

    private static (RectTransform, HelpCard) HelpFrame(RectTransform screen, string name, string nameKey, Sprite picture, int rows)
    {
        // Height is head, rows and a margin of 20: two rows give 92 + 72 + 20 = 184, five give
        // 292, seven give 364.
        var panel = Panel(screen, name + " Help", new Vector2(0.5f, 0.5f), new Vector2(0f, HelpCardTop), new Vector2(HelpWidth, HelpTop + rows * HelpRowHeight + 20f));
        var rect = panel.RectTransform;
        // With the pivot on the top edge, a taller card grows downwards only, and its head stays
        // level with the shared close button.
        rect.Pivot = new Vector2(0.5f, 1f);
        var card = rect.GameObject.AddComponent<HelpCard>();
        card.CardName = name;
        var image = UiFactory.CreateImage(rect, "Picture", picture, Color.White);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(22f, -14f), new Vector2(64f, 64f));
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize - 6f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: true).Localized(nameKey);
        // The title ends at 100 + 270 = 370, short of the close button, whose left edge is at 386.
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -20f), new Vector2(HelpWidth - 170f, 52f));
        return (rect, card);
    }

    /// <summary>
    /// Returns the value's text, still empty, for the caller to store on the card; the title is
    /// localised here and needs no further handling.
    /// </summary>
    private static Text HelpRow(RectTransform card, IconKind icon, string titleKey, int index, Color? valueColor = null)
    {
        var row = UiFactory.CreateElement(card, titleKey);
        // Row 0 starts 92 units below the card's top and row 3 at 92 + 108 = 200. Each is 4
        // shorter than its step, which keeps the stripes apart.
        row.Place(new Vector2(0f, 1f), new Vector2(24f, -(HelpTop + index * HelpRowHeight)), new Vector2(HelpWidth - 48f, HelpRowHeight - 4f));
        // Every other row is striped, beginning with the first. The stripe is made before the icon
        // and the texts so that it draws behind them.
        if (index % 2 == 0)
        {
            var stripe = UiFactory.CreateImage(row, "Stripe", Sprite.RoundedRect(8f), UiStyle.NavyLight.WithAlpha(0.45f));
            stripe.RaycastTarget = false;
            stripe.RectTransform.Stretch(left: -6f, right: -6f);
        }
        var image = UiFactory.CreateIcon(row, icon, 24f);
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(24f, 24f));
        var title = Label(row, "Title", string.Empty, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false).Localized(titleKey);
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(220f, HelpRowHeight - 6f));
        var value = Label(row, "Value", string.Empty, UiStyle.BodySize + 2f, valueColor ?? UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
        // The value takes 266 to 386 of the row's 392 units and the title ends at 260, so long
        // titles and values do not overlap within their boxes.
        value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(120f, HelpRowHeight - 6f));
        return value;
    }
}
