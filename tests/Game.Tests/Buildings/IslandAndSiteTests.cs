/*
 * Checks how an island hides, shows and filters its construction sites, and how a site changes
 * colours and ruins with its Occupied flag. Build loads a one-island scene with one site per flag
 * passed in, and ColorsOf reads the colours a site is drawn with. The sites start from one shared
 * material, so the colour test also proves that occupying one leaves the shared material and the
 * neighbour alone.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class IslandAndSiteTests
{
    /// <summary>
    /// Static and given to the sites of every test here, so a site that wrote its occupied colours
    /// into it would spoil the other tests too.
    /// </summary>
    private static readonly Material SharedSiteMaterial = SiteModels.Material(SiteModels.FreeInside, SiteModels.FreeOutside);

    /// <summary>
    /// Makes the island inside a registered scene loader, so the world creates it as part of a
    /// load. The sites are assigned after the Island component is added but before the loader ends,
    /// and by the time Load returns they must be hidden.
    /// </summary>
    private static (World World, Island Island, ConstructionSite[] Sites) Build(params bool[] baseOnly)
    {
        var world = new World();
        world.Scenes.Register("Isle", _ =>
        {
            var islandObject = new GameObject("Island");
            var island = islandObject.AddComponent<Island>();
            var sites = new ConstructionSite[baseOnly.Length];
            for (int i = 0; i < baseOnly.Length; i++)
            {
                var siteObject = new GameObject($"Site {i}", islandObject.Transform);
                var renderer = siteObject.AddComponent<MeshRenderer>();
                renderer.Mesh = SiteModels.Ring(2f);
                renderer.SharedMaterial = SharedSiteMaterial;
                sites[i] = siteObject.AddComponent<ConstructionSite>();
                sites[i].BaseOnly = baseOnly[i];
            }
            island.ConstructionSites = sites;
        });
        world.Scenes.Load("Isle");
        var isle = world.FindObjectOfType<Island>()!;
        return (world, isle, isle.ConstructionSites);
    }

    private static (Color Inside, Color Outside) ColorsOf(ConstructionSite site)
    {
        var m = site.GetComponent<MeshRenderer>()!.DrawMaterial!;
        return (m.GetColor(ConstructionSite.InsideColorId), m.GetColor(ConstructionSite.OutsideColorId));
    }

    [Fact]
    public void An_island_hides_its_sites_when_created_and_placement_never_shows_base_only_sites()
    {
        var (_, island, sites) = Build(true, false, false);
        Assert.All(sites, s => Assert.False(s.GameObject.ActiveSelf));
        // An occupied site is still expected to show: only the base-only flag keeps a site out of
        // ShowConstructionSites(false), hence false, true, true.
        sites[1].Occupied = true;

        island.ShowConstructionSites(false);
        Assert.Equal([false, true, true], sites.Select(s => s.GameObject.ActiveSelf));
        island.HideConstructionSites();
        Assert.All(sites, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(new[] { false, false }, true, 0)]
    [InlineData(new[] { true, false, true }, true, 2)]
    [InlineData(new[] { true, false, true }, false, 1)]
    public void Sites_are_filtered_by_the_base_only_flag_in_order(bool[] flags, bool baseOnly, int expected)
    {
        var (_, island, sites) = Build(flags);
        var found = island.GetConstructionSites(baseOnly);
        Assert.Equal(expected, found.Length);
        Assert.Equal(sites.Where(s => s.BaseOnly == baseOnly), found);
        // The result must be a separate array, so that a caller changing it leaves the island's
        // own list intact.
        Assert.NotSame(island.ConstructionSites, found);
    }

    [Fact]
    public void Occupying_shows_the_occupied_colours_and_freeing_restores_the_materials_own_exactly()
    {
        var (_, _, sites) = Build(false, false);
        // Taken before any change, since freeing must bring back exactly these values and not
        // merely similar ones.
        var original = ColorsOf(sites[0]);
        Assert.Equal((SiteModels.FreeInside, SiteModels.FreeOutside), original);

        sites[0].Occupied = true;
        Assert.Equal((new Color(0.6132076f, 0f, 0.05560103f, 1f), new Color(1f, 0.03018509f, 0f, 1f)), ColorsOf(sites[0]));
        // Each site has its own material: the neighbour and the shared original keep their colours.
        Assert.Equal(original, ColorsOf(sites[1]));
        Assert.Equal(SiteModels.FreeInside, SharedSiteMaterial.GetColor(ConstructionSite.InsideColorId));

        sites[0].Occupied = false;
        Assert.Equal(original, ColorsOf(sites[0]));
    }

    [Fact]
    public void Ruins_stay_when_a_site_is_freed_and_go_when_it_is_occupied_again()
    {
        var (world, _, sites) = Build(false);
        var ruins = new GameObject(world, "Ruins");
        sites[0].Occupied = true;
        // Ruins are set while the site is occupied and before it is freed. Set before the
        // occupation, they would be cleared by it.
        sites[0].Ruins = ruins;
        sites[0].Occupied = false;
        Assert.Same(ruins, sites[0].CurrentRuins);

        sites[0].Occupied = true;
        // A frame is run before looking, which gives the world the chance to carry out the
        // destruction.
        world.Frame(0.01f);
        Assert.True(ruins.IsDestroyed);
        Assert.Null(sites[0].CurrentRuins);
        // Occupying a site without ruins is no error.
        sites[0].Occupied = false;
        sites[0].Occupied = true;
    }
}
