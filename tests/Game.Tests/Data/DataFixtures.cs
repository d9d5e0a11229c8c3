/*
 * Supplies the data tests with two kinds of input: a small set of JSON texts held in memory, and a
 * throwaway copy of the shipped data folder on disk. Files joins the constant texts with a level
 * text chosen by the caller, and With makes that text, or another, wrong in one spot. FolderCopy
 * serves tests that need real files to edit or delete. ShippedFolder feeds both FolderCopy and
 * English, and static initializers run in textual order, so it has to stay declared above English.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brinewatch.Game.Tests;

/// <summary>The shipped data folder, and small valid data sets to break one rule at a time.</summary>
internal static partial class DataFixtures
{
    /// <summary>The Data folder copied next to the tests, or the repository's own when it is not there.</summary>
    public static string ShippedFolder { get; } = FindShippedFolder();

    private static string FindShippedFolder()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Data");
        // The ships file marks a folder as the data folder, so one that exists without it is
        // passed over.
        if (File.Exists(Path.Combine(copied, GameData.ShipsFileName))) return copied;
        // Climbs from the output folder towards the root, testing src/Game/Data at each level;
        // Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Game", "Data");
            if (File.Exists(Path.Combine(source, GameData.ShipsFileName))) return source;
        }
        throw new DirectoryNotFoundException($"No Data folder next to {AppContext.BaseDirectory} nor in a src/Game/Data above it");
    }

    /// <summary>
    /// The level text refers to both ships by name, Sloop also as its enemy ship, so a rename here
    /// has to be repeated there.
    /// </summary>
    public const string Ships = """
        { "ships": [
          { "Name": "Gunboat White", "Cost": 100, "Health": 100 },
          { "Name": "Sloop", "EnemyValue": 2, "Health": 40 }
        ] }
        """;

    public const string Buildings = """
        { "buildings": [
          { "Name": "Base", "Health": 500 },
          { "Name": "Tavern", "Cost": 100, "Health": 100 },
          { "Name": "Stonemason", "Cost": 100, "Health": 100 },
          { "Name": "Tower", "Cost": 200, "Health": 150, "Tower": { "CannonChargeSpeed": 0.5, "CannonDamage": 10, "CannonHorizontalVelocity": 20, "CannonMaxAngleDegree": 35 } }
        ] }
        """;

    public const string Services = """{ "AdvertisingGameId": "test.game" }""";

    public const string Achievements = """{ "achievements": [ { "AchievementType": "LuckyMan", "AchievementID": "test.lucky" } ] }""";

    // Two islands with exactly 8 ordinary sites, and every pool row and tutorial message the rules ask for.
    public const string Level = """
        {
          "LevelId": 1,
          "LevelLeaderboardId": "test.level",
          "Params": { "WaveCurveData": [[1, 2], [10, 20]] },
          "Player": { "Position": [0, 0, -40] },
          "EnemyShips": ["Sloop"],
          "Islands": [
            { "Name": "Home", "Position": [0, 0, 0], "Radius": 20,
              "ConstructionSites": [ { "Position": [0, 0, 0], "BaseOnly": true },
                { "Position": [10, 0, 0] }, { "Position": [-10, 0, 0] }, { "Position": [0, 0, 10] }, { "Position": [0, 0, -10] } ] },
            { "Name": "Far", "Position": [60, 0, 0], "Radius": 15,
              "ConstructionSites": [ { "Position": [8, 0, 0] }, { "Position": [-8, 0, 0] }, { "Position": [0, 0, 8] }, { "Position": [0, 0, -8] } ] }
          ],
          "BuildingSketches": ["Tavern", "Stonemason"],
          "Pool": [
            { "EntityToPool": "Gunboat White", "AmountToPool": 1 },
            { "EntityToPool": "Sloop", "AmountToPool": 4, "ShouldExpand": true },
            { "EntityToPool": "EnemyShipController", "AmountToPool": 4, "ShouldExpand": true },
            { "EntityToPool": "CannonBall", "AmountToPool": 20, "ShouldExpand": true },
            { "EntityToPool": "Mine", "AmountToPool": 2, "ShouldExpand": true },
            { "EntityToPool": "Gunpowder", "AmountToPool": 2, "ShouldExpand": true },
            { "EntityToPool": "Repair_Box", "AmountToPool": 2, "ShouldExpand": true },
            { "EntityToPool": "Treasure_Chest", "AmountToPool": 2, "ShouldExpand": true },
            { "EntityToPool": "OneTimeSfx", "AmountToPool": 4, "ShouldExpand": true },
            { "EntityToPool": "Base", "AmountToPool": 1 },
            { "EntityToPool": "Tavern", "AmountToPool": 1, "ShouldExpand": true },
            { "EntityToPool": "Stonemason", "AmountToPool": 8 }
          ],
          "TutorialMessages": [
            { "Context": "GameStart1", "Content": "T1" }, { "Context": "GameStart2", "Content": "T2" }, { "Context": "GameStart3", "Content": "T3" },
            { "Context": "Wave1Defeated1", "Content": "W1" }, { "Context": "Wave1Defeated2", "Content": "W2" }, { "Context": "Wave1Defeated3", "Content": "W3" },
            { "Context": "Mines1", "Content": "M1" }, { "Context": "Mines2", "Content": "M2" }
          ]
        }
        """;

    /// <summary>
    /// <paramref name="json"/> with the member or element at <paramref name="path"/> (such as
    /// <c>Islands[1].Radius</c>) set to <paramref name="value"/> (JSON text), or removed when it is null.
    /// </summary>
    public static string With(string json, string path, string? value)
    {
        var root = JsonNode.Parse(json)!;
        // Islands[1].Radius becomes the steps Islands, 1, Radius: names stay strings and indexes
        // become ints, which is how the code below tells members from elements. Dots match nothing
        // and drop out.
        var steps = Step().Matches(path).Select(m => m.Groups["name"].Success ? (object)m.Groups["name"].Value : int.Parse(m.Groups["index"].Value)).ToList();
        JsonNode parent = root;
        // Stops one step short, because a node is replaced or removed through its parent. In the
        // example, parent ends as the second island.
        foreach (var step in steps.SkipLast(1))
            parent = (step is string name ? parent[name] : parent[(int)step]) ?? throw new ArgumentException($"{path}: nothing at {step}");
        // The JSON text null also parses to a null node, so it removes the target just as a null
        // value does.
        var node = value is null ? null : JsonNode.Parse(value);
        switch (steps[^1])
        {
            case string name when node is null: parent.AsObject().Remove(name); break;
            case string name: parent[name] = node; break;
            case int index when node is null: parent.AsArray().RemoveAt(index); break;
            // Setting an index needs that element to exist, whereas setting a name above adds the
            // member when it is missing.
            case int index: parent[index] = node; break;
        }
        return root.ToJsonString();
    }

    /// <summary>The fixture data set, with the level file's text replaced.</summary>
    public static DataFile[] Files(string levelJson) =>
    [
        new(GameData.ShipsFileName, Ships),
        new(GameData.BuildingsFileName, Buildings),
        new(GameData.AchievementsFileName, Achievements),
        new(GameData.ServicesFileName, Services),
        new("Levels/Level_1.json", levelJson),
        new("Strings/en.json", English),
    ];

    /// <summary>The shipped English table with the fixture level's name and tutorial texts added.</summary>
    public static string English { get; } = FixtureEnglish();

    /// <summary>
    /// Starts from the shipped table so that the texts the code itself needs are present, then adds
    /// the keys the fixture level uses: test.level is its leaderboard id, the others are its
    /// tutorial contents.
    /// </summary>
    private static string FixtureEnglish()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedFolder, "Strings", "en.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var table = root["tables"]![LocalizedText.TableName]!.AsObject();
        foreach (var key in new[] { "test.level", "T1", "T2", "T3", "W1", "W2", "W3", "M1", "M2" }) table[key] = "Fixture text " + key;
        return root.ToJsonString();
    }

    /// <summary>A copy of the shipped folder that a test may break; deleted when disposed.</summary>
    public sealed class FolderCopy : IDisposable
    {
        public FolderCopy()
        {
            // A new GUID for each copy keeps tests that run side by side out of each other's
            // files.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brinewatch-data-tests", Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(ShippedFolder, "*.json", SearchOption.AllDirectories))
            {
                // Keeps the subfolder, so Strings/de.json lands in Strings of the copy; the folder
                // is created first because File.Copy does not make it.
                var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(ShippedFolder, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        /// <summary>
        /// Hides System.IO.Path inside this class, hence the full names around it.
        /// </summary>
        public string Path { get; }

        public string Of(string relative) => System.IO.Path.Combine(Path, relative);

        public void Edit(string relative, Func<string, string> change) => File.WriteAllText(Of(relative), change(File.ReadAllText(Of(relative))));

        public void Dispose()
        {
            // Cleaning up is best effort: a locked or protected file leaves the folder in the temp
            // directory rather than failing a test that passed.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Each match fills just one group, name or index, which With relies on to choose the type of
    /// step.
    /// </summary>
    [GeneratedRegex(@"(?<name>[A-Za-z_][A-Za-z0-9_]*)|\[(?<index>[0-9]+)\]")]
    private static partial Regex Step();
}
