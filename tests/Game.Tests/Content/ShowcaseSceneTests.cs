/*
 * Runs the engine showcase and the building gallery in a headless host. Two tests use the plain
 * scene from Load: one lets it play and checks what it shows, the other works its button, slider,
 * toggle and joystick through simulated input. The third registers the scenes with the building
 * kinds and loads each gallery framing, counting the kinds that the camera has in view.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShowcaseSceneTests
{
    /// <summary>
    /// Registers the scene without building kinds; the gallery test needs them and does its own
    /// registration.
    /// </summary>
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
        // The ball also fires by itself, so the count is read right before the click. The click
        // must add exactly one shot, which requires that no automatic one falls in the same steps.
        int shots = ball.Shots;

        host.Click(host.FindObject("Fire").GetComponent<Button>()!);
        Assert.Equal(shots + 1, ball.Shots);
        Assert.True(host.FindObject("Fire").GetComponent<AudioSource>()!.IsPlaying);

        var volume = host.FindObject("Volume").GetComponent<Slider>()!;
        // Positions are fractions of the slider's rectangle, so this drags the handle from near
        // the right end to near the left.
        host.DragOn(volume.RectTransform, new Vector2(0.95f, 0.5f), new Vector2(0.05f, 0.5f));
        Assert.True(volume.Value < 0.2f);
        Assert.True(host.World.Audio.Mixer.GetFloat("SoundsVolume", out float db) && db < -10f);

        var smoke = host.FindAll<ParticleSystem>().Single(p => p.Name == "Smoke");
        host.Click(host.FindObject("Smoke toggle").GetComponent<Toggle>()!);
        // Asks whether the system still emits, not how many particles remain, since those already
        // in the air may outlive the switch.
        Assert.False(smoke.IsEmitting);

        var marker = host.FindObject("Marker").Transform;
        var start = marker.Position;
        var joystick = host.Find<Joystick>();
        host.PointerDown(joystick.RectTransform.ScreenCenter);
        // Gives the joystick a frame to take the press before the pointer moves, so that the move
        // arrives as a drag.
        host.Step();
        host.PointerMove(joystick.RectTransform.ScreenCenter + new Vector2(200f, 0f));
        host.Step(30);
        host.PointerUp();
        host.Step();
        Assert.True(marker.Position.X > start.X + 2f, $"marker at {marker.Position}, from {start}");
        // The step after the release lets the stick return; it has to rest at exactly zero, or the
        // marker would drift on.
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Empty(host.Errors);
    }

    public static TheoryData<string, int> Framings() => new()
    {
        // Scene name, and how many kinds of the gallery (in file order) must be in view.
        { ShowcaseScene.BuildingsName, 12 },
        { ShowcaseScene.BuildingsAboveName, 12 },
        { ShowcaseScene.BuildingsRowPrefix + 1, 4 },
        { ShowcaseScene.BuildingsRowPrefix + 2, 4 },
        { ShowcaseScene.BuildingsRowPrefix + 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void The_building_gallery_shows_every_kind_healthy_destroyed_and_sketched_and_its_framings_look_at_them(string scene, int inView)
    {
        var host = new HeadlessHost(seed: 5);
        var kinds = GameData.Load(DataFixtures.ShippedFolder).Buildings;
        ShowcaseScene.Register(host.World.Scenes, kinds);
        host.LoadScene(scene);
        host.Step(30);
        Assert.Empty(host.Errors);
        var camera = Camera.Main(host.World)!;
        // Takes the zero-based row from the last character of the scene name: '2' - '1' gives 1.
        // This works for single-digit rows only. The framings of the whole gallery start at row 0.
        int row = scene.StartsWith(ShowcaseScene.BuildingsRowPrefix, StringComparison.Ordinal) ? scene[^1] - '1' : 0;
        int seen = 0;
        for (int k = 0; k < kinds.Count; k++)
        {
            var holder = host.FindObject(kinds[k].Name).Transform;
            foreach (var name in new[] { BuildingModels.HealthyName, BuildingModels.DestroyedName, BuildingModels.SketchName })
            {
                var variant = holder.Find(name);
                Assert.True(variant is not null && variant.GameObject.ActiveInHierarchy, $"{kinds[k].Name}: {name}");
                Assert.Contains(host.World.Rendering.Renderers, r => r.Transform == variant!);
            }
            // Only the count of kinds in view is limited to the framed row; the variant checks
            // above have already run for this kind. With four kinds to a row, row 1 covers k from
            // 4 to 7.
            if (k < row * BuildingGallery.KindsPerRow || k >= row * BuildingGallery.KindsPerRow + inView) continue;
            var p = camera.WorldToViewportPoint(holder.Position);
            // A row framing puts its row across the middle of the view.
            float band = inView == kinds.Count ? 0.45f : 0.15f;
            // The band is measured from the middle of the view: 0.45 accepts heights from 0.05 to
            // 0.95, and 0.15 only those from 0.35 to 0.65.
            if (p.Z > 0f && p.X is > 0.05f and < 0.95f && MathF.Abs(p.Y - 0.5f) < band) seen++;
        }
        Assert.Equal(inView, seen);
        // The foundry's chimney smokes while it stands.
        Assert.Contains(host.World.Rendering.ParticleSystems, p => p.Name == BuildingModels.ChimneySmokeName && p.ParticleCount > 0);
        // With the camera on the gallery, the panel and the joystick step aside.
        Assert.False(host.FindObject("Panel", includeInactive: true).ActiveSelf);
        // The lookup has to include inactive objects, since being inactive is what is expected
        // here.
        Assert.False(host.FindObject("Joystick", includeInactive: true).ActiveSelf);
    }
}
