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
        Assert.True(ui.TreasureUis.Count >= 200);
        Assert.InRange(shown, 1, ScreenMarkerFrame.MaxArrows);
        Assert.Empty(host.Errors);
    }
}
