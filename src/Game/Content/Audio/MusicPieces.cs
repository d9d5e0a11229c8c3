using System.Runtime.CompilerServices;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The game's music: shanties in D dorian played by a squeeze-box, a plucked bass and a frame drum. There are
/// two tunes, each sixteen bars (a strain and its answer), and each is arranged three ways: slow and plucked
/// for the menu, driving for a wave, light for the building phase. The game-over piece is a slow minor lament.
/// Each is a seamless loop, synthesized once per process on first use.
/// </summary>
public static class MusicPieces
{
    private const float Rate = AudioSystem.SampleRate;
    private const int Bars = 16;

    /// <summary>A tune as the arrangements read it: eighth notes, one bar a group.</summary>
    private sealed record Tune(string Melody, string Chords, string Bass, string SparseBass);

    // The harbour tune: a strain that climbs to the octave and falls home, answered from F and G.
    private static readonly Tune Harbour = new(
        "D4 - A4 - A4 G4 F4 E4 | D4 - F4 A4 D5 - C5 A4 | G4 - B4 - G4 F4 E4 D4 | C4 - E4 G4 C5 - A4 G4 | " +
        "D4 - A4 - A4 G4 F4 E4 | D4 - F4 A4 D5 - E5 - | C5 A4 G4 E4 F4 E4 D4 C4 | D4 - - - . . . . | " +
        "F4 - A4 - C5 - A4 F4 | G4 - B4 - D5 - B4 G4 | A4 - C5 A4 G4 - F4 E4 | D4 - F4 E4 D4 - C4 - | " +
        "F4 - A4 - C5 - D5 C5 | A4 - G4 - F4 G4 A4 - | G4 F4 E4 D4 C4 - E4 - | D4 - - - . . . .",
        "D3+F3+A3 - - - - - - - | D3+F3+A3 - - - - - - - | G3+B3+D4 - - - - - - - | C3+E3+G3 - - - - - - - | " +
        "D3+F3+A3 - - - - - - - | D3+F3+A3 - - - - - - - | C3+E3+G3 - - - A3+C4+E4 - - - | D3+F3+A3 - - - - - - - | " +
        "F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - - | A3+C4+E4 - - - - - - - | D3+F3+A3 - - - - - - - | " +
        "F3+A3+C4 - - - - - - - | A3+C4+E4 - - - - - - - | C3+E3+G3 - - - - - - - | D3+F3+A3 - - - - - - -",
        "D2 . A2 . D2 . A2 . | D2 . A2 . D2 . C3 . | G2 . D3 . G2 . D3 . | C2 . G2 . C2 . G2 . | " +
        "D2 . A2 . D2 . A2 . | D2 . A2 . D2 . A2 . | C2 . G2 . A2 . E2 . | D2 . A2 . D2 . . . | " +
        "F2 . C3 . F2 . C3 . | G2 . D3 . G2 . D3 . | A2 . E2 . A2 . E2 . | D2 . A2 . D2 . A2 . | " +
        "F2 . C3 . F2 . C3 . | A2 . E2 . A2 . E2 . | C2 . G2 . C2 . G2 . | D2 . A2 . D2 . . .",
        "D2 . . . D2 . . . | D2 . . . A2 . . . | G2 . . . G2 . . . | C2 . . . C2 . . . | " +
        "D2 . . . D2 . . . | D2 . . . A2 . . . | C2 . . . A2 . . . | D2 . . . . . . . | " +
        "F2 . . . F2 . . . | G2 . . . G2 . . . | A2 . . . A2 . . . | D2 . . . D2 . . . | " +
        "F2 . . . F2 . . . | A2 . . . A2 . . . | C2 . . . C2 . . . | D2 . . . . . . .");

