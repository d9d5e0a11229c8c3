using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// The local services of one run wired into a world (log file, preferences, application, scenes), undone in
/// order when the run ends. The windowed and the headless runs share it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly World _world;
    private readonly FileLogSink? _fileLog;
    private readonly JsonFilePreferences? _preferences;
    private Brinewatch.Services.SqliteGameServices? _gameServices;
    private Brinewatch.Services.JsonLinesAnalytics? _analytics;

    private GameSession(World world, FileLogSink? fileLog, JsonFilePreferences? preferences, DesktopApplication application)
    {
        _world = world;
        _fileLog = fileLog;
        _preferences = preferences;
        Application = application;
    }

    public DesktopApplication Application { get; }

    /// <summary>The stored preferences as the first scene found them (for a recording's header).</summary>
    public IReadOnlyList<PreferenceEntry> StartPreferences { get; private set; } = [];

    /// <summary>Name of the scene that was loaded.</summary>
    public string SceneName { get; private set; } = "";

    /// <param name="data">The game data being loaded already, or null to load it now.</param>
    public static GameSession Start(World world, DesktopOptions options, Action<int>? applyFrameRate = null, Task<Brinewatch.Game.GameData>? data = null)
    {
        var paths = UserPaths.FromEnvironment();
        world.Log.AddSink(new StderrLogSink());
        FileLogSink? fileLog = null;
        if (paths.HasStateDirectory)
        {
            fileLog = FileLogSink.TryOpen(paths.StateDirectory, out var logError);
            if (fileLog is not null) world.Log.AddSink(fileLog);
            else world.Log.Warning($"No log file in {paths.StateDirectory}: {logError}");
        }
        // The preferences store tells a missing config folder itself; other missing folders are told here, once.
        if (paths.Problem is not null && paths.HasConfigDirectory) world.Log.Warning(paths.Problem);
        StartupTimeline.Attach(world.Log);

        // A replay starts from the preferences the recording started with, kept in memory: the player's file is never read or written.
        JsonFilePreferences? preferences = null;
        if (options.Replay is { } replay)
        {
            var recorded = new MemoryPreferences();
            foreach (var entry in replay.Header.Preferences) entry.WriteTo(recorded);
            world.Platform.Preferences = recorded;
        }
        else
        {
            preferences = new JsonFilePreferences(paths, world.Log);
            world.Platform.Preferences = preferences;
        }
        var application = new DesktopApplication(applyFrameRate);
        world.Platform.Application = application;
        world.Log.Info($"Brinewatch {application.Version} on .NET {Environment.Version}");

        var session = new GameSession(world, fileLog, preferences, application);
        // A recorded or replayed run gets services that answer the same every time; headless runs keep the
        // engine's fakes: they leave no scores or analytics behind.
        if (options.RecordPath is not null || options.Replay is not null) session.UseRepeatableServices();
        else if (!options.Headless) session.UseLocalServices(paths);
        try
        {
            session.LoadFirstScene(options, data);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    private void UseLocalServices(UserPaths paths)
    {
        UseServices(Brinewatch.Services.SqliteGameServices.Open(paths, _world.Log));
        // Analytics go to the state folder; without one the engine's stand-in takes the events.
        if (paths.HasStateDirectory)
        {
            _analytics = Brinewatch.Services.JsonLinesAnalytics.Open(paths, _world.Log);
            _world.Platform.Analytics = _analytics;
        }
    }

    // Records in memory from an empty start: what a recorded run was answered, its replay is answered too, and
    // neither leaves scores behind.
    private void UseRepeatableServices() =>
        UseServices(new Brinewatch.Services.SqliteGameServices(null, _world.Log, stepsToUnlock: Brinewatch.Services.AchievementCatalog.StepsToUnlock, defaultName: Brinewatch.Services.SqliteGameServices.FallbackName));

    private void UseServices(Brinewatch.Services.SqliteGameServices services)
    {
        _gameServices = services;
        // Signing in locally needs no prompt; a level started from the command line keeps its score too.
        services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
        _world.Platform.GameServices = services;
        // The window shows the house ads and the local achievements screen over the game. The ads' card
        // draws on top, so it reads the keys first.
        _world.Platform.Advertising = new Brinewatch.Services.HouseAdvertising(_world);
        var achievements = new Brinewatch.Services.AchievementsScreen(_world);
        services.AchievementsScreen = achievements;
        AchievementsPreviewScene.Register(_world.Scenes, achievements);
    }

    private void LoadFirstScene(DesktopOptions options, Task<Brinewatch.Game.GameData>? loading)
    {
        // Broken data stops the run here, before any scene is built, with every fault named.
        var data = loading?.GetAwaiter().GetResult() ?? Brinewatch.Game.GameData.Load(options.DataFolder ?? Brinewatch.Game.GameData.DefaultFolder);
        StartupTimeline.Mark("data loaded");
        if (options.Replay is { } replay) SelectLanguage(data, replay.Header.Locale);
        else SelectSystemLanguage(data);
        ProjectionTestScene.Register(_world.Scenes);
        Brinewatch.Game.GameScenes.RegisterAll(_world.Scenes, data);
        string name = Brinewatch.Game.LevelManager.MenuSceneName;
        if (options.Scene is not null)
        {
            if (_world.Scenes.Has(options.Scene)) name = options.Scene;
            else _world.Log.Warning($"No scene '{options.Scene}'; showing '{name}'");
        }
        else if (options.Level is int level)
        {
            var levelScene = $"Level_{level}";
            if (_world.Scenes.Has(levelScene)) name = levelScene;
            else _world.Log.Warning($"There is no level {level}; showing the menu");
        }
        StartPreferences = _world.Platform.Preferences switch
        {
            JsonFilePreferences file => file.Entries(),
            MemoryPreferences memory => memory.Entries(),
            _ => [],
        };
        _world.MakeCurrent();
        _world.Scenes.Load(name);
        StartupTimeline.Mark($"{name} built");
        SceneName = name;
        if (options.RenderScale is float scale) (_world.Rendering.Settings.RenderScale, _world.Rendering.Settings.RenderScaleFixed) = (scale, true);
        // Keep collections from stalling frames while the game runs.
        GcLatency.SetLevelRunning(true);
    }

    public void Dispose()
    {
        GcLatency.SetLevelRunning(false);
        _analytics?.Dispose();
        _gameServices?.Dispose();
        _preferences?.Dispose();
        if (_fileLog is not null)
        {
            _world.Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
    // The language a recording started in, when the game still has it.
    private void SelectLanguage(Brinewatch.Game.GameData data, string code)
    {
        foreach (var strings in data.Strings)
        {
            if (!string.Equals(strings.Locale.Code, code, StringComparison.OrdinalIgnoreCase)) continue;
            _world.Platform.Localization.SelectedLocale = strings.Locale;
            return;
        }
    }

    // The desktop's own language when the game has tables for it; English otherwise. The process runs
    // with invariant globalization, so the locale comes from the environment as gettext reads it.
    private void SelectSystemLanguage(Brinewatch.Game.GameData data)
    {
        foreach (var code in SystemLanguageCodes())
        {
            foreach (var strings in data.Strings)
            {
                if (!string.Equals(strings.Locale.Code, code, StringComparison.OrdinalIgnoreCase)) continue;
                _world.Platform.Localization.SelectedLocale = strings.Locale;
                _world.Log.Info($"Language: {strings.Locale.Name}");
                return;
            }
        }
    }

    internal static IEnumerable<string> SystemLanguageCodes()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            foreach (var entry in value.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var code = entry.Split('_', '.', '@', '-')[0];
                if (code is "C" or "POSIX" || code.Length == 0) continue;
                yield return code;
            }
        }
        var culture = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        if (culture != "iv") yield return culture;
    }
}
