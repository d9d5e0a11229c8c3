using Brinewatch.Engine;
using Brinewatch.Game.Tests.Ui.BuildMenu;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>The high-contrast look: switched in the real display settings, kept in the preferences, drawn stronger.</summary>
public sealed class HighContrastTests
{
    private static HeadlessHost Menu(IPreferences? preferences = null)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        if (preferences is not null) host.World.Platform.Preferences = preferences;
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        return host;
    }

    private static DisplayPanelHandler OpenDisplay(HeadlessHost host)
    {
        host.Click(host.FindObject("Settings").GetComponent<Button>()!);
        host.Click(host.FindObject("Display").GetComponent<Button>()!);
        return host.Find<DisplayPanelHandler>();
    }

    [Fact]
    public void The_toggle_takes_effect_at_once_is_stored_and_is_there_again_at_the_next_start()
    {
        var host = Menu();
        var panel = OpenDisplay(host);
        var toggle = panel.HighContrastToggle!;
        Assert.True(toggle.GameObject.ActiveInHierarchy);
        Assert.False(toggle.IsOn);

        host.Click(toggle);
        Assert.True(host.World.Ui.HighContrast);
        Assert.Equal(1, host.World.Platform.Preferences.GetInt(DisplayPanelHandler.HighContrastKey, -1));
        // No Apply, no keep question: it cannot leave the screen unusable.
        Assert.False(panel.IsAskingToKeep);
        host.PressKey(Key.Back);
        Assert.True(host.World.Ui.HighContrast);

        // Started again with what was stored: on in a level started on its own, on in the menu and shown on in
        // the settings, where switching it off is stored too.
        var level = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        level.World.Platform.Preferences = host.World.Platform.Preferences;
        RealLevel.LoadCalm(level);
        level.Step();
        Assert.True(level.World.Ui.HighContrast);

        var again = Menu(host.World.Platform.Preferences);
        Assert.True(again.World.Ui.HighContrast);
        var shown = OpenDisplay(again).HighContrastToggle!;
        Assert.True(shown.IsOn);
        again.Click(shown);
        Assert.False(again.World.Ui.HighContrast);
        Assert.Equal(0, again.World.Platform.Preferences.GetInt(DisplayPanelHandler.HighContrastKey, -1));

    }

    public enum Stored { Nothing, One, Zero, Seven, MinusOne, Text, Float }

    [Theory]
    // what the preferences hold -> whether the menu starts in high contrast
    [InlineData(Stored.One, true)]
    [InlineData(Stored.Nothing, false)]
    [InlineData(Stored.Zero, false)]
    [InlineData(Stored.Seven, false)]
    [InlineData(Stored.MinusOne, false)]
    [InlineData(Stored.Text, false)]
    [InlineData(Stored.Float, false)]
    public void Only_a_stored_one_turns_it_on_and_a_damaged_value_reads_as_off(Stored stored, bool on)
    {
        var prefs = new MemoryPreferences();
        const string key = DisplayPanelHandler.HighContrastKey;
        switch (stored)
        {
            case Stored.One: prefs.SetInt(key, 1); break;
            case Stored.Zero: prefs.SetInt(key, 0); break;
            case Stored.Seven: prefs.SetInt(key, 7); break;
            case Stored.MinusOne: prefs.SetInt(key, -1); break;
            case Stored.Text: prefs.SetString(key, "1"); break;
            case Stored.Float: prefs.SetFloat(key, 1f); break;
        }
        var host = Menu(prefs);
        Assert.Equal(on, host.World.Ui.HighContrast);
        Assert.Equal(on, OpenDisplay(host).HighContrastToggle!.IsOn);
    }

    // Records what the interface hands the renderer, with the colours it is to draw.
    private sealed class Recorder : IUiDrawSink
    {
        public readonly Dictionary<Graphic, Color> Drawn = new();
        public void BeginCanvas(Canvas canvas) { }
        public void SetClip(bool clipped, in UiRect screenRect) { }
        public void DrawGraphic(Graphic graphic, Color color) => Drawn[graphic] = color;
    }

    private static Dictionary<Graphic, Color> Draw(HeadlessHost host, bool highContrast)
    {
        host.World.Ui.HighContrast = highContrast;
        var recorder = new Recorder();
        host.World.Ui.Draw(recorder);
        return recorder.Drawn;
    }

    [Fact]
    public void The_display_panel_draws_opaque_with_white_text_and_wider_brighter_edges()
    {
        var host = Menu();
        var panel = OpenDisplay(host);
        var background = panel.GetComponent<Image>()!;
        var title = panel.GetComponentsInChildren<Text>().First(t => t.Color == UiStyle.OffWhite && t.GameObject.ActiveInHierarchy);
        var apply = (Image)panel.ApplyButton!.TargetGraphic!;

        var plain = Draw(host, false);
        var strong = Draw(host, true);

        Assert.Equal(UiStyle.PanelFill.A, plain[background].A, 3);
        Assert.Equal(1f, strong[background].A, 3);
        Assert.Equal(UiStyle.OffWhite, plain[title]);
        Assert.Equal(Color.White, strong[title]);
        Assert.True(UiStyle.NeedsShadow(strong[title]));

        Assert.Equal((UiStyle.Brass, UiStyle.EdgeWidth), UiStyle.Edge(apply, highContrast: false));
        var (edge, width) = UiStyle.Edge(apply, highContrast: true);
        Assert.Equal(UiStyle.BrassBright, edge);
        Assert.True(width >= UiStyle.HighContrastEdgeWidth, $"edge {width}");
        // A veil meant to let the world show through stays a veil, however dark.
        var veil = UiFactory.CreateImage(panel.GetComponent<RectTransform>()!, "Veil", null, new Color(0f, 0f, 0f, 0.7f));
        Assert.Equal(0.7f, Draw(host, true)[veil].A, 3);
    }

    [Fact]
    public void Unavailable_things_stay_apart_from_the_rest_in_high_contrast()
    {
        var level = new MenuLevel();
        level.Open(0);
        level.Host.Click(level.Buy.DefenseBuildingButton!);
        var dear = level.Card("Bastion");
        var fine = level.Card("Watchtower");
        level.Game.SetGold(fine.BuildingPrice);
        var start = level.Host.Find<UIManager>().StartWavePanel!;
        start.UpdateView(false);
        var fadedLabel = start.StartWaveDisabledImage!.GetComponentInChildren<Text>()!;
        var nameLabel = fine.NameText!;

        var drawn = Draw(level.Host, true);

        // The too-dear price keeps its red, the affordable one its gold; both at full strength.
        Assert.NotEqual(drawn[dear.Gold!], drawn[fine.Gold!]);
        Assert.Equal(1f, MathF.Max(drawn[dear.Gold!].R, MathF.Max(drawn[dear.Gold!].G, drawn[dear.Gold!].B)), 3);
        // A faded label turns the mid grey, not the white of live text.
        Assert.Equal(UiStyle.DimmedText.R, drawn[fadedLabel].R, 3);
        Assert.Equal(Color.White, drawn[nameLabel] with { A = 1f });
    }

    [Fact]
    public void Construction_sites_show_brighter_and_solid_in_high_contrast()
    {
        var level = new MenuLevel();
        level.Host.World.Ui.HighContrast = true;
        level.Open(10_000);
        level.Host.Click(level.Buy.CivilBuildingButton!);
        level.Host.Click(level.Card("Tavern").CardButton!);
        level.Host.Step();
        var site = level.Flow.BuilderController!.Islands.SelectMany(i => i.GetConstructionSites(false)).First(s => s.GameObject.ActiveInHierarchy && !s.Occupied);
        var material = site.GetComponent<MeshRenderer>()!.Material!;
        var outside = material.GetColor(ConstructionSite.OutsideColorId);
        var inside = material.GetColor(ConstructionSite.InsideColorId);

        Assert.Equal(1f, outside.A, 3);
        Assert.Equal(1f, MathF.Max(outside.R, MathF.Max(outside.G, outside.B)), 3);
        Assert.True(inside.A >= 0.6f, $"inside {inside}");
        // The hue stays that of a free site: green, not the red of a taken one.
        Assert.True(outside.G > outside.R);

        // Switched off while the sites show, the site has its own colours back on the next frame.
        level.Host.World.Ui.HighContrast = false;
        level.Host.Step();
        Assert.Equal(SiteModels.FreeOutside, material.GetColor(ConstructionSite.OutsideColorId));
    }
}
