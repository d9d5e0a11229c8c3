namespace Brinewatch.Engine;

public sealed partial class World
{
    private UiSystem? _ui;

    /// <summary>The interface: canvases, pointer events and text measuring (created on first use).</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
}
