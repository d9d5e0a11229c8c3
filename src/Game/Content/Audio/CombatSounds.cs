using System.Diagnostics;
using Brinewatch.Engine;
using static Brinewatch.Game.SfxKit;

namespace Brinewatch.Game;

/// <summary>Every clip set of the fighting, in the order the sound manager lists them.</summary>
public sealed class CombatSoundSets
{
    public required AudioClip[] CannonFire { get; init; }
    public required AudioClip[] SetMine { get; init; }
    public required AudioClip[] CannonHitShip { get; init; }
    public required AudioClip[] CannonHitBuilding { get; init; }
    public required AudioClip[] CannonHitWater { get; init; }
    public required AudioClip[] CannonHitIsland { get; init; }
    public required AudioClip[] MineExplode { get; init; }
    public required AudioClip[] CollectGold { get; init; }
    public required AudioClip[] CollectMine { get; init; }
    public required AudioClip[] CollectRepairBox { get; init; }
    public required AudioClip[] PutBuilding { get; init; }
    public required AudioClip[] BurningShip { get; init; }
    public required AudioClip[] ShipUpgrade { get; init; }
    public required AudioClip[] ShipFix { get; init; }
    public required AudioClip[] ShipCollision { get; init; }
    public required AudioClip[] FloatingShip { get; init; }
    public required AudioClip[] ShipExplode { get; init; }

    /// <summary>How long making all of them took.</summary>
    public TimeSpan SynthesisTime { get; init; }

    /// <summary>Every set with its name and whether its clips play as loops.</summary>
    public IEnumerable<(string Name, AudioClip[] Clips, bool Loop)> All =>
    [
        ("cannon fire", CannonFire, false), ("set mine", SetMine, false), ("hit ship", CannonHitShip, false),
        ("hit building", CannonHitBuilding, false), ("hit water", CannonHitWater, false), ("hit island", CannonHitIsland, false),
        ("mine explode", MineExplode, false), ("collect gold", CollectGold, false), ("collect mine", CollectMine, false),
        ("collect repair box", CollectRepairBox, false), ("put building", PutBuilding, false), ("burning ship", BurningShip, true),
        ("ship upgrade", ShipUpgrade, false), ("ship fix", ShipFix, false), ("ship collision", ShipCollision, false),
        ("floating ship", FloatingShip, true), ("ship explode", ShipExplode, false),
    ];
}

