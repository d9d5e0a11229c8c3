using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Every building kind of the data, healthy, destroyed and as a sketch, each on its own construction
/// site ring, laid out on a quay behind the showcase's main view: four kinds to a row in file order,
/// the three variants of a kind side by side from left to right as seen from the default framing.
/// </summary>
public static class BuildingGallery
{
    /// <summary>Where the middle of the gallery stands.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, -160f);

    /// <summary>Height of the quay the buildings stand on.</summary>
    public const float QuayHeight = 1f;

    /// <summary>Kinds to a row.</summary>
    public const int KindsPerRow = 4;

    private const float VariantSpacing = 8f;
    private const float KindSpacing = 3f * VariantSpacing + 5f;
    private const float RowSpacing = 12f;
    private const float SiteRadius = 2.6f;

    /// <summary>Ways of looking at the gallery.</summary>
    public enum Framing
    {
        /// <summary>The whole gallery from the follow camera's distance and pitch.</summary>
        Follow,
        /// <summary>The whole gallery straight from above, as the builder camera looks.</summary>
        Above,
        /// <summary>The first row of kinds close up.</summary>
        Row1,
        /// <summary>The second row close up.</summary>
        Row2,
        /// <summary>The third row close up.</summary>
        Row3,
    }

    /// <summary>The building kinds of the game's own data, or none (with a warning) when it cannot be read.</summary>
    public static IReadOnlyList<BuildingParams> ShippedKinds(World world)
    {
        try
        {
            return GameData.Load(GameData.DefaultFolder).Buildings;
        }
        catch (Exception e) when (e is DataValidationException or IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Building gallery: no building kinds ({e.Message})");
            return [];
        }
    }

    /// <summary>Builds the quay and every kind's three variants; returns the gallery's root object.</summary>
    public static GameObject Build(World world, IReadOnlyList<BuildingParams> kinds)
    {
        var root = new GameObject(world, "Building gallery");
        root.Transform.Position = Centre;
        int rows = Math.Max(1, (kinds.Count + KindsPerRow - 1) / KindsPerRow);
        var quay = new MeshBuilder();
        var size = new Vector3(KindsPerRow * KindSpacing + 6f, QuayHeight + 0.5f, rows * RowSpacing + 6f);
        quay.AddBox(new Vector3(0f, (QuayHeight - 0.6f) * 0.5f - 0.05f, 0f), size, Palette.Rock);
        quay.AddBox(new Vector3(0f, QuayHeight - 0.1f, 0f), new Vector3(size.X - 1f, 0.2f, size.Z - 1f), Palette.Grass);
        var quayRenderer = root.AddComponent<MeshRenderer>();
        quayRenderer.Mesh = quay.Build("gallery quay");
        quayRenderer.SharedMaterial = SharedMaterials.Lit;

        var ring = SiteModels.Ring(SiteRadius);
        var siteMaterial = SiteModels.Material(SiteModels.FreeInside, SiteModels.FreeOutside);
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var holder = new GameObject(world, kind.Name, root.Transform);
            holder.Transform.LocalPosition = CellCentre(k, rows);
            var variants = BuildingModels.Build(world, kind, holder.Transform);
            variants.Destroyed.SetActive(true);
            variants.Sketch.SetActive(true);
            // Seen from the default framing (looking toward -z) left to right: healthy, destroyed, sketch.
            variants.Healthy.Transform.LocalPosition = new Vector3(VariantSpacing, 0f, 0f);
            variants.Destroyed.Transform.LocalPosition = Vector3.Zero;
            variants.Sketch.Transform.LocalPosition = new Vector3(-VariantSpacing, 0f, 0f);
            for (int v = -1; v <= 1; v++)
            {
                var site = new GameObject(world, $"{kind.Name} site {v + 1}", holder.Transform);
                site.Transform.LocalPosition = new Vector3(v * VariantSpacing, 0.02f, 0f);
                var r = site.AddComponent<MeshRenderer>();
                r.Mesh = ring;
                r.SharedMaterial = siteMaterial;
            }
        }
        return root;
    }

    /// <summary>Puts the camera where the framing looks at the gallery of <paramref name="kindCount"/> kinds.</summary>
    public static void Frame(Transform camera, Framing framing, int kindCount)
    {
        int rows = Math.Max(1, (kindCount + KindsPerRow - 1) / KindsPerRow);
        var centre = Centre + new Vector3(0f, QuayHeight, 0f);
        var (target, distance, pitch) = framing switch
        {
            Framing.Above => (centre, 120f, 90f),
            Framing.Row1 or Framing.Row2 or Framing.Row3 => (centre + CellCentre((framing - Framing.Row1) * KindsPerRow, rows) with { X = 0f, Y = 0f }, 74f, 58f),
            _ => (centre, 140f, 58f),
        };
        // Heading 180: looking toward -z, at the fronts of the buildings, as the level camera does.
        var rotation = Rotations.Euler(pitch, 180f, 0f);
        camera.Rotation = rotation;
        camera.Position = target - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
    }

    private static Vector3 CellCentre(int index, int rows)
    {
        int row = index / KindsPerRow, column = index % KindsPerRow;
        // Looking toward -z, screen right is -x and the far side is -z: file order reads left to right,
        // top to bottom.
        float x = ((KindsPerRow - 1) * 0.5f - column) * KindSpacing;
        float z = (row - (rows - 1) * 0.5f) * RowSpacing;
        return new Vector3(x, QuayHeight, z);
    }
}
