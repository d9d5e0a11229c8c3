using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A development scene that shows the card picture of every building kind and hull of the data on a navy
/// panel, at card size: each kind's picture in colour and greyed side by side on a card, its name below.
/// </summary>
public static class CardPicturesScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "CardPictures";

    /// <summary>Size of a picture in canvas units, as the build and refit cards show it.</summary>
    public static readonly Vector2 PictureSize = new(120f, 100f);

    /// <summary>Kinds to a row.</summary>
    public const int KindsPerRow = 4;

    /// <summary>Name of the object of a kind's colour picture: this prefix and the kind's name.</summary>
    public const string EnabledPrefix = "Enabled ";

    /// <summary>Name of the object of a kind's greyed picture: this prefix and the kind's name.</summary>
    public const string DisabledPrefix = "Disabled ";

    private const float Gap = 4f;
    private const float LabelHeight = 18f;
    private const float CardPadding = 4f;

    /// <summary>Registers the scene on the kinds of the data.</summary>
    public static void Register(SceneManager scenes, GameData data) =>
        scenes.Register(Name, _ => Build(data));

    private static void Build(GameData data)
    {
        var world = World.Current;
        var canvas = UiFactory.CreateCanvas(world, "Card pictures");
        var root = canvas.RectTransform;
        var backdrop = UiFactory.CreateImage(root, "Backdrop", null, UiStyle.Navy);
        backdrop.RectTransform.Stretch();
        var panel = UiFactory.CreatePanel(root, "Panel");
        panel.RectTransform.Stretch(16f, 6f, 16f, 6f);
        var title = UiFactory.CreateText(panel.RectTransform, "Title", "Card pictures: as shown, and when the player cannot afford them",
            UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(1200f, 26f));

        var kinds = new List<(string Name, Sprite Enabled, Sprite Disabled)>(data.Buildings.Count + data.Ships.Count);
        foreach (var kind in data.Buildings) kinds.Add((kind.Name, Thumbnails.ForBuilding(kind, true), Thumbnails.ForBuilding(kind, false)));
        foreach (var kind in data.Ships) kinds.Add((kind.Name, Thumbnails.ForShip(kind, true), Thumbnails.ForShip(kind, false)));

        var cardSize = new Vector2(2f * PictureSize.X + Gap + 2f * CardPadding, PictureSize.Y + LabelHeight + 2f * CardPadding);
        const float spacingX = 14f, spacingY = 5f;
        float rowWidth = KindsPerRow * cardSize.X + (KindsPerRow - 1) * spacingX;
        for (int i = 0; i < kinds.Count; i++)
        {
            var (name, enabled, disabled) = kinds[i];
            int column = i % KindsPerRow, row = i / KindsPerRow;
            var card = UiFactory.CreateImage(panel.RectTransform, "Card " + name, Sprite.RoundedRect(8f), UiStyle.NavyLight);
            card.RectTransform.Place(new Vector2(0.5f, 1f),
                new Vector2(-rowWidth * 0.5f + column * (cardSize.X + spacingX) + cardSize.X * 0.5f, -32f - row * (cardSize.Y + spacingY)), cardSize);
            Picture(card.RectTransform, EnabledPrefix + name, enabled, CardPadding);
            Picture(card.RectTransform, DisabledPrefix + name, disabled, CardPadding + PictureSize.X + Gap);
            var label = UiFactory.CreateText(card.RectTransform, "Label " + name, name, UiStyle.BodySize * 0.8f, UiStyle.OffWhite);
            label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, CardPadding - 1f), new Vector2(cardSize.X, LabelHeight));
        }
    }

    private static void Picture(RectTransform card, string name, Sprite sprite, float left)
    {
        var image = UiFactory.CreateImage(card, name, sprite);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(left, -CardPadding), PictureSize);
    }
}
