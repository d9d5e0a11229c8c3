using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// How loud each kind of sound is made, in LUFS as the mixer plays it at full volume (see <see cref="Loudness"/>;
/// a one-shot is measured as heard on its own). Every clip is levelled to its role's loudness, with its peaks
/// held at or under <see cref="PeakDb"/>.
/// <para>
/// The battle is built around the wave music. A hit is made 10 LU louder than it, so that a ball striking an
/// enemy abeam of the player's ship, 45 m from the ears and panned to one side (about 4 LU less), still sits
/// some 6 LU over the music; cannon fire and blasts are a step louder again. What the player picks up or does
/// in the interface is feedback, not news: a little over the music when it happens at the player's ship, well
/// under the guns. Loops are beds that play on many ships at once, so they stay far down. The stingers sit a
/// little over the music they close.
/// </para>
/// </summary>
public static class SoundLevels
{
    /// <summary>The highest peak of any clip, in dBFS: a little under full scale, so resampling and mixing never clip.</summary>
    public const float PeakDb = -1.1f;

    /// <summary>Cannon fire, exploding ships and mines.</summary>
    public const float Blast = -14f;

    /// <summary>A ball striking a ship, a building, an island or the water, and ships ramming.</summary>
    public const float Hit = -15f;

    /// <summary>Laying a mine, setting a building down, the shipwright's hammer, the refit fanfare.</summary>
    public const float Action = -21f;

    /// <summary>Collecting a chest, gunpowder or a repair box.</summary>
    public const float Pickup = -23f;

    /// <summary>The interface's clicks, blips and calls.</summary>
    public const float Interface = -24f;

    /// <summary>The fire on a burning ship (a loop).</summary>
    public const float BurningLoop = -27f;

    /// <summary>A ship's sailing loop: every ship plays one.</summary>
    public const float SailingLoop = -31f;

    /// <summary>The shore's surf and gulls under a whole level.</summary>
    public const float Ambience = -30f;

    /// <summary>The battle music, which every effect above is set against.</summary>
    public const float WaveMusic = -25f;

    /// <summary>The calmer pieces: the menu, the building phase and the lament after a loss.</summary>
    public const float CalmMusic = -26f;

    /// <summary>The wave-won and game-over stingers: a touch over the music they close.</summary>
    public const float Stinger = -22f;
}
