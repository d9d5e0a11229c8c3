/*
 * Builds the main menu scene each time the scene manager runs the registered builder: scenery,
 * managers, a canvas with the title, and one handler component per panel. The panel methods create
 * the widgets, hand them to their handler and return it. Build then links the handlers, because
 * they refer to each other in circles, gives them one shared back key and hides all but the first.
 * The quit question lives on a second canvas above the menu. Sizes and offsets are hand-added
 * constants, so a changed row count or height has to be carried into the panel's height sum.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The main menu: a title over the sea and a stack of panels, one showing at a time, from the start panel to a level.</summary>
public static partial class MainMenuScene
{
    /// <summary>Registers the menu scene.</summary>
    public static void Register(SceneManager scenes, GameData data) => scenes.Register(LevelManager.MenuSceneName, _ => Build(data));

    /// <summary>
    /// Populates whichever world is current when the scene is built, so nothing is kept from one
    /// visit to the menu to the next. The steps depend on each other: strings and interface scale,
    /// then scenery and managers, then panels, then the links between them.
    /// </summary>
    private static void Build(GameData data)
    {
        var world = World.Current;
        // Strings go in ahead of the first Localized call below, so the labels are bound to keys
        // with the table already installed. The interface scale on the next line is likewise
        // applied before either canvas exists.
        data.InstallStrings(world);
        DisplayPanelHandler.ApplyStoredInterfaceScale(world);
        SceneryModels.Daylight(world, 60f, 400f, 20f);

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.Transform.Position = new Vector3(0f, 14f, -40f);
        // From 14 up and 40 back to a point 20 ahead is a drop of 14 over 60 units, a downward
        // tilt of about 13 degrees. The island at x 14, z 30 therefore stands right of the middle.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));

        var sea = SceneryModels.Sea(world, 900f, 100, 160f);
        var isle = new GameObject(world, "Island");
        isle.Transform.Position = new Vector3(14f, 0f, 30f);
        var isleRenderer = isle.AddComponent<MeshRenderer>();
        isleRenderer.Mesh = SceneryModels.Island(11f, 3, 5, 3);
        isleRenderer.SharedMaterial = SharedMaterials.Lit;
        // The shore in the sea is separate from the island's mesh, yet takes the same position and
        // the same 11. Moving or resizing the island means changing both, or the shore no longer
        // matches the land.
        SceneryModels.AddIslandShore(sea, 0, isle.Transform.Position, 11f, 3);

        new GameObject(world, "LevelManager").AddComponent<LevelManager>();
        GameSounds.FillInterface(new GameObject(world, "AudioManager").AddComponent<AudioManager>());
        GameSounds.FillMenuMusic(new GameObject(world, "MusicManager").AddComponent<MusicManager>());
        new GameObject(world, "ServicesManager").AddComponent<ServicesManager>().GameId = data.AdvertisingGameId;
        GameSounds.Prewarm();
        AchievementsTable(world, data);

        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var root = canvas.RectTransform;
        root.Stretch();
        // Hangs on the canvas root rather than on a panel, so it stays up while panels come and go
        // beneath it. The text is a literal, not a string-table key.
        var title = UiFactory.CreateText(root, "Title", "Brinewatch", 72f, UiStyle.PanelFill.WithAlpha(1f), TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(800f, 100f));

        // One instance serves every panel and the quit question, which all have to see the same
        // key state holder.
        var backKey = new MenuBackKey();
        // Made before the start panel, which takes the dialog as an argument. The other panels can
        // be created in any order, since their links are set afterwards.
        var quit = QuitDialog(world, backKey);
        var start = StartPanel(root, quit);
        var map = MapPanel(root, data);
        var settings = SettingsPanel(root);
        var credits = CreditsPanel(root);
        var shop = ShopPanel(root);
        var loading = LoadingPanel(root);
        var leaderboard = LeaderboardPanel(root, data);
        var playerName = PlayerNamePanel(root);
        var display = DisplayPanel(root);
        var controls = ControlsPanel(root);

        // The links can only be set once all the panels exist: start leads to map and map leads
        // back to start, so no order of creation could pass them in.
        start.SettingsPanelHandler = settings;
        start.MapPanelHandler = map;
        start.ShopPanelHandler = shop;
        map.StartPanelHandler = start;
        map.LoadingPanelHandler = loading;
        settings.StartPanelHandler = start;
        settings.CreditsPanelHandler = credits;
        credits.StartPanelHandler = start;
        shop.StartPanelHandler = start;
        start.HighscoresPanelHandler = leaderboard;
        leaderboard.StartPanelHandler = start;
        playerName.StartPanelHandler = start;
        settings.DisplayPanelHandler = display;
        // Display and controls are opened from the settings, so they point back there and not at
        // the start panel.
        display.ReturnPanel = settings;
        settings.ControlsPanelHandler = controls;
        controls.ReturnPanel = settings;
        // The first start asks for the leaderboards' name before anything else.
        MenuPanel first = PlayerNamePanelHandler.IsNeeded(world) ? playerName : start;
        // A new panel has to be listed here as well as linked above. This array is what hands out
        // the back key and hides the panels that are not first; one left out gets neither and lies
        // over the panel showing. The quit question is absent because it sets its own key.
        MenuPanel[] panels = [start, map, settings, credits, shop, loading, leaderboard, playerName, display, controls];
        foreach (var panel in panels)
        {
            panel.BackKey = backKey;
            if (panel != first) panel.Hide();
        }
        // Comes last, when the links and back keys are set and the other panels are hidden, so
        // navigation starts on a finished menu with one panel showing.
        first.TakeNavigation();
    }

    private const float ButtonWidth = 300f, ButtonHeight = 56f, ButtonGap = 14f;

    // Panels sit under the title, centred in what is left of the screen.
    private static readonly Vector2 PanelCentre = new(0f, -60f);

    /// <summary>
    /// Pins the panel's own middle, 60 below the screen's, so a taller panel grows equally up and
    /// down. The start panel, 384 high, reaches 132 above the screen's middle and 252 below it.
    /// </summary>
    private static Image CentredPanel(RectTransform root, string name, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(root, name);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), PanelCentre, size);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return panel;
    }

    /// <summary>
    /// The text is created empty and takes its words from the string table through the key. The
    /// size is an upper limit, as a translation too long for its box is shrunk. Callers still have
    /// to place the label, since no rectangle is set here.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string key, float size, Color color, TextAlignment alignment, bool bold)
    {
        var text = UiFactory.CreateText(parent, name, string.Empty, size, color, alignment, bold).Localized(key);
        text.Overflow = TextOverflow.ShrinkToFit;
        return text;
    }

    /// <summary>
    /// Leaves 20 free on each side of the given width. The text is returned so that a caller with
    /// something beside the title can place it again, as the settings panel does for its gear.
    /// </summary>
    private static Text PanelTitle(RectTransform panel, string key, float width)
    {
        var title = Label(panel, "Title", key, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(width - 40f, 48f));
        return title;
    }

    /// <summary>
    /// The height is fixed for these buttons, and panel heights are summed from ButtonHeight, so
    /// changing that constant moves the panels with it. One size value feeds both creation and
    /// placement to keep the two in agreement.
    /// </summary>
    private static Button Button(RectTransform parent, string name, IconKind icon, string key, Vector2 anchor, Vector2 position, float width = ButtonWidth)
    {
        var size = new Vector2(width, ButtonHeight);
        var button = UiFactory.CreateButton(parent, name, string.Empty, icon, size).Localized(key);
        button.RectTransform.Place(anchor, position, size);
        return button;
    }

    // The way back at the bottom of a panel, with the key that does the same.
    private static Button BackButton(RectTransform panel, bool withKey = true)
    {
        var back = Button(panel, "Back", IconKind.Close, "MenuBack", new Vector2(0.5f, 0f), new Vector2(0f, 26f), 220f);
        if (withKey) KeyHint(back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        return back;
    }

    private static StartPanelHandler StartPanel(RectTransform root, QuitDialogHandler quit)
    {
        const float top = 24f;
        // Five rows of 56, four gaps of 14 and 24 at each end make 384. The 5 and the 4 are the
        // row count and one less, so both change when a button is added below.
        float height = top * 2f + 5f * ButtonHeight + 4f * ButtonGap;
        var panel = CentredPanel(root, "Start Panel", new Vector2(ButtonWidth + 60f, height));
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<StartPanelHandler>();
        handler.GoToGamePanelButton = Row("Play", IconKind.Play, "MenuPlay", 0);
        handler.GoToSettingsPanelButton = Row("Settings", IconKind.Gear, "PauseSettings", 1);
        handler.GoToShopButton = Row("Shop", IconKind.Coin, "MenuShop", 2);
        handler.GoToHighscoresButton = Row("Leaderboard", IconKind.Trophy, "MenuLeaderboard", 3);
        handler.QuitButton = Row("Quit", IconKind.Anchor, "MenuQuit", 4);
        // The start panel has no back button, so the tag for the key goes on Quit, whose question
        // that key brings up.
        KeyHint(handler.QuitButton.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.QuitDialog = quit;
        return handler;

        // Rows step down by 70, a button and a gap. Index 4 starts at 24 + 4 * 70 = 304 and ends
        // at 360, leaving the same 24 below it in the 384 of the panel. An index used twice would
        // stack two buttons.
        Button Row(string name, IconKind icon, string key, int index) =>
            Button(rect, name, icon, key, new Vector2(0.5f, 1f), new Vector2(0f, -(top + index * (ButtonHeight + ButtonGap))));
    }

    private static MapPanelHandler MapPanel(RectTransform root, GameData data)
    {
        const float levelWidth = 230f, levelGap = 30f, levelHeight = 64f;
        // The handler has three level slots, so further levels in the data get no button here.
        int count = Math.Min(data.Levels.Count, 3);
        // Three levels need 3 * 260 + 30 = 810: the last button starts at 550 and ends at 780,
        // with one gap left over. Two need 550; one would need 290 and is raised to 420, which
        // keeps room for the title and the back button.
        float width = MathF.Max(420f, count * (levelWidth + levelGap) + levelGap);
        var panel = CentredPanel(root, "Map Panel", new Vector2(width, 250f));
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<MapPanelHandler>();
        PanelTitle(rect, "MenuMapTitle", width);
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // The level's name is kept under its leaderboard's identifier.
            var size = new Vector2(levelWidth, levelHeight);
            var button = UiFactory.CreateButton(rect, $"Level {data.Levels[i].LevelId}", string.Empty, IconKind.Flag, size)
                .Localized(data.Levels[i].LevelLeaderboardId);
            button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(levelGap + i * (levelWidth + levelGap), -84f), size);
            buttons[i] = button;
        }
        // Each slot is checked against the count because the array is only as long as the data
        // allows. With two levels the third slot is null, and with none all three are.
        handler.GoToLevel1 = count > 0 ? buttons[0] : null;
        handler.GoToLevel2 = count > 1 ? buttons[1] : null;
        handler.GoToLevel3 = count > 2 ? buttons[2] : null;
        handler.GoToStartPanelButton = BackButton(rect);
        return handler;
    }

    /// <summary>
    /// Creates the controls and hands them to the handler. No stored setting is read or written
    /// here, so the sliders, toggles and name field start without the player's values.
    /// </summary>
    private static SettingsPanelHandler SettingsPanel(RectTransform root)
    {
        // Six rows: a little tighter and lower than the other panels, so the title stays clear at 720 pixels.
        const float width = 620f, top = 72f, rowHeight = 50f;
        // 72 for the title, 300 for the rows, 24 of space, 56 for the buttons and 26 below them
        // give 478. A seventh row means changing the 6.
        float height = top + 6f * rowHeight + 24f + ButtonHeight + 26f;
        var panel = CentredPanel(root, "Settings Panel", new Vector2(width, height));
        // Adds to the offset CentredPanel has set, giving -78. The panel then runs from 161 above
        // the screen's middle to 317 below, within the 360 each way of a 720 high screen.
        panel.RectTransform.AnchoredPosition += new Vector2(0f, -18f);
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<SettingsPanelHandler>();
        var gear = UiFactory.CreateIcon(rect, IconKind.Gear, 36f);
        gear.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(36f, 36f));
        // The second placement replaces the one PanelTitle made. At 460 wide the title leaves 80
        // free on each side, clear of the gear, which ends 60 from the left edge.
        PanelTitle(rect, "PauseSettings", width - 120f).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(width - 160f, 48f));

        var nameRow = Row("Player Name", 0);
        var captain = UiFactory.CreateIcon(nameRow, IconKind.Trophy, 30f);
        captain.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f));
        var nameLabel = Label(nameRow, "Label", "MenuPlayerName", UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
        nameLabel.Overflow = TextOverflow.ShrinkToFit;
        nameLabel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(180f, 36f));
        var nameSize = new Vector2(280f, 42f);
        var nameField = UiFactory.CreateTextField(nameRow, "Name Field", string.Empty, nameSize);
        nameField.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), nameSize);
        handler.PlayerNameField = nameField;
        // The row holds the icon, the label and the field, so the handler can act on all three
        // through this one object.
        handler.PlayerNameRow = nameRow.GameObject;

        handler.MusicVolumeSlider = VolumeRow("Music", "PauseMusic", 1);
        handler.SoundVolumeSlider = VolumeRow("Sounds", "PauseSounds", 2);
        handler.ShootHelpersToggle = ToggleRow("Aim Aids", "PauseAimAids", 3);
        handler.TutorialToggle = ToggleRow("Tutorial", "MenuTutorial", 4);

        var languageRow = Row("Language", 5);
        var languageLabel = Label(languageRow, "Label", "MenuLanguage", UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
        languageLabel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(180f, 36f));
        var globe = UiFactory.CreateIcon(languageRow, IconKind.Flag, 30f);
        globe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f));
        var languageSize = new Vector2(220f, 44f);
        var language = UiFactory.CreateButton(languageRow, "Language Button", string.Empty, null, languageSize);
        language.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), languageSize);
        handler.LanguageFlagButton = language;
        // This button is not bound to a key, unlike the others. Its text child is looked up,
        // inactive or not, and passed on so the handler can write the caption itself.
        handler.LanguageLabel = language.GetComponentInChildren<Text>(includeInactive: true);

        // Four buttons share the bottom row.
        const float bottomWidth = 134f, bottomGap = 12f;
        // Four buttons of 134 and three gaps of 12 fill the 572 between the margins of 24 exactly.
        // The first three count from the left and end at 450; Back is pinned to the right and
        // starts at 462.
        handler.GoToDisplayPanelButton = Button(rect, "Display", IconKind.Gear, "DisplayTitle", new Vector2(0f, 0f), new Vector2(24f, 26f), bottomWidth);
        handler.GoToControlsPanelButton = Button(rect, "Controls", IconKind.Cannon, "ControlsTitle", new Vector2(0f, 0f), new Vector2(24f + bottomWidth + bottomGap, 26f), bottomWidth);
        handler.GoToCreditsPanelButton = Button(rect, "Credits", IconKind.Flag, "MenuCredits", new Vector2(0f, 0f), new Vector2(24f + 2f * (bottomWidth + bottomGap), 26f), bottomWidth);
        var back = Button(rect, "Back", IconKind.Close, "MenuBack", new Vector2(1f, 0f), new Vector2(-24f, 26f), bottomWidth);
        // Three buttons share the row: the key tag sits on the button's top edge, clear of its label.
        KeyHint(back.RectTransform, new Vector2(1f, 1f), new Vector2(-8f, 9f));
        handler.GoBackToStartPanelButton = back;
        return handler;

        // Rows are 50 apart but 44 high, leaving 6 between them. Row 5 starts 322 down and ends at
        // 366, 30 above the bottom buttons. The index sets both the position and the stripe, so
        // each row needs its own.
        RectTransform Row(string name, int index) => StripedRow(rect, name, new Vector2(24f, -(top + index * rowHeight)), new Vector2(width - 48f, rowHeight - 6f), index);

        // The row is 572 wide: the label ends at 178, the slider runs from 190 to 430 and the
        // number takes the last 60 before a margin of 4. The slider's range is 0 to 1.
        Slider VolumeRow(string name, string key, int index)
        {
            var row = Row(name, index);
            var icon = UiFactory.CreateIcon(row, IconKind.Speaker, 30f);
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f));
            var label = Label(row, "Label", key, UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
            label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(130f, 36f));
            var slider = UiFactory.CreateSlider(row, name + " Slider", 0f, 1f, new Vector2(240f, 32f));
            slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(240f, 32f));
            var value = UiFactory.CreateText(row, "Value", string.Empty, UiStyle.BodySize + 2f, UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
            value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(60f, 36f));
            // The number's text is created empty and nothing else here writes it. The readout is
            // given both the slider and the text, so it needs the two references to have anything
            // to show.
            var readout = value.GameObject.AddComponent<SliderReadout>();
            readout.Slider = slider;
            readout.Text = value;
            return slider;
        }

        // The toggle is as wide as the row, so the whole line can be clicked and not just the box.
        Toggle ToggleRow(string name, string key, int index) => RowToggle(Row(name, index), name, key, new Vector2(width - 48f, 38f), 52f);
    }

    // A toggle filling a settings row, its label the string-table entry, shrunk to fit.
    private static Toggle RowToggle(RectTransform row, string name, string key, Vector2 size, float labelLeft)
    {
        var toggle = UiFactory.CreateToggle(row, name + " Toggle", string.Empty, size);
        toggle.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, size);
        // The toggle is created with an empty caption, and its text child is then bound to the
        // key. If there is no such child the toggle is returned as it is, without a label.
        if (toggle.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Localized(key);
            label.Overflow = TextOverflow.ShrinkToFit;
            label.RectTransform.Stretch(left: labelLeft, right: 8f);
        }
        return toggle;
    }

    // A row of a list of settings; every other one sits on a faint stripe, so the eye keeps its line.
    private static RectTransform StripedRow(RectTransform panel, string name, Vector2 position, Vector2 size, int index)
    {
        var row = UiFactory.CreateElement(panel, name);
        row.Place(new Vector2(0f, 1f), position, size);
        // Rows 0, 2 and 4 get a stripe. It is created before the caller adds its controls, so it
        // comes first among the row's children; it ignores the pointer and, through the negative
        // insets, reaches 8 past the row on both sides.
        if (index % 2 == 0)
        {
            var stripe = UiFactory.CreateImage(row, "Stripe", Sprite.RoundedRect(8f), UiStyle.NavyLight.WithAlpha(0.45f));
            stripe.RaycastTarget = false;
            stripe.RectTransform.Stretch(left: -8f, right: -8f);
        }
        return row;
    }

    /// <summary>
    /// Has no back button: confirming is the one way on that this panel offers. From the top, the
    /// question ends at 118, the field spans 132 to 180, the hint 190 to 218, and the button starts
    /// at 248 of 330.
    /// </summary>
    private static PlayerNamePanelHandler PlayerNamePanel(RectTransform root)
    {
        const float width = 560f;
        var panel = CentredPanel(root, "Player Name Panel", new Vector2(width, 330f));
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<PlayerNamePanelHandler>();
        PanelTitle(rect, "MenuNameTitle", width);
        var question = Label(rect, "Question", "MenuNameQuestion", UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: false);
        question.Overflow = TextOverflow.ShrinkToFit;
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(width - 48f, 34f));
        var size = new Vector2(360f, 48f);
        var field = UiFactory.CreateTextField(rect, "Name Field", string.Empty, size);
        field.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -132f), size);
        var hint = Label(rect, "Hint", "MenuNameHint", UiStyle.BodySize, UiStyle.OffWhite.WithAlpha(0.7f), TextAlignment.MiddleCenter, bold: false);
        hint.Overflow = TextOverflow.ShrinkToFit;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(width - 48f, 28f));
        var confirm = Button(rect, "Confirm", IconKind.Check, "MenuNameConfirm", new Vector2(0.5f, 0f), new Vector2(0f, 26f), 260f);
        // Enter confirms as the button does; the tag says so.
        KeyHint(confirm.RectTransform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), UiStyle.Navy.WithAlpha(0.85f), "Enter");
        handler.NameField = field;
        handler.ConfirmButton = confirm;
        return handler;
    }

    private static CreditsPanelHandler CreditsPanel(RectTransform root)
    {
        const float width = 560f;
        string[] lines = ["MenuCreditsMade", "MenuCreditsTools", "MenuCreditsThanks"];
        // The height follows the array: three lines give 80 + 120 + 24 + 56 + 26 = 306, and a
        // further key adds 40 without other changes.
        float height = 80f + lines.Length * 40f + 24f + ButtonHeight + 26f;
        var panel = CentredPanel(root, "Credits Panel", new Vector2(width, height));
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<CreditsPanelHandler>();
        PanelTitle(rect, "MenuCredits", width);
        for (int i = 0; i < lines.Length; i++)
        {
            // Each entry is both the object's name and its string-table key. The first line is set
            // as a heading, gold and bold, so the order of the array matters.
            var line = Label(rect, lines[i], lines[i], UiStyle.BodySize + 2f, i == 0 ? UiStyle.Gold : UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: i == 0);
            line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(80f + i * 40f)), new Vector2(width - 48f, 34f));
        }
        handler.BackButton = BackButton(rect);
        return handler;
    }

    private static ShopPanelHandler ShopPanel(RectTransform root)
    {
        const float width = 460f;
        var panel = CentredPanel(root, "Shop Panel", new Vector2(width, 240f));
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<ShopPanelHandler>();
        PanelTitle(rect, "MenuShop", width);
        var coin = UiFactory.CreateIcon(rect, IconKind.Coin, 36f);
        coin.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(36f, 36f));
        var body = Label(rect, "Body", "MenuShopBody", UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: false);
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(width - 48f, 36f));
        // The shop leaves the back key alone, so its button shows no key.
        handler.GoBackToStartPanelButton = BackButton(rect, withKey: false);
        return handler;
    }

    /// <summary>
    /// Stretches a bare holder over the canvas instead of using a framed panel. The ring, the gear
    /// and the label each take their place from PanelCentre, which keeps them together if that
    /// point moves.
    /// </summary>
    private static LoadingPanelHandler LoadingPanel(RectTransform root)
    {
        const float ring = 120f;
        var holder = UiFactory.CreateElement(root, "Loading Panel");
        holder.Stretch();
        var handler = holder.GameObject.AddComponent<LoadingPanelHandler>();
        var background = UiFactory.CreateImage(holder, "Ring", Sprite.Ring(0.18f), UiStyle.Brass);
        background.RaycastTarget = false;
        // An open ring, so its turning shows.
        background.FillMethod = FillMethod.Radial360;
        // Three quarters filled leaves a gap of 90 degrees; a closed ring would look the same at
        // every angle.
        background.FillAmount = 0.75f;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), PanelCentre, new Vector2(ring, ring));
        background.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var icon = UiFactory.CreateIcon(holder, IconKind.Gear, 56f, "Icon");
        icon.RaycastTarget = false;
        icon.Color = UiStyle.Gold;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), PanelCentre, new Vector2(56f, 56f));
        // With the pivot in the middle, a turning image spins on the spot instead of swinging
        // round an edge. The ring is set up the same way.
        icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var label = Label(holder, "Label", "MenuLoading", UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        // The label's middle lies 60 + 36 = 96 below the ring's. Being 48 high, it starts 72 down,
        // 12 clear of the ring's lower edge.
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), PanelCentre + new Vector2(0f, -(ring / 2f + 36f)), new Vector2(400f, 48f));
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handler.LoadingIconImage = icon;
        handler.LoadingIconImageBackground = background;
        return handler;
    }

    /// <summary>Draw order of the quit question: over the menu's canvas.</summary>
    public const int QuitDialogSortOrder = 100;

    /// <summary>
    /// At 0.55 opacity the menu stays visible but darkened behind the question.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.04f, 0.07f, 0.55f);

    // Escape on the start panel asks before the application ends.
    private static QuitDialogHandler QuitDialog(World world, MenuBackKey backKey)
    {
        const float width = 460f, height = 200f, buttonWidth = 190f, buttonHeight = 56f;
        // A canvas of its own lets the question draw over the whole menu, whatever panel is
        // showing.
        var canvas = UiFactory.CreateCanvas(world, "Quit Dialog", QuitDialogSortOrder);
        var root = canvas.RectTransform;
        root.Stretch();
        var handler = canvas.GameObject.AddComponent<QuitDialogHandler>();
        // Set here because the dialog is not in Build's list of panels, where the others receive
        // the key.
        handler.BackKey = backKey;

        var dialog = UiFactory.CreateImage(root, "Dim", null, Dim);
        // The dimming takes every pointer, so nothing of the menu reacts under the question.
        dialog.RectTransform.Stretch();
        var panel = UiFactory.CreatePanel(dialog.RectTransform, "Question");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var title = UiFactory.CreateText(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true)
            .Localized("MenuQuitConfirm");
        title.Overflow = TextOverflow.ShrinkToFit;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(width - 40f, 48f));

        var size = new Vector2(buttonWidth, buttonHeight);
        var quit = UiFactory.CreateButton(rect, "Quit", string.Empty, IconKind.Anchor, size).Localized("MenuQuitConfirmYes");
        // The two buttons span 30 to 220 and 240 to 430 of the 460, with 20 between them. Standing
        // 36 above the panel's edge, they leave room for the 18 high key tag under Cancel.
        quit.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 36f), size);
        var cancel = UiFactory.CreateButton(rect, "Cancel", string.Empty, IconKind.Play, size).Localized("MenuQuitConfirmNo");
        cancel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 36f), size);
        KeyHintBelow(cancel.RectTransform);

        // The handler sits on the canvas object, while Dialog is the dimming below it with the
        // question inside. Switching Dialog off removes both at once and leaves the handler itself
        // active. Nothing in this method hides the dialog.
        handler.Dialog = dialog.GameObject;
        handler.QuitButton = quit;
        handler.CancelButton = cancel;
        return handler;
    }

    // Escape closes the question: the tag sits under the cancel button.
    private static void KeyHintBelow(RectTransform button) => KeyHint(button, new Vector2(0.5f, 0f), new Vector2(0f, -22f), UiStyle.NavyLight);

    // The key that does what the button does, as a small tag on it: dark on a button, light on a panel.
    private static void KeyHint(RectTransform button, Vector2 anchor, Vector2 position) =>
        KeyHint(button, anchor, position, UiStyle.Navy.WithAlpha(0.85f));

    /// <summary>
    /// Draws a tag and nothing more: no key is bound here, so the tag has to be kept in step with
    /// what the handler reacts to. The key's name is shown as written, not looked up in the string
    /// table.
    /// </summary>
    private static void KeyHint(RectTransform button, Vector2 anchor, Vector2 position, Color tagColor, string key = "Esc")
    {
        // The width grows with the name, as there is no measuring of text: "Esc" gives 14 + 24 =
        // 38 and "Enter" 14 + 40 = 54. The holder is 6 wider, 3 on each side of the tag.
        float width = 14f + 8f * key.Length;
        var holder = UiFactory.CreateElement(button, key + " Hint");
        holder.Place(anchor, position, new Vector2(width + 6f, 18f));
        var tag = UiFactory.CreateImage(holder, "Tag", Sprite.RoundedRect(6f), tagColor);
        // The tag lies over the button, so it must not take the pointer from it.
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 18f));
        UiFactory.CreateText(tag.RectTransform, "Key", key, 13f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
    }
}
