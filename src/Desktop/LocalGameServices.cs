/*
 * Answers the game's service calls from memory, with no network or disk behind them. ReportScore
 * appends to a list per leaderboard, and LoadScores sorts that list afresh on each call, so the
 * lists themselves stay in reporting order. Null identifiers become the empty string before they
 * are used as keys, since the collections refuse null. Callbacks run inside the call, so a caller
 * must have its own state ready before calling.
 */
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// The game service of a desktop run until the online one exists: one local player, always signed in,
/// whose reported scores are kept in memory for the run. Every callback completes before the call returns.
/// </summary>
internal sealed class LocalGameServices : IGameServices
{
    /// <summary>The local player's identifier.</summary>
    public const string PlayerId = "local";

    /// <summary>The name the local player's scores carry.</summary>
    public const string PlayerName = "Captain";

    private readonly Dictionary<string, List<long>> _boards = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _steps = new(StringComparer.Ordinal);

    public bool IsAuthenticated => true;

    public void Activate()
    {
    }

    public void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback) => callback(SignInStatus.Success);

    public void ShowAchievementsScreen()
    {
    }

    public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        // An unknown board reads as empty and still reports Success; looking it up does not create
        // it.
        var board = _boards.TryGetValue(leaderboardId ?? string.Empty, out var kept) ? kept : [];
        var sorted = board.OrderByDescending(s => s).ToList();
        var scores = new List<LeaderboardScore>();
        // Ranks count from 1 and ties get consecutive ones: scores 50, 90, 70 with rowCount 2 give
        // (1, 90) and (2, 70). A negative rowCount gives no rows.
        for (int i = 0; i < sorted.Count && i < Math.Max(0, rowCount); i++) scores.Add(new LeaderboardScore(i + 1, sorted[i], PlayerId));
        // Taken from the whole board, so the best score comes back even when rowCount is 0; rank 0
        // marks an empty board.
        var own = sorted.Count > 0 ? new LeaderboardScore(1, sorted[0], PlayerId) : new LeaderboardScore(0, 0, PlayerId);
        callback(new LeaderboardScoreData(LeaderboardStatus.Success, leaderboardId ?? string.Empty, scores, own));
    }

    public void AskForFriendsResolution(Action<FriendsResolutionStatus> callback) => callback(FriendsResolutionStatus.Granted);

    public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback) =>
        callback(userIds.Contains(PlayerId) ? [new UserProfile(PlayerId, PlayerName)] : []);

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        var key = leaderboardId ?? string.Empty;
        if (!_boards.TryGetValue(key, out var board)) _boards[key] = board = new List<long>();
        board.Add(score);
        callback(true);
    }

    public void UnlockAchievement(string achievementId) => _unlocked.Add(achievementId ?? string.Empty);

    public void IncrementAchievement(string achievementId, int steps)
    {
        var key = achievementId ?? string.Empty;
        // Negative steps add nothing: 3 and then -2 leaves 3.
        _steps[key] = _steps.GetValueOrDefault(key) + Math.Max(0, steps);
    }
}
