using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The display settings: window mode, resolution, vsync, frame-rate cap, 3D resolution, interface size and what
/// the game does in the background. Choices wait for Apply; a change that may leave the screen unusable (mode,
/// resolution, interface size) asks to be kept and goes back by itself after <see cref="RevertSeconds"/> s.
/// Kept settings are stored and applied at every start. The back key leaves without applying (and during the
/// question, goes back at once). High contrast is the exception: it cannot leave the screen unusable, so it
/// takes effect and is stored the moment it is switched.
/// </summary>
public sealed class DisplayPanelHandler : MenuPanel
{
    /// <summary>Seconds the keep question waits before putting the old settings back.</summary>
    public const float RevertSeconds = 10f;

    private DisplaySettings _pending = new();
    private DisplaySettings? _beforeApply;
    private float _revertLeft;

    public Button? WindowModeButton { get; set; }
    public Text? WindowModeLabel { get; set; }
    public Button? ResolutionButton { get; set; }
    public Text? ResolutionLabel { get; set; }
    public Toggle? VsyncToggle { get; set; }
    public Button? FrameCapButton { get; set; }
    public Text? FrameCapLabel { get; set; }
    public Button? RenderScaleButton { get; set; }
    public Text? RenderScaleLabel { get; set; }
    public Button? InterfaceScaleButton { get; set; }
    public Text? InterfaceScaleLabel { get; set; }
    public Toggle? PauseOnFocusLossToggle { get; set; }
    public Toggle? MuteOnFocusLossToggle { get; set; }

    /// <summary>Switches the interface's high-contrast look at once.</summary>
    public Toggle? HighContrastToggle { get; set; }

    /// <summary>Stored high contrast: 1 is on; anything else, or nothing, is off.</summary>
    public const string HighContrastKey = "HighContrast";
    public Button? ApplyButton { get; set; }
    public Button? BackButton { get; set; }

    /// <summary>The question after a change of mode, resolution or interface size.</summary>
    public GameObject? KeepQuestion { get; set; }
    public Button? KeepButton { get; set; }
    public Button? RevertButton { get; set; }

    /// <summary>Counts the seconds left before the old settings come back.</summary>
    public Text? RevertCountdown { get; set; }

    /// <summary>Where Back goes in the menu.</summary>
    public MenuPanel? ReturnPanel { get; set; }

    /// <summary>Listeners of Back where there is no <see cref="ReturnPanel"/> (the pause screen's settings).</summary>
    public UiEvent Returned { get; } = new();

    /// <summary>False where another screen owns the back key and calls <see cref="Back"/> itself.</summary>
    public bool OwnsBackKey { get; set; } = true;

    /// <summary>The settings shown, not yet applied.</summary>
    public DisplaySettings Pending => _pending;

    /// <summary>True while the keep question waits.</summary>
    public bool IsAskingToKeep => _beforeApply is not null;

    /// <summary>The settings the game starts with: the stored ones, with the interface size the world already shows.</summary>
    public static DisplaySettings Stored(World world) => DisplaySettings.Load(world.Platform.Preferences);

    /// <summary>Puts the stored interface size and look into effect (the host applies the rest at start).</summary>
    public static void ApplyStoredInterfaceScale(World world)
    {
        world.Ui.InterfaceScale = Stored(world).InterfaceScale;
        ApplyStoredHighContrast(world);
    }

    /// <summary>Whether the stored preferences ask for high contrast; a damaged value reads as off.</summary>
    public static bool StoredHighContrast(IPreferences preferences) => preferences.GetInt(HighContrastKey, 0) == 1;

    /// <summary>Puts the stored high-contrast choice into effect.</summary>
    public static void ApplyStoredHighContrast(World world) => world.Ui.HighContrast = StoredHighContrast(world.Platform.Preferences);

    /// <summary>Switches high contrast now and stores the choice.</summary>
    public void SetHighContrast(bool on)
    {
        World.Ui.HighContrast = on;
        var preferences = World.Platform.Preferences;
        preferences.SetInt(HighContrastKey, on ? 1 : 0);
        preferences.Flush();
    }

