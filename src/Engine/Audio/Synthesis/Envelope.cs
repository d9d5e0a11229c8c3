namespace Brinewatch.Engine;

/// <summary>Amplitude envelopes as functions of seconds since the note began.</summary>
public static class Envelope
{
    /// <summary>
    /// Attack, decay, sustain, release. The note is held for <paramref name="held"/> seconds; the
    /// release falls linearly from wherever the envelope was when it was let go.
    /// </summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Hold(t, attack, decay, sustain);
        if (release <= 0f) return 0f;
        float r = (t - held) / release;
        return r >= 1f ? 0f : Hold(held, attack, decay, sustain) * (1f - r);
    }

    /// <summary>Exponential decay from 1: after <paramref name="timeConstant"/> seconds it is at 1/e (about -8.7 dB).</summary>
    public static float Decay(float t, float timeConstant) =>
        t < 0f ? 0f : timeConstant <= 0f ? 0f : MathF.Exp(-t / timeConstant);

    /// <summary>A linear rise over <paramref name="attack"/> seconds (a millisecond or two stops the click) then exponential decay: hits, plucks, thumps.</summary>
    public static float Hit(float t, float attack, float timeConstant)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return Decay(t - attack, timeConstant);
    }

    private static float Hold(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) return 1f + (sustain - 1f) * (t / decay);
        return sustain;
    }
}
