/*
 * Checks the layering in two ways. Assembly rules compare forbidden names with the references
 * recorded in each built assembly. Folder rules ask a DependencyMap, built from an assembly and
 * its PDB, which source folders the types of one folder use. Both kinds collect their offences as
 * strings and hand them to Nothing, which fails with the whole list.
 */
using System.Reflection;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Desktop.Tests.Architecture;

/// <summary>The layering of the house: which assembly may reference which, and which engine folder may use which.</summary>
public class ArchitectureTests
{
    private static readonly Assembly Engine = typeof(World).Assembly;
    private static readonly Assembly Game = typeof(GameManager).Assembly;
    /// <summary>
    /// Loaded by its simple name, so the assembly has to be resolvable when the test class is
    /// initialised.
    /// </summary>
    private static readonly Assembly Services = Assembly.Load("Brinewatch.Services");
    private static readonly Assembly Desktop = typeof(DesktopOptions).Assembly;

    public static TheoryData<string, string[]> AssemblyRules => new()
    {
        // Assembly, the assemblies of ours or of the outside that it must not reference.
        { "Brinewatch.Engine", ["Brinewatch.Game", "Brinewatch.Services", "brinewatch", "Raylib-cs", "System.CommandLine", "Microsoft.Data.Sqlite"] },
        { "Brinewatch.Game", ["Brinewatch.Services", "brinewatch", "Raylib-cs", "System.CommandLine", "Microsoft.Data.Sqlite"] },
        { "Brinewatch.Services", ["Brinewatch.Game", "brinewatch", "Raylib-cs", "System.CommandLine"] },
    };

    [Theory]
    [MemberData(nameof(AssemblyRules))]
    public void Assemblies_reference_only_what_lies_below_them(string assembly, string[] forbidden)
    {
        // Single throws when a rule names an assembly outside these four, so a misspelt rule fails
        // instead of passing unnoticed.
        var target = new[] { Engine, Game, Services, Desktop }.Single(a => a.GetName().Name == assembly);
        var references = target.GetReferencedAssemblies().Select(r => r.Name).ToHashSet();
        Nothing(forbidden.Where(references.Contains));
    }

    [Fact]
    public void Only_the_desktop_talks_to_raylib()
    {
        // Also proves that "Raylib-cs" is the name as it appears in references; the forbidden
        // lists would match nothing if it were spelt differently.
        Assert.Contains("Raylib-cs", Desktop.GetReferencedAssemblies().Select(r => r.Name));
    }

    public static TheoryData<string, string[]> EngineFolderRules => new()
    {
        // Folder of src/Engine, and the engine folders its types may use besides their own.
        { "Math", [] },
        { "Logging", [] },
        { "Input", [] },
        { "IO", [] },
        { "Storage", ["IO", "Logging"] },
        { "Localization", ["Logging"] },
        { "Platform", ["Localization", "Logging", "Storage"] },
        { "Physics", ["Core", "Math"] },
        { "Animation", ["Core", "Logging", "Math"] },
        { "Audio", ["Core", "Logging", "Math"] },
        { "Rendering", ["Core", "Logging", "Math", "Physics"] },
        { "Ui", ["Core", "Input", "Logging", "Math", "Rendering", "Localization"] },
        { "Hosting", ["Core", "Input", "Logging", "Math", "Ui"] },
    };

    /// <summary>
    /// Static because xUnit creates a new test class instance for each case; the IL is scanned
    /// once, on first use.
    /// </summary>
    private static readonly Lazy<DependencyMap> EngineMap = new(() => new DependencyMap(Engine, "src/Engine/"));

    [Theory]
    [MemberData(nameof(EngineFolderRules))]
    public void Engine_folders_use_only_the_folders_beneath_them(string folder, string[] allowed)
    {
        // A renamed or emptied folder would use nothing and pass, so its presence is checked
        // first.
        Assert.Contains(folder, EngineMap.Value.Folders);
        // The folder itself is never in the result, so an empty allowed list means that its types
        // may use only each other.
        var used = EngineMap.Value.FoldersUsedBy(folder);
        Nothing(used.Where(u => !allowed.Contains(u.Key)).Select(u => $"{u.Key}: {u.Value}"));
    }

    [Fact]
    public void Core_reaches_the_subsystems_only_through_the_world_that_composes_them()
    {
        // World is left out by type name, and types nested in it go with it.
        var used = EngineMap.Value.FoldersUsedBy("Core", except: "World");
        string[] subsystems = ["Ui", "Rendering", "Audio", "Localization", "Platform", "Storage", "Hosting", "Animation"];
        Nothing(used.Where(u => subsystems.Contains(u.Key)).Select(u => $"{u.Key}: {u.Value}"));
    }

    private static readonly Lazy<DependencyMap> GameMap = new(() => new DependencyMap(Game, "src/Game/"));

    [Fact]
    public void One_shot_effects_use_only_the_core_and_the_presentation_managers()
    {
        Nothing(GameMap.Value.FoldersUsedBy("Effects").Where(u => u.Key is not ("Core" or "Presentation")).Select(u => u.Value));
    }

    [Fact]
    public void No_part_of_the_game_calls_the_development_aids()
    {
        // Without this check, renaming the folder would leave no callers to find and the test
        // would pass.
        Assert.Contains("Development", GameMap.Value.Folders);
        var callers = GameMap.Value.Folders.Where(f => f != "Development")
            .SelectMany(f => GameMap.Value.FoldersUsedBy(f).Where(u => u.Key == "Development").Select(u => $"{f}: {u.Value}"));
        Nothing(callers);
    }

    private static void Nothing(IEnumerable<string> offences)
    {
        // Listed once, so that the count and the message come from the same enumeration.
        var list = offences.ToList();
        Assert.True(list.Count == 0, "Not allowed: " + string.Join("; ", list));
    }
}