    public void NextWindowMode()
    {
        var modes = Enum.GetValues<WindowMode>();
        _pending = _pending with { Mode = modes[(Array.IndexOf(modes, _pending.Mode) + 1) % modes.Length] };
        ShowPending();
    }

    public void NextResolution()
    {
        var sizes = Resolutions();
        int i = sizes.IndexOf(_pending.Resolution);
        _pending = _pending with { Resolution = sizes[(i + 1) % sizes.Count] };
        ShowPending();
    }

    public void NextFrameCap()
    {
        var caps = DisplaySettings.FrameRateCaps;
        _pending = _pending with { MaxFps = caps[(Array.IndexOf(caps, _pending.MaxFps) + 1) % caps.Length] };
        ShowPending();
    }

    public void NextRenderScale()
    {
        var scales = DisplaySettings.RenderScales;
        _pending = _pending with { RenderScale = scales[(Array.IndexOf(scales, _pending.RenderScale) + 1) % scales.Length] };
        ShowPending();
    }

    public void NextInterfaceScale()
    {
        // Only the sizes that take effect in this window: above its fit the panels would not fit.
        float largest = UiSystem.LargestEffectiveInterfaceScale(new System.Numerics.Vector2(World.Screen.Width, World.Screen.Height));
        var scales = Array.FindAll(DisplaySettings.InterfaceScales, s => s <= largest + 0.001f);
        _pending = _pending with { InterfaceScale = scales[(Array.IndexOf(scales, _pending.InterfaceScale) + 1) % scales.Length] };
        ShowPending();
    }

    /// <summary>Puts the choices into effect; a risky change waits to be kept, the rest is stored at once.</summary>
    public void Apply()
    {
        var before = Current();
        var chosen = _pending;
        Put(chosen);
        if (chosen.NeedsConfirmationAfter(before))
        {
            _beforeApply = before;
            _revertLeft = RevertSeconds;
            World.Ui.ReleasePointers();
            KeepQuestion?.SetActive(true);
            ShowCountdown();
            return;
        }
        chosen.Save(World.Platform.Preferences);
    }

    /// <summary>Keeps what was applied and stores it.</summary>
    public void Keep()
    {
        if (_beforeApply is null) return;
        _beforeApply = null;
        KeepQuestion?.SetActive(false);
        Current().Save(World.Platform.Preferences);
    }

    /// <summary>Puts back the settings from before Apply.</summary>
    public void Revert()
    {
        if (_beforeApply is not { } before) return;
        _beforeApply = null;
        KeepQuestion?.SetActive(false);
        Put(before);
        _pending = before;
        ShowPending();
    }

    public void GoBack()
    {
        Revert();
        if (ReturnPanel is not null) GoTo(ReturnPanel);
        else Returned.Invoke();
    }

    /// <summary>What the back key does here: during the keep question it goes back to the old settings, else it leaves.</summary>
    public void Back()
    {
        if (_beforeApply is not null) Revert();
        else GoBack();
        PlayPress();
    }

