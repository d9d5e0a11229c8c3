namespace Brinewatch.Game;

/// <summary>The link to the online game service and the ads; it arrives with the services.</summary>
public sealed class ServicesManager : Singleton<ServicesManager>
{
}
