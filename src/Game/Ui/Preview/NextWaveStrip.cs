using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The interwave's look ahead: "Next wave: 12" and, per kind, the ship's picture with "×5". The figures are
/// the wave generator's own composition of the coming wave, so they are what the start-wave button sends.
/// The strip grows to the left from its right edge to fit the text of every language.
/// </summary>
public sealed class NextWaveStrip : Behaviour
{
    /// <summary>String key of the strip's title.</summary>
    public const string TitleKey = "NextWave";

    private const float Padding = 14f, TitleGap = 8f, KindGap = 16f, PictureGap = 5f;

    /// <summary>Width and height of a kind's picture, on its tile.</summary>
    public static readonly Vector2 PictureSize = new(40f, 38f);

    // Tar-black hulls vanish on the navy panel: each picture sits on a tile of pale sky.
    private static readonly Color TileColor = Color.FromHex("#B9D7EA").WithAlpha(0.9f);

    private readonly List<(Image Picture, Text Count)> _items = new();
    private int _shownWave = -1;
    private int _laidTitle = -1;
    private WavePreview _preview = WavePreview.Empty;

    /// <summary>The localized title, "Next wave:" (level data).</summary>
    public Text? Title { get; set; }

    /// <summary>The wave's ship count (level data).</summary>
    public Text? Total { get; set; }

    /// <summary>Font size of the figures; the pictures' counts use it too.</summary>
    public float NumberSize { get; set; } = UiStyle.NumberSize;

    private RectTransform Rect => GetComponent<RectTransform>()!;

    /// <summary>The wave shown.</summary>
    public WavePreview Preview => _preview;

    /// <summary>The kinds' pictures and counts in use, in the order shown (left to right).</summary>
    public IReadOnlyList<(Image Picture, Text Count)> Items => _items.GetRange(0, Math.Min(_items.Count, _preview.Kinds.Count));

    /// <summary>Asks the enemy manager for the coming wave and lays the strip out for it.</summary>
    public void RefreshView()
    {
        var enemies = EnemyManager.Instance;
        _shownWave = enemies.GetLastWave();
        _preview = enemies.NextWavePreview();
        Total?.SetNumber(_preview.Total);
        for (int i = 0; i < _preview.Kinds.Count; i++)
        {
            var (type, count) = _preview.Kinds[i];
            var (picture, text) = Item(i);
            picture.Sprite = Thumbnails.ForShip(type.Params, enabled: true);
            Tile(picture).Name = type.Params.Name;
            text.SetNumber(count, "×");
            Tile(picture).SetActive(true);
            text.GameObject.SetActive(true);
        }
        for (int i = _preview.Kinds.Count; i < _items.Count; i++)
        {
            Tile(_items[i].Picture).SetActive(false);
            _items[i].Count.GameObject.SetActive(false);
        }
        Layout();
    }

    protected override void OnEnable() => RefreshView();

    protected override void Update()
    {
        // The debug overlay can move the wave index; a late or new-language title needs room.
        if (EnemyManager.Instance.GetLastWave() != _shownWave) RefreshView();
        else if (Title is { } title && title.Version != _laidTitle) Layout();
    }

    private (Image Picture, Text Count) Item(int index)
    {
        while (_items.Count <= index)
        {
            var rect = Rect;
            var tile = UiFactory.CreateImage(rect, "Kind", Sprite.RoundedRect(8f), TileColor);
            tile.RaycastTarget = false;
            tile.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, PictureSize);
            var picture = UiFactory.CreateImage(tile.RectTransform, "Picture", null);
            picture.RaycastTarget = false;
            picture.RectTransform.Stretch(1f, 1f, 1f, 1f);
            var count = UiFactory.CreateText(rect, "Count", string.Empty, NumberSize, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: true);
            count.RaycastTarget = false;
            count.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, PictureSize.Y));
            _items.Add((picture, count));
        }
        return _items[index];
    }

    private static GameObject Tile(Image picture) => picture.Transform.Parent!.GameObject;

    // Left to right: title, total, then each kind; the strip's width follows.
    private void Layout()
    {
        float x = Padding;
        if (Title is { } title)
        {
            _laidTitle = title.Version;
            float w = title.PreferredSize.X;
            title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w + 2f, Rect.SizeDelta.Y));
            x += w + TitleGap;
        }
        if (Total is { } total)
        {
            float w = total.PreferredSize.X;
            total.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w + 2f, Rect.SizeDelta.Y));
            x += w;
        }
        for (int i = 0; i < _preview.Kinds.Count; i++)
        {
            var (picture, count) = _items[i];
            x += KindGap;
            Tile(picture).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 0f);
            x += PictureSize.X + PictureGap;
            float w = count.PreferredSize.X;
            count.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w + 2f, PictureSize.Y));
            x += w;
        }
        Rect.SizeDelta = new Vector2(x + Padding, Rect.SizeDelta.Y);
    }
}
