using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Scales every interface rectangle of its scene by two factors; run on request.</summary>
public sealed class ResizeComponent : Behaviour
{
    /// <summary>Factor for x.</summary>
    public float MultiplierX = 1f;

    /// <summary>Factor for y.</summary>
    public float MultiplierY = 1f;

    /// <summary>The rectangles found by the last run.</summary>
    public List<RectTransform> RectTransforms = new();

    /// <summary>Multiplies every rectangle's anchored position and size, inactive ones included.</summary>
    public void Resize()
    {
        RectTransforms = new List<RectTransform>();
        var scene = GameObject.Scene;
        if (scene is not null)
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(RectTransforms, includeInactive: true);
        var k = new Vector2(MultiplierX, MultiplierY);
        foreach (var rect in RectTransforms)
        {
            rect.AnchoredPosition *= k;
            rect.SizeDelta *= k;
        }
    }
}
