using System.Runtime.CompilerServices;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The layers the game's sound recipes are made of: pitched thumps, filtered noise, struck modes,
/// scattered grains, creaks, bubbles and horn notes. Every layer is seeded, so a recipe always gives
/// the same sound; layers added with wrap fold what runs past the end back to the start, for loops.
/// </summary>
internal static class SfxKit
{
    private const float Rate = AudioSystem.SampleRate;

    /// <summary>One resonance of a struck body: its frequency as a ratio of the fundamental, its level and its time constant.</summary>
    public readonly record struct Mode(float Ratio, float Amp, float Decay);

    /// <summary>Adds a voice from <paramref name="start"/> for <paramref name="length"/> seconds; with wrap, frames past the end land on the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundBuffer Voice(this SoundBuffer b, Func<float, float> voice, float start, float length, float gain = 1f, bool wrap = false)
    {
        if (!wrap) return b.Add(voice, start, length, gain);
        var samples = b.Samples;
        int frames = b.Frames;
        int first = (int)MathF.Round(start * Rate);
        int count = Math.Min(frames, SoundBuffer.SecondsToFrames(length));
        for (int k = 0; k < count; k++)
        {
            int f = ((first + k) % frames + frames) % frames;
            samples[f] += voice(k / Rate) * gain;
        }
        return b;
    }

