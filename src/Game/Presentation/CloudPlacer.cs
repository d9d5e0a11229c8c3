using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Lays a ring of decorative clouds around the level; run on request, the clouds stay in the scene.</summary>
public sealed class CloudPlacer : Behaviour
{
    /// <summary>The cloud template.</summary>
    public Template? CloudTemplate;

    /// <summary>Number of angular sectors.</summary>
    public int CloudCount;

    /// <summary>Clouds per sector, one per layer.</summary>
    public int LayerCount;

    /// <summary>Radial depth of one layer, world units.</summary>
    public int LayerDistance;

    /// <summary>Inner radius of the ring.</summary>
    public int CloudRadius;

    /// <summary>Height of every cloud.</summary>
    public int CloudHeight;

    /// <summary>Replaces the current clouds with a new ring.</summary>
    public void Place()
    {
        var children = new List<GameObject>(Transform.ChildCount);
        for (int c = 0; c < Transform.ChildCount; c++) children.Add(Transform.GetChild(c).GameObject);
        for (int c = children.Count - 1; c >= 0; c--) World.DestroyImmediate(children[c]);

        if (CloudCount <= 0 || CloudTemplate is null) return;
        var random = World.Random;
        for (int i = 0; i < CloudCount; i++)
        {
            for (int j = 0; j < LayerCount; j++)
            {
                float a = 2f * MathF.PI * i / CloudCount;
                float w = 2f * MathF.PI * (i + 1) / CloudCount - a;
                float theta = a + random.Range(-w, w);
                int d = random.Range(LayerDistance * (j - 1), LayerDistance * j);
                var position = new Vector3(MathF.Cos(theta) * (CloudRadius + d), CloudHeight, MathF.Sin(theta) * (CloudRadius + d));
                int rx = random.Range(-180, 180);
                int ry = random.Range(-180, 180);
                int rz = random.Range(-180, 180);
                float s = random.Range(1f, j + 4f);
                var cloud = CloudTemplate.Instantiate(World, position, Rotations.Euler(rx, ry, rz), Transform);
                cloud.Transform.LocalScale = new Vector3(s, s, s);
            }
        }
    }
}
