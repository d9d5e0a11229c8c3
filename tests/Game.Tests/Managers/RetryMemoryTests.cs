/*
 * Restarts Level_1 twenty times and compares the world's object and prototype counts after the
 * first and the last restart, so that anything a retry leaves behind shows as a higher count.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class RetryMemoryTests
{
    [Fact]
    public void Retrying_a_level_many_times_keeps_what_one_retry_keeps()
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene("Level_1");
        host.Step(30);

        (int Objects, int Prototypes) Retry()
        {
            var levels = LevelManager.Instance;
            levels.StartLevelId(levels.LevelId, false);
            host.Step(30);
            return (host.World.CountObjects(), host.World.PrototypeCount);
        }

        // The baseline is the first retry; the first load is not counted.
        var once = Retry();
        var after = once;
        for (int i = 0; i < 19; i++) after = Retry();
        Assert.Equal(once.Objects, after.Objects);
        Assert.Equal(once.Prototypes, after.Prototypes);
    }
}
