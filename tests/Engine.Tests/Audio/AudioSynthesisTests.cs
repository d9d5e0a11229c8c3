/*
 * Tests the code that makes sounds from formulas, with no world or mixer involved. The larger
 * tests build whole clips with SoundBuffer and Sequencer from oscillators, filters, noise and
 * envelopes; the smaller ones check those blocks one at a time. Results are judged by measures
 * such as RMS, peak, largest step and zero crossings. Oscillators, filters and noise sources carry
 * state from one sample to the next, so samples must be produced in order, and a repeatable result
 * needs a fresh instance.
 */
using static Brinewatch.Engine.Tests.AudioKit;

namespace Brinewatch.Engine.Tests;

public class AudioSynthesisTests
{
    /// <summary>
    /// About 0.708 as a linear level.
    /// </summary>
    private static readonly float MinusThreeDb = MathF.Pow(10f, -3f / 20f);

    [Fact]
    public void A_cannon_shot_is_a_low_thump_under_a_noise_crack_peaking_at_minus_3_dbfs()
    {
        // The thump takes a frequency on each call and keeps its own phase, so its pitch can slide
        // towards 50 Hz without clicks.
        var thump = new Oscillator();
        var crack = Biquad.BandPass(1800f, 0.9f);
        var noise = new NoiseSource(7);
        // Normalizing comes before the fade, which touches only the last 0.05 s. The peak lies
        // near the start, so it keeps its -3 dB level.
        var clip = new SoundBuffer(0.9f)
            .Add(t => thump.Sine(50f + 40f * Envelope.Decay(t, 0.04f)) * Envelope.Hit(t, 0.002f, 0.15f))
            .Add(t => crack.Process(noise.White()) * Envelope.Hit(t, 0.001f, 0.03f), gain: 3f)
            .Normalize(-3f)
            .FadeOut(0.05f)
            .ToClip("cannon");

        var samples = clip.ReadSamples();
        Assert.Equal(SoundBuffer.SecondsToFrames(0.9f), clip.Frames);
        Assert.Equal(MinusThreeDb, clip.Peak, 4);
        // Both layers start from an envelope at 0, and the fade ends on exactly 0, so the clip
        // clicks at neither end.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.True(Rms(samples[..(Rate / 6)]) > 20f * Rms(samples[^(Rate / 3)..]), "the energy is at the start");

        // Both layers are there: energy below 150 Hz and above 1 kHz in the first 50 ms.
        var low = Biquad.LowPass(150f);
        // Separate filters, since each remembers past samples and must see the head once, from its
        // first sample.
        var high = Biquad.HighPass(1000f);
        var head = samples[..(Rate / 20)].ToArray();
        float lowRms = Rms(head.Select(s => low.Process(s)).ToArray());
        float highRms = Rms(head.Select(s => high.Process(s)).ToArray());
        Assert.True(lowRms > 0.1f && highRms > 0.05f, $"low {lowRms}, high {highRms}");
    }

