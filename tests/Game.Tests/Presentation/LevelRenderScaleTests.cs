using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>
/// A level holds its frame rate by rendering the 3D scene smaller, unless the player fixed the scale; leaving
/// the level gives the next scene the full scale back.
/// </summary>
public class LevelRenderScaleTests
{
    private static (HeadlessHost Host, DynamicResolution Governor, FpsCounter Fps) Level(float? playerScale)
    {
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f);
        var settings = host.World.Rendering.Settings;
        if (playerScale is float scale)
        {
            settings.RenderScale = scale;
            settings.RenderScaleFixed = true;
        }
        RealLevel.LoadCalm(host);
        var governor = host.Find<DynamicResolution>();
        var fps = governor.FpsCounter!;
        // The rate is set by the test, not measured from the wall clock.
        fps.Enabled = false;
        return (host, governor, fps);
    }

    [Fact]
    public void A_slow_level_renders_smaller_down_to_the_floor_and_grows_back_once_the_rate_recovers()
    {
        var (host, governor, fps) = Level(playerScale: null);
        var settings = host.World.Rendering.Settings;
        fps.Fps = 18f;
        host.Step(60);
        float afterTwoSeconds = settings.RenderScale;
        Assert.InRange(afterTwoSeconds, 0.6f, 0.95f);
        host.Step(600);
        // The renderer follows in steps of at least a twentieth.
        Assert.Equal(0.6f, governor.Scale, 3);
        Assert.InRange(settings.RenderScale, 0.6f, 0.65f);
        fps.Fps = 30f;
        host.Step(600);
        Assert.Equal(1f, governor.Scale, 3);
        Assert.InRange(settings.RenderScale, 0.95f, 1f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_scale_the_player_fixed_stays_at_any_frame_rate(float scale)
    {
        var (host, _, fps) = Level(scale);
        var settings = host.World.Rendering.Settings;
        foreach (var rate in new[] { 12f, 60f, 25f })
        {
            fps.Fps = rate;
            host.Step(300);
            Assert.Equal(scale, settings.RenderScale);
        }
    }

    [Fact]
    public void The_menu_after_a_slow_level_renders_at_the_full_scale()
    {
        var (host, _, fps) = Level(playerScale: null);
        fps.Fps = 10f;
        host.Step(600);
        Assert.True(host.World.Rendering.Settings.RenderScale < 0.7f);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        Assert.Equal(1f, host.World.Rendering.Settings.RenderScale);
    }
}
