/*
 * Exercises the SQLite-backed profiles, leaderboards and achievements against a real file,
 * including damaged, locked and newer files. SignedIn opens the services and signs in, and Load
 * and Report turn a callback into a return value while checking that it ran exactly once. Tests
 * that restart the services dispose the first instance before opening the same path again. Raw
 * connections prepare or inspect the file behind the services' back. The capturing log sink shows
 * how many warnings a test caused.
 */
using Brinewatch.Engine;
using Brinewatch.Services;
using Microsoft.Data.Sqlite;

namespace Brinewatch.Desktop.Tests;

/// <summary>The local game services against a real database file in a temporary folder.</summary>
public sealed class GameServicesDatabaseTests : IDisposable
{
    private const string Board = "brinewatch.leaderboard.saltreach";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _logged = new();

    public GameServicesDatabaseTests() => _log.AddSink(_logged);

    private string DatabasePath => _folder.File(SqliteGameServices.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The name matters just for a file without a profile; later starts keep the stored one.
    /// IsAuthenticated is checked as well, because the assertion inside the callback would pass
    /// unnoticed if the callback never ran.
    /// </summary>
    private SqliteGameServices SignedIn(string name = "Ann", IReadOnlyDictionary<string, int>? steps = null)
    {
        var services = new SqliteGameServices(DatabasePath, _log, stepsToUnlock: steps, defaultName: name);
        services.Authenticate(AuthenticationMode.CanPromptOnce, status => Assert.Equal(SignInStatus.Success, status));
        Assert.True(services.IsAuthenticated);
        return services;
    }

    private static LeaderboardScoreData Load(IGameServices services, string board = Board, int rows = 5,
        LeaderboardStart start = LeaderboardStart.TopScores, LeaderboardCollection collection = LeaderboardCollection.Public)
    {
        // The list catches a callback that runs twice or not at all. It is read straight after the
        // call, so the answer must arrive before LoadScores returns.
        var answers = new List<LeaderboardScoreData>();
        services.LoadScores(board, start, rows, collection, LeaderboardTimeSpan.AllTime, answers.Add);
        return Assert.Single(answers);
    }

    private static bool Report(IGameServices services, long score, string board = Board)
    {
        // As in Load, the answer must have come exactly once by the time the call returns.
        var answers = new List<bool>();
        services.ReportScore(score, board, answers.Add);
        return Assert.Single(answers);
    }

    // Reports as "who:score" by profiles A and B (A plays first); the board as "who:score:rank", best first.
    [Theory]
    [InlineData("A:40002 B:120057", "B:120057:1 A:40002:2", 2)]
    [InlineData("A:100 A:50 B:70 A:90", "A:100:1 B:70:2", 1)]
    [InlineData("B:300 A:10 A:500", "A:500:1 B:300:2", 1)]
    [InlineData("A:70000 B:70000", "A:70000:1 B:70000:1", 1)]
    [InlineData("B:70000 A:70000", "B:70000:1 A:70000:1", 1)]
    public void Two_profiles_are_ranked_by_their_best_scores(string reports, string expected, int ownRank)
    {
        using var services = SignedIn("A");
        var a = services.LocalProfile;
        var b = services.AddProfile("B")!;
        // Ids are not known in advance, so they are mapped back to the letters used in the
        // expected text.
        var names = new Dictionary<string, string> { [a.Id] = "A", [b.Id] = "B" };
        foreach (var report in reports.Split(' '))
        {
            // "A:40002" splits into the profile 'A' and the score 40002.
            var (who, score) = (report[0], long.Parse(report[2..]));
            Assert.True(services.SwitchProfile(who == 'A' ? a.Id : b.Id));
            Assert.True(Report(services, score));
        }
        Assert.True(services.SwitchProfile(a.Id));
        // A score on a different board must not show up in the ranking loaded next.
        Assert.True(Report(services, 7, "another board"));

        var data = Load(services);

        Assert.Equal(LeaderboardStatus.Success, data.Status);
        // "A:100 A:50 B:70 A:90" leaves A with its best, 100, and B with 70, giving "A:100:1
        // B:70:2". Equal scores share rank 1, and the one reported first is listed first.
        Assert.Equal(expected, string.Join(" ", data.Scores.Select(s => $"{names[s.UserId]}:{s.Value}:{s.Rank}")));
        Assert.Equal((ownRank, a.Id), (data.PlayerScore.Rank, data.PlayerScore.UserId));
        Assert.Equal(data.Scores.Single(s => s.UserId == a.Id).Value, data.PlayerScore.Value);
    }

    [Theory]
    [InlineData(LeaderboardCollection.Public)]
    [InlineData(LeaderboardCollection.Friends)]
    public void The_own_entry_is_there_without_a_place_and_outside_the_page(LeaderboardCollection collection)
    {
        using var services = SignedIn("Me");
        var me = services.LocalProfile;
        // ToArray runs the lazy query here. Without it the profiles would be added and switched
        // after the switch back to the own profile.
        var others = new[] { 500L, 400L, 300L }.Select(score =>
        {
            var other = services.AddProfile($"P{score}")!;
            services.SwitchProfile(other.Id);
            Report(services, score);
            return other.Id;
        }).ToArray();
        services.SwitchProfile(me.Id);

        var unplaced = Load(services, rows: 2, collection: collection);
        Assert.Equal([others[0], others[1]], unplaced.Scores.Select(s => s.UserId));
        // Without a score the own entry still names the player, but with value 0 and a rank that
        // is not a place.
        Assert.True(unplaced.PlayerScore.Rank <= 0);
        Assert.Equal((0L, me.Id), (unplaced.PlayerScore.Value, unplaced.PlayerScore.UserId));

        Report(services, 100);
        var below = Load(services, rows: 2, collection: collection);
        // The board holds 500, 400, 300 and 100, so the player is 4th while the page of 2 ends at
        // rank 2.
        Assert.Equal((4, 100L), (below.PlayerScore.Rank, below.PlayerScore.Value));
        Assert.DoesNotContain(below.Scores, s => s.UserId == me.Id);

        var around = Load(services, rows: 3, start: LeaderboardStart.PlayerCentered, collection: collection);
        // Nobody is below rank 4, so a page of 3 around the player moves up to 2, 3, 4 instead of
        // coming back short.
        Assert.Equal([2, 3, 4], around.Scores.Select(s => s.Rank));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE scores;--")]
    [InlineData("\"Quoted\" O'Brien")]
    [InlineData("x' OR '1'='1")]
    [InlineData("漢字 🐚 $name @id ?1")]
    public void Names_and_boards_with_quotes_and_sql_are_stored_as_text(string name)
    {
        using (var services = SignedIn())
        {
            Assert.True(services.RenameLocalProfile(name));
            Assert.True(Report(services, 123456));
            // The same text serves as profile name and as board name, so quotes and SQL pass
            // through both kinds of value on writing and, after the restart, on reading.
            Assert.True(Report(services, 42, name));
        }

        using var reopened = SignedIn("ignored on a second start");
        Assert.Equal(name, reopened.LocalProfile.UserName);
        var data = Load(reopened);
        Assert.Equal(123456L, Assert.Single(data.Scores).Value);
        Assert.Equal(42L, Assert.Single(Load(reopened, board: name).Scores).Value);
        IReadOnlyList<UserProfile>? profiles = null;
        // Lookup goes by id. The name and the unknown id match nothing and are left out of the
        // answer, without failing the whole request.
        reopened.LoadUserProfiles([data.PlayerScore.UserId, name, "nobody"], p => profiles = p);
        Assert.Equal(name, Assert.Single(profiles!).UserName);
    }

    [Theory]
    [InlineData("   ", null)]
    [InlineData("  Ann\tBonny \n", "Ann Bonny")]
    [InlineData("A name far longer than any board has room to show", "A name far longer than any board")]
    public void Profile_names_are_cleaned_or_refused(string name, string? stored)
    {
        using var services = SignedIn("Before");
        // A null expectation means refusal, which returns false and keeps the old name. Otherwise
        // the ends are trimmed, the tab becomes a space, and the long example is cut to 32
        // characters.
        Assert.Equal(stored is not null, services.RenameLocalProfile(name));
        Assert.Equal(stored ?? "Before", services.LocalProfile.UserName);
    }

    [Fact]
    public void The_first_start_makes_a_versioned_database_with_a_profile_that_later_starts_reuse()
    {
        string id;
        using (var first = SignedIn("Anne"))
        {
            Assert.True(first.IsPersistent);
            id = first.LocalProfile.Id;
        }
        using (var second = SignedIn("Someone else"))
        {
            // Same id and same name: the second start reuses the stored profile and ignores its
            // own default name.
            Assert.Equal(new UserProfile(id, "Anne"), second.LocalProfile);
        }
        // With pooling on, the file could stay open after Dispose and get in the way of later work
        // on it or on the folder.
        using var raw = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        raw.Open();
        using var read = raw.CreateCommand();
        read.CommandText = "SELECT version FROM schema_version";
        Assert.Equal(1L, read.ExecuteScalar());
    }

    /// <summary>
    /// Text has no database header at all, ScrambledPages keeps a valid start with garbage behind
    /// it, and Locked is a healthy file held by another connection.
    /// </summary>
    public enum Damage { Text, ScrambledPages, Locked }

    [Theory]
    [InlineData(Damage.Text, "corrupt")]
    [InlineData(Damage.ScrambledPages, "corrupt")]
    [InlineData(Damage.Locked, "locked")]
    public void A_damaged_or_locked_file_is_moved_aside_and_a_new_database_works(Damage damage, string reason)
    {
        SqliteConnection? holder = null;
        switch (damage)
        {
            case Damage.Text:
                File.WriteAllText(DatabasePath, "these are the captain's notes, not a database");
                break;
            case Damage.ScrambledPages:
                using (var services = SignedIn())
                {
                    // Two hundred boards make the file grow past 8192 bytes, so there is enough
                    // content behind the first 4096 to scramble.
                    for (int i = 0; i < 200; i++) Report(services, i, $"board {i}");
                }
                var bytes = File.ReadAllBytes(DatabasePath);
                Assert.True(bytes.Length > 8192);
                // The first 4096 bytes stay intact, so the file still begins like a database and
                // the damage shows up further in. The filler is the low byte of the product, for
                // example 239 at index 4097.
                for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 7919);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case Damage.Locked:
                holder = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
                holder.Open();
                using (var begin = holder.CreateCommand())
                {
                    // The open exclusive transaction keeps other connections out until the holder
                    // is disposed. The table is created before it begins, so the file already has
                    // content.
                    begin.CommandText = "CREATE TABLE other (x); BEGIN EXCLUSIVE; INSERT INTO other VALUES (1);";
                    begin.ExecuteNonQuery();
                }
                break;
        }
        var original = File.ReadAllBytes(DatabasePath);
        // Drops what the preparation logged, so the single warning checked below must come from
        // the recovery.
        _logged.Clear();
        try
        {
            using var services = SignedIn();
            Assert.True(services.IsPersistent);
            Assert.True(Report(services, 90001));
            Assert.Equal(90001L, Assert.Single(Load(services).Scores).Value);
        }
        finally
        {
            // The lock is released even when an assertion fails, and before the files are
            // compared.
            holder?.Dispose();
        }

        // SQLite's side files may be moved along with the database, so their suffixes are filtered
        // out before exactly one match is required.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, $"{SqliteGameServices.FileName}.{reason}-*"),
            f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));
        // The player's file must survive the move byte for byte.
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(_logged.AtLeast(LogLevel.Warning));
        Assert.Contains(aside, warning.Message);
        // A second start finds the score, which proves that the new database sits at the normal
        // path and was really saved.
        using var again = SignedIn();
        Assert.Equal(90001L, Assert.Single(Load(again).Scores).Value);
    }

    [Fact]
    public void A_file_from_a_newer_game_is_left_alone_and_the_game_plays_on()
    {
        // Creates a valid database and closes it, so that just the version number needs changing.
        using (SignedIn()) { }
        using (var raw = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            raw.Open();
            using var bump = raw.CreateCommand();
            bump.CommandText = "UPDATE schema_version SET version = 99";
            bump.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DatabasePath);

        using var services = SignedIn();
        Assert.False(services.IsPersistent);
        Assert.Equal(LeaderboardStatus.VersionUpdateRequired, Load(services).Status);
        Assert.False(Report(services, 5));
        // Neither the sign-in, the load nor the refused report may have altered a byte of the
        // newer file.
        Assert.Equal(before, File.ReadAllBytes(DatabasePath));
        // The log spans both starts of this test, so the first one must have been silent.
        Assert.Single(_logged.AtLeast(LogLevel.Warning));
    }

    // Each failure as the status or value that its one callback carries.
    public static TheoryData<string, string> Failures => new()
    {
        { "signed out", "load NotAuthorized, report False, profiles 0, friends Granted" },
        { "closed", "sign-in InternalError, load InternalError, report False, profiles 0, friends Granted" },
        { "bad arguments", "load InternalError, report False, profiles 0, friends Granted" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_callback_runs_once_on_failure(string situation, string expected)
    {
        // Nobody signs in here; for the "signed out" case the services stay in this state.
        var services = new SqliteGameServices(DatabasePath, _log, defaultName: "Ann");
        var calls = new List<string>();
        if (situation == "closed")
        {
            // The successful first sign-in is not recorded, so the expected text begins with the
            // one after Dispose.
            services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
            services.Dispose();
            services.Authenticate(AuthenticationMode.NoPrompt, s => calls.Add($"sign-in {s}"));
        }
        if (situation == "bad arguments") services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
        var bad = situation == "bad arguments";
        // The value 9 is not a defined collection, which together with the null board and null id
        // list below forms the bad arguments.
        services.LoadScores(Board, LeaderboardStart.TopScores, 5, bad ? (LeaderboardCollection)9 : LeaderboardCollection.Public,
            LeaderboardTimeSpan.AllTime, d => calls.Add($"load {d.Status}"));
        services.ReportScore(10, bad ? null! : Board, ok => calls.Add($"report {ok}"));
        services.LoadUserProfiles(bad ? null! : ["someone"], p => calls.Add($"profiles {p.Count}"));
        services.AskForFriendsResolution(s => calls.Add($"friends {s}"));
        // These two take no callback, so all that is required of them here is not to throw.
        services.UnlockAchievement(null!);
        services.IncrementAchievement("a", 3);
        // In the "closed" case this is the second Dispose, which must also pass without an
        // exception.
        services.Dispose();

        // Comparing the joined text checks the number of callbacks and their order as well as
        // their values.
        Assert.Equal(expected, string.Join(", ", calls));
    }

    [Fact]
    public void A_write_while_another_program_holds_the_file_fails_through_its_callback_and_loads_fall_back_to_the_last_answer()
    {
        using var services = SignedIn();
        Assert.True(Report(services, 30000));
        Assert.Equal(LeaderboardStatus.Success, Load(services).Status);

        using (var holder = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            holder.Open();
            using var begin = holder.CreateCommand();
            // The insert is never committed, so disposing the holder rolls it back and frees the
            // file.
            begin.CommandText = "BEGIN EXCLUSIVE; INSERT INTO settings VALUES ('held', 'yes');";
            begin.ExecuteNonQuery();
            Assert.False(Report(services, 40000));
        }
        // The refused 40000 is not retried or kept, and reporting works again as soon as the lock
        // is gone.
        Assert.True(Report(services, 50000));
        Assert.Equal([50000L], Load(services).Scores.Select(s => s.Value));

        services.Dispose();
        // With the database closed, the answer comes from the last successful load of this board,
        // marked as stale. The load of 50000 above is therefore needed first.
        var stale = Load(services);
        Assert.Equal(LeaderboardStatus.SuccessWithStaleData, stale.Status);
        Assert.Equal([50000L], stale.Scores.Select(s => s.Value));
    }

    [Fact]
    public void Achievements_keep_unlocks_and_steps_toward_their_totals_across_starts()
    {
        // Kills has a total and can unlock through steps, while waves has none and just counts.
        var totals = new Dictionary<string, int> { ["kills"] = 3 };
        using (var services = SignedIn(steps: totals))
        {
            services.IncrementAchievement("kills", 2);
            services.IncrementAchievement("waves", 4);
            services.IncrementAchievement("waves", 0);
            services.IncrementAchievement("waves", -5);
            services.UnlockAchievement("lucky");
            services.UnlockAchievement("lucky");
            // The steps of 0 and -5 leave waves at 4, and the second unlock of lucky changes
            // nothing.
            Assert.Equal("kills 2/3 locked, lucky 0/- unlocked, waves 4/- locked", Describe(services));
        }
        using var again = SignedIn(steps: totals);
        again.IncrementAchievement("kills", 5);
        again.IncrementAchievement("waves", int.MaxValue);
        // Kills goes from 2 by 5 but stops at its total of 3 and unlocks. Waves would overflow at
        // 4 + int.MaxValue, so it is held at the largest int.
        Assert.Equal("kills 3/3 unlocked, lucky 0/- unlocked, waves 2147483647/- locked", Describe(again));

        var other = again.AddProfile("Bonny")!;
        again.SwitchProfile(other.Id);
        // Progress belongs to a profile, so a new one starts empty.
        Assert.Empty(again.Achievements());

        static string Describe(SqliteGameServices s) => string.Join(", ", s.Achievements().Select(a =>
            $"{a.Id} {a.Steps}/{(a.StepsToUnlock?.ToString() ?? "-")} {(a.Unlocked ? "unlocked" : "locked")}"));
    }

    /// <summary>
    /// A clock the test moves by hand. Its zone is fixed to UTC, so the start of a day or week does
    /// not depend on the machine.
    /// </summary>
    private sealed class SetClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Theory]
    [InlineData(LeaderboardTimeSpan.AllTime, 900L)]
    [InlineData(LeaderboardTimeSpan.Weekly, 500L)]
    [InlineData(LeaderboardTimeSpan.Daily, 300L)]
    public void Daily_and_weekly_boards_hold_the_best_score_since_midnight_and_since_monday(LeaderboardTimeSpan span, long best)
    {
        var clock = new SetClock();
        using var services = new SqliteGameServices(DatabasePath, _log, clock, defaultName: "Ann");
        services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
        // Sunday of last week, just after Monday midnight, this Wednesday morning; asked on Wednesday at noon.
        foreach (var (at, score) in new[] { ("2026-12-20T23:59:00Z", 900L), ("2026-12-21T00:30:00Z", 500L), ("2026-12-23T08:00:00Z", 300L) })
        {
            clock.Now = DateTimeOffset.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Report(services, score));
        }
        // The clock moves on after the last report, because the time spans are measured from the
        // moment of asking.
        clock.Now = DateTimeOffset.Parse("2026-12-23T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture);

        var answers = new List<LeaderboardScoreData>();
        services.LoadScores(Board, LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, span, answers.Add);

        var data = Assert.Single(answers);
        // Asked on Wednesday, the day holds just 300, the week since Monday holds 500 and 300, and
        // all time adds Sunday's 900. The best of each set is what the board shows.
        Assert.Equal(best, Assert.Single(data.Scores).Value);
        Assert.Equal((1, best), (data.PlayerScore.Rank, data.PlayerScore.Value));
    }
}
