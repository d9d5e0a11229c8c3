using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Drives the interface through the headless host the way a player would: taps and drags at real screen points.</summary>
public static class UiHostExtensions
{
    /// <summary>Taps the centre of a control on screen (down one frame, up the next). What is on top there gets the tap.</summary>
    public static void Click(this HeadlessHost host, Selectable target) => host.Tap(target.RectTransform.ScreenCenter);

    /// <summary>Taps the centre of an element on screen.</summary>
    public static void Tap(this HeadlessHost host, RectTransform element) => host.Tap(element.ScreenCenter);

    /// <summary>Presses the pointer on the centre of an element and runs one frame; release with <see cref="HeadlessHost.PointerUp"/>.</summary>
    public static void PressOn(this HeadlessHost host, RectTransform element)
    {
        host.PointerDown(element.ScreenCenter);
        host.Step();
    }

    /// <summary>Drags between two normalized points of an element (0,0 lower-left; 1,1 upper-right), then releases.</summary>
    public static void DragOn(this HeadlessHost host, RectTransform element, Vector2 fromNormalized, Vector2 toNormalized, int frames = 10) =>
        host.Drag(element.ScreenPointAt(fromNormalized), element.ScreenPointAt(toNormalized), frames);
}