    // The lookout's tune: it starts high on A and leaps to D, settles on C, and answers from the octave down.
    private static readonly Tune Lookout = new(
        "A4 - D5 - D5 C5 A4 G4 | F4 - A4 - D4 - - - | C5 - C5 B4 A4 - G4 F4 | E4 - G4 - C4 - - - | " +
        "A4 - D5 - D5 C5 A4 G4 | F4 - A4 - D5 - E5 F5 | E5 - D5 C5 A4 - G4 E4 | D4 - - - . . . . | " +
        "D5 - - C5 A4 - C5 - | G4 - - F4 G4 A4 C5 - | D5 - - C5 A4 - G4 A4 | E4 - - - C4 - E4 - | " +
        "F4 - F4 G4 A4 - A4 C5 | D5 - C5 A4 G4 - F4 G4 | A4 - G4 E4 C4 - E4 G4 | D4 - - - . . . .",
        "D3+F3+A3 - - - - - - - | D3+F3+A3 - - - - - - - | C3+E3+G3 - - - - - - - | C3+E3+G3 - - - - - - - | " +
        "D3+F3+A3 - - - - - - - | D3+F3+A3 - - - - - - - | C3+E3+G3 - - - A3+C4+E4 - - - | D3+F3+A3 - - - - - - - | " +
        "D3+F3+A3 - - - - - - - | C3+E3+G3 - - - - - - - | D3+F3+A3 - - - - - - - | C3+E3+G3 - - - - - - - | " +
        "F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - - | A3+C4+E4 - - - C3+E3+G3 - - - | D3+F3+A3 - - - - - - -",
        "D2 . D3 . A2 . D3 . | D2 . D3 . A2 . F2 . | C2 . C3 . G2 . C3 . | C2 . C3 . G2 . E2 . | " +
        "D2 . D3 . A2 . D3 . | D2 . D3 . A2 . F2 . | C2 . G2 . A2 . E2 . | D2 . A2 . D2 . . . | " +
        "D2 . D3 . A2 . D3 . | C2 . C3 . G2 . C3 . | D2 . D3 . A2 . D3 . | C2 . C3 . G2 . E2 . | " +
        "F2 . C3 . F2 . A2 . | G2 . D3 . G2 . B2 . | A2 . E2 . C2 . G2 . | D2 . A2 . D2 . . .",
        "D2 . . . A2 . . . | D2 . . . D2 . . . | C2 . . . G2 . . . | C2 . . . C2 . . . | " +
        "D2 . . . A2 . . . | D2 . . . D2 . . . | C2 . . . A2 . . . | D2 . . . . . . . | " +
        "D2 . . . A2 . . . | C2 . . . G2 . . . | D2 . . . A2 . . . | C2 . . . C2 . . . | " +
        "F2 . . . F2 . . . | G2 . . . G2 . . . | A2 . . . C2 . . . | D2 . . . . . . .");

    private static readonly Lazy<AudioClip> _menu = new(() => MakeMenu("music menu", Harbour, 88f));
    private static readonly Lazy<AudioClip> _menuLookout = new(() => MakeMenu("music menu lookout", Lookout, 84f));
    private static readonly Lazy<AudioClip> _wave = new(() => MakeWave("music wave", Harbour, 120f, WaveDrum));
    private static readonly Lazy<AudioClip> _waveLookout = new(() => MakeWave("music wave lookout", Lookout, 116f, LookoutDrum));
    private static readonly Lazy<AudioClip> _interWave = new(() => MakeInterWave("music interwave", Harbour, 104f));
    private static readonly Lazy<AudioClip> _interWaveLookout = new(() => MakeInterWave("music interwave lookout", Lookout, 100f));
    private static readonly Lazy<AudioClip> _gameOver = new(MakeGameOver);

    /// <summary>Main-menu music: the harbour tune plucked slowly over soft chords at 88 beats a minute, no drum.</summary>
    public static AudioClip Menu => _menu.Value;

    /// <summary>The other main-menu piece: the lookout's tune on a soft squeeze-box at 84 beats a minute, no drum.</summary>
    public static AudioClip MenuLookout => _menuLookout.Value;

    /// <summary>True once <see cref="MenuLookout"/> has been made.</summary>
    public static bool MenuLookoutMade => _menuLookout.IsValueCreated;

    /// <summary>Battle music: the harbour tune at 120 beats a minute.</summary>
    public static AudioClip Wave => _wave.Value;

    /// <summary>The other battle piece: the lookout's tune at 116 beats a minute over a busier drum.</summary>
    public static AudioClip WaveLookout => _waveLookout.Value;

