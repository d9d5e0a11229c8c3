/*
 * Plays the loop between waves on Level_1 through key presses, clicks and screen taps, checking
 * what the game state and the panels do in answer. Both tests begin with FirstInterwave, which
 * sinks the first wave by script so that the pause for building is open. From there one test buys
 * a tower, places it and lets it fight the next wave, while the other opens nested panels and
 * backs out of them with the back key. Taps on things in the world go through TapAt, which relies
 * on where the camera stands at that moment, so game time is run before a tap to let a view change
 * take place.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Scenarios;

/// <summary>The tower-defence loop on Level_1 as a player meets it, with the desktop's keys and taps where things show.</summary>
public class BuildAndDefendTests
{
    private const string Tower = "Watchtower";

    /// <summary>
    /// Marks all tutorial keys as seen before the level loads, so no bubble stands between the won
    /// wave and the interwave panel. The two extra frames at the end let the panels follow the
    /// change of state before a test clicks on them.
    /// </summary>
    private static FirstRun FirstInterwave()
    {
        var run = new FirstRun(PrefKeys.TutorialKeys.ToArray());
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the first interwave");
        run.Host.Step(2);
        return run;
    }

    /// <summary>
    /// Projects the world point through the main camera as it is now and drops the depth. A tap
    /// made while the camera is still moving would be worked out for a view that is already
    /// changing.
    /// </summary>
    private static void TapAt(FirstRun run, Vector3 world)
    {
        var screen = Camera.Main(run.Host.World)!.WorldToScreenPoint(world);
        run.Host.Tap(new Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void Between_waves_a_tower_is_bought_with_the_keys_and_taps_and_in_the_next_wave_it_turns_and_fires_and_the_fleet_sinks()
    {
        var run = FirstInterwave();
        var game = run.Host.Find<GameManager>();
        var flow = run.Flow;
        var buy = flow.BuyPanelHandler!;
        // The price is read from the shipped data, so the test keeps working when the tower's cost
        // is rebalanced.
        int cost = RealLevel.Data.Building(Tower).Cost;
        // Exactly the price of the tower.
        game.SetGold(cost);

        run.Host.QuickPressKey(HudKeyBindings.BuildKey);
        Assert.Equal(GameMode.BuilderMode, flow.GameMode);
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.False(flow.InterwavePanelHandler!.GameObject.ActiveSelf);
        Assert.Same(buy.DefenseBuilderHandler, buy.ActiveBuilderHandler);

        var card = buy.DefenseBuilderHandler!.BuildingCards.Single(c => c.Building!.Params.Name == Tower);
        run.Host.Click(card.CardButton!);
        run.Host.Step();
        Assert.Equal(BuilderPhase.BuildChosenBuilding, buy.ActiveBuilderHandler!.BuilderPhase);
        run.Host.StepSeconds(2f);

        // The home island's site that faces the open sea the enemies come from.
        var home = LevelBuilder.HomeIsland(flow.BuilderController!.Islands)!;
        // The lowest Z picks the site; the order makes the choice the same on each run.
        var site = home.GetConstructionSites(false).OrderBy(s => s.Transform.Position.Z).First();
        TapAt(run, site.Transform.Position);
        run.Host.Step();
        var sketch = flow.BuilderController.BuildingSketch!;
        Assert.Equal(BuildingViewMode.PossibleToBuild, sketch.GetViewMode());
        Assert.True(sketch.BuildPanelHandler!.IsOpen);
        var range = ((TowerBuilding)sketch).RangeHelper!;
        Assert.True(range.ActiveInHierarchy, "the sketch shows its range on the water");
        // The close-up stands back until the whole circle is in sight.
        run.Host.StepSeconds(3f);
        var lens = Camera.Main(run.Host.World)!;
        float r = range.Transform.LocalScale.X;
        // The range object's X scale serves as the circle's radius, so its four outermost points
        // along X and Z stand for the whole circle. Each must project inside the 1280 by 720
        // screen.
        foreach (var edge in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var p = lens.WorldToScreenPoint(range.Transform.Position + edge * r);
            Assert.InRange(p.X, 0f, 1280f);
            Assert.InRange(p.Y, 0f, 720f);
        }

        run.Host.QuickPressKey(Key.Enter);

        var tower = Assert.Single(game.Buildings.OfType<TowerBuilding>());
        Assert.Same(site, tower.ConstructionSite);
        Assert.True(site.Occupied);
        // Gold began at exactly the cost, so zero shows that the tower was charged once and in
        // full.
        Assert.Equal(0, game.Gold);
        Assert.True(run.Enemies.IsInterWave, "confirming did not start the wave");
        Assert.Equal(BuilderPhase.ChooseCard, buy.ActiveBuilderHandler.BuilderPhase);

        // Escape backs out one step: the cards close and the interwave panel is back; the next press pauses.
        run.Host.PressKey(Key.Back);
        Assert.Equal(GameMode.PlayMode, flow.GameMode);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.True(flow.InterwavePanelHandler.GameObject.ActiveSelf);
        Assert.Equal(1f, run.Host.World.Time.TimeScale);
        run.Host.PressKey(Key.Back);
        Assert.Equal(0f, run.Host.World.Time.TimeScale);
        run.Host.PressKey(Key.Back);
        Assert.Equal(1f, run.Host.World.Time.TimeScale);

        // The next wave: the tower finds its own targets, turns its gun and fires, and the fleet goes down
        // while the player's ship holds still and never fires (its hull is kept up so the run goes on).
        var gun = tower.Gun!;
        var restingGun = gun.Rotation;
        int kills = run.Enemies.GetKills();
        run.TapStartWave();
        bool fired = false, turned = false;
        // Stops early only when a shot, a turn, a new kill and the interwave have all been seen;
        // otherwise it gives up after 180 game seconds and the asserts below tell which one is
        // missing.
        for (int second = 0; second < 180 && !(fired && turned && run.Enemies.GetKills() > kills && run.Enemies.IsInterWave); second++)
        {
            run.Host.StepSeconds(1f);
            var ship = run.Player.Ship!;
            if (ship.Health * 2 < ship.HealthMaxFinal) ship.ChangeHullValue(ship.HealthMaxFinal);
            // Looked at once a second, so the result is latched with |= and a ball that has gone
            // by the next look still counts. Friendly but not Player leaves the tower as the
            // source.
            fired |= run.Host.FindAll<CannonBall>().Any(b => b.GameObject.ActiveSelf && b.Friendly && !b.Player);
            // The dot product of two unit rotations is the cosine of half the angle between them,
            // and its sign carries no meaning, hence Abs. Below 0.999 means a turn of more than
            // about 5 degrees.
            turned |= MathF.Abs(Quaternion.Dot(restingGun, gun.Rotation)) < 0.999f;
        }
        Assert.True(fired, "the tower fired");
        Assert.True(turned, "the tower's gun turned");
        Assert.True(run.Enemies.GetKills() > kills, "enemies were sunk");
        Assert.True(run.Enemies.IsInterWave, "the wave was won without the player firing a shot");
    }

    // Escape backs out of what was opened last, one step a press, before it ever pauses the game.
    [Fact]
    public void Escape_closes_a_floating_panel_then_the_phase_then_the_menu_and_only_then_pauses()
    {
        var run = FirstInterwave();
        var flow = run.Flow;
        var buy = flow.BuyPanelHandler!;
        var game = run.Host.Find<GameManager>();
        var site = flow.BuilderController!.Islands.SelectMany(i => i.GetConstructionSites(false)).First();
        // The tavern is taken straight from the pool and set on a site without being bought, so
        // the test gives it the building layer itself before tapping it.
        var tavern = (Building)run.Host.Find<ObjectPooler>().GetEntity("Tavern")!;
        tavern.GameObject.Layer = BuilderController.BuildingLayer;
        tavern.Activate(site);
        run.Host.Click(flow.InterwavePanelHandler!.BuilderButton!);
        run.Host.Step();
        run.Host.Click(buy.DemolishButton!);
        run.Host.StepSeconds(2f);
        TapAt(run, tavern.Transform.Position);
        run.Host.Step();
        var remove = tavern.RemovePanelHandler!;
        Assert.True(remove.IsOpen);

        run.Host.PressKey(Key.Back);
        // Either a hidden panel or one that is no longer open counts as closed.
        Assert.False(remove.IsActiveAndEnabled && remove.IsOpen, "the demolish question closed");
        Assert.Equal(BuilderPhase.RemoveBuildings, buy.CivilBuilderHandler!.BuilderPhase);
        Assert.True(tavern.GameObject.ActiveSelf);

        run.Host.PressKey(Key.Back);
        Assert.Equal(BuilderPhase.ChooseCard, buy.ActiveBuilderHandler!.BuilderPhase);
        Assert.True(buy.GameObject.ActiveSelf);

        run.Host.PressKey(Key.Back);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.True(flow.InterwavePanelHandler.GameObject.ActiveSelf);
        // Three presses have closed the question, the phase and the menu with time still running;
        // only the fourth brings the scale to 0.
        Assert.Equal(1f, run.Host.World.Time.TimeScale);

        run.Host.PressKey(Key.Back);
        Assert.Equal(0f, run.Host.World.Time.TimeScale);
        // Still listed at the end, so backing out of the demolish question did not remove the
        // building.
        Assert.Contains(tavern, game.Buildings);
    }
}
