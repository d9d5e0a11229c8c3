using System.Numerics;
using System.Runtime.CompilerServices;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The pictures of the build and refit cards: the game's own models, seen as the player knows them and lit
/// by the level's sun. A kind's picture is made once and shared by every card that shows it.
/// </summary>
public static class Thumbnails
{
    /// <summary>Buildings from the front-right and above, as the follow camera sees them on their islands.</summary>
    public static readonly ModelView BuildingView = new(Yaw: 215f, Pitch: 30f, Padding: 0.05f);

    /// <summary>Hulls broadside on with the bow to the right, a little from ahead and above.</summary>
    public static readonly ModelView ShipView = new(Yaw: 226f, Pitch: 13f, Padding: 0.04f);

    /// <summary>The levels' daylight: a warm sun 35° high from a little behind the viewer, a cool sky ambient.</summary>
    public static readonly ModelLight Daylight = new(Color.FromHex("#FFE2B8"), 1.3f, Color.FromHex("#6F8FB0"), 20f, 35f);

    private static readonly ConditionalWeakTable<BuildingParams, ModelPicture> _buildings = new();
    private static readonly ConditionalWeakTable<ShipParams, ModelPicture> _ships = new();

    /// <summary>The card picture of a building kind, in colour when <paramref name="enabled"/>, greyed otherwise.</summary>
    public static Sprite ForBuilding(BuildingParams kind, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return _buildings.GetValue(kind, BuildingPicture).Sprite(greyscale: !enabled);
    }

    /// <summary>The card picture of a hull, in colour when <paramref name="enabled"/>, greyed otherwise.</summary>
    public static Sprite ForShip(ShipParams kind, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return _ships.GetValue(kind, ShipPicture).Sprite(greyscale: !enabled);
    }

    /// <summary>The picture of a building kind's healthy model.</summary>
    public static ModelPicture BuildingPicture(BuildingParams kind) =>
        new(kind.Name, BuildingModels.HealthyParts(kind), BuildingView, Daylight);

    /// <summary>The picture of a ship kind at rest: hull, rigging, masts with their yards and sails, lantern.</summary>
    public static ModelPicture ShipPicture(ShipParams kind)
    {
        var look = ShipLooks.For(kind);
        var parts = new List<ModelPart>(3 + 2 * look.Masts)
        {
            ModelPart.FromMaterial(ShipModels.Hull(look), Matrix4x4.Identity, SharedMaterials.Lit),
            ModelPart.FromMaterial(ShipModels.Rigging(look), Matrix4x4.Identity, SharedMaterials.Lit),
            ModelPart.FromMaterial(ShipModels.Lantern(look), Matrix4x4.Identity, SharedMaterials.LanternGlow),
        };
        // Built about a foot at the origin, the masts and sails stand where the ship carries them.
        for (int i = 0; i < look.Masts; i++)
        {
            parts.Add(ModelPart.FromMaterial(ShipModels.MastRig(look, i, Vector3.Zero), Matrix4x4.Identity, SharedMaterials.Lit));
            parts.Add(ModelPart.FromMaterial(ShipModels.MastSails(look, i, Vector3.Zero), Matrix4x4.Identity, SharedMaterials.Canvas));
        }
        return new ModelPicture(kind.Name, parts, ShipView, Daylight);
    }
}
