using System.Collections;
using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Switches between the main menu and the level scenes; every run starts from a fresh scene.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    /// <summary>The menu scene.</summary>
    public const string MenuSceneName = "MainMenu";

    /// <summary>Level scenes are this followed by the level number.</summary>
    public const string LevelScenePrefix = "Level_";

    // Every level reports the same name.
    private const string AnalyticsLevelName = "Default";

    /// <summary>The number of this level scene, to restart it (level data).</summary>
    public int LevelId { get; set; }

    /// <summary>Starts a level: in the background from the map, at once for a retry.</summary>
    public void StartLevelId(int id, bool async)
    {
        Time.TimeScale = 1f;
        World.Platform.Analytics.LevelStart(AnalyticsLevelName);
        string sceneName = LevelScenePrefix + id.ToString(CultureInfo.InvariantCulture);
        if (async) StartCoroutine(LoadSceneAsync(sceneName));
        else World.Scenes.Load(sceneName);
    }

    /// <summary>Returns to the main menu.</summary>
    public void StartMenu()
    {
        Time.TimeScale = 1f;
        World.Scenes.Load(MenuSceneName);
    }

    // The new scene replaces this one when the load completes.
    private IEnumerator LoadSceneAsync(string sceneName)
    {
        var operation = World.Scenes.LoadAsync(sceneName);
        while (!operation.IsDone) yield return null;
    }
}
