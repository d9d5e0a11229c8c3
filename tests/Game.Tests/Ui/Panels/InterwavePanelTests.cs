using Brinewatch.Engine;
using Brinewatch.Game.Tests.Buildings;
using Brinewatch.Game.Tests.Scenarios;

namespace Brinewatch.Game.Tests.Ui.Panels;

/// <summary>The interwave panel and its two questions on the real Level_1, pressed with taps where they show.</summary>
public sealed class InterwavePanelTests
{
    // A calm level with the interwave panel up, as between waves.
    private static (BuildingLevel Level, InterwavePanelHandler Panel) Interwave()
    {
        var level = new BuildingLevel();
        var panel = level.Flow.InterwavePanelHandler!;
        panel.ShowView();
        level.Host.Step();
        return (level, panel);
    }

    private static string Cost(BuildingLevel level) => RealLevel.Text(level.Host, ConfirmationPanelHandler.CostKey);

    [Fact]
    public void In_the_first_interwave_the_build_button_opens_the_build_menu_in_builder_mode_in_place_of_the_panel()
    {
        var run = new FirstRun(PrefKeys.TutorialGameStart, PrefKeys.TutorialWave1Defeated);
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the interwave");
        run.Host.Step(2);
        var panel = run.Flow.InterwavePanelHandler!;
        Assert.True(panel.BuilderButton!.GameObject.ActiveInHierarchy);

        run.Host.Click(panel.BuilderButton);
        run.Host.Step(2);

        Assert.Equal(GameMode.BuilderMode, run.Flow.GameMode);
        Assert.True(run.Flow.BuyPanelHandler!.GameObject.ActiveSelf);
        Assert.Equal(BuilderPhase.ChooseCard, run.Flow.BuyPanelHandler.ActiveBuilderHandler!.BuilderPhase);
        Assert.False(panel.GameObject.ActiveSelf);
        // The build tab's tutorial bubble is due the first time.
        Assert.Single(run.Bubbles());
    }

    public static TheoryData<string, int, int, string, int, int, int> FixAllCases => new()
    {
        // Half the cost: every building gets half its damage back, and the gold is gone.
        { "Shipwright", 20, 40, "{0}: 40/80", 10, 10, 0 },
        // Exactly the cost: gold and cost side by side, everything repaired, nothing left.
        { "Shipwright", 20, 80, "{0}: 80/80", 20, 20, 0 },
        // More than enough: the cost alone, and change.
        { "Shipwright", 20, 100, "{0}: 80", 20, 20, 20 },
        // 45 of 60: 11 points each for 44, and the last gold is spent on the first building for no point.
        { "CannonFoundry", 15, 45, "{0}: 45/60", 11, 11, 0 },
    };

    [Theory]
    [MemberData(nameof(FixAllCases))]
    public void Fix_all_repairs_every_building_by_the_share_the_gold_pays_and_spends_what_is_left_on_the_first(
        string kind, int damage, int gold, string text, int firstHealed, int secondHealed, int goldLeft)
    {
        var (level, panel) = Interwave();
        var first = level.Put(kind);
        var second = level.Put(kind);
        first.TakeDamage(damage, false);
        second.TakeDamage(damage, false);
        level.Game.SetGold(gold);
        int firstBefore = first.Health, secondBefore = second.Health;
        Assert.True(panel.FixAllButton!.Interactable);

        level.Host.Click(panel.FixAllButton);
        var question = panel.FixAllConfirmationPanelHandler!;
        Assert.True(question.GameObject.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Cost(level)), question.CostText!.Value);

        level.Host.Click(question.ConfirmButton!);

        Assert.Equal(firstBefore + firstHealed, first.Health);
        Assert.Equal(secondBefore + secondHealed, second.Health);
        Assert.Equal(goldLeft, level.Game.Gold);
        Assert.False(question.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fix_all_cannot_be_pressed_with_nothing_damaged_or_no_gold_and_cancel_closes_the_question()
    {
        var (level, panel) = Interwave();
        var building = level.Put("Shipwright");
        level.Game.SetGold(500);
        Assert.False(panel.FixAllButton!.Interactable);

        // Buildings take no damage between waves; the next gold change shows it.
        building.TakeDamage(20, false);
        level.Game.SetGold(500);
        Assert.True(panel.FixAllButton.Interactable);
        level.Game.SetGold(0);
        Assert.False(panel.FixAllButton.Interactable);

        level.Game.SetGold(500);
        level.Host.Click(panel.FixAllButton);
        level.Host.Click(panel.FixAllConfirmationPanelHandler!.CancelButton!);
        Assert.False(panel.FixAllConfirmationPanelHandler.GameObject.ActiveSelf);
        Assert.Equal(500, level.Game.Gold);
        Assert.Equal(building.Params.Health - 20, building.Health);
    }

    [Theory]
    [InlineData(0, 500, false)]
    // Below the hull's unit repair cost (1 gold a point) not one point can be paid.
    [InlineData(50, 0, false)]
    [InlineData(50, 500, true)]
    public void The_refit_button_can_be_pressed_only_when_the_hull_is_damaged_and_a_point_can_be_paid(int damage, int gold, bool usable)
    {
        var (level, panel) = Interwave();
        level.PlayerShip.TakeDamage(damage, byPlayer: false);
        level.Game.SetGold(gold);
        Assert.Equal(usable, panel.RefitButton!.Interactable);
    }

    [Theory]
    [InlineData(500, true)]
    // The gold went elsewhere while the question was open: the refit buys nothing and counts for nothing.
    [InlineData(0, false)]
    public void A_refit_counts_for_Shipyarder_only_when_it_is_paid_and_always_sounds(int goldAtConfirm, bool paid)
    {
        var (level, panel) = Interwave();
        var ship = level.PlayerShip.Ship!;
        level.PlayerShip.TakeDamage(50, byPlayer: false);
        int damaged = ship.Health;
        level.Game.SetGold(500);
        level.Host.Click(panel.RefitButton!);
        var question = panel.RefitConfirmationPanelHandler!;
        Assert.Equal(Cost(level) + ": " + ship.RepairPrice(500), question.CostText!.Value);
        level.Game.SetGold(goldAtConfirm);

        level.Host.Click(question.ConfirmButton!);

        var services = (FakeGameServices)level.Host.World.Platform.GameServices;
        string increment = $"IncrementAchievement({RealLevel.AchievementId(AchievementType.Shipyarder)}, 1)";
        Assert.Equal(paid ? 1 : 0, services.Calls.Count(c => c == increment));
        Assert.Equal(paid ? ship.HealthMaxFinal : damaged, ship.Health);
        Assert.Equal(paid ? 500 - 50 * ship.UnitRepairCost : 0, level.Game.Gold);
        var fix = level.Host.Find<AudioManager>().ShipFixSfxes;
        Assert.Contains(level.Host.FindAll<OneTimeSfx>(), s => fix.Contains(s.GetComponent<AudioSource>()!.Clip!));
        Assert.False(question.GameObject.ActiveSelf);
    }
}
