namespace Brinewatch.Engine;

/// <summary>
/// The ears of the scene (the camera carries it): 3D sources are attenuated by their distance to it
/// and panned along its right axis. If several are enabled, the last one enabled hears.
/// </summary>
public sealed class AudioListener : Behaviour
{
    internal override void EngineEnable() => World.Audio.AddListener(this);

    internal override void EngineDisable() => World.Audio.RemoveListener(this);
}
