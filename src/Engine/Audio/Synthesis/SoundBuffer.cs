namespace Brinewatch.Engine;

/// <summary>
/// A mutable 44.1 kHz buffer to build a sound in at load time: layer voices and other buffers,
/// filter, normalize, fade, then freeze it into an <see cref="AudioClip"/>. Each operation returns
/// the buffer so a recipe reads as one chain.
/// </summary>
public sealed class SoundBuffer
{
    private float[] _samples;

    /// <summary>A silent buffer of the given length in seconds.</summary>
    public SoundBuffer(float seconds, int channels = 1)
        : this(SecondsToFrames(seconds), channels)
    {
    }

    /// <summary>A silent buffer of the given length in frames.</summary>
    public SoundBuffer(int frames, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A buffer is mono (1) or stereo (2)");
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A buffer holds at least one frame");
        Channels = channels;
        _samples = new float[frames * channels];
    }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Length in frames.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Seconds => Frames / (float)AudioSystem.SampleRate;

    /// <summary>The samples, interleaved when stereo, to read or write directly.</summary>
    public Span<float> Samples => _samples;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>Whole frames in a number of seconds (at least one).</summary>
    public static int SecondsToFrames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * AudioSystem.SampleRate));

    /// <summary>
    /// Adds a mono voice, called once per frame in order with the seconds since the voice's start,
    /// from <paramref name="start"/> for <paramref name="length"/> seconds (to the end when omitted).
    /// A stateful voice (an oscillator or filter captured by the lambda) therefore runs in time order.
    /// </summary>
    public SoundBuffer Add(Func<float, float> voice, float start = 0f, float length = float.PositiveInfinity, float gain = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(voice);
        int first = Math.Max(0, (int)MathF.Round(start * AudioSystem.SampleRate));
        int end = float.IsPositiveInfinity(length) ? Frames : Math.Min(Frames, first + SecondsToFrames(length));
        Balance(pan, out float gl, out float gr);
        for (int f = first; f < end; f++)
        {
            float s = voice((f - first) / (float)AudioSystem.SampleRate) * gain;
            if (Channels == 1) _samples[f] += s;
            else
            {
                _samples[2 * f] += s * gl;
                _samples[2 * f + 1] += s * gr;
            }
        }
        return this;
    }

    /// <summary>Adds another buffer starting at <paramref name="start"/> seconds (mono into stereo is panned; stereo into mono is averaged); what runs past the end is dropped.</summary>
    public SoundBuffer Add(SoundBuffer other, float start = 0f, float gain = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(other);
        int first = Math.Max(0, (int)MathF.Round(start * AudioSystem.SampleRate));
        int frames = Math.Min(other.Frames, Frames - first);
        Balance(pan, out float gl, out float gr);
        var src = other._samples;
        for (int f = 0; f < frames; f++)
        {
            int d = first + f;
            if (Channels == 1)
                _samples[d] += (other.Channels == 1 ? src[f] : 0.5f * (src[2 * f] + src[2 * f + 1])) * gain;
            else if (other.Channels == 1)
            {
                _samples[2 * d] += src[f] * gain * gl;
                _samples[2 * d + 1] += src[f] * gain * gr;
            }
            else
            {
                _samples[2 * d] += src[2 * f] * gain * gl;
                _samples[2 * d + 1] += src[2 * f + 1] * gain * gr;
            }
        }
        return this;
    }

    /// <summary>
    /// Runs every sample of a mono buffer through an effect given (seconds, sample), in time order:
    /// filters, sweeps, distortion. Stereo buffers are built from mono parts, so they refuse it.
    /// </summary>
    public SoundBuffer Apply(Func<float, float, float> effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (Channels != 1) throw new InvalidOperationException("Effects run on mono buffers; process the parts, then add them into the stereo mix");
        for (int f = 0; f < _samples.Length; f++) _samples[f] = effect(f / (float)AudioSystem.SampleRate, _samples[f]);
        return this;
    }

    /// <summary>Multiplies every sample by a gain.</summary>
    public SoundBuffer Scale(float gain)
    {
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain;
        return this;
    }

    /// <summary>Scales the buffer so that its peak sits at <paramref name="peakDb"/> dBFS (-3 by default); silence stays silent.</summary>
    public SoundBuffer Normalize(float peakDb = -3f)
    {
        float peak = Peak;
        return peak > 1e-9f ? Scale(MathF.Pow(10f, peakDb / 20f) / peak) : this;
    }

    /// <summary>
    /// Scales the buffer to an integrated loudness of <paramref name="lufs"/> (see <see cref="Loudness"/>) while
    /// its peak stays at or under <paramref name="peakDb"/> dBFS: where the gain would push a peak past it, a
    /// look-ahead limiter (<see cref="LimitPeaks"/>) holds the peak, and the gain is raised until the limited
    /// sound reaches the loudness, within 0.05 LU. The limiter is never asked for more than
    /// <see cref="MaxLimitingDb"/> beyond the plain gain: a sound that is nearly all crack stays a little under
    /// the target rather than be squashed flat. Sounds are levelled this way by how loud they are heard, not by
    /// their highest sample; silence stays silent. A one-shot is measured <paramref name="inSilence"/>, as it is
    /// heard (see <see cref="Loudness.Integrated(ReadOnlySpan{float}, int, bool)"/>); a loop is not.
    /// </summary>
    public SoundBuffer NormalizeLoudness(float lufs, float peakDb = -1f, bool inSilence = false)
    {
        NormalizeLoudness(_samples, Channels, lufs, peakDb, inSilence, new SynthesisScratch());
        return this;
    }

    /// <summary>
    /// <see cref="NormalizeLoudness(float, float, bool)"/> on samples held elsewhere (interleaved when stereo), with
    /// working memory that a caller levelling many long sounds one after another keeps from one to the next.
    /// </summary>
    public static void NormalizeLoudness(Span<float> samples, int channels, float lufs, float peakDb, bool inSilence, SynthesisScratch scratch)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono (1) or stereo (2)");
        ArgumentNullException.ThrowIfNull(scratch);
        float start = Loudness.Integrated(samples, channels, inSilence);
        if (start <= Loudness.Silence) return;
        var original = SynthesisScratch.Floats(ref scratch.Original, samples.Length).AsSpan(0, samples.Length);
        samples.CopyTo(original);
        // Gains in dB applied to the original, and the loudness each gave.
        double plain = lufs - start, gain = plain, lastGain = 0, lastLoudness = start;
        for (int round = 0; round < 8; round++)
        {
            if (round > 0) original.CopyTo(samples);
            float scale = MathF.Pow(10f, (float)gain / 20f);
            for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
            // Every round limits the whole sound again, in the same working memory.
            Limit(samples, channels, peakDb, 0.0015f, 0.01f, scratch);
            float now = Loudness.Integrated(samples, channels, inSilence);
            double miss = lufs - now;
            if (Math.Abs(miss) < 0.05) break;
            // The limited sound follows the gain less than one for one: step by the slope seen so far.
            double slope = Math.Abs(gain - lastGain) > 1e-6 ? Math.Clamp((now - lastLoudness) / (gain - lastGain), 0.2, 1.5) : 1.0;
            lastGain = gain;
            lastLoudness = now;
            double next = Math.Clamp(gain + miss / slope, plain - MaxLimitingDb, plain + MaxLimitingDb);
            if (Math.Abs(next - gain) < 1e-4) break;
            gain = next;
        }
    }

    /// <summary>The most gain <see cref="NormalizeLoudness(float, float, bool)"/> adds beyond the plain scaling, for the limiter to take off the peaks.</summary>
    public const float MaxLimitingDb = 6f;

    /// <summary>
    /// Turns down only the moments whose peak is over <paramref name="peakDb"/> dBFS, so that none is left over it.
    /// The gain starts to fall <paramref name="lookAheadSeconds"/> before a peak and ramps there, and it recovers
    /// with the <paramref name="releaseSeconds"/> time constant: a crack loses a few decibels of its sharpest
    /// edge, which the ear hardly notices, instead of the whole sound going down. A buffer under the ceiling is
    /// left exactly as it is.
    /// </summary>
    public SoundBuffer LimitPeaks(float peakDb = -1f, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.01f)
    {
        Limit(_samples, Channels, peakDb, lookAheadSeconds, releaseSeconds, new SynthesisScratch());
        return this;
    }

    /// <summary>The limiter of <see cref="LimitPeaks"/>; false when nothing was over the ceiling (and nothing changed).</summary>
    private static bool Limit(Span<float> samples, int channels, float peakDb, float lookAheadSeconds, float releaseSeconds, SynthesisScratch scratch)
    {
        float ceiling = MathF.Pow(10f, peakDb / 20f);
        int frames = samples.Length / channels;
        var needed = SynthesisScratch.Floats(ref scratch.Needed, frames);
        bool over = false;
        for (int f = 0; f < frames; f++)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[f * channels + c]));
            needed[f] = peak > ceiling ? ceiling / peak : 1f;
            over |= peak > ceiling;
        }
        if (!over) return false;

        int reach = Math.Max(1, (int)(lookAheadSeconds * AudioSystem.SampleRate));
        int width = 2 * reach + 1;
        // The lowest gain any frame within reach needs, kept in place of what each frame needs: a running
        // minimum over a window of 2 × reach + 1 through a queue of the candidates (linear time, and memory only
        // for the window). A frame is read a window ahead of where the minimum is written, so it is read first.
        var (ringIndex, ringGain) = scratch.Window(width);
        int head = 0, queued = 0;
        for (int i = 0; i < frames + reach; i++)
        {
            if (i < frames)
            {
                float g = needed[i];
                // A later frame that needs as little gain or less hides every earlier one that needs more.
                while (queued > 0 && ringGain[(head + queued - 1) % width] >= g) queued--;
                int at = (head + queued) % width;
                ringIndex[at] = i;
                ringGain[at] = g;
                queued++;
            }
            int f = i - reach;
            if (f < 0) continue;
            while (ringIndex[head] < f - reach)
            {
                head = (head + 1) % width;
                queued--;
            }
            needed[f] = ringGain[head];
        }
        var hold = needed;
        // Down at once, back up slowly: every frame stays at or under its held gain.
        float keep = MathF.Exp(-1f / (MathF.Max(1e-4f, releaseSeconds) * AudioSystem.SampleRate));
        float gain = 1f;
        for (int f = 0; f < frames; f++)
        {
            gain = MathF.Min(hold[f], 1f - (1f - gain) * keep);
            hold[f] = gain;
        }
        // A moving average no wider than the hold turns each step into a ramp and still never rises above what
        // a frame needs: every gain it averages was held for that frame. Past the ends the edge gain carries on.
        var running = scratch.Doubles(frames + 1);
        running[0] = 0;
        for (int f = 0; f < frames; f++) running[f + 1] = running[f] + hold[f];
        // The averages take the held gains' place; only the two edge gains are read after their frame is written.
        float first = hold[0], last = hold[frames - 1];
        for (int f = 0; f < frames; f++)
        {
            int from = f - reach, to = f + reach;
            double sum = running[Math.Min(to, frames - 1) + 1] - running[Math.Max(from, 0)];
            if (from < 0) sum += -from * (double)first;
            if (to >= frames) sum += (to - frames + 1) * (double)last;
            needed[f] = (float)(sum / width);
        }
        for (int f = 0; f < frames; f++)
        for (int c = 0; c < channels; c++)
        {
            int i = f * channels + c;
            // Rounding may leave a hair over; the ceiling is a promise.
            samples[i] = Math.Clamp(samples[i] * needed[f], -ceiling, ceiling);
        }
        return true;
    }

    /// <summary>Fades the start in from silence over the given seconds.</summary>
    public SoundBuffer FadeIn(float seconds)
    {
        int n = Math.Min(Frames, SecondsToFrames(seconds));
        for (int f = 0; f < n; f++) ScaleFrame(f, f / (float)n);
        return this;
    }

    /// <summary>Fades the end out to silence over the given seconds (the last frame is exactly 0).</summary>
    public SoundBuffer FadeOut(float seconds)
    {
        int n = Math.Min(Frames, SecondsToFrames(seconds));
        for (int k = 0; k < n; k++) ScaleFrame(Frames - 1 - k, k / (float)n);
        return this;
    }

    /// <summary>
    /// Makes the buffer loop: its last <paramref name="seconds"/> are crossfaded into its start and
    /// cut off, so the new end runs straight on into the new start. Render a bed (surf, crackle)
    /// that long longer than the loop should be. The fade keeps equal power, right for noise-like
    /// sound whose two ends are unrelated.
    /// </summary>
    public SoundBuffer LoopCrossfade(float seconds)
    {
        int n = SecondsToFrames(seconds);
        if (n >= Frames) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"The crossfade must be shorter than the buffer ({Seconds:0.###} s)");
        int length = Frames - n;
        var looped = new float[length * Channels];
        Array.Copy(_samples, looped, looped.Length);
        for (int f = 0; f < n; f++)
        {
            float x = (f + 0.5f) / n;
            float fadeIn = MathF.Sin(0.5f * MathF.PI * x), fadeOut = MathF.Cos(0.5f * MathF.PI * x);
            for (int c = 0; c < Channels; c++)
            {
                int i = f * Channels + c;
                looped[i] = _samples[i] * fadeIn + _samples[(length + f) * Channels + c] * fadeOut;
            }
        }
        _samples = looped;
        return this;
    }

    /// <summary>
    /// Freezes the buffer into a clip, its samples rounded once to 16 bits; the buffer must not be used
    /// afterwards (its float samples are let go, so the two never both stay in memory).
    /// </summary>
    public AudioClip ToClip(string name)
    {
        var clip = AudioClip.Create(name, _samples, Channels);
        _samples = [];
        return clip;
    }

    /// <summary>Renders a mono voice of the given length straight to a clip.</summary>
    public static AudioClip Render(string name, float seconds, Func<float, float> voice) =>
        new SoundBuffer(seconds).Add(voice).ToClip(name);

    /// <summary>The left and right gains of a balance pan in [-1, 1] (the centre keeps both at 1, as the mixer does).</summary>
    internal static void Balance(float pan, out float left, out float right)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        left = pan > 0f ? 1f - pan : 1f;
        right = pan < 0f ? 1f + pan : 1f;
    }

    private void ScaleFrame(int frame, float gain)
    {
        for (int c = 0; c < Channels; c++) _samples[frame * Channels + c] *= gain;
    }
}
