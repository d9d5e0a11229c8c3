/*
 * Checks what AchievementsManager sends to the platform's game services for a type, a value and a
 * block state. Table builds a bare world with a recording fake and hands the manager its rows made
 * by Row. Each test then calls Increment and compares the recorded calls as text, so their order
 * counts too.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

public class AchievementsManagerTests
{
    private static (AchievementsManager Manager, FakeGameServices Services) Table(params AchievementRow[] rows)
    {
        var world = new World();
        // The fake goes into the platform before the manager component exists, so the manager
        // finds it whether it looks at start-up or at each call.
        var services = new FakeGameServices();
        world.Platform.GameServices = services;
        var manager = new GameObject(world, "Achievements").AddComponent<AchievementsManager>();
        manager.Achievements = rows;
        return (manager, services);
    }

    private static AchievementRow Row(AchievementType type, string id) => new() { AchievementType = type, AchievementID = id };

    /// <summary>
    /// A positive value is passed on as steps, while zero and negative values unlock. Calls come in
    /// row order, and the seadog row between the two stays silent.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "IncrementAchievement(mines-a, 2)", "IncrementAchievement(mines-b, 2)" })]
    [InlineData(-1, new[] { "UnlockAchievement(mines-a)", "UnlockAchievement(mines-b)" })]
    [InlineData(0, new[] { "UnlockAchievement(mines-a)", "UnlockAchievement(mines-b)" })]
    public void Every_row_of_the_type_is_reported_as_steps_or_an_unlock(int value, string[] calls)
    {
        var (manager, services) = Table(Row(AchievementType.Minesweeper, "mines-a"), Row(AchievementType.Seadog, "seadog"), Row(AchievementType.Minesweeper, "mines-b"));
        manager.Increment(AchievementType.Minesweeper, value);
        Assert.Equal(calls, services.Calls);
    }

    [Fact]
    public void A_type_without_a_row_reports_nothing_and_a_blocked_row_is_dropped_until_unblocked()
    {
        var (manager, services) = Table(Row(AchievementType.LuckyMan, "lucky"), Row(AchievementType.Landlubber, "landlubber"));
        manager.Increment(AchievementType.GoldenKing, -1);
        Assert.Empty(services.Calls);

        manager.Block(AchievementType.LuckyMan);
        manager.Increment(AchievementType.LuckyMan, -1);
        manager.Increment(AchievementType.Landlubber, -1);
        Assert.Equal(["UnlockAchievement(landlubber)"], services.Calls);

        // The landlubber unlock is still in the list, so the last entry is the one compared.
        manager.Unblock(AchievementType.LuckyMan);
        manager.Increment(AchievementType.LuckyMan, -1);
        Assert.Equal("UnlockAchievement(lucky)", services.Calls[^1]);
    }
}