    /// <summary>A sine whose pitch falls from <paramref name="from"/> towards <paramref name="to"/> (glide time constant) under a hit envelope.</summary>
    public static SoundBuffer Thump(this SoundBuffer b, float start, float from, float to, float glide, float decay, float gain, float attack = 0.002f)
    {
        var osc = new Oscillator(0);
        var env = new HitEnvelope(attack, decay);
        float bend = from - to, bendKeep = MathF.Exp(-1f / (glide * Rate));
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float _) =>
        {
            float s = osc.Sine(to + bend) * env.Next();
            bend *= bendKeep;
            return s;
        }, start, attack + decay * 8f, gain);
    }

    /// <summary>
    /// Noise through a filter under a hit envelope. With <paramref name="hzEnd"/> above 0 the cutoff glides
    /// there from <paramref name="hz"/> with the <paramref name="sweep"/> time constant.
    /// </summary>
    public static SoundBuffer Noise(this SoundBuffer b, int seed, float start, BiquadKind kind, float hz, float q, float attack, float decay,
        float gain, float hzEnd = 0f, float sweep = 1f, bool pink = false, float length = 0f, bool wrap = false)
    {
        var noise = new NoiseSource(seed);
        var filter = new Biquad(kind, hz, q);
        var env = new HitEnvelope(attack, decay);
        int n = 0;
        float len = length > 0f ? length : attack + decay * 8f;
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) =>
        {
            // Moving the cutoff every 16 samples is smooth enough and a good deal cheaper.
            if (hzEnd > 0f && (n++ & 15) == 0) filter.Set(hzEnd + (hz - hzEnd) * MathF.Exp(-t / sweep));
            return filter.Process(pink ? noise.Pink() : noise.White()) * env.Next();
        }, start, len, gain, wrap);
    }

    /// <summary>A struck body: decaying sines at the given ratios of <paramref name="hz"/>; a mode too high for the sample rate is left out.</summary>
    public static SoundBuffer Modes(this SoundBuffer b, float start, float hz, Mode[] modes, float gain, float attack = 0.0008f, bool wrap = false)
    {
        float longest = 0f;
        int count = 0;
        // Each mode is a phasor turned and shrunk a little every sample: no sine or exponential per sample.
        var re = new float[modes.Length];
        var im = new float[modes.Length];
        var turnRe = new float[modes.Length];
        var turnIm = new float[modes.Length];
        var amp = new float[modes.Length];
        foreach (var m in modes)
        {
            float f = hz * m.Ratio;
            if (!Waveform.KeepsPartial(f)) continue;
            longest = MathF.Max(longest, m.Decay);
            float w = 2f * MathF.PI * f / Rate, keep = MathF.Exp(-1f / (m.Decay * Rate));
            re[count] = 1f;
            turnRe[count] = MathF.Cos(w) * keep;
            turnIm[count] = MathF.Sin(w) * keep;
            amp[count] = m.Amp;
            count++;
        }
        if (count == 0) return b;
        int attackFrames = Math.Max(1, (int)(attack * Rate)), frame = 0;
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float _) =>
        {
            float s = 0f;
            for (int i = 0; i < count; i++)
            {
                s += amp[i] * im[i];
                float r = re[i];
                re[i] = r * turnRe[i] - im[i] * turnIm[i];
                im[i] = r * turnIm[i] + im[i] * turnRe[i];
            }
            return frame < attackFrames ? s * (frame++ / (float)attackFrames) : s;
        }, start, attack + longest * 7f, gain, wrap);
    }

    /// <summary>
    /// Tiny band-passed noise hits scattered over <paramref name="span"/> seconds after <paramref name="start"/>,
    /// thinning out with the <paramref name="thinning"/> time constant (0 keeps them even): debris, splinters, crackle.
    /// </summary>
    public static SoundBuffer Grains(this SoundBuffer b, int seed, float start, float span, int count, float lowHz, float highHz, float decay,
        float gain, float thinning = 0f, float q = 2.5f, bool wrap = false)
    {
        var random = new GameRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float at = thinning > 0f
                ? MathF.Min(span, -thinning * MathF.Log(MathF.Max(1e-4f, random.Value)))
                : random.Range(0f, span);
            float hz = lowHz * MathF.Pow(highHz / lowHz, random.Value);
            float level = random.Range(0.25f, 1f) * (thinning > 0f ? MathF.Exp(-at / (thinning * 3f)) : 1f);
            float tau = decay * random.Range(0.6f, 1.4f);
            b.Noise(seed * 7919 + i, start + at, BiquadKind.BandPass, hz, q, 0.0005f, tau, gain * level, wrap: wrap);
        }
        return b;
    }

    /// <summary>
    /// A creak: stick-slip pulses at a rate that wanders from <paramref name="rateFrom"/> to <paramref name="rateTo"/> hertz,
    /// ringing through two wooden resonances, swelling in and out over its length.
    /// </summary>
    public static SoundBuffer Creak(this SoundBuffer b, int seed, float start, float length, float rateFrom, float rateTo, float body, float gain, bool wrap = false)
    {
        var random = new GameRandom(seed);
        var low = Biquad.BandPass(body, 6f);
        var high = Biquad.BandPass(body * 2.3f, 7f);
        // A band-pass answers a single-sample pulse with about sin(w) / 2Q; scale the pulses up to ring near full level.
        float lowKick = 12f / MathF.Sin(2f * MathF.PI * body / Rate), highKick = 14f / MathF.Sin(2f * MathF.PI * body * 2.3f / Rate);
        var smooth = OnePole.LowPass(4000f);
        double phase = 0;
        float wobble = random.Range(2f, 4f), wobblePhase = random.Range(0f, 6.28f);
        float rate = rateFrom, swell = 0f;
        int n = 0;
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) =>
        {
            if ((n++ & 15) == 0)
            {
                float x = t / length;
                rate = (rateFrom + (rateTo - rateFrom) * x) * (1f + 0.12f * MathF.Sin(2f * MathF.PI * wobble * t + wobblePhase));
                swell = MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(x, 0f, 1f)), 0.6f);
            }
            phase += rate / Rate;
            float pulse = 0f;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                pulse = random.Range(0.5f, 1f);
            }
            float s = low.Process(pulse * lowKick) + 0.6f * high.Process(pulse * highKick);
            return smooth.Process(s) * swell;
        }, start, length, gain, wrap);
    }

    /// <summary>A bubble: a sine that rises in pitch as it dies away.</summary>
    public static SoundBuffer Bubble(this SoundBuffer b, float start, float hz, float decay, float gain, bool wrap = false)
    {
        var osc = new Oscillator(0);
        var env = new HitEnvelope(0.001f, decay);
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) => osc.Sine(hz * (1f + 0.8f * t / decay)) * env.Next(), start, decay * 8f, gain, wrap);
    }

    /// <summary>Several bubbles of random pitch and size over a span.</summary>
    public static SoundBuffer Bubbles(this SoundBuffer b, int seed, float start, float span, int count, float lowHz, float highHz, float gain, bool wrap = false)
    {
        var random = new GameRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float hz = lowHz * MathF.Pow(highHz / lowHz, random.Value);
            // Bigger bubbles are lower and last longer.
            float decay = 0.012f * MathF.Sqrt(1000f / hz) * random.Range(0.8f, 1.3f);
            b.Bubble(start + random.Range(0f, span), hz, decay, gain * random.Range(0.3f, 1f), wrap);
        }
        return b;
    }

    /// <summary>
    /// A low rumble of filtered pink noise whose level rolls (three slow, unrelated swells), under an envelope
    /// that rises over <paramref name="attack"/> and falls with <paramref name="decay"/>.
    /// </summary>
    public static SoundBuffer Rumble(this SoundBuffer b, int seed, float start, float hz, float attack, float decay, float gain, float roll = 0.5f)
    {
        var noise = new NoiseSource(seed);
        var lp = Biquad.LowPass(hz, 0.9f);
        var lp2 = Biquad.LowPass(hz * 1.5f);
        var random = new GameRandom(seed + 1);
        float p1 = random.Range(0f, 6.28f), p2 = random.Range(0f, 6.28f), p3 = random.Range(0f, 6.28f);
        var env = new HitEnvelope(attack, decay);
        float rolling = 1f;
        int n = 0;
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) =>
        {
            // The swells are a few hertz: working them out every 32 samples is plenty.
            if ((n++ & 31) == 0)
                rolling = 1f + roll * (MathF.Sin(2f * MathF.PI * 2.3f * t + p1) * 0.5f + MathF.Sin(2f * MathF.PI * 3.7f * t + p2) * 0.3f
                    + MathF.Sin(2f * MathF.PI * 6.1f * t + p3) * 0.2f);
            return lp2.Process(lp.Process(noise.Pink())) * env.Next() * rolling;
        }, start, attack + decay * 7f, gain * 3f);
    }

    /// <summary>A brassy note: two detuned saws through a low-pass that opens with the envelope, with a late vibrato.</summary>
    public static SoundBuffer Horn(this SoundBuffer b, float start, float hz, float held, float gain, float release = 0.15f, float brightness = 1f)
    {
        var o1 = new Oscillator(0);
        var o2 = new Oscillator(0.37);
        var lp = Biquad.LowPass(600f, 0.8f);
        int n = 0;
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) =>
        {
            float env = Envelope.Adsr(t, 0.025f, 0.1f, 0.7f, release, held);
            if ((n++ & 7) == 0) lp.Set((500f + 3800f * env) * brightness);
            float vib = 1f + 0.005f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            return lp.Process(0.55f * o1.Saw(hz * vib) + 0.45f * o2.Saw(hz * vib * 1.005f)) * env;
        }, start, held + release, gain);
    }

    /// <summary>A squeeze-box note: detuned saws and a square, softened, with a slow tremolo.</summary>
    public static SoundBuffer Reed(this SoundBuffer b, float start, float hz, float held, float gain, float release = 0.3f)
    {
        var o1 = new Oscillator(0);
        var o2 = new Oscillator(0.21);
        var o3 = new Oscillator(0.55);
        var lp = Biquad.LowPass(1900f, 0.7f);
        return b.Voice([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float t) =>
        {
            float env = Envelope.Adsr(t, 0.06f, 0.2f, 0.8f, release, held);
            float tremolo = 1f - 0.18f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 4.8f * t));
            float s = 0.4f * o1.Saw(hz * 0.997f) + 0.4f * o2.Saw(hz * 1.003f) + 0.25f * o3.Square(hz * 2f, 0.3f);
            return lp.Process(s) * env * tremolo;
        }, start, held + release, gain);
    }

    /// <summary>A plucked string: a few harmonics, the higher dying sooner.</summary>
    public static SoundBuffer Pluck(this SoundBuffer b, float start, float hz, float decay, float gain) =>
        b.Modes(start, hz, [new(1f, 1f, decay), new(2f, 0.5f, decay * 0.6f), new(3f, 0.25f, decay * 0.4f), new(4.01f, 0.12f, decay * 0.3f)], gain, 0.002f);

    /// <summary>Removes the DC and the inaudible sub-bass a thump's envelope leaves.</summary>
    public static SoundBuffer DcBlock(this SoundBuffer b, float hz = 25f)
    {
        var hp = OnePole.HighPass(hz);
        return b.Apply([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float _, float x) => hp.Process(x));
    }

    /// <summary>A gentle saturation that rounds the loudest peaks of a blast.</summary>
    public static SoundBuffer Saturate(this SoundBuffer b, float drive)
    {
        float peak = b.Peak;
        if (peak <= 1e-9f) return b;
        float scale = drive / peak, norm = 1f / MathF.Tanh(drive);
        return b.Apply([MethodImpl(MethodImplOptions.AggressiveOptimization)] (float _, float x) => MathF.Tanh(x * scale) * norm);
    }

    /// <summary>A linear rise then exponential decay worked out one sample at a time by multiplying.</summary>
    private struct HitEnvelope
    {
        private readonly int _attackFrames;
        private readonly float _keep;
        private float _value;
        private int _frame;

        public HitEnvelope(float attack, float decay)
        {
            _attackFrames = Math.Max(1, (int)MathF.Round(attack * Rate));
            _keep = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 0f;
            _value = 1f;
            _frame = 0;
        }

        public float Next()
        {
            if (_frame < _attackFrames) return _frame++ / (float)_attackFrames;
            float v = _value;
            _value *= _keep;
            return v;
        }
    }
}
