using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Shows the application's version.</summary>
public sealed class VersionText : Behaviour
{
    private Text? _text;

    /// <summary>The label to write into (level data).</summary>
    public Text? Text
    {
        get => _text;
        set => _text = value;
    }

    protected override void Start()
    {
        if (_text is not null) _text.Value = "V." + World.Platform.Application.Version;
    }
}
