using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Owns the game mode and what goes with it: the camera view, the HUD and controls, time, and the
/// build and refit menus. Also prepares the level, pauses and resumes, and runs the game-over sequence.
/// </summary>
public sealed class FlowManager : Singleton<FlowManager>
{
    private bool _gameOver;
    private GameMode _gameMode = GameMode.PlayMode;

    public BuilderController? BuilderController { get; set; }
    public ShipUpgradeController? ShipUpgradeController { get; set; }
    public PauseHandler? PauseHandler { get; set; }
    /// <summary>Read by the build-menu cards.</summary>
    public HelpHandler? HelpHandler { get; set; }
    public BuyPanelHandler? BuyPanelHandler { get; set; }
    public InterwavePanelHandler? InterwavePanelHandler { get; set; }

    /// <summary>The current mode.</summary>
    public GameMode GameMode => _gameMode;

    /// <summary>True from the first game over to the end of the level run.</summary>
    public bool IsGameOver => _gameOver;

    // The mode stays PlayMode without its effects: the first SetMode runs them.
    protected override void Awake()
    {
        var buyPanel = BuyPanelHandler;
        if (buyPanel is not null)
        {
            buyPanel.ActiveBuilderHandler = buyPanel.CivilBuilderHandler;
            buyPanel.CivilBuilderHandler?.HideView(true);
            buyPanel.DefenseBuilderHandler?.HideView(true);
            buyPanel.ShipUpgradeHandler?.HideView();
        }
        BuilderController?.PutStartingBase();
        GameManager.Instance.SetGold(0);
        _gameOver = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back leaves the pause screen up until the player resumes.
        if (paused) Pause();
    }

