/*
 * Level buttons all go through one method that swaps panels and then starts the load; the back
 * button and back key share one way to the start panel.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The choice of level. A level button shows the loading panel and loads its level in the background.</summary>
public sealed class MapPanelHandler : MenuPanel
{
    public Button? GoToStartPanelButton { get; set; }
    public Button? GoToLevel1 { get; set; }
    public Button? GoToLevel2 { get; set; }
    public Button? GoToLevel3 { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }
    public LoadingPanelHandler? LoadingPanelHandler { get; set; }

    public void GoToStartPanel() => GoTo(StartPanelHandler);

    /// <summary>Shows the loading panel, then starts loading the level.</summary>
    public void GoToLevel(int levelId)
    {
        // GoTo does nothing for a null target, so without a loading panel this one must hide
        // itself.
        if (LoadingPanelHandler is { } loading) GoTo(loading);
        else Hide();
        LevelManager.Instance.StartLevelId(levelId, async: true);
    }

    /// <summary>
    /// Runs once, on the first showing, so buttons must be set by then; a null one is skipped.
    /// </summary>
    protected override void Awake()
    {
        GoToStartPanelButton?.OnClick.AddListener(GoToStartPanel);
        GoToStartPanelButton?.OnClick.AddListener(PlayPress);
        GoToLevel1?.OnClick.AddListener(() => GoToLevel(1));
        GoToLevel2?.OnClick.AddListener(() => GoToLevel(2));
        GoToLevel3?.OnClick.AddListener(() => GoToLevel(3));
        GoToLevel1?.OnClick.AddListener(PlayStartGame);
        GoToLevel2?.OnClick.AddListener(PlayStartGame);
        GoToLevel3?.OnClick.AddListener(PlayStartGame);
    }

    protected override void Update()
    {
        // With BackKey set, taking the press here keeps the revealed start panel from also acting
        // on it this frame.
        if (TakeBackPress()) GoToStartPanel();
    }
}
