using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Services;

/// <summary>
/// A screen a local service puts over the game: its own canvas in the persistent scene (it survives scene
/// loads), drawn above the game's interface. While it is modal, nothing under it reacts: a backdrop over
/// the whole screen takes every pointer, and each frame, after the interface's pointer events and before
/// any scene object updates, the screen reads its own keys and then takes the frame's input.
/// </summary>
public abstract class ServiceScreen
{
    /// <summary>The table the services' texts come from (the game's own).</summary>
    public const string StringTable = "String Localization Table";

    private readonly string _name;
    private readonly int _sortOrder;
    private Canvas? _canvas;
    private long _closedFrame = -1;

    /// <param name="world">The world the screen shows in.</param>
    /// <param name="name">Name of the canvas object.</param>
    /// <param name="sortOrder">Draw order among canvases; above the game's own.</param>
    protected ServiceScreen(World world, string name, int sortOrder)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _name = name;
        _sortOrder = sortOrder;
        // The interface has to be there first: its pointer events run before this screen's keys.
        _ = world.Ui;
        world.AddEarlyFrameService(Tick);
    }

    /// <summary>The world the screen shows in.</summary>
    public World World { get; }

    /// <summary>True while the screen takes the input of every frame.</summary>
    public abstract bool IsModal { get; }

    /// <summary>The canvas, made on first use (at 1280×720 reference like the game's).</summary>
    protected RectTransform Root
    {
        get
        {
            if (_canvas is { IsAlive: true }) return _canvas.RectTransform;
            _canvas = UiFactory.CreateCanvas(World, _name, _sortOrder);
            _canvas.RectTransform.Stretch();
            World.DontDestroyOnLoad(_canvas.GameObject);
            return _canvas.RectTransform;
        }
    }

    /// <summary>Once a frame before the scene's objects: timers, and the screen's own keys while it is modal.</summary>
    protected virtual void OnFrame(float unscaledDelta)
    {
    }

    /// <summary>Reads the keys of a frame in which the screen is modal; the input is taken afterwards.</summary>
    protected virtual void OnModalKeys(InputState input)
    {
    }

    /// <summary>Lets go of pointers held under the screen and takes what is left of this frame's input.</summary>
    protected void TakeInput()
    {
        World.Ui.ReleasePointers();
        World.Input.Consume();
    }

    /// <summary>Marks the frame the screen closed in: the press that closed it stays with it.</summary>
    protected void NoteClosed() => _closedFrame = World.Time.FrameCount;

    /// <summary>True for the Escape / back key and Enter going down.</summary>
    protected static bool ClosePressed(InputState input, bool enterCloses) =>
        input.BackPressed || input.GetKeyDown(Key.Escape) || (enterCloses && input.GetKeyDown(Key.Enter));

    /// <summary>Puts a localized text on a label: at once when the table is loaded, else when it arrives.</summary>
    protected void Localize(Text text, string key, string fallback)
    {
        text.Value = fallback;
        LocalizedStringOperation lookup;
        try
        {
            lookup = World.Platform.Localization.GetLocalizedStringAsync(StringTable, key);
        }
        catch (ArgumentException)
        {
            return;
        }
        lookup.Completed += op =>
        {
            // A table without the entry gives back the key: the built-in English reads better.
            if (text.IsAlive && op.Result.Length > 0 && op.Result != key) text.Value = op.Result;
        };
    }

    /// <summary>A label placed in a parent.</summary>
    protected static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlignment alignment, bool bold = false, Color? color = null)
    {
        var text = UiFactory.CreateText(parent, name, string.Empty, fontSize, color ?? UiStyle.OffWhite, alignment, bold);
        text.RectTransform.Place(anchor, position, size);
        return text;
    }

    private void Tick()
    {
        var input = World.Input;
        try
        {
            OnFrame(World.Time.UnscaledDeltaTime);
            if (IsModal)
            {
                if (!input.IsConsumed) OnModalKeys(input);
                input.Consume();
            }
            else if (_closedFrame == World.Time.FrameCount)
            {
                input.Consume();
            }
        }
        catch (Exception ex)
        {
            World.Log.Error($"{_name} failed in its frame: {ex}");
        }
    }
}
