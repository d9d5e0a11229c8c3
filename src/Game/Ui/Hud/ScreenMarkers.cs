using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The edge arrow shared by the screen markers: where it goes and which way it turns.</summary>
public static class EdgeArrow
{
    /// <summary>The arrow stays inside this share of the screen.</summary>
    public const float MinViewport = 0.1f, MaxViewport = 0.9f;

    /// <summary>True when a viewport point is off the screen (or behind the camera).</summary>
    public static bool IsShown(Vector3 viewport) =>
        viewport.Z < 0f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f;

    /// <summary>The arrow's viewport point: negated behind the camera, then held 10 % inside the edges.</summary>
    public static Vector3 Position(Vector3 viewport)
    {
        float x = viewport.X, y = viewport.Y;
        if (viewport.Z < 0f)
        {
            x = -x;
            y = -y;
        }
        if (!float.IsFinite(x)) x = 0.5f;
        if (!float.IsFinite(y)) y = 0.5f;
        return new Vector3(Math.Clamp(x, MinViewport, MaxViewport), Math.Clamp(y, MinViewport, MaxViewport), viewport.Z);
    }

    /// <summary>The turn in degrees that points the arrow's local x from its place toward the screen centre.</summary>
    public static float Angle(Vector3 arrowViewport) =>
        MathF.Atan2(0.5f - arrowViewport.Y, 0.5f - arrowViewport.X) * Rotations.Rad2Deg;

    /// <summary>
    /// Shows, places and turns the arrow for a followed world position; returns the viewport point. The
    /// badge (an upright icon that says what the arrow points at) goes with it, just inside its tail.
    /// </summary>
    public static Vector3 Update(Camera camera, Image? arrow, Vector3 worldPosition, Image? badge = null)
    {
        var v = camera.WorldToViewportPoint(worldPosition);
        if (arrow is null) return v;
        bool shown = IsShown(v);
        var go = arrow.GameObject;
        if (go.ActiveSelf != shown) go.SetActive(shown);
        if (badge is not null && badge.GameObject.ActiveSelf != shown) badge.GameObject.SetActive(shown);
        if (!shown) return v;
        var at = Position(v);
        var screen = camera.ViewportToScreenPoint(at);
        var rect = arrow.RectTransform;
        var point = new Vector2(screen.X, screen.Y);
        rect.ScreenPosition = point;
        float angle = Angle(at);
        arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, angle);
        if (badge is not null)
        {
            float distance = rect.Size.X * rect.CanvasScale * 0.85f;
            float radians = angle * Rotations.Deg2Rad;
            badge.RectTransform.ScreenPosition = point + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * distance;
        }
        return v;
    }

    /// <summary>The game camera, if the level has one.</summary>
    public static Camera? GameCamera() => CameraManager.Instance.Camera is { IsAlive: true } c ? c : null;

    /// <summary>Puts a marker at the screen projection of a world position; returns the viewport point.</summary>
    public static Vector3 PlaceMarker(Camera camera, RectTransform marker, Vector3 worldPosition)
    {
        var v = camera.WorldToViewportPoint(worldPosition);
        var screen = camera.ViewportToScreenPoint(v);
        if (float.IsFinite(screen.X) && float.IsFinite(screen.Y)) marker.ScreenPosition = new Vector2(screen.X, screen.Y);
        return v;
    }
}

/// <summary>The screen marker of an enemy ship: a health bar over it and an arrow at the edge when it is off screen.</summary>
public sealed class EnemyShipUI : Behaviour
{
    /// <summary>The followed enemy's controller.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>The bar's frame (shown while the ship is afloat).</summary>
    public Image? HullHealthBarOutsideImage { get; set; }