/// <summary>
/// The sounds of the fighting, synthesized once per process on first use (from any thread; the recipes
/// run side by side) and shared by every level after that. Each set holds audibly different variants.
/// </summary>
public static class CombatSounds
{
    private static readonly Lazy<CombatSoundSets> _sets = new(Synthesize, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clip sets, made on the first call.</summary>
    public static CombatSoundSets Sets => _sets.Value;

    private static readonly Mode[] Wood = [new(1f, 1f, 0.07f), new(1.58f, 0.6f, 0.05f), new(2.35f, 0.5f, 0.035f), new(3.7f, 0.25f, 0.02f)];
    private static readonly Mode[] Coin = [new(1f, 1f, 0.2f), new(2.76f, 0.5f, 0.1f), new(5.4f, 0.3f, 0.05f), new(8.93f, 0.15f, 0.03f)];
    private static readonly Mode[] Iron = [new(1f, 1f, 0.09f), new(2.76f, 0.6f, 0.05f), new(5.4f, 0.4f, 0.03f), new(8.9f, 0.2f, 0.02f)];

    /// <summary>Makes every set afresh (the shared ones are made once, by <see cref="Sets"/>).</summary>
    public static CombatSoundSets Synthesize()
    {
        var clock = Stopwatch.StartNew();
        var recipes = new (string Name, int Count, Func<int, SoundBuffer> Recipe, float Lufs, bool Loop)[]
        {
            ("cannon fire", 3, CannonFire, SoundLevels.Blast, false),
            ("set mine", 3, SetMine, SoundLevels.Action, false),
            ("hit ship", 3, HitShip, SoundLevels.Hit, false),
            ("hit building", 3, HitBuilding, SoundLevels.Hit, false),
            ("hit water", 3, HitWater, SoundLevels.Hit, false),
            ("hit island", 3, HitIsland, SoundLevels.Hit, false),
            ("mine explode", 2, MineExplode, SoundLevels.Blast, false),
            ("collect gold", 3, CollectGold, SoundLevels.Pickup, false),
            ("collect mine", 3, CollectMine, SoundLevels.Pickup, false),
            ("collect repair box", 2, CollectRepairBox, SoundLevels.Pickup, false),
            ("put building", 3, PutBuilding, SoundLevels.Action, false),
            ("burning ship", 2, BurningShip, SoundLevels.BurningLoop, true),
            ("ship upgrade", 2, ShipUpgrade, SoundLevels.Action, false),
            ("ship fix", 2, ShipFix, SoundLevels.Action, false),
            ("ship collision", 3, ShipCollision, SoundLevels.Hit, false),
            ("floating ship", 2, FloatingShip, SoundLevels.SailingLoop, true),
            ("ship explode", 2, ShipExplode, SoundLevels.Blast, false),
        };
        var made = new AudioClip[recipes.Length][];
        // Each variant depends only on its own seeds, so running them side by side changes nothing.
        Parallel.For(0, recipes.Length, i =>
        {
            var r = recipes[i];
            var clips = new AudioClip[r.Count];
            for (int v = 0; v < r.Count; v++)
            {
                var b = r.Recipe(v).NormalizeLoudness(r.Lufs, SoundLevels.PeakDb, inSilence: !r.Loop);
                // A one-shot ends on silence; a loop's end already runs on into its start.
                if (!r.Loop) b.FadeOut(0.02f);
                clips[v] = b.ToClip($"{r.Name} {v + 1}");
            }
            made[i] = clips;
        });
        clock.Stop();
        int k = 0;
        return new CombatSoundSets
        {
            CannonFire = made[k++], SetMine = made[k++], CannonHitShip = made[k++], CannonHitBuilding = made[k++],
            CannonHitWater = made[k++], CannonHitIsland = made[k++], MineExplode = made[k++], CollectGold = made[k++],
            CollectMine = made[k++], CollectRepairBox = made[k++], PutBuilding = made[k++], BurningShip = made[k++],
            ShipUpgrade = made[k++], ShipFix = made[k++], ShipCollision = made[k++], FloatingShip = made[k++],
            ShipExplode = made[k++], SynthesisTime = clock.Elapsed,
        };
    }

    private static T Pick<T>(int v, params T[] values) => values[v % values.Length];

    // A deep boom with a crack on top and a rolling tail.
    private static SoundBuffer CannonFire(int v)
    {
        int s = 1000 + 31 * v;
        float low = Pick(v, 62f, 74f, 54f);
        return new SoundBuffer(Pick(v, 2.1f, 1.8f, 2.4f))
            .Thump(0f, low * 1.8f, low, 0.04f, 0.28f, 1f)
            .Thump(0f, low * 3.2f, low * 1.6f, 0.02f, 0.09f, 0.35f)
            .Noise(s, 0f, BiquadKind.BandPass, Pick(v, 1700f, 2100f, 1450f), 0.9f, 0.0005f, 0.03f, 1.5f)
            .Noise(s + 1, 0f, BiquadKind.HighPass, 3000f, 0.7f, 0.0005f, 0.012f, 0.7f)
            .Noise(s + 2, 0.005f, BiquadKind.LowPass, 1400f, 0.7f, 0.004f, 0.12f, 1.4f, hzEnd: 300f, sweep: 0.15f, pink: true)
            .Rumble(s + 3, 0.03f, Pick(v, 160f, 190f, 140f), 0.08f, Pick(v, 0.7f, 0.5f, 0.9f), 0.8f, roll: 0.6f)
            .Saturate(1.5f)
            .DcBlock()
            .FadeOut(0.3f);
    }

    // The mine drops off its rail with a clank and a rattle of chain, then splashes in.
    private static SoundBuffer SetMine(int v)
    {
        int s = 2000 + 31 * v;
        float splash = Pick(v, 0.32f, 0.4f, 0.27f);
        var b = new SoundBuffer(1.3f)
            .Modes(0f, Pick(v, 420f, 470f, 380f), Iron, 0.5f);
        Clinks(b, s, 0.02f, splash - 0.04f, Pick(v, 10, 13, 8), 1800f, 3400f, 0.35f);
        return b
            .Noise(s + 1, splash, BiquadKind.LowPass, 5000f, 0.7f, 0.004f, 0.22f, 1f, hzEnd: 400f, sweep: 0.2f)
            .Noise(s + 2, splash, BiquadKind.LowPass, 500f, 0.7f, 0.004f, 0.15f, 0.6f, pink: true)
            .Thump(splash, 140f, 80f, 0.03f, 0.08f, 0.5f)
            .Bubbles(s + 3, splash + 0.05f, 0.5f, 6, 350f, 1100f, 0.2f)
            .DcBlock();
    }

    // Timber takes a ball: a sharp crack, the hollow knock of planks, a crunch and flying splinters.
    private static SoundBuffer HitShip(int v)
    {
        int s = 3000 + 31 * v;
        var b = new SoundBuffer(Pick(v, 0.9f, 1f, 1.15f));
        // One plank breaks twice; another hit tears a longer run of splinters.
        if (v == 1) b.Noise(s + 5, 0.045f, BiquadKind.BandPass, 1900f, 1.2f, 0.0003f, 0.02f, 0.8f).Modes(0.045f, 210f, Wood, 0.6f);
        if (v == 2) b.Grains(s + 6, 0.15f, 0.8f, 30, 1800f, 5000f, 0.005f, 0.35f, thinning: 0.3f, q: 2f);
        return b
            .Noise(s, 0f, BiquadKind.BandPass, Pick(v, 2600f, 3100f, 2200f), 1.2f, 0.0003f, 0.015f, 1f)
            .Modes(0f, Pick(v, 150f, 175f, 130f), Wood, 0.9f)
            .Thump(0f, 120f, 70f, 0.03f, 0.07f, 0.5f)
            .Grains(s + 1, 0.005f, 0.18f, Pick(v, 40, 55, 30), 500f, 1800f, 0.006f, 0.5f, thinning: 0.06f, q: 1.5f)
            .Grains(s + 2, 0.03f, 0.55f, Pick(v, 14, 18, 22), 2500f, 6500f, 0.004f, 0.35f, thinning: 0.15f, q: 3f)
            .DcBlock();
    }

    // Stone: a dull thud, a short ring of the block and rubble trickling down.
    private static SoundBuffer HitBuilding(int v)
    {
        int s = 4000 + 31 * v;
        var b = new SoundBuffer(Pick(v, 1f, 1.1f, 1.3f));
        // A chunk of wall comes down after the ball; or the rubble runs on for longer.
        if (v == 1) b.Thump(0.22f, 120f, 70f, 0.02f, 0.06f, 0.55f).Noise(s + 5, 0.22f, BiquadKind.LowPass, 1200f, 0.8f, 0.001f, 0.05f, 0.6f, pink: true);
        if (v == 2) b.Grains(s + 6, 0.2f, 1f, 40, 700f, 3000f, 0.01f, 0.35f, thinning: 0.35f, q: 2f);
        return b
            .Thump(0f, Pick(v, 110f, 125f, 95f), 55f, 0.02f, 0.09f, 1f)
            .Noise(s, 0f, BiquadKind.LowPass, 900f, 0.8f, 0.001f, 0.06f, 0.9f, pink: true)
            .Noise(s + 1, 0f, BiquadKind.BandPass, 1800f, 1.5f, 0.0005f, 0.01f, 0.5f)
            .Modes(0f, Pick(v, 310f, 340f, 280f), [new(1f, 0.6f, 0.03f), new(1.7f, 0.4f, 0.02f), new(2.9f, 0.3f, 0.012f)], 0.4f)
            .Grains(s + 2, 0.06f, 0.8f, Pick(v, 30, 38, 46), 900f, 4000f, 0.008f, 0.4f, thinning: 0.18f, q: 2f)
            .Noise(s + 3, 0.02f, BiquadKind.BandPass, 2500f, 0.6f, 0.05f, 0.25f, 0.12f)
            .DcBlock();
    }

    // A splash: noise through a falling low-pass, the plunge, the water falling back and bubbles.
    private static SoundBuffer HitWater(int v)
    {
        int s = 5000 + 31 * v;
        return new SoundBuffer(1.2f)
            .Noise(s, 0f, BiquadKind.LowPass, 6000f, 0.8f, 0.003f, Pick(v, 0.16f, 0.19f, 0.22f), 1f, hzEnd: 350f, sweep: 0.18f)
            .Noise(s + 1, 0f, BiquadKind.HighPass, 3000f, 0.7f, 0.002f, 0.05f, 0.3f)
            .Thump(0f, Pick(v, 180f, 210f, 150f), 90f, 0.03f, 0.06f, 0.45f)
            .Noise(s + 2, 0.08f, BiquadKind.BandPass, 1200f, 0.8f, 0.05f, 0.25f, 0.35f)
            .Bubbles(s + 3, 0.05f, 0.55f, Pick(v, 8, 10, 12), 300f, 1400f, 0.3f)
            .DcBlock();
    }

    // Sand and earth: a soft thump and a spray of grit.
    private static SoundBuffer HitIsland(int v)
    {
        int s = 6000 + 31 * v;
        var b = new SoundBuffer(Pick(v, 0.8f, 0.9f, 1f));
        // The ball bounces once in the sand, or throws up a longer shower of grit.
        if (v == 1) b.Thump(0.16f, 90f, 55f, 0.02f, 0.05f, 0.45f).Noise(s + 5, 0.16f, BiquadKind.LowPass, 700f, 0.7f, 0.002f, 0.06f, 0.5f, pink: true);
        if (v == 2) b.Noise(s + 6, 0.05f, BiquadKind.BandPass, 4500f, 0.8f, 0.05f, 0.3f, 0.3f);
        return b
            .Thump(0f, Pick(v, 95f, 105f, 85f), 50f, 0.025f, 0.08f, 1f)
            .Noise(s, 0f, BiquadKind.LowPass, Pick(v, 600f, 700f, 800f), 0.7f, 0.002f, 0.09f, 1f, pink: true)
            .Noise(s + 1, 0.01f, BiquadKind.BandPass, 3500f, 0.7f, 0.01f, 0.14f, 0.25f)
            .Grains(s + 2, 0.03f, 0.5f, Pick(v, 25, 32, 18), 1500f, 5000f, 0.004f, 0.2f, thinning: 0.12f)
            .DcBlock();
    }

    // Under water: a deep, muffled boom, the column of spray rising and falling back, big bubbles.
    private static SoundBuffer MineExplode(int v)
    {
        int s = 7000 + 31 * v;
        float spray = Pick(v, 0.25f, 0.35f);
        return new SoundBuffer(3f)
            .Thump(0f, Pick(v, 70f, 60f), 32f, 0.12f, 0.55f, 1f)
            .Thump(0f, 140f, 60f, 0.05f, 0.15f, 0.4f)
            .Noise(s, 0f, BiquadKind.LowPass, 450f, 0.9f, 0.006f, 0.35f, 1f, hzEnd: 150f, sweep: 0.4f, pink: true)
            .Rumble(s + 1, 0.02f, 120f, 0.05f, 0.6f, 0.8f, roll: 0.5f)
            .Noise(s + 2, spray, BiquadKind.LowPass, 7000f, 0.7f, 0.15f, 0.45f, 0.7f, hzEnd: 1200f, sweep: 0.8f)
            .Noise(s + 3, spray + 0.05f, BiquadKind.HighPass, 2500f, 0.7f, 0.1f, 0.5f, 0.25f)
            .Bubbles(s + 4, 0.1f, 1.5f, 14, 150f, 600f, 0.25f)
            .Saturate(1.3f)
            .DcBlock()
            .FadeOut(0.4f);
    }

    // Two bright coin chimes a fifth apart and a little jingle.
    private static SoundBuffer CollectGold(int v)
    {
        int s = 8000 + 31 * v;
        float f = Pick(v, 1760f, 1975f, 1568f);
        var b = new SoundBuffer(0.8f)
            .Modes(0f, f, Coin, 0.6f)
            .Modes(Pick(v, 0.085f, 0.1f, 0.07f), f * 1.5f, Coin, 0.55f)
            .Noise(s, 0f, BiquadKind.HighPass, 5000f, 0.7f, 0.0003f, 0.006f, 0.3f);
        // A bigger haul rings a third coin an octave up.
        if (v == 2) b.Modes(0.2f, f * 2f, Coin, 0.5f);
        return Clinks(b, s + 1, 0.02f, 0.25f, 4 + 3 * v, 3000f, 6000f, 0.12f);
    }

    // A powder barrel knocked on: a hollow wooden knock (twice for some).
    private static SoundBuffer CollectMine(int v)
    {
        int s = 9000 + 31 * v;
        float body = Pick(v, 120f, 135f, 110f);
        var b = new SoundBuffer(0.6f)
            .Modes(0f, body, Wood, 0.8f)
            .Noise(s, 0f, BiquadKind.BandPass, 1200f, 1.5f, 0.0005f, 0.008f, 0.5f)
            .Thump(0f, body * 1.6f, body, 0.02f, 0.05f, 0.5f);
        if (v != 1)
            b.Modes(Pick(v, 0.14f, 0f, 0.17f), body * 1.06f, Wood, 0.55f)
             .Noise(s + 1, Pick(v, 0.14f, 0f, 0.17f), BiquadKind.BandPass, 1300f, 1.5f, 0.0005f, 0.008f, 0.35f);
        // The powder shifts inside.
        return b.Grains(s + 2, 0.02f, 0.25f, 12, 2000f, 5000f, 0.003f, 0.12f).DcBlock();
    }

    // A crate of tools: hammer taps, and for one a creak of the lid.
    private static SoundBuffer CollectRepairBox(int v)
    {
        int s = 10000 + 31 * v;
        var b = new SoundBuffer(0.9f);
        float[] taps = v == 0 ? [0f, 0.16f, 0.32f] : [0f, 0.12f, 0.3f];
        for (int i = 0; i < taps.Length; i++) HammerTap(b, s + i, taps[i], Pick(v, 1300f, 1150f) * (1f + 0.03f * i), 220f, i == 2 ? 1f : 0.75f);
        if (v == 1) b.Creak(s + 9, 0.45f, 0.35f, 90f, 140f, 650f, 0.35f);
        return b.DcBlock();
    }

    // A building set down: a heavy thunk of timber on stone, and settling grit.
    private static SoundBuffer PutBuilding(int v)
    {
        int s = 11000 + 31 * v;
        var b = new SoundBuffer(1f)
            .Thump(0f, 130f, 65f, 0.02f, 0.1f, 1f)
            .Modes(0f, Pick(v, 180f, 200f, 165f), Wood, 0.7f)
            .Noise(s, 0f, BiquadKind.LowPass, 1200f, 0.7f, 0.002f, 0.08f, 0.8f, pink: true)
            .Noise(s + 1, 0.01f, BiquadKind.BandPass, 2200f, 0.6f, 0.03f, 0.2f, 0.12f)
            .Grains(s + 2, 0.05f, 0.4f, 10, 800f, 2500f, 0.006f, 0.25f, thinning: 0.1f);
        if (v == 1) b.Thump(0.18f, 150f, 80f, 0.02f, 0.06f, 0.45f).Modes(0.18f, 230f, Wood, 0.35f);
        if (v == 2) b.Modes(0.12f, 900f, Iron, 0.3f).Thump(0.3f, 110f, 70f, 0.02f, 0.05f, 0.4f);
        return b.DcBlock();
    }

    // A loop of fire: a low flickering roar, a hiss, and crackles and pops that fold round the seam.
    private static SoundBuffer BurningShip(int v)
    {
        int s = 12000 + 31 * v;
        float length = Pick(v, 4f, 5f), fade = 0.5f;
        var noise = new NoiseSource(s);
        var hissNoise = new NoiseSource(s + 1);
        var roar = Biquad.LowPass(Pick(v, 350f, 280f), 0.8f);
        var hiss = Biquad.BandPass(3000f, 0.5f);
        var b = new SoundBuffer(length + fade)
            .Add(t =>
            {
                float flicker = 0.7f + 0.3f * (0.5f * MathF.Sin(2f * MathF.PI * 0.7f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 1.9f * t + 1f)
                    + 0.2f * MathF.Sin(2f * MathF.PI * 4.3f * t + 2f));
                return (roar.Process(noise.Pink()) * 1.2f + hiss.Process(hissNoise.White()) * 0.08f) * flicker;
            })
            .DcBlock()
            .LoopCrossfade(fade);
        return b
            .Grains(s + 2, 0f, length, Pick(v, 110, 140), 1500f, 6000f, 0.0025f, 0.8f, q: 2f, wrap: true)
            .Grains(s + 3, 0f, length, Pick(v, 12, 18), 300f, 900f, 0.012f, 0.9f, q: 1.5f, wrap: true);
    }

    // Refit: a bright, rising flourish of horns with a shimmer.
    private static SoundBuffer ShipUpgrade(int v)
    {
        int s = 13000 + 31 * v;
        var b = new SoundBuffer(1.8f);
        if (v == 0)
        {
            b.Horn(0f, Notes.Frequency("D5"), 0.08f, 0.5f).Horn(0.1f, Notes.Frequency("F#5"), 0.08f, 0.5f)
             .Horn(0.2f, Notes.Frequency("A5"), 0.08f, 0.5f)
             .Horn(0.3f, Notes.Frequency("D6"), 0.7f, 0.55f, 0.4f).Horn(0.3f, Notes.Frequency("A5"), 0.7f, 0.35f, 0.4f)
             .Horn(0.3f, Notes.Frequency("D5"), 0.7f, 0.35f, 0.4f, 0.7f);
        }
        else
        {
            b.Horn(0f, Notes.Frequency("A4"), 0.1f, 0.5f).Horn(0.12f, Notes.Frequency("D5"), 0.1f, 0.5f)
             .Horn(0.24f, Notes.Frequency("E5"), 0.06f, 0.45f).Horn(0.32f, Notes.Frequency("F#5"), 0.06f, 0.45f)
             .Horn(0.42f, Notes.Frequency("A5"), 0.65f, 0.55f, 0.45f).Horn(0.42f, Notes.Frequency("F#5"), 0.65f, 0.35f, 0.45f)
             .Horn(0.42f, Notes.Frequency("D4"), 0.65f, 0.4f, 0.45f, 0.6f);
        }
        float top = v == 0 ? 0.3f : 0.42f;
        b.Noise(s, top, BiquadKind.HighPass, 6000f, 0.7f, 0.01f, 0.35f, 0.08f);
        return Clinks(b, s + 1, top, 0.6f, 6, 4000f, 8000f, 0.06f).DcBlock();
    }

    // The shipwright at work: hammer blows, then the timber settles.
    private static SoundBuffer ShipFix(int v)
    {
        int s = 14000 + 31 * v;
        var b = new SoundBuffer(1.3f);
        float[] blows = v == 0 ? [0f, 0.22f, 0.44f, 0.66f] : [0f, 0.18f, 0.36f, 0.62f, 0.8f];
        for (int i = 0; i < blows.Length; i++)
            HammerTap(b, s + i, blows[i], Pick(v, 1000f, 1250f) * (1f + 0.05f * (i % 2)), Pick(v, 160f, 190f), i == blows.Length - 1 ? 1f : 0.8f);
        return b.Creak(s + 9, blows[^1] + 0.15f, 0.4f, 60f, 45f, 480f, 0.3f).DcBlock();
    }

    // Ramming: a heavy blow, timbers crushing and splintering, and the hull groaning.
    private static SoundBuffer ShipCollision(int v)
    {
        int s = 15000 + 31 * v;
        return new SoundBuffer(1.5f)
            .Thump(0f, 80f, 42f, 0.05f, 0.18f, 1f)
            .Noise(s, 0f, BiquadKind.LowPass, 900f, 0.7f, 0.003f, 0.15f, 0.9f, pink: true)
            .Grains(s + 1, 0f, 0.35f, Pick(v, 70, 90, 55), 400f, 2000f, 0.007f, 0.6f, thinning: 0.1f, q: 1.5f)
            .Noise(s + 2, 0f, BiquadKind.BandPass, 2200f, 1f, 0.0003f, 0.02f, 0.8f)
            .Grains(s + 3, 0.05f, 0.7f, 20, 2500f, 7000f, 0.004f, 0.35f, thinning: 0.2f)
            .Creak(s + 4, 0.12f, Pick(v, 0.9f, 1.1f, 1.3f), 70f, 35f, Pick(v, 380f, 420f, 340f), 0.45f)
            .Modes(0f, Pick(v, 95f, 105f, 85f), Wood, 0.6f)
            .DcBlock();
    }

    // A loop of a ship at sea: soft wash, water lapping at the hull and the creak of the timbers and ropes.
    private static SoundBuffer FloatingShip(int v)
    {
        int s = 16000 + 31 * v;
        float length = Pick(v, 6f, 7f), fade = 1f;
        var noise = new NoiseSource(s);
        var wash = Biquad.LowPass(700f, 0.7f);
        var b = new SoundBuffer(length + fade)
            .Add(t => wash.Process(noise.Pink()) * (0.65f + 0.35f * MathF.Sin(2f * MathF.PI * t / 3.1f)))
            .DcBlock()
            .LoopCrossfade(fade);
        var random = new GameRandom(s + 1);
        int laps = v == 0 ? 5 : 6;
        for (int i = 0; i < laps; i++)
        {
            float at = (i + random.Range(0.1f, 0.7f)) * length / laps;
            b.Noise(s + 10 + i, at, BiquadKind.LowPass, 1800f, 0.7f, 0.02f, 0.12f, random.Range(0.3f, 0.5f), hzEnd: 400f, sweep: 0.15f, wrap: true)
             .Bubbles(s + 20 + i, at + 0.05f, 0.25f, 3, 400f, 1000f, 0.08f, wrap: true);
        }
        b.Creak(s + 2, Pick(v, 0.8f, 1.5f), Pick(v, 0.9f, 1.1f), 40f, 85f, Pick(v, 560f, 620f), 0.22f, wrap: true)
         .Creak(s + 3, Pick(v, 3.6f, 4.6f), Pick(v, 0.7f, 0.8f), 110f, 60f, Pick(v, 700f, 520f), 0.2f, wrap: true)
         .Creak(s + 4, Pick(v, 5.3f, 3f), 0.35f, 150f, 200f, 1100f, 0.14f, wrap: true);
        return b;
    }

    // A ship blows up: the blast, its rumble, burning debris, the hull breaking and wreckage falling in the sea.
    private static SoundBuffer ShipExplode(int v)
    {
        int s = 17000 + 31 * v;
        return new SoundBuffer(3.2f)
            .Thump(0f, Pick(v, 75f, 65f), 35f, 0.08f, 0.45f, 1f)
            .Noise(s, 0f, BiquadKind.LowPass, 3500f, 0.7f, 0.002f, 0.3f, 1f, hzEnd: 250f, sweep: 0.35f, pink: true)
            .Noise(s + 1, 0f, BiquadKind.BandPass, 1500f, 0.8f, 0.0005f, 0.03f, 0.7f)
            .Rumble(s + 2, 0.03f, 200f, 0.06f, 0.8f, 0.9f, roll: 0.6f)
            .Grains(s + 3, 0.05f, 2f, 80, 1000f, 6000f, 0.003f, 0.4f, thinning: 0.6f)
            .Grains(s + 4, 0.02f, 0.5f, 50, 400f, 1800f, 0.008f, 0.5f, thinning: 0.15f, q: 1.5f)
            .Creak(s + 5, 0.5f, Pick(v, 1.4f, 1.7f), 60f, 25f, Pick(v, 300f, 360f), 0.35f)
            .Noise(s + 6, Pick(v, 1f, 1.2f), BiquadKind.LowPass, 4000f, 0.7f, 0.05f, 0.3f, 0.3f, hzEnd: 500f, sweep: 0.4f)
            .Saturate(1.4f)
            .DcBlock()
            .FadeOut(0.4f);
    }

    // Short iron clinks at random times: chain links, coins.
    private static SoundBuffer Clinks(SoundBuffer b, int seed, float start, float span, int count, float lowHz, float highHz, float gain)
    {
        var random = new GameRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float hz = lowHz * MathF.Pow(highHz / lowHz, random.Value);
            b.Modes(start + random.Range(0f, span), hz, [new(1f, 1f, 0.012f), new(2.4f, 0.5f, 0.008f), new(4.1f, 0.3f, 0.005f)],
                gain * random.Range(0.4f, 1f));
        }
        return b;
    }

    // A hammer on a nail in timber: the ring of iron, the knock of wood and the click of the blow.
    private static void HammerTap(SoundBuffer b, int seed, float at, float metal, float wood, float gain)
    {
        b.Modes(at, metal, [new(1f, 0.7f, 0.04f), new(2.2f, 0.5f, 0.025f), new(3.6f, 0.3f, 0.015f)], 0.5f * gain)
         .Modes(at, wood, [new(1f, 1f, 0.04f), new(2.4f, 0.5f, 0.02f)], 0.6f * gain)
         .Noise(seed, at, BiquadKind.BandPass, 2500f, 1.2f, 0.0003f, 0.006f, 0.6f * gain);
    }
}
