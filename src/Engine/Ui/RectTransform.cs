using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis
{
    /// <summary>Width (x).</summary>
    Horizontal,
    /// <summary>Height (y).</summary>
    Vertical,
}

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle, Unity-style: anchors in
/// the parent (0..1, equal for a fixed size, apart to stretch), a pivot in the element, the anchored
/// position of the pivot from the anchor point, and a size delta added to the anchored span.
/// <para>It lives next to the object's <see cref="Engine.Transform"/>, which keeps the hierarchy, the
/// sibling order (draw order) and the active flag, and also supplies the element's rotation
/// (<see cref="Transform.LocalRotation"/>, seen from the front, so a z angle turns counter-clockwise)
/// and scale (<see cref="Transform.LocalScale"/> x and y) about the pivot. The transform's position is
/// not used: place elements with <see cref="AnchoredPosition"/>, <see cref="LocalPosition"/> or
/// <see cref="ScreenPosition"/>.</para>
/// <para>The layout is computed on demand and cached; it is recomputed only when this element, one of
/// its ancestors, its transform or the canvas scale changed.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _dirty = true;
    private int _seenTransformVersion = -1;
    private int _seenParentRevision = -1;
    private RectTransform? _parentRect;
    private Canvas? _canvas;
    private bool _parentLooked;

    private UiRect _rect;
    private Vector2 _localPosition;
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible = true;
    private float _canvasScale = 1f;
    private UiRect _screenBounds;

    /// <summary>Increases each time the computed layout changes.</summary>
    internal int Revision { get; private set; }

    internal Graphic? Graphic;
    internal RectMask? Mask;
    internal CanvasGroup? Group;

    /// <summary>Lower-left anchor in the parent, normalized.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; _dirty = true; } }
    }

    /// <summary>Upper-right anchor in the parent, normalized.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; _dirty = true; } }
    }

    /// <summary>The point of the element (normalized in its own rect) that is positioned, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; _dirty = true; } }
    }

    /// <summary>Position of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; _dirty = true; } }
    }

    /// <summary>Size added to the span between the anchors (the size itself when the anchors meet), in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; _dirty = true; } }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>The computed rectangle in the element's own canvas units, relative to its pivot.</summary>
    public UiRect Rect
    {
        get { Resolve(); return _rect; }
    }

    /// <summary>The computed size in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Screen pixels per canvas unit of the canvas this element is on.</summary>
    public float CanvasScale
    {
        get { Resolve(); return _canvasScale; }
    }

    /// <summary>The pivot's position in the parent's rect space (relative to the parent's pivot), in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get { Resolve(); return _localPosition; }
        set
        {
            Resolve();
            AnchoredPosition = _anchoredPosition + (value - _localPosition);
        }
    }

    /// <summary>The pivot in screen pixels (bottom-left origin); setting it moves the element there.</summary>
    public Vector2 ScreenPosition
    {
        get { Resolve(); return new Vector2(_localToScreen.M31, _localToScreen.M32); }
        set
        {
            Resolve();
            var parent = _parentRect;
            Vector2 target;
            if (parent is null) target = value / MathF.Max(1e-6f, _canvasScale);
            else
            {
                parent.Resolve();
                if (!parent._invertible) return;
                target = Vector2.Transform(value, parent._screenToLocal);
            }
            AnchoredPosition = _anchoredPosition + (target - _localPosition);
        }
    }

    /// <summary>The centre of the rectangle in screen pixels (rotation and scale included).</summary>
    public Vector2 ScreenCenter
    {
        get { Resolve(); return Vector2.Transform(_rect.Center, _localToScreen); }
    }

    /// <summary>The axis-aligned bounds of the element on screen, in pixels.</summary>
    public UiRect ScreenRect
    {
        get { Resolve(); return _screenBounds; }
    }

    /// <summary>Maps points of <see cref="Rect"/> space to screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get { Resolve(); return _localToScreen; }
    }

    /// <summary>The root canvas of the tree, if the element is on one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Resolve();
            var r = this;
            while (r._parentRect is not null) r = r._parentRect;
            return r._canvas;
        }
    }

    /// <summary>The parent element, if the parent object has a rect transform.</summary>
    public RectTransform? ParentRect
    {
        get { Resolve(); return _parentRect; }
    }

    /// <summary>
    /// Writes the screen corners (pixels, bottom-left origin) in the order lower-left, upper-left,
    /// upper-right, lower-right into a span of at least four.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        Resolve();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), _localToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), _localToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _localToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), _localToScreen);
    }

    /// <summary>A point of <see cref="Rect"/> space in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Resolve();
        return Vector2.Transform(local, _localToScreen);
    }

    /// <summary>A screen point in <see cref="Rect"/> space; false when the element is collapsed (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve();
        local = _invertible ? Vector2.Transform(screen, _screenToLocal) : default;
        return _invertible;
    }

    /// <summary>True when the screen point lies inside the rotated, scaled rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && _rect.Contains(local);

    /// <summary>The screen point at a normalized place of the rectangle (0,0 lower-left; 1,1 upper-right).</summary>
    public Vector2 ScreenPointAt(Vector2 normalized)
    {
        Resolve();
        return Vector2.Transform(_rect.PointAt(normalized), _localToScreen);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (changes the size delta).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Fixed-size placement: anchors and pivot at one normalized point of the parent, a position from it and a size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent with insets (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Forces the layout, and the links to the parent element and canvas, to be recomputed on next use.</summary>
    public void MarkLayoutDirty()
    {
        _dirty = true;
        _parentLooked = false;
    }

    private Vector2 ParentSize()
    {
        Resolve();
        if (_parentRect is not null) return _parentRect._rect.Size;
        if (_canvas is not null) return _canvas.Size;
        return new Vector2(World.Screen.Width, World.Screen.Height);
    }

    /// <summary>Brings the cached layout up to date with this element, its ancestors and the screen.</summary>
    internal void Resolve()
    {
        var t = Transform;
        if (t.Version != _seenTransformVersion || !_parentLooked || (_parentRect is not null && _parentRect.IsDestroyed))
        {
            _parentRect = t.Parent?.GameObject.GetComponent<RectTransform>();
            _canvas = GameObject.GetComponent<Canvas>();
            _parentLooked = true;
            _dirty = true;
        }

        int parentRevision;
        if (_parentRect is not null)
        {
            _parentRect.Resolve();
            parentRevision = _parentRect.Revision;
        }
        else if (_canvas is not null)
        {
            _canvas.Refresh();
            parentRevision = _canvas.Generation;
        }
        else parentRevision = World.Screen.Width * 65599 + World.Screen.Height;

        if (!_dirty && parentRevision == _seenParentRevision && t.Version == _seenTransformVersion) return;
        _seenParentRevision = parentRevision;
        _seenTransformVersion = t.Version;
        _dirty = false;
        Compute();
        Revision++;
    }

    private void Compute()
    {
        if (_parentRect is null && _canvas is not null)
        {
            // A root canvas covers the screen, lower-left at the origin; its own placement is ignored.
            _canvasScale = _canvas.ScaleFactor;
            var size = _canvas.Size;
            _rect = new UiRect(0f, 0f, size.X, size.Y);
            _localPosition = Vector2.Zero;
            SetMatrix(Matrix3x2.CreateScale(_canvasScale));
            return;
        }

        UiRect parentRect;
        Matrix3x2 parentToScreen;
        if (_parentRect is not null)
        {
            parentRect = _parentRect._rect;
            parentToScreen = _parentRect._localToScreen;
            _canvasScale = _parentRect._canvasScale;
        }
        else
        {
            parentRect = new UiRect(0f, 0f, World.Screen.Width, World.Screen.Height);
            parentToScreen = Matrix3x2.Identity;
            _canvasScale = 1f;
        }

        var span = _anchorMax - _anchorMin;
        var sizeNow = parentRect.Size * span + _sizeDelta;
        _rect = new UiRect(-_pivot.X * sizeNow.X, -_pivot.Y * sizeNow.Y, sizeNow.X, sizeNow.Y);
        var anchorReference = parentRect.Min + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parentRect.Size;
        _localPosition = anchorReference + _anchoredPosition;

        var t = Transform;
        var scale = t.LocalScale;
        Matrix3x2 local;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity)
            local = new Matrix3x2(scale.X, 0f, 0f, scale.Y, _localPosition.X, _localPosition.Y);
        else
        {
            // The element seen from the front: the x-y part of its rotation (z turns counter-clockwise).
            var m = Matrix4x4.CreateFromQuaternion(q);
            local = new Matrix3x2(m.M11 * scale.X, m.M12 * scale.X, m.M21 * scale.Y, m.M22 * scale.Y, _localPosition.X, _localPosition.Y);
        }
        SetMatrix(local * parentToScreen);
    }

    private void SetMatrix(Matrix3x2 localToScreen)
    {
        _localToScreen = localToScreen;
        _invertible = Matrix3x2.Invert(localToScreen, out _screenToLocal) && MathF.Abs(localToScreen.GetDeterminant()) > 1e-12f;
        var r = _rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), localToScreen);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), localToScreen);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), localToScreen);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), localToScreen);
        _screenBounds = UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
