/*
 * Merges the game's reported achievement progress with a catalogue into rows and shows them in a
 * modal, scrolling window. Open computes the rows first, destroys any earlier hierarchy, builds a
 * new one from those rows and then takes the input, so what is shown is a snapshot that later
 * progress does not change until the next Open. Close only deactivates the hierarchy. Whether the
 * screen is open is read from that hierarchy rather than from a flag, and modality and the public
 * views of rows, button and list follow from it. While the screen is modal, keys and wheel are
 * turned into a number of rows to scroll or into a close.
 */
using System.Globalization;
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Services;

/// <summary>How one achievement stands, as its row on the screen shows it.</summary>
/// <param name="Entry">The achievement.</param>
/// <param name="Steps">Steps counted (0 when never reported).</param>
/// <param name="Unlocked">Whether it is earned.</param>
public sealed record AchievementRow(AchievementEntry Entry, int Steps, bool Unlocked);

/// <summary>
/// The local game service's achievements screen: every achievement of the catalogue, locked ones too, each
/// with its name, a line saying how it is earned, a mark for an earned one or a lock, and the steps with a
/// bar for the incremental ones. Full screen and modal; the close button or Escape closes it; the list
/// scrolls by dragging, with the wheel or with the arrow and page keys.
/// </summary>
public sealed class AchievementsScreen : ServiceScreen
{
    /// <summary>Draw order: over the game's canvases, under the ads' card.</summary>
    public const int CanvasSortOrder = 900;

    /// <summary>Height of one row in canvas units.</summary>
    public const float RowHeight = 78f;

