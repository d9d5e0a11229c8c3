using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The one way the build and ship menus lay out their cards: cheapest first, left to right.</summary>
internal static class CardRow
{
    /// <summary>
    /// Sorts the cards by price, keeping the given order among equal prices; gives them that order among their
    /// siblings; sets each up at its offset; and widens the content to hold them all with a margin each side.
    /// </summary>
    public static T[] Lay<T>(T[] cards, RectTransform? content, int firstOffset, int offset, Action<T, int> setUp) where T : MenuCard
    {
        var sorted = new T[cards.Length];
        Array.Copy(cards, sorted, cards.Length);
        // Insertion sort: stable, and the rows hold a handful of cards.
        for (int i = 1; i < sorted.Length; i++)
        {
            var card = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Price > card.Price)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = card;
        }
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i].Transform.SetSiblingIndex(i);
            setUp(sorted[i], firstOffset + i * offset);
        }
        content?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, offset * sorted.Length + 2 * firstOffset);
        return sorted;
    }
}
