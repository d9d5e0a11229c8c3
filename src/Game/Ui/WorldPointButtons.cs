using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Unseen buttons over things in the world (free sites, standing buildings), so the keyboard and gamepad reach
/// them as they reach any control: Tab, the pad's cross, Enter or A. The mouse taps the things themselves, so the
/// buttons take no pointer; the focused one shows a light ring. Each frame the owner offers what may be chosen;
/// whatever it did not offer, or what the camera cannot see, has no button that frame.
/// </summary>
public sealed class WorldPointButtons<T> where T : class
{
    // Canvas units: about a site's ring seen from the builder's height.
    private const float Size = 64f;

    private readonly Dictionary<T, Button> _buttons = new();
    private readonly HashSet<T> _offered = new();
    private readonly GameObject _owner;
    private readonly string _name;
    private readonly Action<T> _choose;
    private Canvas? _canvas;

    /// <summary>Buttons named <paramref name="name"/> on a canvas of their own for <paramref name="owner"/>'s world; a press calls <paramref name="choose"/>.</summary>
    public WorldPointButtons(GameObject owner, string name, Action<T> choose)
    {
        _owner = owner;
        _name = name;
        _choose = choose;
    }

    /// <summary>The button over <paramref name="thing"/>, once it has been offered (null before).</summary>
    public Button? Of(T thing) => _buttons.GetValueOrDefault(thing);

    /// <summary>True when no button was ever made.</summary>
    public bool IsEmpty => _buttons.Count == 0;

    /// <summary>Starts a frame's offer.</summary>
    public void Begin() => _offered.Clear();

    /// <summary>Offers <paramref name="thing"/> at <paramref name="world"/> this frame: its button shows where the camera sees it.</summary>
    public void Offer(T thing, Vector3 world, Camera camera)
    {
        var screen = camera.WorldToScreenPoint(world);
        // Behind the camera the projection mirrors through the centre onto nothing the player sees.
        if (screen.Z <= 0f || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        _offered.Add(thing);
        var button = ButtonOf(thing);
        if (!button.GameObject.ActiveSelf) button.GameObject.SetActive(true);
        button.RectTransform.ScreenPosition = new Vector2(screen.X, screen.Y);
        if (button.TargetGraphic is { } ring && ring.Enabled != button.HasFocus) ring.Enabled = button.HasFocus;
    }

    /// <summary>The button of the first thing offered this frame, if any.</summary>
    public Button? First()
    {
        foreach (var (thing, button) in _buttons)
            if (_offered.Contains(thing) && button.IsAlive) return button;
        return null;
    }

    /// <summary>Ends the frame's offer: what was not offered loses its button.</summary>
    public void End()
    {
        foreach (var (thing, button) in _buttons)
            if (!_offered.Contains(thing) && button.IsAlive && button.GameObject.ActiveSelf) button.GameObject.SetActive(false);
    }

    private Button ButtonOf(T thing)
    {
        if (_buttons.TryGetValue(thing, out var made) && made.IsAlive) return made;
        // A canvas of its own at the scene's root, under the level's interface like the floating panels.
        _canvas ??= UiFactory.CreateCanvas(_owner.World, _name + "s", FloatingPanelViews.SortOrder);
        var rect = UiFactory.CreateElement(_canvas.RectTransform, _name);
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(Size, Size));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var ring = UiFactory.CreateImage(rect, "Ring", Sprite.Ring(0.18f), UiStyle.OffWhite);
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        ring.Enabled = false;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        button.OnClick.AddListener(() => _choose(thing));
        _buttons[thing] = button;
        return button;
    }
}
