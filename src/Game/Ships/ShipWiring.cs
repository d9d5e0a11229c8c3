using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What level data gives a ship: its bones, animator, body, collider, audio sources and models.</summary>
public readonly record struct ShipWiring(
    Transform? RootBone,
    IReadOnlyList<Transform> MastBones,
    IReadOnlyList<float> MaxMastRotationAngles,
    Animator? Animation,
    Rigidbody? Rigidbody,
    Collider? Collider,
    AudioSource? MainAudioSource,
    AudioSource? FloatingAudioSource,
    AudioSource? BurningAudioSource,
    GameObject? NormalVariant,
    GameObject? PossibleToUpgradeVariant);
