using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>Where the benches find the game's data: copied next to them, or the source folder above them.</summary>
internal static class BenchData
{
    public static string Folder()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Data");
        if (File.Exists(Path.Combine(copied, GameData.ShipsFileName))) return copied;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Game", "Data");
            if (File.Exists(Path.Combine(source, GameData.ShipsFileName))) return source;
        }
        throw new DirectoryNotFoundException("No game data next to the benchmark nor in a src/Game/Data above it");
    }
}