    /// <summary>Switches mode; the same mode again re-runs its effects only when forced.</summary>
    public void SetMode(GameMode gameMode, bool force)
    {
        // Refused before the off effects run, so a bad value never becomes the stored mode.
        if ((uint)gameMode > (uint)GameMode.Count) throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, null);
        if (gameMode == _gameMode && !force) return;
        TurnOff(_gameMode);
        _gameMode = gameMode;
        TurnOn(gameMode);
    }

    /// <summary>Opens the pause screen and stops time, unless the game is over.</summary>
    public void Pause()
    {
        if (_gameOver) return;
        PauseHandler?.ShowView();
        Time.TimeScale = 0f;
        World.Platform.Application.SleepTimeout = ScreenSleepTimeout.SystemSetting;
    }

    /// <summary>Closes the pause screen; a tutorial message keeps time stopped.</summary>
    public void UnPause()
    {
        PauseHandler?.HideView();
        if (_gameMode != GameMode.TutorialMode) Time.TimeScale = 1f;
        World.Platform.Application.SleepTimeout = ScreenSleepTimeout.NeverSleep;
    }

    /// <summary>Hides the play interface and shows the death panel, once. Mode and time are left alone so sinking finishes.</summary>
    public void GameOver()
    {
        if (!_gameOver)
        {
            CheatManager.Instance.AreEnemiesStopped = true;
            var ui = UIManager.Instance;
            ui.DeathPanel?.Show();
            ui.GoldPanel?.GameObject.SetActive(false);
            ui.EnemiesNumberPanel?.GameObject.SetActive(false);
            ui.WaveNumberPanel?.GameObject.SetActive(false);
            ui.StartWavePanel?.GameObject.SetActive(false);
            ui.BeyondBorderTimerPanel?.SetActive(false);
            ui.ShipHealthPanel?.GameObject.SetActive(false);
            ui.BaseHealthPanel?.GameObject.SetActive(false);
            ui.MovementJoystick?.SetActive(false);
            ui.EquipmentJoystick?.SetActive(false);
            ui.IslandUI?.GameObject.SetActive(false);
            ui.SpawnableContenerCanvas?.SetActive(false);
            InterwavePanelHandler?.HideView();
            BuyPanelHandler?.GameObject.SetActive(false);
            PauseHandler?.GameObject.SetActive(false);
            NotificationManager.Instance.NotificationParent?.SetActive(false);
            MusicManager.Instance.PlayGameOverSound();
        }
        _gameOver = true;
    }

    /// <summary>A building card was clicked: choose (or clear) the kind and show the placing phase.</summary>
    public void SetBuilding(string buildingName)
    {
        BuilderController?.SetBuilding(buildingName);
        BuyPanelHandler?.ActiveBuilderHandler?.ShowView(BuilderPhase.BuildChosenBuilding, false);
    }

    /// <summary>A ship card was clicked: confirm it if the refit accepts the choice.</summary>
    public void ChooseShip(string shipName)
    {
        if (ShipUpgradeController is null || !ShipUpgradeController.SetShip(shipName)) return;
        BuyPanelHandler?.ShipUpgradeHandler?.ShowView(ShipUpgradePhase.ConfirmCard);
    }

    /// <summary>Buys the chosen hull and returns to play; nothing changes when it cannot be paid.</summary>
    public void TryToUpgradeShip()
    {
        if (ShipUpgradeController is null || !ShipUpgradeController.PayToBuyShip()) return;
        BuyPanelHandler?.ShipUpgradeHandler?.HideView();
        SetMode(GameMode.PlayMode, false);
        InterwavePanelHandler?.ShowView();
        BuyPanelHandler?.GameObject.SetActive(false);
    }

    /// <summary>Opens the demolish phase of both build menus; only the civil one shows its back button.</summary>
    public void SetRemovingBuildings() => ShowBuilders(BuilderPhase.RemoveBuildings);

    /// <summary>Opens the repair phase of both build menus; only the civil one shows its back button.</summary>
    public void SetRepairBuildings() => ShowBuilders(BuilderPhase.RepairBuildings);

    /// <summary>Unlocks Builder once every site of every island is occupied.</summary>
    public void CheckIfAllSlotsTaken()
    {
        if (BuilderController is null) return;
        foreach (var island in BuilderController.Islands)
        {
            foreach (var site in island.ConstructionSites)
                if (!site.Occupied) return;
        }
        AchievementsManager.Instance.Increment(AchievementType.Builder, -1);
    }

    /// <summary>
    /// The back key in the building phases: closes what was opened last, one step a press (the help card, an
    /// open floating panel, a cost question, the placing, repair or demolish phase, then the buy panel).
    /// False when there is nothing to step back from, so the key may pause the game instead.
    /// </summary>
    public bool StepBack()
    {
        if (HelpHandler is { IsActiveAndEnabled: true, QuitButton: { } close } && Press(close)) return true;
        if (OpenFloatingPanel() is { CancelButton: { } cancel } && Press(cancel)) return true;
        if (ShownQuestion() is { CancelButton: { } no } && Press(no)) return true;
        var buy = BuyPanelHandler;
        if (buy is null) return false;
        if (buy.CivilBuilderHandler?.Back is { } civilBack && Press(civilBack)) return true;
        if (buy.DefenseBuilderHandler?.Back is { } defenseBack && Press(defenseBack)) return true;
        return buy.ReturnButton is { } back && Press(back);
    }

    /// <summary>
    /// The confirm key: presses the confirm button of the open floating panel, else of the cost question shown;
    /// false when neither is up or its confirm cannot be pressed.
    /// </summary>
    public bool ConfirmShown()
    {
        if (OpenFloatingPanel() is { } panel) return panel.ConfirmButton is { } yes && Press(yes);
        return ShownQuestion() is { ConfirmButton: { } ok } && Press(ok);
    }

    // Clicks a button that shows and can be used, as a tap would.
    private static bool Press(Button button)
    {
        if (!button.IsInteractable()) return false;
        button.Click();
        return true;
    }

    // The floating panel with its confirm and cancel showing: the sketch's, a standing building's or the ship's.
    private PanelHandler? OpenFloatingPanel()
    {
        if (BuilderController?.BuildingSketch is { IsActiveAndEnabled: true, BuildPanelHandler: { IsActiveAndEnabled: true, IsOpen: true } build }) return build;
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b.RemovePanelHandler is { IsActiveAndEnabled: true, IsOpen: true } remove) return remove;
            if (b.RepairPanelHandler is { IsActiveAndEnabled: true, IsOpen: true } repair) return repair;
        }
        return BuyPanelHandler?.ShipUpgradeHandler?.ShipUpgradePanelHandler is { IsActiveAndEnabled: true, IsOpen: true } ship ? ship : null;
    }

    private ConfirmationPanelHandler? ShownQuestion()
    {
        var interwave = InterwavePanelHandler;
        if (interwave?.FixAllConfirmationPanelHandler is { IsActiveAndEnabled: true } fixAll) return fixAll;
        return interwave?.RefitConfirmationPanelHandler is { IsActiveAndEnabled: true } refit ? refit : null;
    }

    /// <summary>The target of the builder camera.</summary>
    public Transform? GetBuilderAnchorTransform() => BuilderController?.GetBuilderAnchorTransform();

    /// <summary>Close-up camera on <paramref name="anchor"/>; it stands back far enough for <paramref name="reach"/> round it to show.</summary>
    public void SetMagnificationCameraMode(Transform anchor, float reach = 0f)
    {
        var cameraManager = CameraManager.Instance;
        cameraManager.MagnificationAnchor = anchor;
        cameraManager.MagnificationReach = reach;
        cameraManager.CameraMode = CameraMode.Magnification;
    }

    private void ShowBuilders(BuilderPhase builderPhase)
    {
        BuyPanelHandler?.CivilBuilderHandler?.ShowView(builderPhase, false);
        BuyPanelHandler?.DefenseBuilderHandler?.ShowView(builderPhase, true);
    }

    private void TurnOn(GameMode gameMode)
    {
        var player = GameManager.Instance.PlayerController;
        switch (gameMode)
        {
            case GameMode.PlayMode:
                Time.TimeScale = 1f;
                CameraManager.Instance.CameraMode = CameraMode.FollowPlayer;
                UIManager.Instance.ShowView();
                if (player is not null) player.UpdateInput = true;
                NeverSleep();
                break;
            case GameMode.BuilderMode:
                CameraManager.Instance.CameraMode = CameraMode.Builder;
                NeverSleep();
                GameManager.Instance.Joystick?.Release();
                break;
            case GameMode.ShipUpgradeMode:
                BuyPanelHandler?.ShipUpgradeHandler?.ShowView(ShipUpgradePhase.ChooseCard);
                CameraManager.Instance.CameraMode = CameraMode.UpgradeShip;
                NeverSleep();
                break;
            case GameMode.TutorialMode:
                GameManager.Instance.Joystick?.Release();
                Time.TimeScale = 0f;
                NeverSleep();
                break;
            case GameMode.Count:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, null);
        }
    }

    private void TurnOff(GameMode gameMode)
    {
        switch (gameMode)
        {
            case GameMode.PlayMode:
                UIManager.Instance.HideView();
                var player = GameManager.Instance.PlayerController;
                if (player is not null) player.UpdateInput = false;
                break;
            case GameMode.BuilderMode:
                BuilderController?.CancelBuilding();
                BuyPanelHandler?.CivilBuilderHandler?.HideView(true);
                BuyPanelHandler?.DefenseBuilderHandler?.HideView(true);
                BuilderController?.HidePossibleSites();
                break;
            case GameMode.ShipUpgradeMode:
                ShipUpgradeController?.CancelShipSketch();
                BuyPanelHandler?.ShipUpgradeHandler?.HideView();
                break;
            case GameMode.TutorialMode:
                Time.TimeScale = 1f;
                break;
            case GameMode.Count:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, null);
        }
    }

    private void NeverSleep() => World.Platform.Application.SleepTimeout = ScreenSleepTimeout.NeverSleep;
}
