/*
 * Plays one ship's sounds and particles on request and keeps the sources and particle systems they
 * need. Wire has to come before SetUpAudio, which skips a source that is still null, and Make has
 * to come before ShowSmoke, which needs both the smoke systems and the thresholds that Make copies
 * onto the ship. After that, ShowSmoke follows the hull share, Shoot answers a broadside, and
 * Reset readies the same objects for another use. A missing source, clip or template means silence
 * or no particles, not an error.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A ship's sounds and particles: the floating and burning loops, wakes, muzzle flashes and damage smoke.</summary>
internal sealed class ShipEffects
{
    private readonly Ship _ship;
    private AudioSource? _mainAudioSource;
    private AudioSource? _floatingAudioSource;
    private AudioSource? _burningAudioSource;
    private ParticleSystem? _smokeSmallParticleSystem;
    private ParticleSystem? _smokeMediumParticleSystem;
    private ParticleSystem? _smokeBigParticleSystem;
    private ParticleSystem[] _waterTrailParticleSystems = [];
    private ParticleSystem[] _waterTrailExtendedParticleSystems = [];
    private ParticleSystem[] _fireLeftParticleSystems = [];
    private ParticleSystem[] _fireRightParticleSystems = [];
    private TrailRenderer? _shipTrailRenderer;
    /// <summary>
    /// Goes true in Make and is never set back, so the particle systems outlive Reset and are used
    /// again.
    /// </summary>
    private bool _made;

    public ShipEffects(Ship ship) => _ship = ship;

    public void Wire(AudioSource? main, AudioSource? floating, AudioSource? burning)
    {
        _mainAudioSource = main;
        _floatingAudioSource = floating;
        _burningAudioSource = burning;
    }

    public void SetUpAudio()
    {
        var audio = AudioManager.Instance;
        if (_mainAudioSource is not null) audio.SetupAudioSource(_mainAudioSource, SoundGroup.Sounds);
        if (_floatingAudioSource is not null)
        {
            audio.SetupAudioSource(_floatingAudioSource, SoundGroup.Sounds);
            _floatingAudioSource.Clip = audio.GetFloatingShipSfx();
            _floatingAudioSource.Loop = true;
            _floatingAudioSource.Play();
        }
        // Prepared but not started, unlike the floating loop: ShowSmoke starts it and StopSmoke
        // ends it.
        if (_burningAudioSource is not null)
        {
            audio.SetupAudioSource(_burningAudioSource, SoundGroup.Sounds);
            _burningAudioSource.Clip = audio.GetBurningShipSfx();
            _burningAudioSource.Loop = true;
        }
    }

    /// <summary>Makes the particles once per pooled copy; the smoke thresholds are the effect holder's.</summary>
    public void Make()
    {
        // A second run would hang another set of children on the same ship and anchors.
        if (_made) return;
        _made = true;
        var ship = _ship;
        var fx = FxManager.Instance;
        // ShowSmoke reads the thresholds from the ship, not from the holder, so these copies must
        // be in place before the first hull change.
        ship.ShipSmallSmokeThreshold = fx.ShipSmallSmokeThreshold;
        ship.ShipMediumSmokeThreshold = fx.ShipMediumSmokeThreshold;
        ship.ShipBigSmokeThreshold = fx.ShipBigSmokeThreshold;
        _shipTrailRenderer = ship.GetComponentInChildren<TrailRenderer>();
        _fireLeftParticleSystems = Copies(fx.CannonAfterFire, ship.LeftCannonAnchors);
        _fireRightParticleSystems = Copies(fx.CannonAfterFire, ship.RightCannonAnchors);
        var wakes = fx.ShipWaterTrails;
        _waterTrailParticleSystems = new ParticleSystem[wakes.Length];
        for (int i = 0; i < wakes.Length; i++) _waterTrailParticleSystems[i] = FxManager.SetupParticleSystemChild(wakes[i], ship.Transform);
        // One extended wake per trail anchor, as far as the holder has templates for them.
        var extended = fx.ShipWaterExtendedTrails;
        var anchors = ship.TrailsAnchor;
        _waterTrailExtendedParticleSystems = new ParticleSystem[Math.Min(extended.Length, anchors.Length)];
        for (int i = 0; i < _waterTrailExtendedParticleSystems.Length; i++)
            _waterTrailExtendedParticleSystems[i] = FxManager.SetupParticleSystemChild(extended[i], anchors[i]);
        _smokeSmallParticleSystem = Smoke(fx.ShipSmallSmoke, "Smoke Small");
        _smokeMediumParticleSystem = Smoke(fx.ShipMediumSmoke, "Smoke Medium");
        _smokeBigParticleSystem = Smoke(fx.ShipBigSmoke, "Smoke Big");
        foreach (var wake in _waterTrailParticleSystems) wake.Play();
        foreach (var wake in _waterTrailExtendedParticleSystems) wake.Play();
        // The wakes run from here on, and nothing in this class stops them; smoke waits for
        // ShowSmoke.
        ClearSmoke();
    }

    /// <summary>
    /// Null without a template; ShowSmoke then shows nothing for that band, and the stop and clear
    /// calls skip it.
    /// </summary>
    private ParticleSystem? Smoke(Template? template, string name)
    {
        if (template is null) return null;
        var smoke = FxManager.SetupParticleSystemChild(template, _ship.Transform);
        smoke.GameObject.Name = name;
        return smoke;
    }

    /// <summary>
    /// One copy per anchor, in anchor order; without a template the array is empty and Shoot only
    /// makes its sound.
    /// </summary>
    private static ParticleSystem[] Copies(Template? template, Transform[] anchors)
    {
        if (template is null) return [];
        var effects = new ParticleSystem[anchors.Length];
        for (int i = 0; i < anchors.Length; i++) effects[i] = FxManager.SetupParticleSystemChild(template, anchors[i]);
        return effects;
    }

    /// <summary>The smoke that fits the hull share left, with the burning loop; none on a hull at 0.</summary>
    public void ShowSmoke(float share)
    {
        // Stopping all first keeps two sizes from playing together, and ends smoke and burning
        // sound when a repair lifts the share above the thresholds.
        StopSmoke();
        if (share <= 0f) return;
        var ship = _ship;
        // Tested from the biggest smoke down, so the thresholds must rise from big to small. With
        // 0.25, 0.5 and 0.75, for example, a share of 0.4 fails the first test, passes the second
        // and gets medium smoke; a share equal to a threshold counts as under it.
        var smoke = share <= ship.ShipBigSmokeThreshold ? _smokeBigParticleSystem
            : share <= ship.ShipMediumSmokeThreshold ? _smokeMediumParticleSystem
            : share <= ship.ShipSmallSmokeThreshold ? _smokeSmallParticleSystem
            : null;
        // Reached with null by a healthy hull or a band without a template; the burning loop stays
        // silent too.
        if (smoke is null) return;
        smoke.Play();
        _burningAudioSource?.Play();
    }

    /// <summary>
    /// Read from the particle systems themselves rather than a remembered choice; the biggest wins
    /// if several are playing.
    /// </summary>
    public ParticleSystem? ActiveSmoke =>
        _smokeBigParticleSystem is { IsPlaying: true } ? _smokeBigParticleSystem
        : _smokeMediumParticleSystem is { IsPlaying: true } ? _smokeMediumParticleSystem
        : _smokeSmallParticleSystem is { IsPlaying: true } ? _smokeSmallParticleSystem
        : null;

    public void StopSmoke()
    {
        _smokeSmallParticleSystem?.Stop();
        _smokeMediumParticleSystem?.Stop();
        _smokeBigParticleSystem?.Stop();
        _burningAudioSource?.Stop();
    }

    private void ClearSmoke()
    {
        _smokeSmallParticleSystem?.Clear();
        _smokeMediumParticleSystem?.Clear();
        _smokeBigParticleSystem?.Clear();
    }

    /// <summary>A pooled ship comes back without smoke or an old wake behind it.</summary>
    public void Reset()
    {
        // Stopped before clearing, so that no smoke still being emitted refills what was just
        // emptied.
        StopSmoke();
        ClearSmoke();
        _shipTrailRenderer?.Clear();
    }

    public void Shoot(ShotDirection direction)
    {
        // Picked before the sound, so a bad direction throws with nothing played.
        var effects = direction switch
        {
            ShotDirection.Left => _fireLeftParticleSystems,
            ShotDirection.Right => _fireRightParticleSystems,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "no such shot direction"),
        };
        // One sound for the whole broadside, however many anchors flash.
        PlayOnce(AudioManager.Instance.GetCannonSfx());
        foreach (var effect in effects) effect.Play();
    }

    /// <summary>
    /// Also used by ShipContacts for the ramming sound.
    /// </summary>
    public void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) _mainAudioSource?.PlayOneShot(clip);
    }
}
