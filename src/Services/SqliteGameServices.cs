using System.Globalization;
using Brinewatch.Engine;
using Microsoft.Data.Sqlite;

namespace Brinewatch.Services;

/// <summary>Progress of one achievement of the signed-in profile.</summary>
/// <param name="Id">The achievement's identifier.</param>
/// <param name="Steps">Steps counted so far.</param>
/// <param name="StepsToUnlock">Steps that unlock it, when known.</param>
/// <param name="Unlocked">Whether it is unlocked.</param>
public sealed record AchievementProgress(string Id, int Steps, int? StepsToUnlock, bool Unlocked);

/// <summary>
/// The game services of this machine, kept in an SQLite file in the user's data folder: local profiles (the
/// signed-in one and the others of this machine, who are its friends), one board per leaderboard identifier with
/// every profile's best score, and achievements. Every call completes on the calling thread (the main thread)
/// and runs its callback exactly once before it returns, on failure too; nothing throws into the game.
/// </summary>
public sealed class SqliteGameServices : IGameServices, IPlayerProfile, IDisposable
{
    /// <summary>The database's file name in the data folder.</summary>
    public const string FileName = "brinewatch.db";

    /// <summary>Longest profile name kept; longer names are cut.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Most rows one score load returns.</summary>
    public const int MaxRows = 100;

    /// <summary>The name a profile gets when the system gives none.</summary>
    public const string FallbackName = "Captain";

    private const string CurrentProfileKey = "current_profile";
    private const string NameChosenKey = "name_chosen:";

    private readonly ServicesDatabase _database;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly IReadOnlyDictionary<string, int> _stepsToUnlock;
    private readonly Dictionary<(string, LeaderboardStart, int, LeaderboardCollection, LeaderboardTimeSpan), LeaderboardScoreData> _lastLoads = new();
    private readonly string _defaultName;
    private UserProfile? _profile;

    /// <param name="databasePath">The database file, made when missing; null keeps the records in memory only.</param>
    /// <param name="log">Receives the one line about a file moved aside or kept in memory.</param>
    /// <param name="clock">Time of reports and of the daily and weekly boards.</param>
    /// <param name="stepsToUnlock">Steps after which an incremental achievement unlocks, by identifier.</param>
    /// <param name="defaultName">Name of the profile made on first start; the system's user name when null.</param>
    public SqliteGameServices(string? databasePath, Log log, TimeProvider? clock = null,
        IReadOnlyDictionary<string, int>? stepsToUnlock = null, string? defaultName = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _stepsToUnlock = stepsToUnlock ?? new Dictionary<string, int>();
        _database = databasePath is null ? ServicesDatabase.InMemory(log, _clock) : ServicesDatabase.Open(databasePath, log, _clock);
        _defaultName = CleanName(defaultName ?? SystemUserName()) ?? FallbackName;
    }

    /// <summary>The services of the user's data folder, with the totals of the service's achievements.</summary>
    public static SqliteGameServices Open(UserPaths paths, Log log) =>
        // Without a data folder (the paths say why, once) the records last as long as the run.
        new(paths.HasDataDirectory ? Path.Combine(paths.DataDirectory, FileName) : null, log, stepsToUnlock: AchievementCatalog.StepsToUnlock);

    /// <summary>The screen <see cref="ShowAchievementsScreen"/> opens; without one (a run without a window) it shows nothing.</summary>
    public AchievementsScreen? AchievementsScreen { get; set; }

    /// <summary>The database file.</summary>
    public string DatabasePath => _database.FilePath;

    /// <summary>False while the records live in memory only (the file could not be had) and are lost at exit.</summary>
    public bool IsPersistent => _database.IsPersistent;

    /// <inheritdoc />
    public bool IsAuthenticated { get; private set; }

    /// <summary>The profile this machine plays as; made on first start.</summary>
    public UserProfile LocalProfile => _profile ??= LoadOrMakeProfile();

    /// <inheritdoc />
    public void Activate()
    {
    }

