using Brinewatch.Engine;
using static Brinewatch.Game.SfxKit;

namespace Brinewatch.Game;

/// <summary>
/// Interface sounds, synthesized once per process on first use (safe from any thread): a soft click, a rising
/// confirm blip, a falling cancel blip, a plucked pair for choosing a card and a bright call for starting.
/// </summary>
public static class InterfaceSounds
{
    private static readonly Lazy<AudioClip> _click = new(MakeClick);
    private static readonly Lazy<AudioClip> _confirm = new(() => MakeBlip("ui confirm", 660f, 990f));
    private static readonly Lazy<AudioClip> _cancel = new(() => MakeBlip("ui cancel", 700f, 420f));
    private static readonly Lazy<AudioClip> _cardChosen = new(MakeCardChosen);
    private static readonly Lazy<AudioClip> _startGame = new(MakeStartGame);

    /// <summary>A soft click for any button.</summary>
    public static AudioClip Click => _click.Value;

    /// <summary>The sound of a plain button press: the soft click.</summary>
    public static AudioClip Press => _click.Value;

    /// <summary>A rising blip for confirming.</summary>
    public static AudioClip Confirm => _confirm.Value;

    /// <summary>A falling blip for cancelling.</summary>
    public static AudioClip Cancel => _cancel.Value;

    /// <summary>Two plucked notes a fourth apart for picking a card.</summary>
    public static AudioClip CardChosen => _cardChosen.Value;

    /// <summary>A short rising call of three notes for starting a wave or a game.</summary>
    public static AudioClip StartGame => _startGame.Value;

    private static AudioClip MakeClick()
    {
        var noise = new NoiseSource(17);
        var band = Biquad.BandPass(2600f, 1.4f);
        var osc = new Oscillator(0);
        return new SoundBuffer(0.06f)
            .Add(t => band.Process(noise.White()) * Envelope.Hit(t, 0.001f, 0.006f) * 0.8f)
            .Add(t => osc.Sine(1400f) * Envelope.Hit(t, 0.001f, 0.012f) * 0.35f)
            .NormalizeLoudness(SoundLevels.Interface, SoundLevels.PeakDb, inSilence: true)
            .ToClip("ui click");
    }

    private static AudioClip MakeBlip(string name, float from, float to)
    {
        var osc = new Oscillator(0);
        var overtone = new Oscillator(0);
        const float length = 0.14f;
        return new SoundBuffer(length)
            .Add(t =>
            {
                float k = Math.Clamp(t / length, 0f, 1f);
                float hz = from + (to - from) * k;
                return (osc.Sine(hz) * 0.7f + overtone.Triangle(hz * 2f) * 0.15f) * Envelope.Hit(t, 0.004f, 0.045f);
            })
            .NormalizeLoudness(SoundLevels.Interface, SoundLevels.PeakDb, inSilence: true)
            .FadeOut(0.02f)
            .ToClip(name);
    }

    private static AudioClip MakeCardChosen() =>
        new SoundBuffer(0.4f)
            .Pluck(0f, Notes.Frequency("E5"), 0.08f, 0.7f)
            .Pluck(0.07f, Notes.Frequency("A5"), 0.11f, 0.8f)
            .Noise(23, 0f, BiquadKind.BandPass, 3200f, 1.4f, 0.0008f, 0.005f, 0.25f)
            .NormalizeLoudness(SoundLevels.Interface, SoundLevels.PeakDb, inSilence: true)
            .FadeOut(0.03f)
            .ToClip("ui card chosen");

    private static AudioClip MakeStartGame() =>
        new SoundBuffer(0.75f)
            .Horn(0f, Notes.Frequency("D5"), 0.07f, 0.5f, 0.08f)
            .Horn(0.09f, Notes.Frequency("F#5"), 0.07f, 0.5f, 0.08f)
            .Horn(0.18f, Notes.Frequency("A5"), 0.3f, 0.6f, 0.25f)
            .Pluck(0.18f, Notes.Frequency("D6"), 0.15f, 0.3f)
            .DcBlock()
            .NormalizeLoudness(SoundLevels.Interface, SoundLevels.PeakDb, inSilence: true)
            .FadeOut(0.03f)
            .ToClip("ui start game");
}