    /// <summary>The bar sliding inside the frame.</summary>
    public Image? HullHealthBarImage { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? EnemyArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? EnemyArrowBadge { get; set; }

    /// <summary>Where the edge frame last put this marker in its order round the screen.</summary>
    internal int FrameRank { get; set; } = -1;

    /// <summary>The edge frame's pass that last chose this marker's arrow.</summary>
    internal int FrameStamp { get; set; }

    private ScreenMarkerFrame? _frame;
    private RectTransform? _rect;

    /// <summary>The followed ship's position while there is one to point at.</summary>
    internal bool TryGetTarget(out Vector3 position)
    {
        position = default;
        if (ShipController is not { IsAlive: true } controller) return false;
        position = controller.Transform.Position;
        return true;
    }

    protected override void OnEnable()
    {
        EnemyArrowImage?.GameObject.SetActive(false);
        EnemyArrowBadge?.GameObject.SetActive(false);
        HullHealthBarOutsideImage?.GameObject.SetActive(false);
        _frame = null;
        FrameRank = -1;
    }

    protected override void LateUpdate()
    {
        // Under a frame the frame moves the marker, so that its arrow is laid out after the marker has moved.
        _frame ??= ScreenMarkerFrame.Above(Transform);
        if (_frame is { IsActiveAndEnabled: true }) return;
        if (EdgeArrow.GameCamera() is { } camera) Follow(camera, placeArrow: true, out _);
    }

    /// <summary>
    /// Moves the marker onto its ship and updates the bar (and the arrow, when it places its own); returns the
    /// ship's viewport point, or false when there is no ship to follow.
    /// </summary>
    internal bool Follow(Camera camera, bool placeArrow, out Vector3 viewport)
    {
        viewport = default;
        var controller = ShipController;
        if (controller is null || !controller.IsAlive) return false;
        var position = controller.Transform.Position;
        _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var v = EdgeArrow.PlaceMarker(camera, _rect, position);
        viewport = v;
        var ship = controller.Ship;
        if (placeArrow) EdgeArrow.Update(camera, EnemyArrowImage, position, EnemyArrowBadge);
        // Behind the camera the projection mirrors onto the screen: the bar would float over nothing.
        bool barShown = ship is not null && controller.GameObject.ActiveInHierarchy && !ship.Dying && v.Z > 0f;
        if (HullHealthBarOutsideImage is { } outside && outside.GameObject.ActiveSelf != barShown) outside.GameObject.SetActive(barShown);
        if (barShown && HullHealthBarImage is { } bar)
        {
            float width = bar.RectTransform.Size.X;
            float x = (HealthBarMath.Fraction(ship!.Health, ship.HealthMaxFinal) - 1.5f) * width;
            var p = bar.RectTransform.LocalPosition;
            if (p.X != x) bar.RectTransform.LocalPosition = new Vector2(x, p.Y);
        }
        return true;
    }
}

/// <summary>The screen marker of a treasure chest: an arrow at the edge when it is off screen.</summary>
public sealed class TreasureUI : Behaviour
{
    /// <summary>The followed chest.</summary>
    public TreasureChest? TreasureChest { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? TreasureArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? TreasureArrowBadge { get; set; }

    /// <summary>Where the edge frame last put this marker in its order round the screen.</summary>
    internal int FrameRank { get; set; } = -1;

    /// <summary>The edge frame's pass that last chose this marker's arrow.</summary>
    internal int FrameStamp { get; set; }

    private ScreenMarkerFrame? _frame;
    private RectTransform? _rect;

    /// <summary>The followed chest's position while there is one to point at.</summary>
    internal bool TryGetTarget(out Vector3 position)
    {
        position = default;
        if (TreasureChest is not { IsAlive: true } chest) return false;
        position = chest.Transform.Position;
        return true;
    }

    protected override void OnEnable()
    {
        TreasureArrowImage?.GameObject.SetActive(false);
        TreasureArrowBadge?.GameObject.SetActive(false);
        _frame = null;
        FrameRank = -1;
    }

    protected override void LateUpdate()
    {
        _frame ??= ScreenMarkerFrame.Above(Transform);
        if (_frame is { IsActiveAndEnabled: true }) return;
        if (EdgeArrow.GameCamera() is { } camera) Follow(camera, placeArrow: true, out _);
    }

    /// <summary>
    /// Moves the marker onto its chest (and places the arrow, when it places its own); returns the chest's
    /// viewport point, or false when there is no chest to follow.
    /// </summary>
    internal bool Follow(Camera camera, bool placeArrow, out Vector3 viewport)
    {
        viewport = default;
        if (!TryGetTarget(out var position)) return false;
        _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        viewport = EdgeArrow.PlaceMarker(camera, _rect, position);
        if (placeArrow) EdgeArrow.Update(camera, TreasureArrowImage, position, TreasureArrowBadge);
        return true;
    }
}

/// <summary>The arrow toward the home island while it is off screen.</summary>
public sealed class IslandUI : Behaviour
{
    /// <summary>The home island.</summary>
    public Island? Island { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? IslandArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? IslandArrowBadge { get; set; }

    /// <summary>The frame that lays out this arrow with the markers' (none: the arrow places itself).</summary>
    public ScreenMarkerFrame? Frame { get; set; }

    /// <summary>Where the edge frame last put this arrow in its order round the screen.</summary>
    internal int FrameRank { get; set; } = -1;

    /// <summary>The edge frame's pass that last chose this arrow.</summary>
    internal int FrameStamp { get; set; }

    /// <summary>The island's position while there is one to point at.</summary>
    internal bool TryGetTarget(out Vector3 position)
    {
        position = default;
        if (Island is not { IsAlive: true } island) return false;
        position = island.Transform.Position;
        return true;
    }

    protected override void Start()
    {
        IslandArrowImage?.GameObject.SetActive(false);
        IslandArrowBadge?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Frame is { IsActiveAndEnabled: true }) return;
        var camera = EdgeArrow.GameCamera();
        if (!TryGetTarget(out var position) || camera is null) return;
        EdgeArrow.Update(camera, IslandArrowImage, position, IslandArrowBadge);
    }
}

/// <summary>
/// Lays out the edge arrows of the enemy and treasure markers and of the home island inside a safe frame:
/// the 10–90 % box of the screen with the HUD panels cut out of it, read from the panels' own rectangles
/// every frame so that it follows any window size and any panel shown or hidden. An arrow sits where the
/// line from the screen centre toward its object's edge point leaves the frame; arrows that would overlap
/// are spread along the frame's edge round their wanted places, in an order kept from frame to frame.
/// </summary>
public sealed class ScreenMarkerFrame : Behaviour
{
    private const float TwoPi = MathF.PI * 2f;
    // Wanted angles closer than this keep last frame's order: two arrows side by side never trade places back and forth.
    private const float OrderHysteresis = 0.02f;
    private const float SearchStep = 0.05f;
    private const int SearchRefinements = 6;
    private const int CentringPasses = 3;
    private const int MaxSpreadRounds = 6;

