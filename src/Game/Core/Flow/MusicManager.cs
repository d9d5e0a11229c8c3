using System.Runtime.CompilerServices;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Background music, the level's ambient loop and the two stingers. A change of piece never cuts: the new
/// piece waits while the current one fades out, then starts from silence and fades in. A stinger plays whole
/// on a source of its own, over the piece it closes as that piece fades away; the next piece waits for the
/// stinger to end before it comes in, so a fade never swallows it.
/// <para>
/// The pieces of a set take turns: each time that music starts it is the next piece of the set, the first
/// after the last. Where each set stands is kept for the world, so the menu's next visit plays its other piece.
/// </para>
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    /// <summary>This instance belongs to the main menu: it starts a menu piece instead of the ambient loop.</summary>
    public bool IsMainMenu;

    /// <summary>Volume units per second of the fades.</summary>
    public float MusicFadeSpeed = 0.5f;

    /// <summary>Plays the music, through the music group (one is made when none is given).</summary>
    public AudioSource? MusicAudioSource;

    /// <summary>Plays the stingers, through the music group, never faded (one is made when none is given).</summary>
    public AudioSource? StingerAudioSource;

    /// <summary>Plays the ambient loop, through the sounds group (one is made when none is given).</summary>
    public AudioSource? AmbientAudioSource;

    public AudioClip? AmbientAudioClip;
    public AudioClip? WinWaveAudioClip;
    public AudioClip? GameOverOneTimeAudioClip;
    public AudioClip? GameOverMusicAudioClip;
    public AudioClip[] MainMenuAudioClips = [];
    public AudioClip[] WaveAudioClips = [];
    public AudioClip[] InterWaveAudioClips = [];

    private AudioClip? _musicQueuedAudioClip;
    private bool _routed;

    /// <summary>How often the game-over sound was played.</summary>
    public int GameOverSoundsPlayed { get; private set; }

    /// <summary>How often the wave-won sound was played.</summary>
    public int WinWaveSoundsPlayed { get; private set; }

    /// <summary>The piece waiting for the current one to fade out, if any.</summary>
    public AudioClip? QueuedAudioClip => _musicQueuedAudioClip;

    protected override void Awake()
    {
        MusicAudioSource ??= NewSource(loop: true);
        StingerAudioSource ??= NewSource(loop: false);
        AmbientAudioSource ??= NewSource(loop: true);
    }

    protected override void Start()
    {
        // Routing waits for the first frame: the level makes its sound manager after this one.
        Route();
        if (IsMainMenu) Queue(Next(MainMenuAudioClips, ref Turns.MainMenu));
        else if (AmbientAudioClip is not null && AmbientAudioSource is not null)
        {
            AmbientAudioSource.Clip = AmbientAudioClip;
            AmbientAudioSource.Play();
        }
    }

    protected override void Update()
    {
        var source = MusicAudioSource;
        if (source is null) return;
        float step = Time.DeltaTime * MusicFadeSpeed;
        if (_musicQueuedAudioClip is not null)
        {
            source.Volume -= step;
            if (source.Volume > 0f) return;
            // The piece after a stinger follows it: it waits in silence until the stinger has rung out.
            if (StingerAudioSource is { IsPlaying: true }) return;
            source.Clip = _musicQueuedAudioClip;
            _musicQueuedAudioClip = null;
            source.Play();
        }
        else if (source.Volume < 1f)
        {
            source.Volume += step;
        }
    }

    /// <summary>Plays the game-over stinger and queues the game-over music.</summary>
    public void PlayGameOverSound()
    {
        GameOverSoundsPlayed++;
        PlayStinger(GameOverOneTimeAudioClip);
        Queue(GameOverMusicAudioClip);
    }

    /// <summary>Plays the wave-won stinger.</summary>
    public void PlayWinWaveSound()
    {
        WinWaveSoundsPlayed++;
        PlayStinger(WinWaveAudioClip);
    }

    /// <summary>Queues the building-phase music.</summary>
    public void PlayInterWaveMusic() => Queue(Next(InterWaveAudioClips, ref Turns.InterWave));

    /// <summary>Queues the battle music.</summary>
    public void PlayWaveMusic() => Queue(Next(WaveAudioClips, ref Turns.Wave));

    /// <summary>True while a stinger sounds.</summary>
    public bool IsStingerPlaying => StingerAudioSource is { IsPlaying: true };

    // A stinger has its own source: the music's fade-out under it must not take it down too. A new one
    // replaces one still sounding (the mixer fades the old one out in a few milliseconds).
    private void PlayStinger(AudioClip? clip)
    {
        if (clip is null || StingerAudioSource is null) return;
        Route();
        StingerAudioSource.Volume = 1f;
        StingerAudioSource.Clip = clip;
        StingerAudioSource.Play();
    }

    // A later request replaces the waiting piece; the fade goes on from where it is.
    private void Queue(AudioClip? clip)
    {
        if (clip is not null) _musicQueuedAudioClip = clip;
    }

    // The set's piece whose turn it is; the turn moves on.
    private static AudioClip? Next(AudioClip[] set, ref int turn)
    {
        if (set.Length == 0) return null;
        var clip = set[(int)((uint)turn % (uint)set.Length)];
        turn++;
        return clip;
    }

    private sealed class SetTurns
    {
        public int MainMenu, Wave, InterWave;
    }

    // Scenes come and go; the world stays, and so does each set's turn.
    private static readonly ConditionalWeakTable<World, SetTurns> _turns = new();

    private SetTurns Turns => _turns.GetValue(World, static _ => new SetTurns());

    /// <summary>How many menu pieces this world has started so far.</summary>
    public int MainMenuTurnsTaken => Turns.MainMenu;

    private void Route()
    {
        if (_routed) return;
        _routed = true;
        var audio = AudioManager.Instance;
        if (MusicAudioSource is not null) audio.SetupAudioSource(MusicAudioSource, SoundGroup.Music);
        if (StingerAudioSource is not null) audio.SetupAudioSource(StingerAudioSource, SoundGroup.Music);
        if (AmbientAudioSource is not null) audio.SetupAudioSource(AmbientAudioSource, SoundGroup.Sounds);
    }

    private AudioSource NewSource(bool loop)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        return source;
    }
}
