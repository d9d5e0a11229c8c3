namespace Brinewatch.Engine;

/// <summary>
/// A note voice: the sample <paramref name="t"/> seconds after the note began, for a note of
/// <paramref name="frequency"/> hertz (0 for an unpitched hit) held for <paramref name="held"/>
/// seconds. Called for the note's length plus its track's release, so it should fall to silence by then.
/// It must be a pure function of its arguments: notes are rendered in no particular order.
/// </summary>
public delegate float Instrument(float t, float frequency, float held);

/// <summary>
/// A step sequencer that renders a loop. Patterns are steps separated by spaces ("|" may mark bars):
/// a note name ("D4", "F#3"), a MIDI number, a chord ("D3+A3+D4"), "x" for an unpitched hit,
/// "-" to hold the previous note one step longer, "." for a rest. A pattern shorter than the loop
/// repeats. Notes ringing past the end wrap round into the start, so the loop's end meets its start
/// exactly as when it plays again and again.
/// </summary>
public sealed class Sequencer
{
    private readonly List<Track> _tracks = new();

    private readonly record struct Hit(int Step, int Length, float Frequency);

    private sealed record Track(Instrument Instrument, Hit[] Hits, int PatternSteps, float Gain, float Pan, float Release);

    /// <summary>A loop of <paramref name="bars"/> bars at <paramref name="bpm"/> beats per minute.</summary>
    public Sequencer(float bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        if (!(bpm > 0f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "The tempo must be positive");
        if (bars < 1 || beatsPerBar < 1 || stepsPerBeat < 1) throw new ArgumentException("Bars, beats per bar and steps per beat must be at least 1");
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
        Steps = bars * beatsPerBar * stepsPerBeat;
        LoopFrames = (int)Math.Round(Steps * 60.0 / bpm / stepsPerBeat * AudioSystem.SampleRate);
    }

    /// <summary>Beats per minute.</summary>
    public float Bpm { get; }

    /// <summary>Steps per beat (4 makes sixteenth notes in 4/4).</summary>
    public int StepsPerBeat { get; }

    /// <summary>Steps in the whole loop.</summary>
    public int Steps { get; }

    /// <summary>Length of one step in seconds.</summary>
    public float StepSeconds => 60f / Bpm / StepsPerBeat;

    /// <summary>Length of the loop in frames.</summary>
    public int LoopFrames { get; }

    /// <summary>Adds a track: an instrument playing a pattern, with a gain, a pan (-1 left, +1 right) and the seconds its notes ring after they are let go.</summary>
    public Sequencer Add(Instrument instrument, string pattern, float gain = 1f, float pan = 0f, float release = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        var (hits, steps) = Parse(pattern);
        if (steps > Steps) throw new ArgumentException($"The pattern has {steps} steps but the loop only {Steps}", nameof(pattern));
        _tracks.Add(new Track(instrument, hits, steps, gain, pan, MathF.Max(0f, release)));
        return this;
    }

    /// <summary>Renders the loop into a stereo buffer of <see cref="LoopFrames"/> frames.</summary>
    public SoundBuffer Render()
    {
        var buffer = new SoundBuffer(LoopFrames, 2);
        RenderInto(buffer.Samples);
        return buffer;
    }

    /// <summary>
    /// Renders the loop into the first <see cref="LoopFrames"/> interleaved stereo frames of
    /// <paramref name="stereo"/>, which are cleared first; the rest is left alone. Lets a caller that renders
    /// many loops reuse one buffer instead of making one each time.
    /// </summary>
    public void RenderInto(Span<float> stereo)
    {
        if (stereo.Length < LoopFrames * 2) throw new ArgumentException($"{stereo.Length} samples of room for {LoopFrames} stereo frames", nameof(stereo));
        var samples = stereo[..(LoopFrames * 2)];
        samples.Clear();
        foreach (var track in _tracks)
        {
            SoundBuffer.Balance(track.Pan, out float gl, out float gr);
            for (int offset = 0; offset < Steps; offset += track.PatternSteps)
            {
                foreach (var hit in track.Hits)
                {
                    int step = offset + hit.Step;
                    if (step >= Steps) break;
                    float held = hit.Length * StepSeconds;
                    int start = StepFrame(step);
                    int frames = (int)MathF.Ceiling((held + track.Release) * AudioSystem.SampleRate);
                    for (int k = 0; k < frames; k++)
                    {
                        float s = track.Instrument(k / (float)AudioSystem.SampleRate, hit.Frequency, held) * track.Gain;
                        // What rings past the end lands on the start, as it will when the loop repeats.
                        int f = (start + k) % LoopFrames;
                        samples[2 * f] += s * gl;
                        samples[2 * f + 1] += s * gr;
                    }
                }
            }
        }
    }

    /// <summary>Renders the loop to a clip, normalized to <paramref name="peakDb"/> dBFS.</summary>
    public AudioClip RenderLoop(string name, float peakDb = -3f) => Render().Normalize(peakDb).ToClip(name);

    private int StepFrame(int step) => (int)Math.Round(step * (double)LoopFrames / Steps);

    private static (Hit[] Hits, int Steps) Parse(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var hits = new List<Hit>();
        var sounding = new List<int>();
        int step = 0;
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (sounding.Count == 0) throw new FormatException($"'-' at step {step} holds nothing (pattern \"{pattern}\")");
                foreach (int h in sounding) hits[h] = hits[h] with { Length = hits[h].Length + 1 };
            }
            else if (token == ".")
            {
                sounding.Clear();
            }
            else
            {
                sounding.Clear();
                foreach (var part in token.Split('+'))
                {
                    float frequency;
                    if (part is "x" or "X") frequency = 0f;
                    else if (Notes.TryParse(part, out int midi)) frequency = Notes.Frequency(midi);
                    else throw new FormatException($"'{part}' at step {step} is not a note, a hit (x), a hold (-) or a rest (.) (pattern \"{pattern}\")");
                    sounding.Add(hits.Count);
                    hits.Add(new Hit(step, 1, frequency));
                }
            }
            step++;
        }
        if (step == 0) throw new FormatException("A pattern needs at least one step");
        return (hits.ToArray(), step);
    }
}