    /// <inheritdoc />
    public void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback)
    {
        // The local profile needs no prompt, so every mode signs in silently.
        var status = SignInStatus.InternalError;
        if (TryRun(() => _profile = LoadOrMakeProfile(), out _))
        {
            IsAuthenticated = true;
            status = SignInStatus.Success;
        }
        callback?.Invoke(status);
    }

    /// <inheritdoc />
    public void ShowAchievementsScreen()
    {
        if (AchievementsScreen is not { } screen) return;
        try
        {
            screen.Open(Achievements());
        }
        catch (Exception ex)
        {
            _log.Error($"The achievements screen could not open: {ex.Message}");
        }
    }

    /// <inheritdoc />
    public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        var board = leaderboardId ?? string.Empty;
        var result = Load(board, start, rowCount, collection, timeSpan);
        callback?.Invoke(result);
    }

    /// <inheritdoc />
    public void AskForFriendsResolution(Action<FriendsResolutionStatus> callback) =>
        // Friends are the other profiles of this machine: there is nobody to ask.
        callback?.Invoke(FriendsResolutionStatus.Granted);

    /// <inheritdoc />
    public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback)
    {
        IReadOnlyList<UserProfile> found = [];
        if (userIds is not null && userIds.Count > 0 && TryRun(() => FindProfiles(userIds), out var profiles)) found = profiles!;
        callback?.Invoke(found);
    }

    /// <inheritdoc />
    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        var accepted = IsAuthenticated && !_database.NeedsNewerGame && leaderboardId is not null && TryRun(() =>
        {
            using var insert = Command("INSERT INTO scores (board, profile_id, value, reported_at) VALUES ($board, $profile, $value, $at);");
            insert.Parameters.AddWithValue("$board", leaderboardId);
            insert.Parameters.AddWithValue("$profile", LocalProfile.Id);
            insert.Parameters.AddWithValue("$value", score);
            insert.Parameters.AddWithValue("$at", NowMs());
            return insert.ExecuteNonQuery() == 1;
        }, out var inserted) && inserted;
        callback?.Invoke(accepted);
    }

    /// <inheritdoc />
    public void UnlockAchievement(string achievementId)
    {
        if (!CanRecordAchievement(achievementId)) return;
        TryRun(() =>
        {
            using var unlock = Command("""
                INSERT INTO achievements (profile_id, achievement_id, steps, unlocked_at)
                VALUES ($profile, $id, COALESCE($total, 0), $at)
                ON CONFLICT (profile_id, achievement_id) DO UPDATE SET
                    unlocked_at = COALESCE(unlocked_at, excluded.unlocked_at),
                    steps = MAX(steps, excluded.steps);
                """);
            AddAchievementParameters(unlock, achievementId);
            return unlock.ExecuteNonQuery();
        }, out _);
    }

    /// <inheritdoc />
    public void IncrementAchievement(string achievementId, int steps)
    {
        if (steps <= 0 || !CanRecordAchievement(achievementId)) return;
        TryRun(() =>
        {
            // Steps stop at the total, and reaching it unlocks, as a hosted service does.
            using var increment = Command("""
                INSERT INTO achievements (profile_id, achievement_id, steps, unlocked_at)
                VALUES ($profile, $id, MIN($steps, COALESCE($total, 2147483647)),
                        CASE WHEN $total IS NOT NULL AND $steps >= $total THEN $at END)
                ON CONFLICT (profile_id, achievement_id) DO UPDATE SET
                    unlocked_at = CASE WHEN unlocked_at IS NULL AND $total IS NOT NULL AND steps + $steps >= $total
                                       THEN $at ELSE unlocked_at END,
                    steps = MIN(steps + $steps, COALESCE($total, 2147483647));
                """);
            AddAchievementParameters(increment, achievementId);
            increment.Parameters.AddWithValue("$steps", steps);
            return increment.ExecuteNonQuery();
        }, out _);
    }

    /// <summary>Progress of every achievement the signed-in profile has touched.</summary>
    public IReadOnlyList<AchievementProgress> Achievements()
    {
        if (!TryRun(() =>
        {
            using var read = Command("SELECT achievement_id, steps, unlocked_at FROM achievements WHERE profile_id = $profile ORDER BY achievement_id;");
            read.Parameters.AddWithValue("$profile", LocalProfile.Id);
            using var rows = read.ExecuteReader();
            var list = new List<AchievementProgress>();
            while (rows.Read())
            {
                var id = rows.GetString(0);
                int? total = _stepsToUnlock.TryGetValue(id, out var t) ? t : null;
                list.Add(new AchievementProgress(id, (int)Math.Min(rows.GetInt64(1), int.MaxValue), total, !rows.IsDBNull(2)));
            }
            return list;
        }, out var progress)) return [];
        return progress!;
    }

    /// <summary>Every profile of this machine, the signed-in one first.</summary>
    public IReadOnlyList<UserProfile> LocalProfiles()
    {
        if (!TryRun(() =>
        {
            var own = LocalProfile;
            using var read = Command("SELECT id, name FROM profiles WHERE id <> $own ORDER BY created_at, id;");
            read.Parameters.AddWithValue("$own", own.Id);
            using var rows = read.ExecuteReader();
            var list = new List<UserProfile> { own };
            while (rows.Read()) list.Add(new UserProfile(rows.GetString(0), rows.GetString(1)));
            return list;
        }, out var profiles)) return [];
        return profiles!;
    }

    /// <summary>Gives the signed-in profile a new name; false for a blank name or when it cannot be stored.</summary>
    public bool RenameLocalProfile(string name)
    {
        var clean = CleanName(name);
        if (clean is null) return false;
        return TryRun(() =>
        {
            var id = LocalProfile.Id;
            using var update = Command("UPDATE profiles SET name = $name WHERE id = $id;");
            update.Parameters.AddWithValue("$name", clean);
            update.Parameters.AddWithValue("$id", id);
            if (update.ExecuteNonQuery() != 1) return false;
            _profile = new UserProfile(id, clean);
            return true;
        }, out var renamed) && renamed;
    }

    /// <inheritdoc />
    public int MaxPlayerNameLength => MaxNameLength;

    /// <inheritdoc />
    public string PlayerName => TryRun(() => LocalProfile.UserName, out var name) ? name! : _defaultName;

    /// <inheritdoc />
    public bool HasChosenPlayerName =>
        // A file that cannot be read asks no question: the player could not keep the answer anyway.
        !TryRun(() => GetSetting(NameChosenKey + LocalProfile.Id) is not null, out var chosen) || chosen;

    /// <inheritdoc />
    public bool TrySetPlayerName(string name)
    {
        if (!RenameLocalProfile(name)) return false;
        KeepPlayerName();
        return true;
    }

    /// <inheritdoc />
    public void KeepPlayerName() =>
        TryRun(() =>
        {
            SetSetting(NameChosenKey + LocalProfile.Id, "1");
            return true;
        }, out _);

    /// <summary>Makes another profile of this machine; null for a blank name or when it cannot be stored.</summary>
    public UserProfile? AddProfile(string name)
    {
        var clean = CleanName(name);
        if (clean is null) return null;
        return TryRun(() => InsertProfile(clean), out var made) ? made : null;
    }

    /// <summary>Plays as another profile of this machine from now on; false when there is none with that id.</summary>
    public bool SwitchProfile(string profileId)
    {
        if (string.IsNullOrEmpty(profileId)) return false;
        return TryRun(() =>
        {
            var found = FindProfiles([profileId]);
            if (found.Count == 0) return false;
            SetSetting(CurrentProfileKey, profileId);
            _profile = found[0];
            _lastLoads.Clear();
            return true;
        }, out var switched) && switched;
    }

    public void Dispose() => _database.Dispose();

    private LeaderboardScoreData Load(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan)
    {
        var key = (board, start, rowCount, collection, timeSpan);
        if (!IsAuthenticated) return Failed(LeaderboardStatus.NotAuthorized);
        if (_database.NeedsNewerGame) return Failed(LeaderboardStatus.VersionUpdateRequired);
        if (!Enum.IsDefined(start) || !Enum.IsDefined(collection) || !Enum.IsDefined(timeSpan)) return Failed(LeaderboardStatus.InternalError);

        LeaderboardScoreData? fresh = null;
        var failure = LeaderboardStatus.InternalError;
        try
        {
            fresh = Query(board, start, Math.Clamp(rowCount, 0, MaxRows), collection, timeSpan);
        }
        catch (SqliteException e)
        {
            failure = ServicesDatabase.IsBusy(e) ? LeaderboardStatus.Timeout : LeaderboardStatus.InternalError;
            Recover(e);
        }
        catch (InvalidOperationException)
        {
        }
        if (fresh is not null)
        {
            _lastLoads[key] = fresh;
            return fresh;
        }
        // The last answer for the same question beats an error image.
        return _lastLoads.TryGetValue(key, out var cached)
            ? cached with { Status = LeaderboardStatus.SuccessWithStaleData }
            : Failed(failure);

        LeaderboardScoreData Failed(LeaderboardStatus status) =>
            new(status, board, [], new LeaderboardScore(0, 0, _profile?.Id ?? string.Empty));
    }

    private LeaderboardScoreData Query(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan)
    {
        var own = LocalProfile;
        // One row per profile: its best score in the span, with the order of its first report, so an equal
        // score reached later ranks below.
        using var read = Command($"""
            SELECT s.profile_id, s.value, MIN(s.id) AS reached
            FROM scores s
            WHERE s.board = $board AND s.reported_at >= $since
              {(collection == LeaderboardCollection.Friends ? "AND s.profile_id IN (SELECT id FROM profiles)" : "")}
              AND s.value = (SELECT MAX(b.value) FROM scores b
                             WHERE b.board = $board AND b.profile_id = s.profile_id AND b.reported_at >= $since)
            GROUP BY s.profile_id
            ORDER BY s.value DESC, reached ASC, s.profile_id ASC;
            """);
        read.Parameters.AddWithValue("$board", board);
        read.Parameters.AddWithValue("$since", SpanStartMs(timeSpan));
        var all = new List<LeaderboardScore>();
        int ownIndex = -1;
        using (var rows = read.ExecuteReader())
        {
            long previous = 0;
            int rank = 0;
            while (rows.Read())
            {
                var id = rows.GetString(0);
                var value = rows.GetInt64(1);
                // Equal scores share a place; the next one skips the places they took.
                if (all.Count == 0 || value != previous) rank = all.Count + 1;
                previous = value;
                if (id == own.Id) ownIndex = all.Count;
                all.Add(new LeaderboardScore(rank, value, id));
            }
        }

        int first = 0;
        if (start == LeaderboardStart.PlayerCentered && ownIndex >= 0)
        {
            first = Math.Clamp(ownIndex - (rowCount - 1) / 2, 0, Math.Max(0, all.Count - rowCount));
        }
        var page = all.GetRange(first, Math.Clamp(all.Count - first, 0, rowCount));
        var player = ownIndex >= 0 ? all[ownIndex] : new LeaderboardScore(0, 0, own.Id);
        return new LeaderboardScoreData(LeaderboardStatus.Success, board, page, player);
    }

    private long SpanStartMs(LeaderboardTimeSpan span)
    {
        if (span == LeaderboardTimeSpan.AllTime) return long.MinValue;
        var zone = _clock.LocalTimeZone;
        var local = TimeZoneInfo.ConvertTime(_clock.GetUtcNow(), zone);
        // Days and weeks begin at local midnight, weeks on Monday.
        var day = local.Date.AddDays(span == LeaderboardTimeSpan.Weekly ? -(((int)local.DayOfWeek + 6) % 7) : 0);
        DateTimeOffset begin;
        try
        {
            begin = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(day, DateTimeKind.Unspecified), zone), TimeSpan.Zero);
        }
        catch (ArgumentException)
        {
            // Midnight fell into a clock change; the offset of now is close enough.
            begin = new DateTimeOffset(day, local.Offset);
        }
        return begin.ToUnixTimeMilliseconds();
    }

    private IReadOnlyList<UserProfile> FindProfiles(IReadOnlyList<string> ids)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (id is not null) wanted.Add(id);
        }
        var found = new List<UserProfile>();
        using var read = Command("SELECT id, name FROM profiles WHERE id = $id;");
        var parameter = read.Parameters.Add("$id", SqliteType.Text);
        foreach (var id in wanted)
        {
            parameter.Value = id;
            using var rows = read.ExecuteReader();
            if (rows.Read()) found.Add(new UserProfile(rows.GetString(0), rows.GetString(1)));
        }
        return found;
    }

    private UserProfile LoadOrMakeProfile()
    {
        var current = GetSetting(CurrentProfileKey);
        if (current is not null)
        {
            var found = FindProfiles([current]);
            if (found.Count > 0) return found[0];
        }
        var made = InsertProfile(_defaultName);
        SetSetting(CurrentProfileKey, made.Id);
        return made;
    }

    private UserProfile InsertProfile(string name)
    {
        var id = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        using var insert = Command("INSERT INTO profiles (id, name, created_at) VALUES ($id, $name, $at);");
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$at", NowMs());
        insert.ExecuteNonQuery();
        return new UserProfile(id, name);
    }

    private string? GetSetting(string key)
    {
        using var read = Command("SELECT value FROM settings WHERE key = $key;");
        read.Parameters.AddWithValue("$key", key);
        return read.ExecuteScalar() as string;
    }

    private void SetSetting(string key, string value)
    {
        using var write = Command("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;");
        write.Parameters.AddWithValue("$key", key);
        write.Parameters.AddWithValue("$value", value);
        write.ExecuteNonQuery();
    }

    private bool CanRecordAchievement(string achievementId) =>
        IsAuthenticated && !_database.NeedsNewerGame && !string.IsNullOrEmpty(achievementId);

    private void AddAchievementParameters(SqliteCommand command, string achievementId)
    {
        command.Parameters.AddWithValue("$profile", LocalProfile.Id);
        command.Parameters.AddWithValue("$id", achievementId);
        command.Parameters.AddWithValue("$total", _stepsToUnlock.TryGetValue(achievementId, out var total) && total > 0 ? total : DBNull.Value);
        command.Parameters.AddWithValue("$at", NowMs());
    }

    private SqliteCommand Command(string sql)
    {
        var connection = _database.Connection ?? throw new InvalidOperationException("The game services are closed");
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    // Runs one piece of database work; a failure becomes false, and a broken file is put aside for the next call.
    private bool TryRun<T>(Func<T> work, out T? result)
    {
        try
        {
            result = work();
            return true;
        }
        catch (SqliteException e)
        {
            Recover(e);
        }
        catch (InvalidOperationException)
        {
        }
        result = default;
        return false;
    }

    private void Recover(SqliteException e)
    {
        if (!ServicesDatabase.IsBrokenFile(e)) return;
        _database.RecoverFromBrokenFile(e);
        _profile = null;
        _lastLoads.Clear();
    }

    private long NowMs() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static string SystemUserName()
    {
        try
        {
            return Environment.UserName;
        }
        catch (InvalidOperationException)
        {
            return FallbackName;
        }
    }

    /// <summary>A name as it is stored: control characters gone, trimmed, at most <see cref="MaxNameLength"/> characters; null when blank.</summary>
    internal static string? CleanName(string? name)
    {
        if (name is null) return null;
        var chars = new System.Text.StringBuilder(name.Length);
        foreach (var c in name) chars.Append(char.IsControl(c) ? ' ' : c);
        var clean = chars.ToString().Trim();
        if (clean.Length > MaxNameLength)
        {
            int cut = char.IsHighSurrogate(clean[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            clean = clean[..cut].TrimEnd();
        }
        return clean.Length == 0 ? null : clean;
    }
}