    /// <summary>
    /// The list takes the width less 40 and the height less 110, so 820 by 530 units: a little
    /// under seven rows of 78 are visible at once.
    /// </summary>
    private const float PanelWidth = 860f, PanelHeight = 640f;
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.07f, 0.86f);
    private static readonly Color LockGrey = new(0.62f, 0.64f, 0.66f, 1f);

    private readonly IReadOnlyList<AchievementEntry> _catalog;
    /// <summary>
    /// Root of the hierarchy built by the last Open. It stays set after Close, merely inactive, so
    /// IsOpen has to test both that it is alive and that it is active.
    /// </summary>
    private RectTransform? _screen;
    private ScrollView? _scroll;
    private Button? _close;
    /// <summary>
    /// Refilled by each Open and read by Build. Close leaves it filled; the Rows property hides it
    /// by returning an empty list.
    /// </summary>
    private readonly List<AchievementRow> _rows = new();

    /// <param name="world">The world whose window shows the screen.</param>
    /// <param name="catalog">The achievements to list, in order; the service's catalogue by default.</param>
    public AchievementsScreen(World world, IReadOnlyList<AchievementEntry>? catalog = null)
        : base(world, "Achievements Screen", CanvasSortOrder)
    {
        _catalog = catalog ?? AchievementCatalog.All;
    }

    /// <summary>True while the screen shows.</summary>
    public bool IsOpen => _screen is { IsAlive: true } screen && screen.GameObject.ActiveSelf;

    /// <inheritdoc />
    public override bool IsModal => IsOpen;

    /// <summary>The rows shown, in order (empty while closed).</summary>
    public IReadOnlyList<AchievementRow> Rows => IsOpen ? _rows : [];

    /// <summary>The close button while the screen shows.</summary>
    public Button? CloseButton => IsOpen ? _close : null;

    /// <summary>The list while the screen shows.</summary>
    public ScrollView? List => IsOpen ? _scroll : null;

    /// <summary>Opens the screen over everything with the progress given (achievements not in it are untouched).</summary>
    public void Open(IReadOnlyList<AchievementProgress> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var byId = new Dictionary<string, AchievementProgress>(StringComparer.Ordinal);
        // When an identifier is reported twice, TryAdd keeps the first report and ignores the rest
        // without throwing.
        foreach (var p in progress) byId.TryAdd(p.Id, p);
        _rows.Clear();
        // Walking the catalogue rather than the progress fixes the order, gives unreported
        // achievements a row and drops reports whose identifier the catalogue lacks.
        foreach (var entry in _catalog)
        {
            byId.TryGetValue(entry.Id, out var p);
            int steps = Math.Max(0, p?.Steps ?? 0);
            // Steps are held between 0 and the total: 130 reported of 100 shows as 100, and -5 as
            // 0. Unlocked is taken from the report as it stands and is not worked out from the
            // steps.
            if (entry.StepsToUnlock is int total) steps = Math.Min(steps, total);
            _rows.Add(new AchievementRow(entry, steps, p?.Unlocked ?? false));
        }
        // Row count and contents are fixed when built, so reopening, even while the screen shows,
        // replaces the whole hierarchy instead of updating it.
        if (_screen is { IsAlive: true } old) World.Destroy(old.GameObject);
        Build();
        TakeInput();
    }

    /// <summary>Closes the screen.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // IsOpen has just proved _screen non-null. Deactivating it makes IsModal false before
        // NoteClosed runs.
        _screen!.GameObject.SetActive(false);
        NoteClosed();
    }

    /// <inheritdoc />
    protected override void OnModalKeys(InputState input)
    {
        // Enter does not close this screen, unlike the interstitial card, which passes true here.
        if (ClosePressed(input, enterCloses: false))
        {
            Close();
            return;
        }
        // Wheel, arrows and page keys add up within a frame, positive toward the top. Home and End
        // replace the sum instead, and End wins if both go down together.
        float rows = input.ScrollDelta;
        if (input.GetKeyDown(Key.Down)) rows -= 1f;
        if (input.GetKeyDown(Key.Up)) rows += 1f;
        if (input.GetKeyDown(Key.PageDown)) rows -= 6f;
        if (input.GetKeyDown(Key.PageUp)) rows += 6f;
        // A thousand rows is far more than the catalogue holds, so the clamp in ScrollByRows lands
        // exactly on the top, or on the bottom for End.
        if (input.GetKeyDown(Key.Home)) rows = 1000f;
        if (input.GetKeyDown(Key.End)) rows = -1000f;
        if (rows != 0f) ScrollByRows(rows);
    }

    /// <summary>Moves the list by rows: positive toward the top.</summary>
    public void ScrollByRows(float rows)
    {
        if (_scroll?.Content is not { } content) return;
        // The height that cannot be seen at once. A list that fits has nothing to scroll, and
        // returning then also keeps the division below from dividing by zero.
        float hidden = content.Size.Y - _scroll.Viewport.Size.Y;
        if (hidden <= 0f) return;
        var at = _scroll.NormalizedPosition;
        _scroll.StopMovement();
        // Position 1 is the top and 0 the bottom, so rows become a share of the hidden height.
        // With 21 rows in a 530-unit viewport, 1638 - 530 = 1108 units are hidden, and one row
        // moves the position by 78 / 1108, about 0.07.
        _scroll.NormalizedPosition = at with { Y = Math.Clamp(at.Y + rows * RowHeight / hidden, 0f, 1f) };
    }

    /// <summary>
    /// Builds from _rows, which must be filled beforehand. Creation order matters: later siblings
    /// draw on top, so the backdrop comes before the panel.
    /// </summary>
    private void Build()
    {
        var screen = UiFactory.CreateElement(Root, "Achievements");
        screen.Stretch();
        _screen = screen;
        // The backdrop takes every pointer that misses the panel.
        UiFactory.CreateImage(screen, "Backdrop", null, Backdrop).RectTransform.Stretch();
        var panel = UiFactory.CreatePanel(screen, "Panel");
        panel.Color = UiStyle.Navy.WithAlpha(0.97f);
        var rect = panel.RectTransform;
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));

        var trophy = UiFactory.CreateIcon(rect, IconKind.Trophy, 40f);
        trophy.Color = UiStyle.Gold;
        trophy.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -22f), new Vector2(40f, 40f));
        var title = Label(rect, "Title", new Vector2(0f, 1f), new Vector2(80f, -18f), new Vector2(460f, 48f), UiStyle.TitleSize, TextAlignment.MiddleLeft, bold: true);
        Localize(title, "Achievements_Title", "Achievements");

        int unlocked = 0;
        foreach (var row in _rows) if (row.Unlocked) unlocked++;
        var count = Label(rect, "Count", new Vector2(1f, 1f), new Vector2(-96f, -24f), new Vector2(240f, 36f), UiStyle.NumberSize, TextAlignment.MiddleRight, bold: true, UiStyle.Gold);
        count.Value = unlocked.ToString(CultureInfo.InvariantCulture) + " / " + _rows.Count.ToString(CultureInfo.InvariantCulture);

        _close = UiFactory.CreateButton(rect, "Close", null, IconKind.Close, new Vector2(56f, 56f));
        _close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(56f, 56f));
        _close.OnClick.AddListener(Close);
        // The key hint hangs under the button, from 72 to 88 units below the panel's top, just
        // above the list, which begins at 90.
        var esc = Label(_close.RectTransform, "Esc", new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(56f, 16f), 12f, TextAlignment.MiddleCenter, bold: true, UiStyle.Brass);
        esc.Value = "Esc";

        var scroll = UiFactory.CreateScrollView(rect, "List", new Vector2(PanelWidth - 40f, PanelHeight - 110f));
        scroll.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(PanelWidth - 40f, PanelHeight - 110f));
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Clamped;
        var content = scroll.Content!;
        // The content hangs from the viewport's top edge and stretches to its width, so its height
        // grows downward and AddRow can place rows by negative offsets. Rows are not laid out
        // automatically: the height has to be set here to rows times RowHeight.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0f, _rows.Count * RowHeight);
        _scroll = scroll;

        for (int i = 0; i < _rows.Count; i++) AddRow(content, _rows[i], i);
    }

    /// <summary>
    /// Places one row purely by its index, so the indexes must run from 0 without gaps to match the
    /// content height set in Build.
    /// </summary>
    private void AddRow(RectTransform content, AchievementRow row, int index)
    {
        var entry = row.Entry;
        var box = UiFactory.CreateImage(content, entry.Id, Sprite.RoundedRect(8f), index % 2 == 0 ? UiStyle.NavyLight.WithAlpha(0.55f) : UiStyle.NavyLight.WithAlpha(0.25f));
        // The rows let drags through to the list.
        box.RaycastTarget = false;
        var rect = box.RectTransform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // Each row fills its 78-unit slot except for 4 units at the bottom, which form the gap.
        // Index 2 runs from -156 down to -230.
        rect.OffsetMin = new Vector2(4f, -(index + 1) * RowHeight + 4f);
        rect.OffsetMax = new Vector2(-4f, -index * RowHeight);

        var badge = UiFactory.CreateImage(rect, "Badge", Sprite.Circle, row.Unlocked ? UiStyle.Gold.WithAlpha(0.2f) : UiStyle.Navy);
        badge.OutlineColor = row.Unlocked ? UiStyle.Gold : LockGrey.WithAlpha(0.6f);
        badge.OutlineWidth = UiStyle.EdgeWidth;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(54f, 54f));
        if (row.Unlocked)
        {
            var cup = UiFactory.CreateIcon(badge.RectTransform, IconKind.Trophy, 32f);
            cup.Color = UiStyle.Gold;
        }
        else
        {
            Padlock(badge.RectTransform);
        }

        var title = Label(rect, "Title", new Vector2(0f, 1f), new Vector2(84f, -8f), new Vector2(470f, 30f), 22f, TextAlignment.MiddleLeft, bold: true,
            row.Unlocked ? UiStyle.OffWhite : UiStyle.OffWhite.WithAlpha(0.8f));
        title.Overflow = TextOverflow.ShrinkToFit;
        Localize(title, entry.TitleKey, entry.Title);
        var description = Label(rect, "Description", new Vector2(0f, 0f), new Vector2(84f, 8f), new Vector2(470f, 28f), 17f, TextAlignment.MiddleLeft,
            color: UiStyle.OffWhite.WithAlpha(0.72f));
        description.Overflow = TextOverflow.ShrinkToFit;
        Localize(description, entry.DescriptionKey, entry.Description);

        // The test for a positive total agrees with IsIncremental and protects the division for
        // the bar. Anything else gets the Unlocked or Locked label instead of a count.
        if (entry.StepsToUnlock is int total && total > 0)
        {
            var steps = Label(rect, "Steps", new Vector2(1f, 1f), new Vector2(-18f, -10f), new Vector2(200f, 28f), UiStyle.BodySize, TextAlignment.MiddleRight, bold: true,
                row.Unlocked ? UiStyle.Gold : UiStyle.OffWhite);
            steps.Value = row.Steps.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
            var track = UiFactory.CreateImage(rect, "Bar", Sprite.RoundedRect(5f), UiStyle.Navy);
            track.OutlineColor = UiStyle.Brass.WithAlpha(0.6f);
            track.OutlineWidth = 1f;
            track.RaycastTarget = false;
            track.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-18f, 14f), new Vector2(200f, 12f));
            // The fill is sized by its right anchor as a share of the track: 30 of 100 steps gives
            // 0.3, or 60 of the 200 units. At zero no fill is made at all.
            float share = Math.Clamp(row.Steps / (float)total, 0f, 1f);
            if (share > 0f)
            {
                // The colour follows the Unlocked flag, not a full bar, since the two are reported
                // separately.
                var fill = UiFactory.CreateImage(track.RectTransform, "Fill", Sprite.RoundedRect(5f), row.Unlocked ? UiStyle.Good : UiStyle.Gold);
                fill.RaycastTarget = false;
                fill.RectTransform.AnchorMin = Vector2.Zero;
                fill.RectTransform.AnchorMax = new Vector2(share, 1f);
                fill.RectTransform.OffsetMin = Vector2.Zero;
                fill.RectTransform.OffsetMax = Vector2.Zero;
            }
        }
        else
        {
            var state = Label(rect, "State", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(200f, 30f), UiStyle.BodySize, TextAlignment.MiddleRight, bold: true,
                row.Unlocked ? UiStyle.Good : LockGrey);
            if (row.Unlocked) Localize(state, "Achievements_Unlocked", "Unlocked");
            else Localize(state, "Achievements_Locked", "Locked");
        }
        // Created last so that it draws over the badge, whose lower right edge it overlaps; it
        // ends at 78 units, short of the title at 84.
        if (row.Unlocked)
        {
            var check = UiFactory.CreateIcon(rect, IconKind.Check, 22f);
            check.Color = UiStyle.Good;
            check.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, -18f), new Vector2(22f, 22f));
        }
    }

    // A padlock of plain shapes: a shackle ring behind a rounded body.
    private static void Padlock(RectTransform badge)
    {
        // The ring spans -4 to 18 about the badge's centre and the body -14 to 4. The body is
        // created second, so it covers the ring's lower part and only the arch shows.
        var shackle = UiFactory.CreateImage(badge, "Shackle", Sprite.Ring(0.3f), LockGrey);
        shackle.RaycastTarget = false;
        shackle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 7f), new Vector2(20f, 22f));
        var body = UiFactory.CreateImage(badge, "Lock", Sprite.RoundedRect(3f), LockGrey);
        body.RaycastTarget = false;
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -5f), new Vector2(26f, 18f));
        var hole = UiFactory.CreateImage(body.RectTransform, "Keyhole", Sprite.Circle, UiStyle.Navy);
        hole.RaycastTarget = false;
        hole.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(6f, 6f));
    }
}
