using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Interface sounds synthesized at start-up: a soft click, a rising confirm blip, a falling cancel blip.</summary>
public static class InterfaceSounds
{
    private static AudioClip? _click;
    private static AudioClip? _confirm;
    private static AudioClip? _cancel;

    /// <summary>A soft click for any button.</summary>
    public static AudioClip Click => _click ??= MakeClick();

    /// <summary>A rising blip for confirming.</summary>
    public static AudioClip Confirm => _confirm ??= MakeBlip("ui confirm", 660f, 990f);

    /// <summary>A falling blip for cancelling.</summary>
    public static AudioClip Cancel => _cancel ??= MakeBlip("ui cancel", 700f, 420f);

    private static AudioClip MakeClick()
    {
        var noise = new NoiseSource(17);
        var band = Biquad.BandPass(2600f, 1.4f);
        var osc = new Oscillator(0);
        return new SoundBuffer(0.06f)
            .Add(t => band.Process(noise.White()) * Envelope.Hit(t, 0.001f, 0.006f) * 0.8f)
            .Add(t => osc.Sine(1400f) * Envelope.Hit(t, 0.001f, 0.012f) * 0.35f)
            .Normalize(-6f)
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
            .Normalize(-6f)
            .FadeOut(0.02f)
            .ToClip(name);
    }
}
