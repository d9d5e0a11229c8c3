namespace Brinewatch.Game;

/// <summary>The one-shot effect templates; it arrives with the combat effects.</summary>
public sealed class FxManager : Singleton<FxManager>
{
}
