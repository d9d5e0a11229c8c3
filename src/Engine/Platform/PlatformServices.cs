namespace Brinewatch.Engine;

/// <summary>
/// The outside services a world uses. Every property has a working default (in-memory preferences, an empty
/// localization service for "en", a headless application and the recording fakes), and none may be set to null.
/// </summary>
public sealed class PlatformServices
{
    private IPreferences _preferences;
    private LocalizationService _localization;
    private IApplication _application;
    private IGameServices _gameServices;
    private IAdvertising _advertising;
    private IAnalytics _analytics;
    private IDisplay _display;

    /// <summary>Defaults for every service; <paramref name="log"/> receives the localization service's messages.</summary>
    public PlatformServices(Log? log = null)
    {
        _preferences = new MemoryPreferences();
        _localization = new LocalizationService(log ?? new Log());
        _application = new HeadlessApplication();
        _gameServices = new FakeGameServices();
        _advertising = new FakeAdvertising();
        _analytics = new FakeAnalytics();
        _display = new HeadlessDisplay();
    }

    /// <summary>The stored preferences.</summary>
    public IPreferences Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>String tables and the selected locale; the world calls its Update once a frame.</summary>
    public LocalizationService Localization
    {
        get => _localization;
        set => _localization = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Quit, version, frame rate and screen sleep.</summary>
    public IApplication Application
    {
        get => _application;
        set => _application = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The online game service.</summary>
    public IGameServices GameServices
    {
        get => _gameServices;
        set => _gameServices = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The advertising client.</summary>
    public IAdvertising Advertising
    {
        get => _advertising;
        set => _advertising = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The window and monitor.</summary>
    public IDisplay Display
    {
        get => _display;
        set => _display = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics client.</summary>
    public IAnalytics Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }
}
