using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The mine slots: one image per slot, the first <c>count</c> shown.</summary>
public sealed class MineCount : Behaviour
{
    /// <summary>One image per mine slot, in order.</summary>
    public List<Image> MineImages { get; set; } = new();

    /// <summary>Shows image i exactly when i &lt; <paramref name="count"/>.</summary>
    public void SetMineCount(int count)
    {
        for (int i = 0; i < MineImages.Count; i++) MineImages[i]?.GameObject.SetActive(i < count);
    }
}
