/*
 * Builds a small menu by hand and checks how its set-up sorts the cards, places them and sizes the
 * content. The scene callback makes the canvas, the cards and the BuilderHandler; loading the
 * scene must run the layout, since the asserts follow without a step. The expected width is twice
 * the first offset plus one pitch per card: 2 × 8 + 5 × 160 = 816, and 16 for an empty row.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>A build menu's set-up on a canvas of its own: cards with given prices, the row's offsets, and the content they need.</summary>
public sealed class CardRowTests
{
    // Cards are named A, B, C... in level-data order.
    [Theory]
    [InlineData(new[] { 100, 100, 100, 100, 100 }, 200, 100, "ABCDE", 1200)]
    [InlineData(new[] { 300, 100, 200, 100, 100 }, 160, 8, "BDECA", 816)]
    [InlineData(new[] { 50 }, 160, 8, "A", 176)]
    [InlineData(new int[0], 160, 8, "", 16)]
    public void Cards_are_laid_cheapest_first_keeping_the_order_of_equal_prices_and_the_content_fits_them(
        int[] prices, int offset, int first, string order, float width)
    {
        var host = new HeadlessHost();
        BuilderHandler menu = null!;
        host.RegisterScene("Row", _ =>
        {
            var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
            var content = UiFactory.CreateElement(canvas.RectTransform, "Content");
            content.AnchorMin = content.AnchorMax = content.Pivot = new System.Numerics.Vector2(0f, 0.5f);
            // A width of 10 matches no expected result, so the set-up has to replace it, while the
            // height of 190 must come through untouched.
            content.SizeDelta = new System.Numerics.Vector2(10f, 190f);
            var cards = new BuildingCard[prices.Length];
            for (int i = 0; i < prices.Length; i++)
            {
                var rect = UiFactory.CreateElement(content, ((char)('A' + i)).ToString());
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
                var sketch = new GameObject(host.World, "Sketch", rect.Transform);
                sketch.SetActive(false);
                cards[i] = rect.GameObject.AddComponent<BuildingCard>();
                // With prices 300, 100, 200, 100, 100 the cards A to E must end as BDECA: the
                // three at 100 keep their order, then 200, then 300.
                cards[i].Building = BuildingKindFactory.AddTo(sketch, new BuildingParams { Name = "Kind" + i, Cost = prices[i], Health = 10 });
            }
            menu = new GameObject(host.World, "Menu").AddComponent<BuilderHandler>();
            menu.ContentRectTransform = content;
            menu.CardPositionOffset = offset;
            menu.FirstCardPositionOffset = first;
            menu.BuildingCards = cards;
        });
        host.LoadScene("Row");

        Assert.Equal(order, string.Concat(menu.BuildingCards.Select(c => c.Name)));
        // The children of the content must be reordered too, not just the array.
        Assert.Equal(order, string.Concat(menu.ContentRectTransform!.Transform.Children.Select(t => t.GameObject.Name)));
        for (int i = 0; i < menu.BuildingCards.Length; i++)
            Assert.Equal(first + i * offset, menu.BuildingCards[i].GetComponent<RectTransform>()!.LocalPosition.X);
        Assert.Equal(width, menu.ContentRectTransform.SizeDelta.X);
        Assert.Equal(190f, menu.ContentRectTransform.SizeDelta.Y);
    }
}
