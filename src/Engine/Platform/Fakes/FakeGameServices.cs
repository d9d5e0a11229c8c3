namespace Brinewatch.Engine;

/// <summary>
/// A game service for tests and headless runs. Results are read from its settings when each callback is
/// delivered, so a test may change them between a call and <see cref="RecordingFake.CompletePending"/>.
/// </summary>
public sealed class FakeGameServices : RecordingFake, IGameServices, IPlayerProfile
{
    private readonly Dictionary<string, List<LeaderboardScore>> _boards = new(StringComparer.Ordinal);

    /// <summary>Whether <see cref="Activate"/> was called.</summary>
    public bool IsActivated { get; private set; }

    /// <inheritdoc />
    public bool IsAuthenticated { get; set; }

    /// <summary>What the next sign-in yields; success also makes <see cref="IsAuthenticated"/> true.</summary>
    public SignInStatus SignInResult { get; set; } = SignInStatus.Success;

    /// <summary>The signed-in player's identifier, used for the default own entry.</summary>
    public string PlayerId { get; set; } = "player";

    /// <summary>Scores of every board without scores of its own (<see cref="SetScores"/>), best first.</summary>
    public List<LeaderboardScore> Scores { get; } = new();

    /// <summary>The player's own entry; null gives one with rank 0 and score 0 for <see cref="PlayerId"/>.</summary>
    public LeaderboardScore? PlayerScore { get; set; }

    /// <summary>Forces the status of score loads; null gives success when signed in, else not authorized.</summary>
    public LeaderboardStatus? LoadScoresStatus { get; set; }

    /// <summary>Profiles the service knows.</summary>
    public List<UserProfile> Profiles { get; } = new();

    /// <summary>Forces the result of score reports; null accepts them exactly when signed in.</summary>
    public bool? ReportScoreResult { get; set; }

    /// <summary>What asking for the friends list consent yields.</summary>
    public FriendsResolutionStatus FriendsResolutionResult { get; set; } = FriendsResolutionStatus.Granted;

    /// <inheritdoc />
    public int MaxPlayerNameLength { get; set; } = 32;

    /// <inheritdoc />
    public string PlayerName { get; set; } = "Captain";

    /// <inheritdoc />
    public bool HasChosenPlayerName { get; set; } = true;

    /// <inheritdoc />
    public bool TrySetPlayerName(string name)
    {
        Record(nameof(TrySetPlayerName), name);
        var clean = name?.Trim();
        if (string.IsNullOrEmpty(clean)) return false;
        PlayerName = clean.Length > MaxPlayerNameLength ? clean[..MaxPlayerNameLength] : clean;
        HasChosenPlayerName = true;
        return true;
    }

    /// <inheritdoc />
    public void KeepPlayerName()
    {
        Record(nameof(KeepPlayerName));
        HasChosenPlayerName = true;
    }

    /// <summary>Gives one board its own scores, best first.</summary>
    public void SetScores(string leaderboardId, params LeaderboardScore[] scores) => _boards[leaderboardId] = scores.ToList();

    /// <inheritdoc />
    public void Activate()
    {
        Record(nameof(Activate));
        IsActivated = true;
    }

    /// <inheritdoc />
    public void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record(nameof(Authenticate), mode);
        Deliver(() =>
        {
            var status = SignInResult;
            if (status == SignInStatus.Success) IsAuthenticated = true;
            callback(status);
        });
    }

    /// <inheritdoc />
    public void ShowAchievementsScreen() => Record(nameof(ShowAchievementsScreen));

    /// <inheritdoc />
    public void LoadScores(
        string leaderboardId,
        LeaderboardStart start,
        int rowCount,
        LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan,
        Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record(nameof(LoadScores), leaderboardId, start, rowCount, collection, timeSpan);
        Deliver(() =>
        {
            var status = LoadScoresStatus ?? (IsAuthenticated ? LeaderboardStatus.Success : LeaderboardStatus.NotAuthorized);
            var board = _boards.TryGetValue(leaderboardId, out var own) ? own : Scores;
            var scores = status is LeaderboardStatus.Success or LeaderboardStatus.SuccessWithStaleData
                ? board.Take(Math.Max(0, rowCount)).ToArray()
                : Array.Empty<LeaderboardScore>();
            callback(new LeaderboardScoreData(status, leaderboardId, scores, PlayerScore ?? new LeaderboardScore(0, 0, PlayerId)));
        });
    }

    /// <inheritdoc />
    public void AskForFriendsResolution(Action<FriendsResolutionStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record(nameof(AskForFriendsResolution));
        Deliver(() => callback(FriendsResolutionResult));
    }

    /// <inheritdoc />
    public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);
        var ids = userIds.ToArray();
        Record(nameof(LoadUserProfiles), (object)ids);
        Deliver(() => callback(Profiles.Where(p => ids.Contains(p.Id, StringComparer.Ordinal)).ToArray()));
    }

    /// <inheritdoc />
    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record(nameof(ReportScore), score, leaderboardId);
        Deliver(() => callback(ReportScoreResult ?? IsAuthenticated));
    }

    /// <inheritdoc />
    public void UnlockAchievement(string achievementId) => Record(nameof(UnlockAchievement), achievementId);

    /// <inheritdoc />
    public void IncrementAchievement(string achievementId, int steps) => Record(nameof(IncrementAchievement), achievementId, steps);
}
