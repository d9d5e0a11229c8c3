/*
 * Checks in each level of the game data that no island mesh rises well above the grass close to a
 * construction site. A level is loaded and stepped once, then each site is compared with the
 * vertices of its own island. Crowded sites are gathered first, so one failure names them all.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Content;

public class IslandPalmTests
{
    public static TheoryData<int> Levels => new(RealLevel.Data.Levels.Select(l => l.LevelId));

    // Nothing of a palm (trunk or leaves) stands over a construction site, where a building will go up.
    [Theory]
    [MemberData(nameof(Levels))]
    public void No_palm_grows_over_a_construction_site(int levelId)
    {
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host, levelId);
        host.Step();
        var crowded = new List<string>();
        foreach (var island in host.Find<BuilderController>().Islands)
        {
            var mesh = island.GetComponent<MeshRenderer>()!.Mesh!;
            float plateau = island.Transform.Position.Y + SceneryModels.PlateauHeight(IslandRadius(island, levelId));
            foreach (var site in island.ConstructionSites)
            {
                var at = site.Transform.Position;
                // Radius kept clear round the site, compared squared. A vertex 2 units off in both
                // x and z gives 8: outside 2.6 (6.76) but inside 5 (25).
                float room = site.BaseOnly ? 5f : 2.6f;
                foreach (var p in mesh.Positions)
                {
                    var w = island.Transform.TransformPoint(p);
                    float dx = w.X - at.X, dz = w.Z - at.Z;
                    // Above the grass by more than a building's doorstep: a palm.
                    if (w.Y > plateau + 1.2f && dx * dx + dz * dz < room * room)
                    {
                        crowded.Add($"{site.GameObject.Name} ({w.Y - plateau:0.0} above the grass)");
                        // One vertex is enough; stopping here lists a site only once.
                        break;
                    }
                }
            }
        }
        Assert.True(crowded.Count == 0, "palms over: " + string.Join(", ", crowded));
    }

    /// <summary>
    /// Joins the built island to its level data by name, which must match exactly one entry or
    /// Single throws.
    /// </summary>
    private static float IslandRadius(Island island, int levelId) =>
        RealLevel.Data.Levels.Single(l => l.LevelId == levelId).Islands.Single(i => i.Name == island.GameObject.Name).Radius;
}
