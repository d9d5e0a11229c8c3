using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Every scene of the game, registered from its data.</summary>
public static class GameScenes
{
    /// <summary>
    /// Every scene <see cref="RegisterAll"/> registers besides the levels (whose names come from the data), so a
    /// command line can be checked before the data is loaded.
    /// </summary>
    public static IReadOnlyList<string> NamesBesideLevels { get; } =
    [
        LevelManager.MenuSceneName,
        ShowcaseScene.Name, ShowcaseScene.BuildingsName, ShowcaseScene.BuildingsAboveName,
        ShowcaseScene.BuildingsRowPrefix + "1", ShowcaseScene.BuildingsRowPrefix + "2", ShowcaseScene.BuildingsRowPrefix + "3",
        CombatShowcaseScene.Name, CardPicturesScene.Name,
        .. Enum.GetNames<BuildMenuView>().Select(static view => BuildMenuShowcase.Prefix + view),
    ];

    /// <summary>Registers the menu, the levels and the showcase.</summary>
    public static void RegisterAll(SceneManager scenes, GameData data)
    {
        MainMenuScene.Register(scenes, data);
        LevelScene.RegisterAll(scenes, data);
        ShowcaseScene.Register(scenes);
        CombatShowcaseScene.Register(scenes, data);
        CardPicturesScene.Register(scenes, data);
        BuildMenuShowcase.Register(scenes, data);
    }
}
