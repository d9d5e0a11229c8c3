using Brinewatch.Engine;
using Brinewatch.Fuzz;
using Brinewatch.Services;
using CsCheck;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The local game services opened on a generated file, or on a good database with a page or its header
/// damaged: every call answers through its callback exactly once, nothing throws, and the file as it was
/// found is either the database in use (it was good) or kept aside byte for byte.
/// </summary>
public sealed class ServicesDatabaseFuzzTests
{
    private const int Cases = 10_000;
    private const int PageSize = 4096;
    private const string Board = "brinewatch.leaderboard.saltreach";

    private static readonly byte[] GoodDatabase = MakeGoodDatabase();

    private static byte[] MakeGoodDatabase()
    {
        using var folder = new FuzzFolder();
        var path = folder.File(SqliteGameServices.FileName);
        using (var services = new SqliteGameServices(path, new Log(), defaultName: "Ann"))
        {
            services.Authenticate(AuthenticationMode.CanPromptOnce, _ => { });
            services.ReportScore(1200, Board, _ => { });
            services.AddProfile("Bo");
            services.IncrementAchievement("brinewatch.achievement.lucky", 3);
        }
        // Closing the last connection folds the write-ahead log back into the file.
        Assert.False(File.Exists(path + "-wal"));
        return File.ReadAllBytes(path);
    }

    // A byte edit at a place: in the 100-byte header, anywhere in one page, or a whole page overwritten.
    private static readonly Gen<byte[]> Files = Gen.Frequency(
        (1, Gen.Byte.Array[0, 3 * PageSize]),
        (2, Gen.Select(Gen.Int[0, 99], Gen.Byte, Gen.Int[1, 4]).Array[1, 4].Select(edits => Damage(edits, header: true))),
        (2, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte, Gen.Int[1, 64]).Array[1, 4].Select(edits => Damage(edits, header: false))),
        (1, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte).Select((page, fill) => WholePage(page, fill))),
        (1, Gen.Int[0, int.MaxValue].Select(at => GoodDatabase[..(at % GoodDatabase.Length)])));

    private static byte[] Damage((int At, byte With, int Length)[] edits, bool header)
    {
        var bytes = (byte[])GoodDatabase.Clone();
        foreach (var (at, with, length) in edits)
        {
            int start = header ? at : at % bytes.Length;
            for (int i = start; i < Math.Min(bytes.Length, start + length); i++) bytes[i] ^= with == 0 ? (byte)1 : with;
        }
        return bytes;
    }

    private static byte[] WholePage(int page, byte fill)
    {
        var bytes = (byte[])GoodDatabase.Clone();
        int start = page % (bytes.Length / PageSize) * PageSize;
        bytes.AsSpan(start, PageSize).Fill(fill);
        return bytes;
    }

    [Fact]
    public void Every_call_answers_once_and_the_file_as_found_is_never_lost()
    {
        FuzzRun.Check(Files, file =>
        {
            using var folder = new FuzzFolder();
            var path = folder.File(SqliteGameServices.FileName);
            File.WriteAllBytes(path, file);

            using (var services = new SqliteGameServices(path, new Log(), defaultName: "Ann"))
            {
                var aside = Aside(folder);
                if (aside.Count > 0)
                {
                    // Refused at once: put aside as it was found, not a byte touched, and a new database begun.
                    Assert.True(aside.Count == 1, string.Join(", ", Directory.GetFiles(folder.Path).Select(Path.GetFileName)));
                    Assert.Equal(file, File.ReadAllBytes(aside[0]));
                }
                else if (!services.IsPersistent)
                {
                    // Kept in memory for the run: the file is left exactly as it was.
                    Assert.Equal(file, File.ReadAllBytes(path));
                }
                // Otherwise the file read as good and is the database in use; one that breaks later in
                // the run is put aside with this run's writes in it, and the calls still answer.

                IGameServices api = services;
                api.Activate();
                Once<SignInStatus>(callback => api.Authenticate(AuthenticationMode.CanPromptOnce, callback));
                _ = api.IsAuthenticated;
                api.ShowAchievementsScreen();
                var page = Once<LeaderboardScoreData>(callback =>
                    api.LoadScores(Board, LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, callback));
                Assert.NotNull(page);
                Once<FriendsResolutionStatus>(api.AskForFriendsResolution);
                Assert.NotNull(Once<IReadOnlyList<UserProfile>>(callback => api.LoadUserProfiles([services.LocalProfile.Id, "nobody"], callback)));
                // A page found broken only now may refuse this one report; the answer still comes once.
                Once<bool>(callback => api.ReportScore(77, Board, callback));
                api.UnlockAchievement("brinewatch.achievement.lucky");
                api.IncrementAchievement("brinewatch.achievement.lucky", 2);
                Assert.NotNull(services.Achievements());
                Assert.NotEmpty(services.LocalProfiles());
            }
        }, Cases, seed: 0x5EED_0301, print: f => $"{f.Length} bytes");
    }

    private static List<string> Aside(FuzzFolder folder) => Directory
        .GetFiles(folder.Path)
        .Where(p => Path.GetFileName(p).StartsWith(SqliteGameServices.FileName + ".", StringComparison.Ordinal))
        .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal) && !p.EndsWith("-journal", StringComparison.Ordinal))
        .ToList();

    private static T Once<T>(Action<Action<T>> call)
    {
        var answers = new List<T>();
        call(answers.Add);
        return Assert.Single(answers);
    }
}
