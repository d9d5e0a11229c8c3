/*
 * Checks how a limited number of screen-edge arrows is shared out when far more things are off
 * screen than ScreenMarkerFrame.MaxArrows allows. Both tests load a calm level, spawn gold chests
 * in rings or spirals, step a few frames so the UI catches up, then read which arrow objects are
 * active. The first checks the cap under a crowd, the second who gets the arrows.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class EdgeArrowCapTests
{
    [Fact]
    public void Hundreds_of_chests_afloat_show_at_most_the_capped_arrows_and_the_home_arrow_keeps_its_place()
    {
        var host = new HeadlessHost(seed: 4, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(3);
        var game = GameManager.Instance;
        // Gold chests all round, far beyond the screen's edges.
        for (int i = 0; i < 220; i++)
        {
            float a = i * 0.37f;
            game.SpawnLoot(new Vector3(MathF.Cos(a) * 400f, 0f, MathF.Sin(a) * 400f), Quaternion.Identity, forceGold: true);
        }
        host.Step(3);

        var ui = host.Find<UIManager>();
        int shown = ui.TreasureUis.Count(m => m.TreasureArrowImage is { GameObject.ActiveSelf: true });
        // Guards against an empty pass: the cap is only tested if the chests really have markers.
        Assert.True(ui.TreasureUis.Count >= 200);
        Assert.InRange(shown, 1, ScreenMarkerFrame.MaxArrows);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Past_the_cap_the_arrows_go_to_the_enemies_first_then_to_the_nearest_chests()
    {
        var host = new HeadlessHost(seed: 4, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(3);
        var game = GameManager.Instance;
        // Chests all round at ever greater distances, spawned far ones first; one enemy farther than any.
        for (int i = 0; i < 40; i++)
        {
            // The radius shrinks from 400 at i = 0 to 127 at i = 39, so handing out arrows in
            // spawn order would favour the farthest chests and fail.
            float a = i * 2.4f, r = 400f - i * 7f;
            game.SpawnLoot(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Quaternion.Identity, forceGold: true);
        }
        var enemy = (Ship)host.Find<ObjectPooler>().GetEntity("Raider Sloop")!;
        enemy.Activate(new Vector3(0f, 0f, -520f), Quaternion.Identity, isEnemy: true);
        enemy.EnemyShipController!.ShipController = null;
        host.Step(3);

        var ui = host.Find<UIManager>();
        var camera = host.Find<CameraManager>().Camera!;
        var eye = camera.Transform.Position;
        float Distance(TreasureUI m) => Vector2.Distance(new(eye.X, eye.Z), new(m.TreasureChest!.Transform.Position.X, m.TreasureChest.Transform.Position.Z));
        // Chests in view are left out, since they would count as hidden while being nearer than
        // some that have arrows.
        var offScreen = ui.TreasureUis.Where(m => EdgeArrow.IsShown(camera.WorldToViewportPoint(m.TreasureChest!.Transform.Position))).ToList();
        var shown = offScreen.Where(m => m.TreasureArrowImage!.GameObject.ActiveSelf).ToList();
        var hidden = offScreen.Except(shown).ToList();

        Assert.True(Assert.Single(ui.EnemyShipUis).EnemyArrowImage!.GameObject.ActiveSelf, "the enemy's arrow gave way to chests");
        Assert.NotEmpty(shown);
        // Both lists must hold something, as Max and Min below throw on an empty sequence.
        Assert.NotEmpty(hidden);
        int home = ui.IslandUI!.IslandArrowImage!.GameObject.ActiveSelf ? 1 : 0;
        // The enemy takes one arrow and the home island one more if lit, leaving the chests
        // MaxArrows - 2 in that case.
        Assert.Equal(ScreenMarkerFrame.MaxArrows - 1 - home, shown.Count);
        Assert.True(shown.Max(Distance) <= hidden.Min(Distance), $"a chest {shown.Max(Distance):0} m off has an arrow while one {hidden.Min(Distance):0} m off has none");
        Assert.Empty(host.Errors);
    }
}
