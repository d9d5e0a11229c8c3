using Brinewatch.Engine;
using static Brinewatch.Game.SfxKit;

namespace Brinewatch.Game;

/// <summary>
/// The two short musical cues of a level, synthesized once per process on first use: a rising fanfare
/// when a wave is beaten and a falling minor phrase on the squeeze-box when the game is lost.
/// </summary>
public static class MusicStingers
{
    private static readonly Lazy<AudioClip> _winWave = new(MakeWinWave);
    private static readonly Lazy<AudioClip> _gameOver = new(MakeGameOver);

    /// <summary>A wave is won: horns climb D–A–D and land on a bright chord over a drum roll.</summary>
    public static AudioClip WinWave => _winWave.Value;

    /// <summary>The ship is lost: A–F–E–D falling over a low D, slowing to a held close.</summary>
    public static AudioClip GameOver => _gameOver.Value;

    private static AudioClip MakeWinWave()
    {
        var b = new SoundBuffer(2.2f);
        float beat = 0.13f;
        b.Horn(0f, Notes.Frequency("D4"), beat * 0.8f, 0.5f)
         .Horn(beat, Notes.Frequency("A4"), beat * 0.8f, 0.5f)
         .Horn(2f * beat, Notes.Frequency("D5"), beat * 0.8f, 0.5f)
         .Horn(3f * beat, Notes.Frequency("F#5"), 1.1f, 0.55f, 0.5f)
         .Horn(3f * beat, Notes.Frequency("A4"), 1.1f, 0.4f, 0.5f)
         .Horn(3f * beat, Notes.Frequency("D4"), 1.1f, 0.4f, 0.5f, 0.6f)
         .Pluck(3f * beat, Notes.Frequency("D2"), 0.5f, 0.6f);
        // A frame drum: a roll into the chord, then one hit on it.
        for (int i = 0; i < 3; i++) FrameDrum(b, 41 + i, i * beat, 0.35f + 0.1f * i);
        FrameDrum(b, 45, 3f * beat, 0.8f);
        return b.DcBlock().NormalizeLoudness(SoundLevels.Stinger, SoundLevels.PeakDb, inSilence: true).FadeOut(0.3f).ToClip("stinger wave won");
    }

    private static AudioClip MakeGameOver()
    {
        var b = new SoundBuffer(3.6f);
        (string Note, float At, float Held)[] phrase = [("A4", 0f, 0.38f), ("F4", 0.42f, 0.38f), ("E4", 0.84f, 0.5f), ("D4", 1.4f, 1.4f)];
        foreach (var (note, at, held) in phrase) b.Reed(at, Notes.Frequency(note), held, 0.55f, 0.5f);
        b.Reed(0f, Notes.Frequency("D3"), 2.8f, 0.35f, 0.6f)
         .Reed(1.4f, Notes.Frequency("A3"), 1.4f, 0.25f, 0.6f)
         .Pluck(0f, Notes.Frequency("D2"), 0.6f, 0.5f)
         .Pluck(1.4f, Notes.Frequency("D2"), 0.9f, 0.5f);
        FrameDrum(b, 51, 0f, 0.5f);
        FrameDrum(b, 52, 1.4f, 0.6f);
        return b.DcBlock().NormalizeLoudness(SoundLevels.Stinger, SoundLevels.PeakDb, inSilence: true).FadeOut(0.4f).ToClip("stinger game over");
    }

    // A frame drum: a low skin thump and the slap of the hand.
    private static void FrameDrum(SoundBuffer b, int seed, float at, float gain) =>
        b.Thump(at, 150f, 85f, 0.03f, 0.12f, gain)
         .Noise(seed, at, BiquadKind.BandPass, 900f, 1.2f, 0.0008f, 0.03f, gain * 0.6f);
}
