namespace Brinewatch.Engine;

/// <summary>
/// The signed-in player's own name, for game services that let the game edit it (a local profile does;
/// a hosted service usually keeps it in its own account screens). Found by a type test on the services.
/// </summary>
public interface IPlayerProfile
{
    /// <summary>Longest name the service keeps.</summary>
    int MaxPlayerNameLength { get; }

    /// <summary>The name shown on boards; a default until the player picks one.</summary>
    string PlayerName { get; }

    /// <summary>False until the player has confirmed a name once (the first start asks).</summary>
    bool HasChosenPlayerName { get; }

    /// <summary>Stores a new name and marks it chosen; false for a blank name or when it cannot be stored.</summary>
    bool TrySetPlayerName(string name);

    /// <summary>Keeps the current name and marks it chosen, so the first-start question is not asked again.</summary>
    void KeepPlayerName();
}
