using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The main menu: a title over the sea and a button per level, which loads it in the background.</summary>
public static class MainMenuScene
{
    /// <summary>Registers the menu scene.</summary>
    public static void Register(SceneManager scenes, GameData data) => scenes.Register(LevelManager.MenuSceneName, _ => Build(data));

    private static void Build(GameData data)
    {
        var world = World.Current;
        data.InstallStrings(world);
        SceneryModels.Daylight(world, 60f, 400f, 20f);

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.Transform.Position = new Vector3(0f, 14f, -40f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));

        var sea = SceneryModels.Sea(world, 900f, 100, 160f);
        var isle = new GameObject(world, "Island");
        isle.Transform.Position = new Vector3(14f, 0f, 30f);
        var isleRenderer = isle.AddComponent<MeshRenderer>();
        isleRenderer.Mesh = SceneryModels.Island(11f, 3, 5, 3);
        isleRenderer.SharedMaterial = SharedMaterials.Lit;
        SceneryModels.AddIslandShore(sea, 0, isle.Transform.Position, 11f, 3);

        new GameObject(world, "LevelManager").AddComponent<LevelManager>();
        GameSounds.FillInterface(new GameObject(world, "AudioManager").AddComponent<AudioManager>());
        GameSounds.FillMenuMusic(new GameObject(world, "MusicManager").AddComponent<MusicManager>());
        GameSounds.Prewarm();

        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var root = canvas.RectTransform;
        root.Stretch();
        var title = UiFactory.CreateText(root, "Title", "Brinewatch", 72f, UiStyle.PanelFill.WithAlpha(1f), TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(800f, 100f));
        var panel = UiFactory.CreatePanel(root, "Map");
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(260f * data.Levels.Count + 40f, 120f));
        for (int i = 0; i < data.Levels.Count; i++)
        {
            int id = data.Levels[i].LevelId;
            // The level's name is kept under its leaderboard's identifier.
            var button = UiFactory.CreateButton(panel.RectTransform, $"Level {id}", string.Empty, IconKind.Flag, new Vector2(230f, 64f))
                .Localized(data.Levels[i].LevelLeaderboardId);
            button.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f + 260f * i, 0f), new Vector2(230f, 64f));
            button.OnClick.AddListener(() => LevelManager.Instance.StartLevelId(id, async: true));
        }
        QuitDialog(world);
    }

    /// <summary>Draw order of the quit question: over the menu's canvas.</summary>
    public const int QuitDialogSortOrder = 100;

    private static readonly Color Dim = new(0.02f, 0.04f, 0.07f, 0.55f);

    // Escape on the start panel asks before the application ends.
    private static void QuitDialog(World world)
    {
        const float width = 460f, height = 200f, buttonWidth = 190f, buttonHeight = 56f;
        var canvas = UiFactory.CreateCanvas(world, "Quit Dialog", QuitDialogSortOrder);
        var root = canvas.RectTransform;
        root.Stretch();
        var handler = canvas.GameObject.AddComponent<QuitDialogHandler>();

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
        quit.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 36f), size);
        var cancel = UiFactory.CreateButton(rect, "Cancel", string.Empty, IconKind.Play, size).Localized("MenuQuitConfirmNo");
        cancel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 36f), size);
        KeyHint(cancel.RectTransform);

        handler.Dialog = dialog.GameObject;
        handler.QuitButton = quit;
        handler.CancelButton = cancel;
    }

    // Escape closes the question: the tag sits under the cancel button.
    private static void KeyHint(RectTransform button)
    {
        var holder = UiFactory.CreateElement(button, "Esc Hint");
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(44f, 18f));
        var tag = UiFactory.CreateImage(holder, "Tag", Sprite.RoundedRect(6f), UiStyle.NavyLight);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 18f));
        UiFactory.CreateText(tag.RectTransform, "Key", "Esc", 13f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
    }
}
