/*
 * Checks what PlacementFeedback shows in builder mode: range rings round standing towers, and
 * marks on sites that refuse the chosen kind. Each test makes its own Yard, a real level with two
 * towers and a tavern already up, and drives it by held keys, pointer moves and card clicks. A
 * frame runs between a change of input or gold and the check that reads its effect. OpenBuilder
 * has to come before Choose, because it activates the panel whose buttons Choose clicks.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

public class PlacementFeedbackTests
{
    private sealed class Yard
    {
        public readonly BuildingLevel Level = new();
        public readonly PlacementFeedback Feedback;
        public readonly TowerBuilding Watchtower, Bastion;
        public readonly Building Tavern;

        public Yard()
        {
            Feedback = Level.Builder.GetComponent<PlacementFeedback>()!;
            // The list is taken before anything stands, and three sites are needed: with two, the
            // last site and sites[1] would be the same one.
            var sites = Level.OrdinarySites.ToList();
            Watchtower = Level.Put<TowerBuilding>("Watchtower", sites[0]);
            Bastion = Level.Put<TowerBuilding>("Bastion", sites[^1]);
            Tavern = Level.Put("Tavern", sites[1]);
            // The tavern gets the same layer as the towers, so when pointing at it finds no tower,
            // the kind of building decides and not the layer.
            foreach (var b in new[] { Watchtower, Bastion, Tavern }) b.GameObject.Layer = BuilderController.BuildingLayer;
            Level.Game.SetGold(5000);
            Level.Host.Step();
        }

        public HeadlessHost Host => Level.Host;

        public void OpenBuilder()
        {
            Level.Flow.SetMode(GameMode.BuilderMode, true);
            Level.Flow.BuyPanelHandler!.GameObject.SetActive(true);
            Host.StepSeconds(2f);
        }

        // The defence tab's card of a kind, clicked as the player would.
        public void Choose(string kind)
        {
            var buy = Level.Flow.BuyPanelHandler!;
            // "Tavern" goes to the civil tab and any other name to the defence tab; Single throws
            // if the tab has no card of that name, or two.
            var menu = kind == "Tavern" ? buy.CivilBuilderHandler! : buy.DefenseBuilderHandler!;
            (kind == "Tavern" ? buy.CivilBuildingButton : buy.DefenseBuildingButton)!.Click();
            menu.BuildingCards.Single(c => c.Building!.Params.Name == kind).CardButton!.Click();
            Host.Step();
        }

        /// <summary>
        /// Lists names as Watchtower, then Bastion, whichever ring came up first, so the tests can
        /// compare whole arrays.
        /// </summary>
        public string[] Shown => new[] { Watchtower, Bastion }.Where(Feedback.IsRingShown).Select(t => t.Params.Name).ToArray();
    }

    [Fact]
    public void Holding_R_in_the_builder_shows_every_standing_towers_reach_and_letting_go_hides_it()
    {
        var yard = new Yard();
        yard.Host.HoldKey(PlacementFeedback.ShowRangesKey);
        yard.Host.Step();
        // At sea the key means nothing.
        Assert.Empty(yard.Shown);
        // Released before the builder opens, or the next empty check would run with the key still
        // down.
        yard.Host.HoldKey(PlacementFeedback.ShowRangesKey, false);

        yard.OpenBuilder();
        Assert.Empty(yard.Shown);
        yard.Host.HoldKey(PlacementFeedback.ShowRangesKey);
        yard.Host.Step();
        Assert.Equal(["Watchtower", "Bastion"], yard.Shown);
        // Shown asks about the two towers alone; this count rules out a ring round anything else.
        Assert.Equal(2, yard.Feedback.RingsShown);
        foreach (var tower in new[] { yard.Watchtower, yard.Bastion })
        {
            var ring = yard.Feedback.RingOf(tower)!.Transform;
            float r = tower.TowerParams.CannonRange();
            Assert.Equal(new Vector2(tower.Transform.Position.X, tower.Transform.Position.Z), new Vector2(ring.Position.X, ring.Position.Z));
            // The ring's scale is the range itself on X and Y and 1 on Z: a range of 20 gives (20,
            // 20, 1).
            Assert.Equal(new Vector3(r, r, 1f), ring.LocalScale);
        }
        // If both ranges were equal, one fixed ring size would pass the loop above.
        Assert.NotEqual(yard.Watchtower.TowerParams.CannonRange(), yard.Bastion.TowerParams.CannonRange());

        yard.Host.HoldKey(PlacementFeedback.ShowRangesKey, false);
        yard.Host.Step();
        Assert.Empty(yard.Shown);
        // A hidden ring is still returned by RingOf; it is switched off, not removed.
        Assert.False(yard.Feedback.RingOf(yard.Watchtower)!.ActiveSelf);
    }

    [Fact]
    public void Pointing_at_a_tower_shows_its_reach_alone_and_placing_a_tower_shows_them_all()
    {
        var yard = new Yard();
        yard.OpenBuilder();
        var camera = Camera.Main(yard.Host.World)!;
        // Aims 2 units above the tower's origin, at its body and not its foot.
        var at = camera.WorldToScreenPoint(yard.Bastion.Transform.Position + new Vector3(0f, 2f, 0f));
        yard.Host.PointerMove(new Vector2(at.X, at.Y));
        yard.Host.Step();
        Assert.Same(yard.Bastion, yard.Feedback.HoveredTower);
        Assert.Equal(["Bastion"], yard.Shown);

        var tavern = camera.WorldToScreenPoint(yard.Tavern.Transform.Position + new Vector3(0f, 1f, 0f));
        yard.Host.PointerMove(new Vector2(tavern.X, tavern.Y));
        yard.Host.Step();
        Assert.Null(yard.Feedback.HoveredTower);
        Assert.Empty(yard.Shown);

        yard.Choose("Tavern");
        Assert.Empty(yard.Shown);
        // Dropped as the sketch's cancel drops it, for the other card.
        yard.Level.Builder.CancelBuilding();
        yard.Choose("Watchtower");
        Assert.Equal(["Watchtower", "Bastion"], yard.Shown);
        yard.Level.Builder.CancelBuilding();
        yard.Host.Step();
        Assert.Empty(yard.Shown);
    }

    [Fact]
    public void While_placing_a_free_site_the_kind_may_not_use_carries_the_mark_and_no_other_does()
    {
        var yard = new Yard();
        yard.OpenBuilder();
        // Unlike OrdinarySites, this list takes in the base's own sites as well.
        var sites = yard.Level.Builder.Islands.SelectMany(i => i.ConstructionSites).ToList();
        yard.Choose("Bastion");
        Assert.DoesNotContain(sites, yard.Feedback.IsMarked);

        // The gold runs short while the card is chosen: every free ordinary site now refuses the kind.
        yard.Level.Game.SetGold(0);
        yard.Host.Step();
        var free = sites.Where(s => !s.BaseOnly && !s.Occupied).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something.
        Assert.NotEmpty(free);
        Assert.All(free, s => Assert.True(yard.Feedback.IsMarked(s), s.GameObject.Name + " is not marked"));
        // Standing buildings and the base's own sites carry none.
        Assert.All(sites.Except(free), s => Assert.False(yard.Feedback.IsMarked(s), s.GameObject.Name + " is marked"));
        var mark = free[0].Transform.Find(PlacementFeedback.MarkName)!;
        Assert.Same(SiteModels.ForbiddenMark, mark.GameObject.GetComponent<MeshRenderer>()!.Mesh);

        yard.Level.Game.SetGold(5000);
        yard.Host.Step();
        Assert.DoesNotContain(sites, yard.Feedback.IsMarked);

        // The marks are raised again first and the gold stays at 0, so the cancel alone can
        // account for their going.
        yard.Level.Game.SetGold(0);
        yard.Host.Step();
        yard.Level.Builder.CancelBuilding();
        yard.Host.Step();
        Assert.DoesNotContain(sites, yard.Feedback.IsMarked);
    }
}
