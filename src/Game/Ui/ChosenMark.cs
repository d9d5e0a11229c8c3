using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A light bar along the foot of the chosen one of a row of tabs, so which is chosen is not told by the fill
/// colour alone.
/// </summary>
public static class ChosenMark
{
    /// <summary>Height of the bar in canvas units.</summary>
    public const float Height = 5f;

    private const string BarName = "ChosenBar";

    /// <summary>Shows or hides the bar under a tab (made the first time the tab is chosen).</summary>
    public static void Set(Graphic? tab, bool chosen)
    {
        if (tab is null || !tab.IsAlive) return;
        var bar = Of(tab);
        if (bar is null && !chosen) return;
        if (bar is null)
        {
            bar = UiFactory.CreateImage(tab.RectTransform, BarName, color: UiStyle.OffWhite);
            bar.RaycastTarget = false;
            var rect = bar.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0f, 3f);
            rect.SizeDelta = new Vector2(-16f, Height);
        }
        bar.GameObject.SetActive(chosen);
    }

    /// <summary>The bar under a tab, if it was ever chosen.</summary>
    public static Image? Of(Graphic tab)
    {
        foreach (var child in tab.Transform.Children)
            if (child.GameObject.Name == BarName) return child.GameObject.GetComponent<Image>();
        return null;
    }
}