    // Re-packs one frame may spend: a crowd that cannot fit keeps its last packing rather than stalling the frame.
    private const int PackBudget = 24;
    private int _packsLeft;

    private UiRect[] _blocked = new UiRect[16];
    private int _blockedCount;
    private Slot[] _slots = new Slot[16];
    private int[] _order = new int[16];
    private float[] _wanted = new float[16];
    private float[] _placed = new float[16];
    private int[] _clusterEnd = new int[16];
    private UiRect[] _feet = new UiRect[16];
    private int _count;
    private Vector2 _centre;
    private UiRect _box;
    private float _pad;
    private GameObject? _pauseButton;

    /// <summary>The HUD whose marker lists and home arrow are laid out.</summary>
    public UIManager? Ui { get; set; }

    /// <summary>The HUD panels the arrows keep clear of (hidden ones do not count).</summary>
    public List<GameObject> Panels { get; } = new();

    /// <summary>Clear space between an arrow and a panel or another arrow, in canvas units.</summary>
    public float Gap { get; set; } = 6f;

    /// <summary>The frame laid out on an object or one of its parents, if any.</summary>
    public static ScreenMarkerFrame? Above(Transform transform)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScreenMarkerFrame>() is { } frame) return frame;
        return null;
    }

    protected override void Start()
    {
        // The pause button is made after the HUD; it takes the far top-right corner.
        _pauseButton = World.FindObjectOfType<FlowManager>()?.PauseHandler?.PauseButton;
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Moves every marker onto its object and lays out the edge arrows for this frame.</summary>
    public void Layout()
    {
        var camera = EdgeArrow.GameCamera();
        if (camera is null) return;
        var low = camera.ViewportToScreenPoint(new Vector3(EdgeArrow.MinViewport, EdgeArrow.MinViewport, 1f));
        var high = camera.ViewportToScreenPoint(new Vector3(EdgeArrow.MaxViewport, EdgeArrow.MaxViewport, 1f));
        var middle = camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 1f));
        _box = UiRect.FromMinMax(new Vector2(low.X, low.Y), new Vector2(high.X, high.Y));
        _centre = new Vector2(middle.X, middle.Y);

