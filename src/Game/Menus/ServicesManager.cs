using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The link to the advertising client: it starts the client before its first frame, asks for the pause
/// screen's banner and the game-over interstitial, and listens to the client, writing down only failures.
/// Nothing in the game waits for an ad, and a client that breaks leaves one log line, never a broken screen.
/// </summary>
public sealed class ServicesManager : Singleton<ServicesManager>, IAdLoadListener, IAdShowListener
{
    /// <summary>The ad unit of the pause screen's banner.</summary>
    public const string BannerUnitId = "Banner_Android";

    /// <summary>The ad unit of the game-over interstitial.</summary>
    public const string InterstitialUnitId = "Interstitial_Android";

    private readonly string _adBannerUnitId = BannerUnitId;
    private readonly string _adInterstitialUnitId = InterstitialUnitId;
    private string _gameId = string.Empty;
    private bool _bannerWanted;
    private int _bannerRequest;

    /// <summary>The advertising service's identifier of the game (configuration, set by the scene builders).</summary>
    public string GameId
    {
        get => _gameId;
        set => _gameId = value ?? string.Empty;
    }

    /// <summary>Starts the client (test mode off).</summary>
    protected override void Start()
    {
        try
        {
            World.Platform.Advertising.Initialize(_gameId, false);
        }
        catch (Exception ex)
        {
            Log.Warning("Error initializing the advertising client for game " + _gameId + ": " + ex.Message);
        }
    }

    /// <summary>Asks for a banner at the bottom centre; it shows when it has loaded, if the pause is still on.</summary>
    public void ShowBannerAd()
    {
        _bannerWanted = true;
        int request = ++_bannerRequest;
        var advertising = World.Platform.Advertising;
        try
        {
            advertising.SetBannerPosition(BannerPosition.BottomCenter);
            advertising.LoadBanner(new BannerLoadOptions
            {
                // Only the newest load may put the banner up: an older one finishing late is stale.
                LoadCallback = () =>
                {
                    if (request == _bannerRequest) OnBannerLoaded();
                },
                ErrorCallback = OnBannerError,
            });
        }
        catch (Exception ex)
        {
            Log.Warning("Error loading Ad Unit: " + _adBannerUnitId + " - " + AdLoadError.Internal + " - " + ex.Message);
        }
    }

    /// <summary>Takes the banner off the screen, keeping it loaded.</summary>
    public void HideBannerAd()
    {
        _bannerWanted = false;
        try
        {
            World.Platform.Advertising.HideBanner(false);
        }
        catch (Exception ex)
        {
            Log.Warning("Error hiding Ad Unit " + _adBannerUnitId + ": " + ex.Message);
        }
    }

    /// <summary>Loads the interstitial and, without waiting for the load, asks for it to be shown.</summary>
    public void ShowInterstitialAd()
    {
        var advertising = World.Platform.Advertising;
        try
        {
            advertising.LoadAd(_adInterstitialUnitId, this);
        }
        catch (Exception ex)
        {
            // A client that broke on the load would only break again on the show: one line says it.
            OnAdFailedToLoad(_adInterstitialUnitId, AdLoadError.Internal, ex.Message);
            return;
        }
        try
        {
            advertising.ShowAd(_adInterstitialUnitId, this);
        }
        catch (Exception ex)
        {
            OnAdShowFailure(_adInterstitialUnitId, AdShowError.Internal, ex.Message);
        }
    }

    /// <summary>The banner has loaded: it shows, unless the player resumed (or left) in the meantime.</summary>
    public void OnBannerLoaded()
    {
        if (!_bannerWanted || !IsAlive) return;
        try
        {
            World.Platform.Advertising.ShowBanner(_adBannerUnitId);
        }
        catch (Exception ex)
        {
            Log.Warning("Error showing Ad Unit " + _adBannerUnitId + ": " + AdShowError.Internal + " - " + ex.Message);
        }
    }

    /// <summary>The banner did not load: the pause screen simply has none.</summary>
    public void OnBannerError(string message)
    {
    }

    /// <inheritdoc />
    public void OnAdLoaded(string adUnitId)
    {
    }

    /// <inheritdoc />
    public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) =>
        Log.Warning("Error loading Ad Unit: " + adUnitId + " - " + error.ToString() + " - " + message);

    /// <inheritdoc />
    public void OnAdShowFailure(string adUnitId, AdShowError error, string message) =>
        Log.Warning("Error showing Ad Unit " + adUnitId + ": " + error.ToString() + " - " + message);

    /// <inheritdoc />
    public void OnAdShowStart(string adUnitId)
    {
    }

    /// <inheritdoc />
    public void OnAdShowClick(string adUnitId)
    {
    }

    /// <inheritdoc />
    public void OnAdShowComplete(string adUnitId, ShowCompletionState showCompletionState)
    {
    }

    // The level that asked may be gone when the answer comes; its banner must not come back with the menu.
    protected override void OnDestroy() => _bannerWanted = false;
}
