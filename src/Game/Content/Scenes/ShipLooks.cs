using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Which procedural look each ship kind gets. The shipped kinds each have their own hull, rig and paint;
/// a kind the data adds later is sized from its tuning and painted by its side.
/// </summary>
public static class ShipLooks
{
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color Deck = Color.FromHex("#A26A35");
    private static readonly Color Tar = Color.FromHex("#1E1B18");
    private static readonly Color TarDeck = Color.FromHex("#5C3A1E");
    private static readonly Color Cream = Color.FromHex("#F4EFE1");
    private static readonly Color Pennant = Color.FromHex("#2E6FD8");
    private static readonly Color BloodRed = Color.FromHex("#8E1B1B");
    private static readonly Color Charcoal = Color.FromHex("#2B2B2B");
    private static readonly Color Ochre = Color.FromHex("#B8862F");
    private static readonly Color Brass = Color.FromHex("#C9A227");

    /// <summary>The look of a ship kind.</summary>
    public static ShipLook For(ShipParams kind)
    {
        int guns = Math.Max(1, kind.CannonNumber);
        return kind.Name switch
        {
            "Gunboat White" => new(kind.Name, 7f, 2.4f, 0.9f, 1, SailKind.Square, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#F5F1E6")),
            "Corvette Blue" => new(kind.Name, 9f, 2.7f, 1f, 2, SailKind.Lateen, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#2E6FD8")),
            "Brig Green" => new(kind.Name, 11f, 3.3f, 1.15f, 2, SailKind.Square, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#3E9A4F")),
            "Frigate Gold" => new(kind.Name, 14.5f, 4f, 1.4f, 3, SailKind.Square, Color.FromHex("#6E4522"), Deck, Cream, Pennant, guns, Brass, 1.4f),
            "Raider Sloop" => new(kind.Name, 7.5f, 2.2f, 0.8f, 1, SailKind.Lateen, Tar, TarDeck, BloodRed, Charcoal, guns),
            "Pirate Brig" => new(kind.Name, 10.5f, 3.2f, 1.1f, 2, SailKind.Square, Tar, TarDeck, BloodRed, Charcoal, guns, Color.FromHex("#6B1414")),
            "Corsair Frigate" => new(kind.Name, 13f, 3.7f, 1.3f, 3, SailKind.Lateen, Tar, TarDeck, Charcoal, BloodRed, guns, BloodRed),
            "Black Galleon" => new(kind.Name, 16.5f, 4.8f, 1.7f, 3, SailKind.Square, Tar, TarDeck, Ochre, Charcoal, guns, Brass, 1.8f, Tattered: true),
            _ => Derived(kind, guns),
        };
    }

    // Longer for more guns and more hull; one mast per two guns, up to three.
    private static ShipLook Derived(ShipParams kind, int guns)
    {
        bool enemy = kind.EnemyValue > 0;
        float length = Math.Clamp(6f + guns * 1.6f + kind.Health / 120f, 6f, 18f);
        int masts = Math.Clamp((guns + 1) / 2, 1, 3);
        var sails = guns % 2 == 0 ? SailKind.Square : SailKind.Lateen;
        var sail = enemy ? (kind.EnemyValue >= 10 ? Charcoal : BloodRed) : Cream;
        return new ShipLook(kind.Name, length, length * 0.31f, 0.7f + length * 0.055f, masts, sails,
            enemy ? Tar : Wood, enemy ? TarDeck : Deck, sail, enemy ? Charcoal : Pennant, guns);
    }
}
