namespace Brinewatch.Engine;

public sealed partial class World
{
    private PlatformServices? _platform;

    /// <summary>Preferences, localization, application and the outside clients (working defaults until the host sets them).</summary>
    public PlatformServices Platform => _platform ??= new PlatformServices(Log);

    private void TickPlatform() => _platform?.Localization.Update();
}
