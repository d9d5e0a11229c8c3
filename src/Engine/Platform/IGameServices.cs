namespace Brinewatch.Engine;

/// <summary>How far a sign-in may go in asking the player.</summary>
public enum AuthenticationMode
{
    /// <summary>Sign in silently or not at all.</summary>
    NoPrompt,
    /// <summary>May show the sign-in prompt, but not again once the player has dismissed it.</summary>
    CanPromptOnce,
    /// <summary>May show the sign-in prompt every time.</summary>
    CanPromptAlways,
}

/// <summary>Outcome of a sign-in.</summary>
public enum SignInStatus
{
    /// <summary>A player is signed in.</summary>
    Success,
    /// <summary>The player declined or closed the prompt.</summary>
    Canceled,
    /// <summary>No prompt was allowed and no silent sign-in was possible.</summary>
    UiSignInRequired,
    /// <summary>The service could not be reached.</summary>
    NetworkError,
    /// <summary>Any other failure of the service.</summary>
    InternalError,
}

/// <summary>Where a page of scores starts.</summary>
public enum LeaderboardStart
{
    /// <summary>From the best score.</summary>
    TopScores,
    /// <summary>Around the player's own score.</summary>
    PlayerCentered,
}

/// <summary>Whose scores a board lists.</summary>
public enum LeaderboardCollection
{
    /// <summary>All players.</summary>
    Public = 1,
    /// <summary>The player's friends.</summary>
    Friends = 2,
}

/// <summary>Which period a board covers.</summary>
public enum LeaderboardTimeSpan
{
    /// <summary>Today.</summary>
    Daily = 1,
    /// <summary>This week.</summary>
    Weekly = 2,
    /// <summary>All time.</summary>
    AllTime = 3,
}

/// <summary>Outcome of a score load: positive values succeed, negative ones fail.</summary>
public enum LeaderboardStatus
{
    /// <summary>Fresh scores.</summary>
    Success = 1,
    /// <summary>Scores from a cache that may be out of date.</summary>
    SuccessWithStaleData = 2,
    /// <summary>Any other failure of the service.</summary>
    InternalError = -1,
    /// <summary>Nobody is signed in.</summary>
    NotAuthorized = -2,
    /// <summary>The service could not be reached.</summary>
    NetworkError = -3,
    /// <summary>The service did not answer in time.</summary>
    Timeout = -4,
    /// <summary>The service needs a newer game or client.</summary>
    VersionUpdateRequired = -5,
    /// <summary>The friends list needs the player's consent first.</summary>
    ResolutionRequired = -6,
}

/// <summary>Outcome of asking the player for consent to the friends list.</summary>
public enum FriendsResolutionStatus
{
    /// <summary>The player consented.</summary>
    Granted = 1,
    /// <summary>The player declined.</summary>
    Declined = 0,
    /// <summary>The question could not be asked.</summary>
    Failed = -1,
}

/// <summary>One score of a board.</summary>
/// <param name="Rank">Place on the board from 1; 0 or less when the player has no place.</param>
/// <param name="Value">The score.</param>
/// <param name="UserId">The service's identifier of the player who holds it.</param>
public sealed record LeaderboardScore(int Rank, long Value, string UserId);

/// <summary>What a score load delivers.</summary>
/// <param name="Status">Outcome of the load.</param>
/// <param name="LeaderboardId">The board asked for.</param>
/// <param name="Scores">The scores in the service's order; empty on failure.</param>
/// <param name="PlayerScore">The signed-in player's own entry, always present; its rank is 0 or less without a place.</param>
public sealed record LeaderboardScoreData(
    LeaderboardStatus Status,
    string LeaderboardId,
    IReadOnlyList<LeaderboardScore> Scores,
    LeaderboardScore PlayerScore)
{
    /// <summary>Whether the scores can be shown (fresh or stale).</summary>
    public bool Succeeded => Status is LeaderboardStatus.Success or LeaderboardStatus.SuccessWithStaleData;
}

/// <summary>A player's public profile.</summary>
/// <param name="Id">The service's identifier of the player.</param>
/// <param name="UserName">The name shown on boards.</param>
public sealed record UserProfile(string Id, string UserName);

/// <summary>
/// The online game service: sign-in, leaderboards, profiles and achievements. Every callback is invoked exactly
/// once and on the main thread, either before the call returns or later from the world's frame; never from
/// another thread. Nothing here throws for a failure of the service: failures arrive as statuses.
/// </summary>
public interface IGameServices
{
    /// <summary>Makes this client the one behind score reports and profile loads.</summary>
    void Activate();

    /// <summary>Signs the player in as far as <paramref name="mode"/> allows.</summary>
    void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback);

    /// <summary>True only while a player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Shows the service's own achievements screen.</summary>
    void ShowAchievementsScreen();

    /// <summary>Loads a page of a board; the callback also gets the player's own entry.</summary>
    void LoadScores(
        string leaderboardId,
        LeaderboardStart start,
        int rowCount,
        LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan,
        Action<LeaderboardScoreData> callback);

    /// <summary>Asks the player to consent to the friends list.</summary>
    void AskForFriendsResolution(Action<FriendsResolutionStatus> callback);

    /// <summary>Loads the profiles of players; the result's order and completeness are not guaranteed.</summary>
    void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback);

    /// <summary>Posts a score; the callback says whether it was accepted, also when nobody is signed in.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Unlocks an achievement; fire and forget.</summary>
    void UnlockAchievement(string achievementId);

    /// <summary>Adds steps to an incremental achievement; fire and forget.</summary>
    void IncrementAchievement(string achievementId, int steps);
}