    /// <summary>Building-phase music: the harbour tune plucked at 104 beats a minute.</summary>
    public static AudioClip InterWave => _interWave.Value;

    /// <summary>The other building-phase piece: the lookout's tune plucked at 100 beats a minute.</summary>
    public static AudioClip InterWaveLookout => _interWaveLookout.Value;

    /// <summary>After the ship is lost: a slow minor lament at 72 beats a minute.</summary>
    public static AudioClip GameOver => _gameOver.Value;

    /// <summary>The main-menu pieces, in the order they take turns.</summary>
    public static AudioClip[] MenuPieces => [Menu, MenuLookout];

    /// <summary>The battle pieces, in the order they take turns.</summary>
    public static AudioClip[] WavePieces => [Wave, WaveLookout];

    /// <summary>The building-phase pieces, in the order they take turns.</summary>
    public static AudioClip[] InterWavePieces => [InterWave, InterWaveLookout];

    /// <summary>Every piece, the lament included.</summary>
    public static AudioClip[] All => [.. MenuPieces, .. WavePieces, .. InterWavePieces, GameOver];

    private const string WaveDrum = "x . . x x . . . | x . . x x . x x";
    // The lookout's battle beat pushes on the off-beats.
    private const string LookoutDrum = "x . x . x . . x | x . x . x x . x";

    private readonly record struct Part(Instrument Instrument, string Pattern, float Gain, float Pan, float Release);

    private static AudioClip MakeMenu(string name, Tune tune, float bpm) => tune == Harbour
        ? Render(name, bpm, SoundLevels.CalmMusic,
            new(Pluck, tune.Melody, 0.45f, 0.2f, 0.6f),
            new(Pad, tune.Chords, 0.16f, -0.2f, 0.6f),
            new(PluckedBass, tune.SparseBass, 0.4f, 0f, 0.6f))
        // The second menu piece breathes instead of plucking: a soft reed over the chords.
        : Render(name, bpm, SoundLevels.CalmMusic,
            new(SoftReed, tune.Melody, 0.4f, 0.15f, 0.5f),
            new(Pad, tune.Chords, 0.14f, -0.2f, 0.6f),
            new(PluckedBass, tune.SparseBass, 0.45f, 0f, 0.6f));

    private static AudioClip MakeWave(string name, Tune tune, float bpm, string drum) => Render(name, bpm, SoundLevels.WaveMusic,
        new(Reed, tune.Melody, 0.5f, 0.1f, 0.2f),
        new(Pad, tune.Chords, 0.12f, -0.25f, 0.3f),
        new(PluckedBass, tune.Bass, 0.55f, 0f, 0.3f),
        new(Drum, drum, 0.6f, 0f, 0.3f),
        new(Slap, ". . x . . . x . | . . x . . . x x", 0.25f, 0.2f, 0.1f));

    private static AudioClip MakeInterWave(string name, Tune tune, float bpm) => Render(name, bpm, SoundLevels.CalmMusic,
        new(Pluck, tune.Melody, 0.5f, 0.15f, 0.4f),
        new(Pad, tune.Chords, 0.1f, -0.2f, 0.3f),
        new(PluckedBass, tune.SparseBass, 0.45f, 0f, 0.4f),
        new(Slap, tune == Harbour ? ". . x . . . x ." : ". . . . x . . x", 0.15f, 0.2f, 0.1f));

