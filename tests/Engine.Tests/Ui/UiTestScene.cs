/*
 * Sets up a headless UI world with one canvas, places buttons on it by their centre and counts
 * their events for the tests.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>A headless host with one canvas at the reference size, and helpers to place controls on it.</summary>
internal sealed class UiTestScene
{
    public UiTestScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public Button AddButton(string name, Vector2 centre, Vector2 size, RectTransform? parent = null)
    {
        var button = UiFactory.CreateButton(parent ?? Root, name, name, size: size);
        var rect = button.RectTransform;
        // Takes the lower-left corner: centre (300, 300) with size (160, 60) gives (220, 270).
        // Units equal pixels only at the default screen size.
        rect.Place(Vector2.Zero, centre - size * 0.5f, size);
        return button;
    }

    /// <summary>Counts the events of a button.</summary>
    public static (Func<int> Clicks, Func<int> Downs, Func<int> Ups) Count(Button b)
    {
        // The returned functions share these variables with the listeners, so they read live
        // totals.
        int clicks = 0, downs = 0, ups = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnPointerDown.AddListener(() => downs++);
        b.OnPointerUp.AddListener(() => ups++);
        return (() => clicks, () => downs, () => ups);
    }
}
