using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShowcaseSceneTests
{
    private static HeadlessHost Load()
    {
        var host = new HeadlessHost(seed: 5);
        ShowcaseScene.Register(host.World.Scenes);
        host.LoadScene(ShowcaseScene.Name);
        return host;
    }

    [Fact]
    public void The_showcase_runs_with_everything_it_shows_and_logs_no_error()
    {
        var host = Load();
        host.Step(240);
        Assert.Empty(host.Errors);
        var rendering = host.World.Rendering;
        Assert.NotNull(Camera.Main(host.World));
        Assert.NotEmpty(rendering.Lights);
        Assert.Contains(rendering.Renderers, r => r.DrawMaterial?.Shader == ShaderKind.Water);
        Assert.True(rendering.Renderers.Count >= 10);
        Assert.Equal(28, host.FindObject("Clouds").Transform.ChildCount);
        Assert.Contains(rendering.ParticleSystems, p => p.Name == "Smoke" && p.ParticleCount > 0);
        Assert.NotEmpty(rendering.Trails);
        // The ball has been fired, landed and splashed on its own by now.
        Assert.True(host.Find<ShowcaseBall>().Shots >= 1);
        Assert.All(host.FindAll<Animator>(), a => Assert.True(a.IsPlaying("AN_VH_Idle")));
        Assert.StartsWith("V.", host.FindObject("Version").GetComponent<Text>()!.Value);
        Assert.StartsWith("Scale: ", host.FindObject("Render state").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_panel_controls_act_on_the_scene()
    {
        var host = Load();
        host.Step(5);
        var ball = host.Find<ShowcaseBall>();
        int shots = ball.Shots;

        host.Click(host.FindObject("Fire").GetComponent<Button>()!);
        Assert.Equal(shots + 1, ball.Shots);
        Assert.True(host.FindObject("Fire").GetComponent<AudioSource>()!.IsPlaying);

        var volume = host.FindObject("Volume").GetComponent<Slider>()!;
        host.DragOn(volume.RectTransform, new Vector2(0.95f, 0.5f), new Vector2(0.05f, 0.5f));
        Assert.True(volume.Value < 0.2f);
        Assert.True(host.World.Audio.Mixer.GetFloat("SoundsVolume", out float db) && db < -10f);

        var smoke = host.FindAll<ParticleSystem>().Single(p => p.Name == "Smoke");
        host.Click(host.FindObject("Smoke toggle").GetComponent<Toggle>()!);
        Assert.False(smoke.IsEmitting);

        var marker = host.FindObject("Marker").Transform;
        var start = marker.Position;
        var joystick = host.Find<Joystick>();
        host.PointerDown(joystick.RectTransform.ScreenCenter);
        host.Step();
        host.PointerMove(joystick.RectTransform.ScreenCenter + new Vector2(200f, 0f));
        host.Step(30);
        host.PointerUp();
        host.Step();
        Assert.True(marker.Position.X > start.X + 2f, $"marker at {marker.Position}, from {start}");
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Empty(host.Errors);
    }
}