    // The lament, then its answer, which ends on A and leads back into the lament's D.
    private static AudioClip MakeGameOver() => Render("music game over", SlowestBpm, SoundLevels.CalmMusic,
        new(Reed, "D4 - - - F4 - E4 - | D4 - - - C4 - A3 - | Bb3 - - - A3 - G3 - | A3 - - - - - - - | " +
            "D4 - - - F4 - G4 - | A4 - - - G4 - F4 - | E4 - - - C4 - E4 - | D4 - - - - - - - | " +
            "F4 - - - E4 - D4 - | C4 - - - A3 - C4 - | D4 - - - E4 - F4 - | E4 - - - - - - - | " +
            "A4 - - - G4 - F4 - | E4 - - - D4 - C4 - | Bb3 - - - A3 - G3 - | A3 - - - - - - -", 0.45f, 0f, 0.4f),
        new(Pad, "D3+A3 - - - - - - - | F3+A3 - - - - - - - | G3+Bb3 - - - - - - - | A3+C#4 - - - - - - - | " +
            "D3+A3 - - - - - - - | F3+A3 - - - - - - - | C3+G3 - - - - - - - | D3+A3 - - - - - - - | " +
            "F3+A3 - - - - - - - | C3+G3 - - - - - - - | D3+A3 - - - - - - - | A3+C#4 - - - - - - - | " +
            "F3+A3 - - - - - - - | C3+G3 - - - - - - - | G3+Bb3 - - - - - - - | A3+C#4 - - - - - - -", 0.14f, -0.2f, 0.5f),
        new(PluckedBass, "D2 - - - . . . . | F2 - - - . . . . | G2 - - - . . . . | A1 - - - . . . . | " +
            "D2 - - - . . . . | F2 - - - . . . . | C2 - - - . . . . | D2 - - - . . . . | " +
            "F2 - - - . . . . | C2 - - - . . . . | D2 - - - . . . . | A1 - - - . . . . | " +
            "F2 - - - . . . . | C2 - - - . . . . | G2 - - - . . . . | A1 - - - . . . .", 0.5f, 0f, 0.8f),
        new(Drum, "x . . . . . . . | . . . . x . . .", 0.35f, 0f, 0.4f));

    private const int StepsPerBar = 8, ChunkBars = 4;

    // Sixteen bars of eighth notes. Each part is cut into runs of about four bars, and every run renders on a
    // thread of its own into a buffer a bar longer than itself, for the last notes' tails; the runs are then summed
    // at their places in the loop, what rings past its end landing on its start. A loop waits for its slowest run.
    // One piece is made at a time, whoever asks: each already keeps the cores busy, and pieces made side by side
    // held several hundred megabytes of buffers at once at start-up.
    private static AudioClip Render(string name, float bpm, float lufs, params Part[] parts)
    {
        lock (_renderGate) return RenderAlone(name, bpm, lufs, parts);
    }

    private static readonly object _renderGate = new();

    // Runs rendered at once. Each holds a buffer of several seconds of stereo: a bound that does not grow with
    // the machine's cores keeps a piece's memory the same everywhere.
    private const int RunsAtOnce = 8;

    // What a piece is made in: the run buffers, the mix and the levelling's scratch. It passes from one piece to
    // the next while pieces are made back to back, so making them all takes about one piece's memory, and once the
    // collector finds nobody rendering, it takes it. It starts at the size of the slowest (longest) piece, so the
    // pieces after a shorter one do not leave smaller buffers behind.
    private sealed class Workspace
    {
        public readonly float[]?[] Runs = new float[RunsAtOnce][];
        public readonly int[] RunLengths = new int[RunsAtOnce];
        public float[] Mix;
        public readonly SynthesisScratch Levelling = new();

        public Workspace()
        {
            int longest = new Sequencer(SlowestBpm, Bars, stepsPerBeat: 2).LoopFrames;
            Mix = new float[longest * 2];
            Levelling.Reserve(longest, 2);
            // A run is some four bars and a bar for its tails; one holding a long note on is longer, and grows its buffer.
            int run = new Sequencer(SlowestBpm, ChunkBars + 2, stepsPerBeat: 2).LoopFrames * 2;
            for (int i = 0; i < Runs.Length; i++) Runs[i] = new float[run];
        }
    }

    // The tempo of the slowest piece, the lament.
    private const float SlowestBpm = 72f;

    private static readonly WeakReference<Workspace?> _workspace = new(null);

