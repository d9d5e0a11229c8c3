using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class FpsCounterTests
{
    [Theory]
    [InlineData(1f / 30f, 1f, 30f)]
    [InlineData(1f / 60f, 0.5f, 60f)]
    [InlineData(0.25f, 1f, 4f)]
    public void Measures_frames_over_each_interval(float frameDelta, float interval, float expected)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var counter = new GameObject(host.World, "fps").AddComponent<FpsCounter>();
        counter.Interval = interval;
        Assert.Equal(0f, counter.Fps);
        host.StepSeconds(interval * 2.5f);
        Assert.InRange(counter.Fps, expected * 0.95f, expected * 1.05f);
    }
}

public class CloudPlacerTests
{
    private static readonly Template Cloud = new("Cloud", w => new GameObject(w, "Cloud"));

    private static CloudPlacer Placer(World world, int count, int layers)
    {
        var placer = new GameObject(world, "Clouds").AddComponent<CloudPlacer>();
        placer.CloudTemplate = Cloud;
        placer.CloudCount = count;
        placer.LayerCount = layers;
        placer.LayerDistance = 50;
        placer.CloudRadius = 400;
        placer.CloudHeight = 60;
        return placer;
    }

    [Fact]
    public void Places_one_cloud_per_sector_and_layer_within_the_layer_band()
    {
        var world = new World(3);
        var placer = Placer(world, 12, 3);
        placer.Place();
        Assert.Equal(36, placer.Transform.ChildCount);
        for (int i = 0; i < placer.Transform.ChildCount; i++)
        {
            var cloud = placer.Transform.GetChild(i);
            int layer = i % 3;
            float r = new Vector2(cloud.Position.X, cloud.Position.Z).Length();
            // Layer j lies in [radius + distance × (j − 1), radius + distance × j).
            Assert.InRange(r, 400 + 50 * (layer - 1) - 0.01f, 400 + 50 * layer);
            Assert.Equal(60f, cloud.Position.Y, 3);
            Assert.InRange(cloud.LocalScale.X, 1f, layer + 4f);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(8, 0)]
    public void Zero_sectors_or_layers_remove_the_old_clouds_and_place_none(int count, int layers)
    {
        var world = new World(3);
        var placer = Placer(world, 4, 2);
        placer.Place();
        var old = placer.Transform.GetChild(0).GameObject;
        placer.CloudCount = count;
        placer.LayerCount = layers;
        placer.Place();
        Assert.Equal(0, placer.Transform.ChildCount);
        Assert.True(old.IsDestroyed);
    }
}
