namespace Brinewatch.Game.Tests.Scenarios;

public class BaseFallTests
{
    [Fact]
    public void A_fleet_that_brings_the_base_down_sinks_the_players_ship_with_it_and_ends_the_run()
    {
        var run = new FirstRun(PrefKeys.TutorialGameStart, PrefKeys.TutorialWave1Defeated);
        var game = run.Host.Find<GameManager>();
        var home = game.Buildings.OfType<BaseBuilding>().Single();
        var site = home.ConstructionSite!;
        // A base already battered: the first wave's balls finish it.
        home.TakeDamage(home.Health - 40, armor: false);

        // The ship keeps out of the fight: no enemy takes it for a target, and whatever still hits it is
        // mended, so only the base's fall can sink it.
        var player = game.PlayerController!.GetComponent<Attractor>()!;
        run.Enemies.Targets.Remove(player);
        for (int second = 0; second < 240 && home.GameObject.ActiveSelf; second++)
        {
            run.Host.StepSeconds(1f);
            var ship = run.Player.Ship!;
            if (home.GameObject.ActiveSelf && ship.Health < ship.HealthMaxFinal) ship.ChangeHullValue(ship.HealthMaxFinal);
        }

        Assert.False(home.GameObject.ActiveSelf, "the enemy fleet brought the base down");
        Assert.NotNull(site.CurrentRuins);
        Assert.DoesNotContain(home, game.Buildings);
        run.Host.Step(2);
        Assert.True(run.Player.Ship!.Dying || !run.Player.Ship.GameObject.ActiveSelf, "the player's ship goes down with the base");
        Assert.True(run.Flow.IsGameOver);
        Assert.True(run.Ui.DeathPanel!.GameObject.ActiveSelf);
        run.Host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        Assert.True(run.Ui.GameOverPanel!.GameObject.ActiveSelf);
    }
}