    private static AudioClip RenderAlone(string name, float bpm, float lufs, Part[] parts)
    {
        if (!_workspace.TryGetTarget(out var work) || work is null)
        {
            work = new Workspace();
            _workspace.SetTarget(work);
        }
        int loopFrames = new Sequencer(bpm, Bars, stepsPerBeat: 2).LoopFrames;
        const int steps = Bars * StepsPerBar;
        var runs = new List<(Part Part, int FirstStep, string Pattern, int Bars)>();
        foreach (var part in parts)
            foreach (var (first, pattern, bars) in Runs(part.Pattern, steps)) runs.Add((part, first, pattern, bars));
        if (work.Mix.Length < loopFrames * 2) work.Mix = new float[loopFrames * 2];
        var into = work.Mix.AsSpan(0, loopFrames * 2);
        into.Clear();
        var buffers = work.Runs;
        var lengths = work.RunLengths;
        // A batch of runs at a time, summed in order: the sum is the same on any machine.
        int batch = Math.Min(RunsAtOnce, Math.Max(1, Environment.ProcessorCount));
        for (int from0 = 0; from0 < runs.Count; from0 += batch)
        {
            int count = Math.Min(batch, runs.Count - from0);
            Parallel.For(0, count, j =>
            {
                var (p, _, pattern, bars) = runs[from0 + j];
                var sequencer = new Sequencer(bpm, bars, stepsPerBeat: 2).Add(p.Instrument, pattern, p.Gain, p.Pan, p.Release);
                int length = sequencer.LoopFrames * 2;
                if (buffers[j] is not { } buffer || buffer.Length < length) buffers[j] = buffer = new float[length];
                sequencer.RenderInto(buffer);
                lengths[j] = length;
            });
            for (int j = 0; j < count; j++)
            {
                int start = (int)Math.Round(runs[from0 + j].FirstStep * (double)loopFrames / steps);
                var from = buffers[j].AsSpan(0, lengths[j]);
                int frames = from.Length / 2;
                for (int f = 0; f < frames; f++)
                {
                    int at = 2 * ((start + f) % loopFrames);
                    into[at] += from[2 * f];
                    into[at + 1] += from[2 * f + 1];
                }
            }
        }
        SoundBuffer.NormalizeLoudness(into, 2, lufs, SoundLevels.PeakDb, inSilence: false, work.Levelling);
        return AudioClip.Create(name, into, 2);
    }

    // The runs of a pattern: where each starts, its steps followed by a bar of rest, and its length in bars. A
    // pattern shorter than the loop is first repeated to fill it, as the sequencer would; a run never starts on a
    // held step, so each note stays whole in one run.
    private static IEnumerable<(int FirstStep, string Pattern, int Bars)> Runs(string pattern, int steps)
    {
        var own = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(static t => t != "|").ToArray();
        var tokens = Enumerable.Range(0, steps).Select(i => own[i % own.Length]).ToArray();
        int first = 0;
        while (first < steps)
        {
            int end = Math.Min(steps, first + ChunkBars * StepsPerBar);
            while (end < steps && tokens[end] == "-") end++;
            int bars = (end - first + StepsPerBar - 1) / StepsPerBar + 1;
            var run = tokens[first..end].Concat(Enumerable.Repeat(".", bars * StepsPerBar - (end - first)));
            yield return (first, string.Join(' ', run), bars);
            first = end;
        }
    }