        float scale = (GetComponent<RectTransform>()?.CanvasScale) ?? 1f;
        _pad = MathF.Max(0f, Gap) * scale * 0.5f;
        CollectPanels();
        CollectArrows(camera);
        if (_count == 0) return;
        SortKeepingOrder();
        if (!ReusePacking())
        {
            Spread();
            KeepPacking();
        }
        Apply();
    }

    // ---- panels ------------------------------------------------------------------------------

    private void CollectPanels()
    {
        _blockedCount = 0;
        for (int i = 0; i < Panels.Count; i++) AddPanel(Panels[i]);
        AddPanel(_pauseButton);
    }

    private void AddPanel(GameObject? panel)
    {
        if (panel is not { IsAlive: true, ActiveInHierarchy: true }) return;
        var bounds = UiRect.Empty;
        bool any = false;
        Union(panel.Transform, ref bounds, ref any);
        if (!any && panel.GetComponent<RectTransform>() is { } own)
        {
            bounds = own.ScreenRect;
            any = true;
        }
        if (!any || bounds.IsEmpty) return;
        if (_blockedCount == _blocked.Length) Array.Resize(ref _blocked, _blocked.Length * 2);
        // Half the gap here, half round each arrow: the whole gap between them.
        _blocked[_blockedCount++] = new UiRect(bounds.X - _pad, bounds.Y - _pad, bounds.Width + 2f * _pad, bounds.Height + 2f * _pad);
    }

    // The panel is what the player sees of it: every shown picture and text in its tree.
    private static void Union(Transform node, ref UiRect bounds, ref bool any)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic && graphic.Color.A > 0f)
        {
            var r = graphic.RectTransform.ScreenRect;
            if (!r.IsEmpty)
            {
                bounds = any ? UiRect.FromMinMax(Vector2.Min(bounds.Min, r.Min), Vector2.Max(bounds.Max, r.Max)) : r;
                any = true;
            }
        }
        for (int i = 0; i < node.ChildCount; i++) Union(node.GetChild(i), ref bounds, ref any);
    }

    // ---- arrows ------------------------------------------------------------------------------

    private struct Slot
    {
        public Behaviour Owner;
        public Image Arrow;
        public Image? Badge;
        public int Rank;
        public float Wanted;
        public float ArrowHalf;
        public Vector2 BadgeHalf;
        public float Spread;
    }

    /// <summary>
    /// Edge arrows laid out at most: the home island's first, then the nearest enemies', then the nearest chests'.
    /// The spreading costs far more than linear in the arrows, and a few hundred chests left afloat stalled frames
    /// for seconds; arrows past the cap stay hidden until they are among the nearest again.
    /// </summary>
    public const int MaxArrows = 12;

    // An off-screen object that may get an arrow this frame: enemies rank before chests, then the nearer first.
    private struct Candidate
    {
        public Behaviour Owner;
        public Image Arrow;
        public Image? Badge;
        public Vector3 Viewport;
        public int Rank;
        public int Group;
        public float Distance;
    }

    private readonly Candidate[] _candidates = new Candidate[MaxArrows];
    private int _candidateCount;
    private int _stamp;

    private void CollectArrows(Camera camera)
    {
        _count = 0;
        _candidateCount = 0;
        _stamp++;
        if (Ui is not { IsAlive: true } ui) return;
        var eye = camera.Transform.Position;
        if (ui.IslandUI is { IsAlive: true, IsActiveAndEnabled: true } home && home.Frame == this && home.TryGetTarget(out var h))
            Consider(eye, home, home.IslandArrowImage, home.IslandArrowBadge, h, camera.WorldToViewportPoint(h), home.FrameRank, group: 0);
        var enemies = ui.EnemyShipUis;
        for (int i = 0; i < enemies.Count; i++)
        {
            var m = enemies[i];
            if (m is not { IsAlive: true, IsActiveAndEnabled: true }) continue;
            if (m.Follow(camera, placeArrow: false, out var v) && m.TryGetTarget(out var p))
                Consider(eye, m, m.EnemyArrowImage, m.EnemyArrowBadge, p, v, m.FrameRank, group: 1);
        }
        var chests = ui.TreasureUis;
        for (int i = 0; i < chests.Count; i++)
        {
            var m = chests[i];
            if (m is not { IsAlive: true, IsActiveAndEnabled: true }) continue;
            if (m.Follow(camera, placeArrow: false, out var v) && m.TryGetTarget(out var p))
                Consider(eye, m, m.TreasureArrowImage, m.TreasureArrowBadge, p, v, m.FrameRank, group: 2);
        }

        // The chosen are stamped; every other arrow goes (or stays) hidden.
        for (int i = 0; i < _candidateCount; i++) SetStamp(_candidates[i].Owner);
        if (ui.IslandUI is { IsAlive: true } island && island.Frame == this) HideUnchosen(island, island.IslandArrowImage, island.IslandArrowBadge);
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] is { IsAlive: true } m) HideUnchosen(m, m.EnemyArrowImage, m.EnemyArrowBadge);
        for (int i = 0; i < chests.Count; i++)
            if (chests[i] is { IsAlive: true } m) HideUnchosen(m, m.TreasureArrowImage, m.TreasureArrowBadge);
        for (int i = 0; i < _candidateCount; i++)
        {
            ref readonly var c = ref _candidates[i];
            Add(camera, c.Owner, c.Arrow, c.Badge, c.Viewport, c.Rank);
        }
    }

    // Keeps the MaxArrows best off-screen objects, in order of group then distance.
    private void Consider(Vector3 eye, Behaviour owner, Image? arrow, Image? badge, Vector3 world, Vector3 v, int rank, int group)
    {
        if (arrow is not { IsAlive: true } || !EdgeArrow.IsShown(v)) return;
        float dx = world.X - eye.X, dz = world.Z - eye.Z;
        float distance = dx * dx + dz * dz;
        // An arrow shown last frame gives way only to one clearly nearer, so two at the cut do not take turns.
        if (StampOf(owner) == _stamp - 1) distance *= KeepShare * KeepShare;
        int at = _candidateCount;
        while (at > 0 && Before(group, distance, _candidates[at - 1])) at--;
        if (at >= MaxArrows) return;
        int last = Math.Min(_candidateCount, MaxArrows - 1);
        for (int i = last; i > at; i--) _candidates[i] = _candidates[i - 1];
        _candidates[at] = new Candidate
        {
            Owner = owner, Arrow = arrow, Badge = badge is { IsAlive: true } ? badge : null, Viewport = v, Rank = rank, Group = group, Distance = distance,
        };
        if (_candidateCount < MaxArrows) _candidateCount++;
    }

    private static bool Before(int group, float distance, in Candidate other) =>
        group < other.Group || (group == other.Group && distance < other.Distance);

    private void SetStamp(Behaviour owner)
    {
        switch (owner)
        {
            case EnemyShipUI e: e.FrameStamp = _stamp; break;
            case TreasureUI t: t.FrameStamp = _stamp; break;
            case IslandUI h: h.FrameStamp = _stamp; break;
        }
    }

    private const float KeepShare = 0.8f;

    private static int StampOf(Behaviour owner) => owner switch
    {
        EnemyShipUI e => e.FrameStamp,
        TreasureUI t => t.FrameStamp,
        IslandUI h => h.FrameStamp,
        _ => 0,
    };

    private void HideUnchosen(Behaviour owner, Image? arrow, Image? badge)
    {
        if (StampOf(owner) == _stamp) return;
        if (arrow is { IsAlive: true } && arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(false);
        if (badge is { IsAlive: true } && badge.GameObject.ActiveSelf) badge.GameObject.SetActive(false);
    }

    private void Add(Camera camera, Behaviour owner, Image arrow, Image? badge, Vector3 v, int rank)
    {
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
        if (badge is not null && !badge.GameObject.ActiveSelf) badge.GameObject.SetActive(true);

        var at = camera.ViewportToScreenPoint(EdgeArrow.Position(v));
        float wanted = MathF.Atan2(at.Y - _centre.Y, at.X - _centre.X);
        if (!float.IsFinite(wanted)) wanted = 0f;
        var arrowRect = arrow.RectTransform;
        float scale = arrowRect.CanvasScale;
        var arrowSize = arrowRect.Size * scale;
        var badgeHalf = badge is not null ? badge.RectTransform.Size * (0.5f * badge.RectTransform.CanvasScale) : Vector2.Zero;

        if (_count == _slots.Length) Grow();
        _slots[_count++] = new Slot
        {
            Owner = owner,
            Arrow = arrow,
            Badge = badge,
            Rank = rank < 0 ? int.MaxValue : rank,
            Wanted = wanted,
            ArrowHalf = 0.5f * MathF.Max(arrowSize.X, arrowSize.Y),
            BadgeHalf = badgeHalf,
            // The badge sits just inside the arrow's tail.
            Spread = badge is not null ? arrowSize.X * 0.85f : 0f,
        };
    }

    private void Grow()
    {
        int n = _slots.Length * 2;
        Array.Resize(ref _slots, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _wanted, n);
        Array.Resize(ref _placed, n);
        Array.Resize(ref _clusterEnd, n);
        Array.Resize(ref _feet, n);
    }

    // Last frame's order first, then by angle; a pair only trades places once their angles are clearly apart.
    private void SortKeepingOrder()
    {
        for (int i = 1; i < _count; i++)
        {
            var item = _slots[i];
            int j = i - 1;
            while (j >= 0 && (_slots[j].Rank > item.Rank || (_slots[j].Rank == item.Rank && _slots[j].Wanted > item.Wanted)))
            {
                _slots[j + 1] = _slots[j];
                j--;
            }
            _slots[j + 1] = item;
        }
        for (int i = 1; i < _count; i++)
        {
            var item = _slots[i];
            int j = i - 1;
            while (j >= 0 && _slots[j].Wanted > item.Wanted + OrderHysteresis)
            {
                _slots[j + 1] = _slots[j];
                j--;
            }
            _slots[j + 1] = item;
        }
        for (int i = 0; i < _count; i++)
        {
            _slots[i].Rank = i;
            switch (_slots[i].Owner)
            {
                case EnemyShipUI e: e.FrameRank = i; break;
                case TreasureUI t: t.FrameRank = i; break;
                case IslandUI h: h.FrameRank = i; break;
            }
        }
    }

    // ---- an unchanged crowd ------------------------------------------------------------------

    // Wanted angles that moved less than this since the last packing keep it, shifted with them, as long as no
    // two arrows then meet: the same arrows on the same frame and panels pack the same way.
    private const float ReuseTolerance = 0.004f;

    private Behaviour?[] _packOwners = new Behaviour?[16];
    private float[] _packWanted = new float[16];
    private float[] _packHalf = new float[16];
    private float[] _packPlaced = new float[16];
    private UiRect[] _packBlocked = new UiRect[16];
    private int _packCount = -1;
    private int _packBlockedCount;
    private UiRect _packBox;
    private Vector2 _packCentre;

    private bool ReusePacking()
    {
        int n = _count;
        if (n != _packCount || _blockedCount != _packBlockedCount || _box != _packBox || _centre != _packCentre) return false;
        for (int i = 0; i < _blockedCount; i++)
            if (_blocked[i] != _packBlocked[i]) return false;
        for (int i = 0; i < n; i++)
        {
            ref readonly var slot = ref _slots[i];
            if (!ReferenceEquals(slot.Owner, _packOwners[i]) || slot.ArrowHalf != _packHalf[i]) return false;
            if (MathF.Abs(Turn(slot.Wanted - _packWanted[i])) >= ReuseTolerance) return false;
        }
        for (int k = 0; k < n; k++)
        {
            int s = _order[k];
            _placed[k] = _packPlaced[k] + Turn(_slots[s].Wanted - _packWanted[s]);
            _feet[k] = Footprint(k, _placed[k]);
        }
        // Round a panel's corner the frame jumps, so a shifted arrow may land on another: then it is packed afresh.
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                if (Overlap(_feet[a], _feet[b])) return false;
        return true;
    }

    private void KeepPacking()
    {
        int n = _count;
        if (_packOwners.Length < _slots.Length)
        {
            Array.Resize(ref _packOwners, _slots.Length);
            Array.Resize(ref _packWanted, _slots.Length);
            Array.Resize(ref _packHalf, _slots.Length);
            Array.Resize(ref _packPlaced, _slots.Length);
        }
        if (_packBlocked.Length < _blocked.Length) Array.Resize(ref _packBlocked, _blocked.Length);
        for (int i = 0; i < n; i++)
        {
            _packOwners[i] = _slots[i].Owner;
            _packWanted[i] = _slots[i].Wanted;
            _packHalf[i] = _slots[i].ArrowHalf;
            _packPlaced[i] = _placed[i];
        }
        for (int i = n; i < _packOwners.Length; i++) _packOwners[i] = null;
        Array.Copy(_blocked, _packBlocked, _blockedCount);
        _packBlockedCount = _blockedCount;
        _packBox = _box;
        _packCentre = _centre;
        _packCount = n;
    }

    // An angle difference brought into [−π, π].
    private static float Turn(float radians)
    {
        if (radians > MathF.PI) radians -= TwoPi;
        else if (radians < -MathF.PI) radians += TwoPi;
        return radians;
    }

    // ---- spreading ---------------------------------------------------------------------------

    // Round the circle from the widest gap between wanted angles, overlapping neighbours merge into groups
    // packed edge to edge and centred on their wanted angles, until no group touches the next.
    private void Spread()
    {
        int n = _count;
        int start = 0;
        float widest = -1f;
        for (int i = 0; i < n; i++)
        {
            float next = i + 1 < n ? _slots[i + 1].Wanted : _slots[0].Wanted + TwoPi;
            float gap = next - _slots[i].Wanted;
            if (gap > widest)
            {
                widest = gap;
                start = (i + 1) % n;
            }
        }
        float previous = float.NegativeInfinity;
        for (int k = 0; k < n; k++)
        {
            int s = (start + k) % n;
            _order[k] = s;
            float w = _slots[s].Wanted;
            // Past the seam at ±π the angles go on round; the kept order may hold a pair a hair out of step.
            while (w < previous - MathF.PI) w += TwoPi;
            _wanted[k] = w;
            _placed[k] = w;
            _clusterEnd[k] = k + 1;
            previous = w;
        }

        _packsLeft = PackBudget;
        // Groups are runs [k, _clusterEnd[k]) starting at the heads; merging links one head to a later group's end.
        // A few rounds settle any layout the screen can show; a crowd that cannot fit would otherwise merge and
        // re-pack for ever as the packed angles wrap round the frame.
        for (int round = 0; round < Math.Min(n, MaxSpreadRounds); round++)
        {
            MergeNeighbours();
            if (!MergeCrossing()) break;
        }
    }

    private void MergeNeighbours()
    {
        int n = _count;
        for (int pass = 0; pass < Math.Min(n, MaxSpreadRounds); pass++)
        {
            bool merged = false;
            int head = 0;
            while (head < n)
            {
                int next = _clusterEnd[head];
                if (next >= n) break;
                int last = next - 1;
                if (_placed[next] <= _placed[last] || Overlaps(last, _placed[last], next, _placed[next]))
                {
                    _clusterEnd[head] = _clusterEnd[next];
                    Pack(head, _clusterEnd[head]);
                    merged = true;
                }
                else head = next;
            }
            if (!merged) break;
        }
    }

    // Round a corner of the frame an arrow can reach past its neighbour to the one beyond: such groups
    // merge with everything between them.
    private bool MergeCrossing()
    {
        int n = _count;
        for (int k = 0; k < n; k++) _feet[k] = Footprint(k, _placed[k]);
        for (int head = 0; head < n; head = _clusterEnd[head])
        {
            for (int other = _clusterEnd[head]; other < n; other = _clusterEnd[other])
            {
                for (int i = head; i < _clusterEnd[head]; i++)
                    for (int j = other; j < _clusterEnd[other]; j++)
                    {
                        if (!Overlap(_feet[i], _feet[j])) continue;
                        _clusterEnd[head] = _clusterEnd[other];
                        Pack(head, _clusterEnd[head]);
                        return true;
                    }
            }
        }
        return false;
    }

    private void Pack(int first, int end)
    {
        if (_packsLeft <= 0) return;
        _packsLeft--;
        float mean = 0f;
        for (int k = first; k < end; k++) mean += _wanted[k];
        mean /= end - first;
        float start = _wanted[first];
        for (int pass = 0; pass < CentringPasses; pass++)
        {
            _placed[first] = start;
            _feet[first] = Footprint(first, start);
            float sum = start;
            for (int k = first + 1; k < end; k++)
            {
                _placed[k] = Clear(first, k);
                _feet[k] = Footprint(k, _placed[k]);
                sum += _placed[k];
            }
            start -= sum / (end - first) - mean;
        }
    }

    // The least angle past the previous arrow at which the next overlaps none of its group placed so far
    // (their footprints are in _feet).
    // Past the corner of a panel the frame jumps outward, so an arrow can come back beside one placed
    // before its neighbour: all of them count.
    private float Clear(int first, int next)
    {
        float previousAngle = _placed[next - 1];
        float touching = previousAngle;
        float free = float.NaN;
        for (float a = previousAngle + SearchStep; a <= previousAngle + MathF.PI; a += SearchStep)
        {
            if (!OverlapsAny(first, next, Footprint(next, a)))
            {
                free = a;
                break;
            }
            touching = a;
        }
        if (float.IsNaN(free)) return previousAngle + MathF.PI;
        for (int i = 0; i < SearchRefinements; i++)
        {
            float mid = 0.5f * (touching + free);
            if (OverlapsAny(first, next, Footprint(next, mid))) touching = mid;
            else free = mid;
        }
        return free;
    }

    private bool OverlapsAny(int first, int end, in UiRect box)
    {
        for (int k = first; k < end; k++)
            if (Overlap(_feet[k], box)) return true;
        return false;
    }

    private bool Overlaps(int a, float angleA, int b, float angleB) => Overlap(Footprint(a, angleA), Footprint(b, angleB));

    private static bool Overlap(in UiRect a, in UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // ---- the frame ---------------------------------------------------------------------------

    // The arrow and its badge as offsets from their midpoint, for an arrow on the ray at this angle.
    private void Extent(in Slot slot, Vector2 outward, out Vector2 low, out Vector2 high)
    {
        float e = slot.ArrowHalf * (MathF.Abs(outward.X) + MathF.Abs(outward.Y));
        var arrowAt = outward * (slot.Spread * 0.5f);
        low = arrowAt - new Vector2(e);
        high = arrowAt + new Vector2(e);
        if (slot.Badge is not null)
        {
            var badgeAt = -arrowAt;
            low = Vector2.Min(low, badgeAt - slot.BadgeHalf);
            high = Vector2.Max(high, badgeAt + slot.BadgeHalf);
        }
        low -= new Vector2(_pad);
        high += new Vector2(_pad);
    }

    /// <summary>The midpoint of an arrow and its badge placed on the frame at an angle round the screen centre.</summary>
    private Vector2 Cast(in Slot slot, float angle, out Vector2 low, out Vector2 high)
    {
        var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Extent(slot, outward, out low, out high);

        // Out to where the arrow would leave the 10–90 % box...
        float t = 0f;
        var insideMin = _box.Min - low;
        var insideMax = _box.Max - high;
        if (insideMin.X <= _centre.X && _centre.X <= insideMax.X && insideMin.Y <= _centre.Y && _centre.Y <= insideMax.Y)
        {
            t = float.PositiveInfinity;
            if (outward.X > 1e-6f) t = MathF.Min(t, (insideMax.X - _centre.X) / outward.X);
            else if (outward.X < -1e-6f) t = MathF.Min(t, (insideMin.X - _centre.X) / outward.X);
            if (outward.Y > 1e-6f) t = MathF.Min(t, (insideMax.Y - _centre.Y) / outward.Y);
            else if (outward.Y < -1e-6f) t = MathF.Min(t, (insideMin.Y - _centre.Y) / outward.Y);
            if (!float.IsFinite(t)) t = 0f;
        }

        // ...or to where it would first touch a panel. A panel over the centre itself cannot be kept clear of.
        for (int i = 0; i < _blockedCount; i++)
        {
            var p = _blocked[i];
            var min = p.Min - high;
            var max = p.Max - low;
            if (!Slab(_centre.X, outward.X, min.X, max.X, out float enterX, out float exitX)) continue;
            if (!Slab(_centre.Y, outward.Y, min.Y, max.Y, out float enterY, out float exitY)) continue;
            float enter = MathF.Max(enterX, enterY), exit = MathF.Min(exitX, exitY);
            if (exit <= enter || exit <= 0f || enter <= 0f) continue;
            if (enter < t) t = enter;
        }
        return _centre + outward * t;
    }

    private static bool Slab(float origin, float direction, float min, float max, out float enter, out float exit)
    {
        if (MathF.Abs(direction) < 1e-6f)
        {
            enter = float.NegativeInfinity;
            exit = float.PositiveInfinity;
            return origin > min && origin < max;
        }
        float a = (min - origin) / direction, b = (max - origin) / direction;
        enter = MathF.Min(a, b);
        exit = MathF.Max(a, b);
        return true;
    }

    private UiRect Footprint(int k, float angle)
    {
        ref readonly var slot = ref _slots[_order[k]];
        var at = Cast(slot, angle, out var low, out var high);
        return UiRect.FromMinMax(at + low, at + high);
    }

    private void Apply()
    {
        for (int k = 0; k < _count; k++)
        {
            ref readonly var slot = ref _slots[_order[k]];
            float angle = _placed[k];
            var at = Cast(slot, angle, out _, out _);
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var half = outward * (slot.Spread * 0.5f);
            PlaceCentre(slot.Arrow.RectTransform, at + half);
            // Local x toward the screen centre: the tip, drawn toward −x, points out at the object.
            slot.Arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, MathF.Atan2(-outward.Y, -outward.X) * Rotations.Rad2Deg);
            if (slot.Badge is not null) PlaceCentre(slot.Badge.RectTransform, at - half);
        }
    }

    private static void PlaceCentre(RectTransform rect, Vector2 centre)
    {
        var offset = rect.ScreenCenter - rect.ScreenPosition;
        var target = centre - offset;
        if (Vector2.DistanceSquared(rect.ScreenPosition, target) > 1e-6f) rect.ScreenPosition = target;
    }
}
