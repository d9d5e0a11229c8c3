using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class SharedMeshTests
{
    public static TheoryData<int> Levels() => [1, 3];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_copy_of_a_building_kind_or_ship_look_in_a_level_shows_the_one_mesh_of_its_look(int level)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host, level);
        host.Step(3);
        var shipNames = RealLevel.Data.Ships.Select(s => s.Name + " ").ToArray();
        var renderers = host.World.FindObjectsOfType<MeshRenderer>(includeInactive: true);

        // The refit preview's ghost has a look of its own under the same name: it is left out.
        var parts = renderers
            .Where(r => r.Mesh is not null && !ReferenceEquals(r.SharedMaterial, SharedMaterials.Preview))
            .Where(r => r.Mesh!.Name.StartsWith("building ", StringComparison.Ordinal) || shipNames.Any(n => r.Mesh!.Name.StartsWith(n, StringComparison.Ordinal)))
            .GroupBy(r => r.Mesh!.Name)
            .ToList();

        // The pools hold many copies of a kind, of buildings and of ships alike.
        Assert.Contains(parts, g => g.Key.StartsWith("building ", StringComparison.Ordinal) && g.Count() >= 3);
        Assert.Contains(parts, g => !g.Key.StartsWith("building ", StringComparison.Ordinal) && g.Count() >= 3);
        foreach (var part in parts)
            Assert.True(part.Select(r => r.Mesh).Distinct().Count() == 1, $"{part.Count()} renderers of '{part.Key}' hold {part.Select(r => r.Mesh).Distinct().Count()} meshes");
    }
}
