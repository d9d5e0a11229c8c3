using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class BuildingModels
{
    /// <summary>
    /// The healthy model of a kind in its parts, as <see cref="Build"/> places them under the healthy object:
    /// the body, its glowing bits (drawn unlit) and a tower's gun at rest on its mount.
    /// </summary>
    public static ModelPart[] HealthyParts(BuildingParams kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var look = Parts(kind);
        string mesh = MeshName(kind);
        var parts = new List<ModelPart>(3)
        {
            ModelPart.FromMaterial(look.Body.Build(mesh), Matrix4x4.Identity, SharedMaterials.Lit),
        };
        if (look.Glow.TriangleCount > 0)
            parts.Add(ModelPart.FromMaterial(look.Glow.Build(mesh + " glow"), Matrix4x4.Identity, SharedMaterials.LanternGlow));
        if (look.Gun is { } gun)
            parts.Add(ModelPart.FromMaterial(gun.Build(mesh + " gun"), Matrix4x4.CreateTranslation(look.GunMount), SharedMaterials.Lit));
        return parts.ToArray();
    }
}
