namespace Brinewatch.Engine;

public sealed partial class World
{
    private AudioSystem? _audio;

    /// <summary>Sources, listener, mixer and the software renderer (made on first use).</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);
}