    // The squeeze-box: two slightly detuned reeds with the upper partials rolled off, breathing with a tremolo.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Reed(float t, float hz, float held)
    {
        float env = Envelope.Adsr(t, 0.04f, 0.15f, 0.8f, 0.15f, held);
        if (env <= 0f) return 0f;
        float tremolo = 1f - 0.15f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 5f * t));
        return Partials(t, hz, 7, 1800f, detune: 0.002f) * env * tremolo;
    }

    // The squeeze-box played gently: a slower swell, fewer upper partials and a lazier tremolo.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SoftReed(float t, float hz, float held)
    {
        float env = Envelope.Adsr(t, 0.09f, 0.2f, 0.75f, 0.25f, held);
        if (env <= 0f) return 0f;
        float tremolo = 1f - 0.12f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 3.5f * t));
        return Partials(t, hz, 5, 1300f, detune: 0.0015f) * env * tremolo;
    }

    // A soft chord bed: fewer partials, slow to swell.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Pad(float t, float hz, float held)
    {
        float env = Envelope.Adsr(t, 0.3f, 0.4f, 0.7f, 0.3f, held);
        return env <= 0f ? 0f : Partials(t, hz, 4, 1200f) * env;
    }

    // A plucked string: each partial dies faster than the one below it.
    private static float Pluck(float t, float hz, float held) => Plucked(t, hz, 5, 4f, 3f, 1f) * MathF.Min(1f, t / 0.002f);

    private static float PluckedBass(float t, float hz, float held) => Plucked(t, hz, 4, 2.5f, 2f, 2f) * MathF.Min(1f, t / 0.004f);

    // Partial k at k × hz, level 1 / k^tilt, dying at (decay + k × faster) per second. The sines come from the
    // angle-sum recurrence and the decays from powers of one exponential: two library calls a sample.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Plucked(float t, float hz, int count, float decay, float faster, float tilt)
    {
        float w = 2f * MathF.PI * hz * t;
        float sin1 = MathF.Sin(w), cos2 = 2f * MathF.Cos(w);
        float step = MathF.Exp(-faster * t), fall = MathF.Exp(-decay * t) * step;
        float previous = 0f, current = sin1, s = 0f;
        for (int k = 1; k <= count; k++)
        {
            if (!Waveform.KeepsPartial(k * hz)) break;
            s += current * fall / (tilt == 1f ? k : k * k);
            float next = cos2 * current - previous;
            previous = current;
            current = next;
            fall *= step;
        }
        return s;
    }

    // The frame drum's low stroke: a skin thump whose pitch drops, with a touch of hand noise.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Drum(float t, float hz, float held)
    {
        const float from = 140f, to = 70f, glide = 0.03f;
        // The phase of a pitch gliding exponentially from 'from' to 'to', worked out in closed form.
        float phase = to * t + (from - to) * glide * (1f - MathF.Exp(-t / glide));
        float thump = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.12f);
        float hand = NoiseSource.At(7, (int)(t * Rate)) * MathF.Exp(-t / 0.008f) * 0.3f;
        return (thump + hand) * MathF.Min(1f, t / 0.002f);
    }

    // The rim slap: a short knock and a burst of noise.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Slap(float t, float hz, float held)
    {
        float knock = MathF.Sin(2f * MathF.PI * 330f * t) * MathF.Exp(-t / 0.025f);
        float noise = NoiseSource.At(11, (int)(t * Rate)) * MathF.Exp(-t / 0.015f);
        return (0.6f * knock + 0.5f * noise) * MathF.Min(1f, t / 0.001f);
    }

    // A band-limited saw-like tone: partials falling as 1/k and rolled off above the corner frequency. One cycle
    // of it is worked out once per pitch and read back, which is far cheaper than summing sines every sample.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Partials(float t, float hz, int count, float corner, float detune = 0f)
    {
        var key = (hz, count, corner);
        // A note asks for the same table every sample; keep the last one at hand on each thread.
        if (_lastTable is not { } table || _lastKey != key)
        {
            table = _lastTable = Tables.GetOrAdd(key, static k => Cycle(k.Hz, k.Count, k.Corner));
            _lastKey = key;
        }
        if (detune == 0f) return Read(table, hz * (double)t);
        // Two reeds a little apart in pitch beat slowly against each other.
        return 0.5f * (Read(table, hz * (1.0 - detune) * t) + Read(table, hz * (1.0 + detune) * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Read(float[] table, double phase)
    {
        float x = (float)(phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private const int TableSize = 2048;

    [ThreadStatic] private static float[]? _lastTable;
    [ThreadStatic] private static (float Hz, int Count, float Corner) _lastKey;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float Hz, int Count, float Corner), float[]> Tables = new();

    private static float[] Cycle(float hz, int count, float corner)
    {
        // One spare sample at the end so reading between the last two needs no wrap.
        var table = new float[TableSize + 1];
        for (int k = 1; k <= count; k++)
        {
            float f = k * hz;
            if (!Waveform.KeepsPartial(f)) break;
            float gain = 1f / (1f + f * f / (corner * corner)) / k;
            for (int i = 0; i <= TableSize; i++) table[i] += MathF.Sin(2f * MathF.PI * k * i / TableSize) * gain;
        }
        return table;
    }
}
