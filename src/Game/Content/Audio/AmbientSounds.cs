using Brinewatch.Engine;
using static Brinewatch.Game.SfxKit;

namespace Brinewatch.Game;

/// <summary>The sound bed of a level, synthesized once per process on first use: surf rolling in and gulls far off.</summary>
public static class AmbientSounds
{
    private const float Length = 12f;

    private static readonly Lazy<AudioClip> _shore = new(MakeShore);

    /// <summary>A twelve-second loop of surf in three swells with a few distant gull calls.</summary>
    public static AudioClip Shore => _shore.Value;

    private static AudioClip MakeShore()
    {
        const float fade = 1f;
        var body = new NoiseSource(301);
        var foam = new NoiseSource(302);
        var low = Biquad.LowPass(650f, 0.7f);
        var hiss = Biquad.BandPass(3500f, 0.6f);
        var b = new SoundBuffer(Length + fade)
            .Add(t =>
            {
                // Three swells a loop, so the crossfade joins two swells at the same point of their rise.
                float swell = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 3f * t / Length);
                // The foam hisses as each wave breaks, a little after its crest.
                float breaking = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * (3f * t / Length - 0.12f));
                return low.Process(body.Pink()) * (0.35f + 0.65f * swell) + hiss.Process(foam.White()) * 0.12f * breaking * breaking * breaking;
            })
            .DcBlock()
            .LoopCrossfade(fade);
        var random = new GameRandom(303);
        float[] calls = [1.3f, 5.8f, 9.4f];
        for (int c = 0; c < calls.Length; c++)
        {
            int syllables = 2 + random.Range(0, 3);
            float at = calls[c], pitch = random.Range(0.85f, 1.15f);
            for (int k = 0; k < syllables; k++)
            {
                float length = random.Range(0.18f, 0.28f);
                Gull(b, at, length, 2100f * pitch, 1350f * pitch, random.Range(0.08f, 0.13f));
                at += length + random.Range(0.06f, 0.14f);
            }
        }
        return b.NormalizeLoudness(SoundLevels.Ambience, SoundLevels.PeakDb).ToClip("ambient shore");
    }

    // A far gull's cry: a falling, slightly rough tone, dulled by distance.
    private static void Gull(SoundBuffer b, float start, float length, float from, float to, float gain)
    {
        var osc = new Oscillator(0);
        var dull = Biquad.LowPass(3000f, 0.7f);
        b.Voice(t =>
        {
            float x = t / length;
            float hz = from + (to - from) * MathF.Sqrt(x);
            float s = osc.Sine(hz);
            // Odd harmonics from a soft clip give it a reedy edge; a fast flutter roughens it.
            float voice = MathF.Tanh(2.5f * s) * (1f - 0.25f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 45f * t)));
            float envelope = MathF.Sin(MathF.PI * x) * MathF.Min(1f, 6f * x);
            return dull.Process(voice) * envelope;
        }, start, length, gain, wrap: true);
    }
}
