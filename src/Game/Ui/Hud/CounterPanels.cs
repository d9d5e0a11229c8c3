using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The wave number.</summary>
public sealed class WaveNumberPanel : Behaviour
{
    /// <summary>The number's label.</summary>
    public Text? Wave { get; set; }

    /// <summary>Shows the wave number.</summary>
    public void UpdateView(int wave) => Wave?.SetNumber(wave, null);
}

/// <summary>The enemies counter: ships left of the wave's ships, or an empty grey skull between waves.</summary>
public sealed class EnemiesNumberPanel : Behaviour
{
    /// <summary>The skull's tint while no wave runs.</summary>
    public static readonly Color NoEnemiesSkullColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Separator of the two counts.</summary>
    public const string Separator = " / ";

    /// <summary>The counts' label.</summary>
    public Text? Enemies { get; set; }

    /// <summary>The panel's badge, whose sprite tells a running wave from none.</summary>
    public Image? EnemiesPanelImage { get; set; }

    /// <summary>The skull.</summary>
    public Image? SkullImage { get; set; }

    /// <summary>The badge while a wave runs.</summary>
    public Sprite? EnemiesSprite { get; set; }

    /// <summary>The badge between waves.</summary>
    public Sprite? NoEnemiesSprite { get; set; }

    /// <summary>Shows ships left of the wave's ships; no text and a grey skull when the wave has none.</summary>
    public void UpdateView(int enemiesDown, int allEnemies)
    {
        bool none = allEnemies == 0;
        if (Enemies is { } text)
        {
            if (none) text.Value = string.Empty;
            else text.SetNumbers(enemiesDown, Separator, allEnemies);
        }
        if (EnemiesPanelImage is { } panel) panel.Sprite = none ? NoEnemiesSprite : EnemiesSprite;
        if (SkullImage is { } skull) skull.Color = none ? NoEnemiesSkullColor : Color.White;
    }
}

/// <summary>The start-wave button and the image shown in its place while a wave runs.</summary>
public sealed class StartWavePanel : Behaviour
{
    private bool _wired;

    /// <summary>Starts the next wave.</summary>
    public Button? StartWaveEnabledButton { get; set; }

    /// <summary>Shown while the button is not.</summary>
    public GameObject? StartWaveDisabledImage { get; set; }

    protected override void Awake() => Wire();

    /// <summary>Shows the button exactly when enabled, the disabled image exactly when not.</summary>
    public void UpdateView(bool enabled)
    {
        StartWaveEnabledButton?.GameObject.SetActive(enabled);
        StartWaveDisabledImage?.SetActive(!enabled);
    }

    /// <summary>The button's click: the interwave ends, then the press sound.</summary>
    public void OnStartWave()
    {
        EnemyManager.Instance.EndInterWave();
        AudioManager.Instance.PlayPressSfx();
    }

    private void Wire()
    {
        if (_wired || StartWaveEnabledButton is null) return;
        _wired = true;
        StartWaveEnabledButton.OnClick.AddListener(OnStartWave);
    }
}
