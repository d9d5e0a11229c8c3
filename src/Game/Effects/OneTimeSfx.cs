using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A positional sound played once at a place. When the clip has run it goes back to the pool for the next
/// sound, so a fight makes no new objects for its sounds once the pool has grown to the busiest moment.
/// </summary>
public sealed class OneTimeSfx : Entity
{
    private AudioSource? _audioSource;
    private Action? _revoke;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.OneTimeSfx;

    /// <summary>A template for the pool's one-shot sound row: a 3D audio source that waits to be told to play.</summary>
    public static Template CreateTemplate() => new(PoolKeys.OneTimeSfx, static world =>
    {
        var go = new GameObject(world, PoolKeys.OneTimeSfx);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        Place(source);
        go.AddComponent<OneTimeSfx>();
        return go;
    });

    /// <summary>
    /// Makes a source sound from its place in the world: full level out to the follow camera's distance from
    /// the player's ship, fading beyond it and silent past the far spawns.
    /// </summary>
    public static void Place(AudioSource source)
    {
        source.SpatialBlend = 1f;
        source.MinDistance = 40f;
        source.MaxDistance = 260f;
    }

    /// <inheritdoc />
    protected override void Awake() => _audioSource ??= GetComponent<AudioSource>();

    /// <summary>Plays the clip once at the position and goes back to the pool after the clip's length of game time.</summary>
    public void Activate(Vector3 position, AudioClip audioClip)
    {
        Transform.Position = position;
        // A copy that was never active has not been created yet; find the source now.
        var source = _audioSource ??= GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"'{Name}' has no audio source");
        AudioManager.Instance.SetupAudioSource(source, SoundGroup.Sounds);
        source.Clip = audioClip;
        GameObject.SetActive(true);
        source.Play();
        // Game time: a sound started during a pause keeps its object until time runs again.
        Invoke(_revoke ??= Revoke, audioClip.Length);
    }

    /// <inheritdoc />
    protected override void Revoke()
    {
        _audioSource?.Stop();
        base.Revoke();
    }
}