    [Fact]
    public void A_two_bar_shanty_loop_has_the_bars_length_and_its_end_meets_its_start()
    {
        const float bpm = 108f;
        // Two saws 0.6% apart beat slowly against each other, about 1.8 times a second at D4, and
        // a 5 Hz tremolo moves the level by 20%.
        Instrument squeezeBox = (t, f, held) =>
            0.5f * (Waveform.Saw(t * f, f / Rate) + Waveform.Saw(t * f * 1.006f, f * 1.006f / Rate))
            * (1f + 0.2f * MathF.Sin(2f * MathF.PI * 5f * t))
            * Envelope.Adsr(t, 0.03f, 0.1f, 0.8f, 0.15f, held);
        Instrument bass = (t, f, held) => Waveform.Triangle(t * f) * Envelope.Adsr(t, 0.004f, 0.2f, 0.3f, 0.1f, held);
        // The exponential adds phase quickly at first, so the drum starts near 70 + 4 / 0.03 = 203
        // Hz and drops to 70 Hz. Its noise is looked up by frame number instead of drawn in turn,
        // so it is the same at each hit.
        Instrument drum = (t, _, held) =>
            (Waveform.Sine(70f * t + 4f * (1f - MathF.Exp(-t / 0.03f))) + 0.3f * NoiseSource.At(3, (int)(t * Rate)) * Envelope.Decay(t, 0.01f))
            * Envelope.Adsr(t, 0.001f, 0.12f, 0f, 0.05f, held);

        var clip = new Sequencer(bpm, bars: 2)
            .Add(squeezeBox, "D4 - - - F4 - A4 - | G4 - - - E4 - - - | F4 - - - D4 - C4 - | A3 - - - - - - -", gain: 0.5f, pan: -0.2f, release: 0.15f)
            .Add(bass, "D2 . . . A2 . . .", gain: 0.8f, release: 0.1f)
            .Add(drum, "x . . . x . x .", gain: 0.6f, pan: 0.1f, release: 0.05f)
            .RenderLoop("shanty");

        Assert.Equal(2, clip.Channels);
        // Tempo alone sets the length: 8 beats at 108 bpm last 4.44 s, and release tails add
        // nothing to it.
        Assert.Equal((int)Math.Round(2 * 4 * 60.0 / bpm * Rate), clip.Frames);
        Assert.Equal(MinusThreeDb, clip.Peak, 4);
        for (int c = 0; c < 2; c++)
        {
            var channel = Enumerable.Range(0, clip.Frames).Select(f => clip.GetSample(f, c)).ToArray();
            // When the clip repeats, the last sample is followed by the first, so that jump may be
            // no larger than one inside the loop.
            float seam = MathF.Abs(channel[0] - channel[^1]);
            Assert.True(seam <= MaxStep(channel), $"seam {seam} vs largest step {MaxStep(channel)}");
            // The last note rings on into the start, as it will when the loop repeats.
            Assert.True(MathF.Abs(channel[0]) > 1e-3f);
        }
    }

    [Fact]
    public void A_loop_rendered_into_a_used_buffer_is_the_loop_rendered_afresh_and_the_rest_is_left_alone()
    {
        // The instrument depends on its arguments alone, which lets two renders match exactly. The
        // eight steps fill the bar, and the final D5 rings past the end, so the wrapped tail is
        // compared too.
        var sequencer = new Sequencer(120f, bars: 1, stepsPerBeat: 2).Add((t, hz, _) => MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 8f), "D4 - F4 . A4 . . D5", release: 0.3f);
        var fresh = sequencer.Render().Samples.ToArray();
        // Filled with 5 so that old content shows: rendering must replace it, not add to it, and
        // must not touch the extra 100 values.
        var used = Enumerable.Repeat(5f, fresh.Length + 100).ToArray();

        sequencer.RenderInto(used);

        Assert.Equal(fresh, used[..fresh.Length]);
        Assert.All(used[fresh.Length..], s => Assert.Equal(5f, s));
        // Two floats are one stereo frame, so even a single missing frame is refused.
        Assert.Throws<ArgumentException>(() => sequencer.RenderInto(new float[fresh.Length - 2]));
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_lands_at_the_start()
    {
        // One beat at 120 bpm is 0.5 s, split into two steps of 0.25 s.
        var sequencer = new Sequencer(120f, bars: 1, beatsPerBar: 1, stepsPerBeat: 2);
        Instrument ring = (t, _, _) => 1f;
        // The note starts at the half, is held to the loop's end and rings on for half a step,
        // which is the first quarter of the loop. The instrument returns a constant 1, so the
        // sequencer alone decides where sound stops.
        var wrapped = sequencer.Add(ring, ". x", release: sequencer.StepSeconds * 0.5f).Render();
        // The checks keep 10 frames away from these borders, so rounding of the note's edges
        // doesn't matter.
        int half = sequencer.LoopFrames / 2, quarter = sequencer.LoopFrames / 4;

        Assert.Equal(1f, wrapped.Samples[2 * (half + 10)]);
        Assert.Equal(1f, wrapped.Samples[2 * (quarter - 10)]);
        Assert.Equal(0f, wrapped.Samples[2 * (quarter + 10)]);
    }