    protected override void Awake()
    {
        WindowModeButton?.OnClick.AddListener(NextWindowMode);
        ResolutionButton?.OnClick.AddListener(NextResolution);
        FrameCapButton?.OnClick.AddListener(NextFrameCap);
        RenderScaleButton?.OnClick.AddListener(NextRenderScale);
        InterfaceScaleButton?.OnClick.AddListener(NextInterfaceScale);
        VsyncToggle?.OnValueChanged.AddListener(on => _pending = _pending with { Vsync = on });
        PauseOnFocusLossToggle?.OnValueChanged.AddListener(on => _pending = _pending with { PauseOnFocusLoss = on });
        MuteOnFocusLossToggle?.OnValueChanged.AddListener(on => _pending = _pending with { MuteOnFocusLoss = on });
        HighContrastToggle?.OnValueChanged.AddListener(SetHighContrast);
        ApplyButton?.OnClick.AddListener(Apply);
        KeepButton?.OnClick.AddListener(Keep);
        RevertButton?.OnClick.AddListener(Revert);
        BackButton?.OnClick.AddListener(GoBack);
        foreach (var button in new[] { WindowModeButton, ResolutionButton, FrameCapButton, RenderScaleButton, InterfaceScaleButton, BackButton, KeepButton, RevertButton })
            button?.OnClick.AddListener(PlayPress);
        ApplyButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayConfirmSfx());
        KeepQuestion?.SetActive(false);
    }

    // Showing the panel starts from what is in effect.
    protected override void OnEnable()
    {
        _pending = Current();
        ShowPending();
    }

    protected override void OnDisable() => Revert();

    protected override void Update()
    {
        if (_beforeApply is not null)
        {
            _revertLeft -= Time.UnscaledDeltaTime;
            if (_revertLeft <= 0f || (OwnsBackKey && TakeBackPress()))
            {
                Revert();
                PlayPress();
                return;
            }
            ShowCountdown();
            return;
        }
        if (OwnsBackKey && TakeBackPress())
        {
            GoBack();
            PlayPress();
        }
    }

    private DisplaySettings Current() => World.Platform.Display.Current with { InterfaceScale = World.Ui.InterfaceScale };

    private void Put(DisplaySettings settings)
    {
        try
        {
            World.Platform.Display.Apply(settings);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Warning($"The display could not take the settings: {e.Message}");
        }
        World.Ui.InterfaceScale = settings.InterfaceScale;
    }

    // The monitor's sizes, with the chosen one among them even when the monitor does not list it.
    private List<DisplayResolution> Resolutions()
    {
        var sizes = new List<DisplayResolution>(World.Platform.Display.Resolutions);
        if (!sizes.Contains(_pending.Resolution)) sizes.Add(_pending.Resolution);
        sizes.Sort(static (a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        return sizes;
    }

    private void ShowPending()
    {
        SetKey(WindowModeLabel, _pending.Mode switch
        {
            WindowMode.Borderless => "DisplayBorderless",
            WindowMode.Fullscreen => "DisplayFullscreen",
            _ => "DisplayWindowed",
        });
        // A borderless window always covers the monitor at the desktop's resolution.
        bool sized = _pending.Mode != WindowMode.Borderless;
        if (ResolutionButton is { } resolution) resolution.Interactable = sized;
        if (sized) SetText(ResolutionLabel, _pending.Resolution.ToString());
        else SetKey(ResolutionLabel, "DisplayDesktop");
        if (_pending.MaxFps == 0) SetKey(FrameCapLabel, "DisplayNoCap");
        else SetText(FrameCapLabel, _pending.MaxFps.ToString(CultureInfo.InvariantCulture) + " fps");
        if (_pending.RenderScale == 0f) SetKey(RenderScaleLabel, "DisplayAuto");
        else SetText(RenderScaleLabel, Percent(_pending.RenderScale));
        // A size chosen in a larger window may not fit this one: the label says what it gives here.
        float effective = MathF.Min(_pending.InterfaceScale, UiSystem.LargestEffectiveInterfaceScale(new System.Numerics.Vector2(World.Screen.Width, World.Screen.Height)));
        SetText(InterfaceScaleLabel, effective < _pending.InterfaceScale - 0.001f
            ? Percent(_pending.InterfaceScale) + " → " + Percent(effective)
            : Percent(_pending.InterfaceScale));
        VsyncToggle?.SetIsOnWithoutNotify(_pending.Vsync);
        PauseOnFocusLossToggle?.SetIsOnWithoutNotify(_pending.PauseOnFocusLoss);
        MuteOnFocusLossToggle?.SetIsOnWithoutNotify(_pending.MuteOnFocusLoss);
        HighContrastToggle?.SetIsOnWithoutNotify(World.Ui.HighContrast);
    }

    private void ShowCountdown() =>
        RevertCountdown?.SetNumber((int)MathF.Ceiling(MathF.Max(0f, _revertLeft)), null, " s");

    private static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static void SetText(Text? label, string value)
    {
        if (label is null) return;
        if (label.GetComponent<LocalizedLabel>() is { } localized) localized.Enabled = false;
        label.Value = value;
    }

    private static void SetKey(Text? label, string key)
    {
        if (label is null) return;
        var localized = label.GetComponent<LocalizedLabel>() ?? label.GameObject.AddComponent<LocalizedLabel>();
        localized.Enabled = true;
        localized.Key = key;
    }
}
