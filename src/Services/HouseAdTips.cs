using Brinewatch.Engine;

namespace Brinewatch.Services;

/// <summary>One thing the house ads tell the player about the game: its text key, the English text and its icon.</summary>
/// <param name="Key">Entry of the string table.</param>
/// <param name="English">The text when the table has no entry.</param>
/// <param name="Icon">The picture beside it.</param>
public sealed record HouseAdTip(string Key, string English, IconKind Icon);

/// <summary>What the house ads advertise: the game itself, one tip at a time, in turn.</summary>
public static class HouseAdTips
{
    /// <summary>Every tip, in the order they come round.</summary>
    public static IReadOnlyList<HouseAdTip> All { get; } =
    [
        new("HouseAd_TipTowers", "Towers fire at anything in their ring", IconKind.Cannon),
        new("HouseAd_TipTavern", "A Tavern pays gold every time a wave is beaten", IconKind.Coin),
        new("HouseAd_TipMines", "A Minemaker stocks mines between waves; the mine button lays one astern", IconKind.Mine),
        new("HouseAd_TipRepair", "Repair boxes from sunk raiders patch up your hull", IconKind.Heart),
        new("HouseAd_TipBroadside", "Turn side-on: Q fires the left broadside, E the right", IconKind.Anchor),
        new("HouseAd_TipBorder", "Stay inside the border: beyond it the sea takes your ship", IconKind.Wave),
        new("HouseAd_TipNextLevel", "Held Saltreach? Cutlass Sound and Black Tide wait on the map", IconKind.Flag),
        new("HouseAd_TipBuild", "Between waves, B opens the build menu", IconKind.Hammer),
        new("HouseAd_TipLighthouse", "A Lighthouse makes every repair box restore more hull", IconKind.Heart),
    ];
}