    [Fact]
    public void A_noise_bed_crossfaded_into_its_start_loops_without_a_seam()
    {
        var noise = new NoiseSource(11);
        var surf = OnePole.LowPass(600f);
        var bed = new SoundBuffer(2.5f)
            .Add(_ => surf.Process(noise.White()))
            .LoopCrossfade(0.5f)
            .Normalize(-6f);

        var samples = bed.Samples.ToArray();
        // The crossfade uses up its own length, leaving 2 s of the 2.5 s. Each duration is rounded
        // to frames separately, as in the expected value.
        Assert.Equal(SoundBuffer.SecondsToFrames(2.5f) - SoundBuffer.SecondsToFrames(0.5f), bed.Frames);
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= MaxStep(samples), $"seam {MathF.Abs(samples[0] - samples[^1])} vs largest step {MaxStep(samples)}");
        // Equal power: across the crossfade the bed is as loud as after it (a linear fade dips about 18 %).
        Assert.InRange(Rms(samples[..(Rate / 2)]) / Rms(samples[(Rate / 2)..]), 0.93f, 1.07f);
    }

    /// <summary>
    /// Steps are counted from 0, so the second token is step 1. A hold needs a note before it, and
    /// a blank pattern has no steps.
    /// </summary>
    [Theory]
    [InlineData("D4 Q4", "'Q4' at step 1")]
    [InlineData("- D4", "holds nothing")]
    [InlineData("  ", "at least one step")]
    public void A_bad_pattern_is_refused_with_a_reason(string pattern, string reason)
    {
        // The error comes from Add itself, before anything is rendered.
        var e = Assert.Throws<FormatException>(() => new Sequencer(100f, 1).Add((_, _, _) => 0f, pattern));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("white")]
    [InlineData("pink")]
    public void Seeded_noise_repeats_for_its_seed_and_differs_for_another(string colour)
    {
        // Builds a new source on each call, so equal results can come only from the seed.
        static float[] Take(int seed, string colour)
        {
            var n = new NoiseSource(seed);
            return Enumerable.Range(0, Rate).Select(_ => colour == "white" ? n.White() : n.Pink()).ToArray();
        }

        var a = Take(42, colour);
        Assert.Equal(a, Take(42, colour));
        Assert.NotEqual(a, Take(43, colour));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // A mean near 0 rules out a constant offset, and the RMS check below rules out near
        // silence.
        Assert.InRange(a.Average(), -0.05f, 0.05f);
        Assert.True(Rms(a) > 0.1f);
        // At takes the seed and an index and keeps no position, so asking twice gives the same
        // value.
        Assert.Equal(NoiseSource.At(5, 1234), NoiseSource.At(5, 1234));
        Assert.NotEqual(NoiseSource.At(5, 1234), NoiseSource.At(6, 1234));
    }

    [Theory]
    [InlineData("sine", 220f)]
    [InlineData("saw", 220f)]
    [InlineData("square", 220f)]
    [InlineData("triangle", 220f)]
    [InlineData("saw", 1500f)]
    [InlineData("square", 3100f)]
    public void An_oscillator_runs_at_the_frequency_asked(string shape, float hz)
    {
        // Starting at phase 0.3 keeps the first sample off a zero crossing.
        var osc = new Oscillator(0.3);
        var samples = Enumerable.Range(0, Rate).Select(_ => shape switch
        {
            "sine" => osc.Sine(hz),
            "saw" => osc.Saw(hz),
            "square" => osc.Square(hz),
            _ => osc.Triangle(hz),
        }).ToArray();

        int rising = 0;
        // One second is sampled, so upward crossings equal the frequency in hertz, give or take
        // one for the cut period at the ends. A sample of exactly 0 is counted once, as the end of
        // a rise.
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) rising++;
        Assert.InRange(rising, hz - 1, hz + 1);
        // The slack of 10% leaves room for waveforms whose corners are smoothed.
        Assert.InRange(samples.Max(MathF.Abs), 0.9f, 1.1f);
    }

    [Theory]
    [InlineData("biquad low", 1000f, 100f, true)]
    [InlineData("biquad low", 1000f, 8000f, false)]
    [InlineData("biquad high", 1000f, 8000f, true)]
    [InlineData("biquad high", 1000f, 100f, false)]
    [InlineData("biquad band", 1000f, 1000f, true)]
    [InlineData("biquad band", 1000f, 100f, false)]
    [InlineData("biquad band", 1000f, 9000f, false)]
    [InlineData("one-pole low", 200f, 20f, true)]
    [InlineData("one-pole low", 200f, 12000f, false)]
    [InlineData("one-pole high", 2000f, 15000f, true)]
    [InlineData("one-pole high", 2000f, 30f, false)]
    public void Filters_pass_their_band_and_stop_the_rest(string filter, float cutoff, float tone, bool passes)
    {
        // Both kinds of filter are built for each row, and the name picks the one that is run in
        // the loop. A biquad name other than low or high means band-pass.
        var biquad = filter switch
        {
            "biquad low" => Biquad.LowPass(cutoff),
            "biquad high" => Biquad.HighPass(cutoff),
            _ => Biquad.BandPass(cutoff, 2f),
        };
        var onePole = filter == "one-pole low" ? OnePole.LowPass(cutoff) : OnePole.HighPass(cutoff);
        var osc = new Oscillator();
        var output = new float[Rate / 2];
        for (int i = 0; i < output.Length; i++)
        {
            float x = osc.Sine(tone);
            output[i] = filter.StartsWith("biquad", StringComparison.Ordinal) ? biquad.Process(x) : onePole.Process(x);
        }

        // Past the settling time, compare with the input's RMS of 1/sqrt(2).
        float ratio = Rms(output[(Rate / 4)..]) / MathF.Sqrt(0.5f);
        // Passing means no worse than about -3 dB (0.707), and stopping means at least 20 dB down.
        if (passes) Assert.True(ratio > 0.7f, $"passed {ratio}");
        else Assert.True(ratio < 0.1f, $"stopped only to {ratio}");
    }

    /// <summary>
    /// The segments are straight lines. At 0.15 the decay is halfway from 1 to 0.5, giving 0.75.
    /// Release starts at 1 s, so at 1.1 half of the 0.2 s is gone and 0.5 has fallen to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.1f, 0.25f)]
    [InlineData(1.19f, 0.025f)]
    [InlineData(3f, 0f)]
    public void Adsr_rises_decays_sustains_and_releases(float t, float level)
    {
        Assert.Equal(level, Envelope.Adsr(t, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f, held: 1f), 5);
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: D2 is 36 + 2 = 38 and Bb3 is 48 +
    /// 10 = 58. Plain digits are taken as the number itself.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("D2", 38)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    [InlineData("62", 62)]
    public void Note_names_and_numbers_give_midi_numbers_and_frequencies(string name, int midi)
    {
        Assert.Equal(midi, Notes.Parse(name));
        // Equal temperament around A4 = 440 Hz: twelve numbers up doubles the frequency.
        Assert.Equal(440f * MathF.Pow(2f, (midi - 69) / 12f), Notes.Frequency(name), 3);
    }

    /// <summary>
    /// In turn: a letter outside A to G, no octave, an octave that isn't a number, a number above
    /// MIDI's 127, and no text.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("D")]
    [InlineData("D#x")]
    [InlineData("200")]
    [InlineData("")]
    public void Other_text_is_not_a_note(string text)
    {
        Assert.False(Notes.TryParse(text, out _));
        // Parse must refuse what TryParse refuses, by throwing where the other returns false.
        Assert.Throws<FormatException>(() => Notes.Parse(text));
    }
}
