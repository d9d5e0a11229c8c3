using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Asks the advertising client for the full-screen ad: load the unit, then show it at once without
/// waiting for the load. Only failures are written down; nothing in the game waits for the ad.
/// </summary>
public sealed class InterstitialRequest : IAdLoadListener, IAdShowListener
{
    /// <summary>The ad unit of the interstitial.</summary>
    public const string AdInterstitialUnitId = "Interstitial_Android";

    private readonly Log _log;

    private InterstitialRequest(Log log) => _log = log;

    /// <summary>Loads and shows the interstitial.</summary>
    public static void Show(World world)
    {
        var listener = new InterstitialRequest(world.Log);
        var advertising = world.Platform.Advertising;
        try
        {
            advertising.LoadAd(AdInterstitialUnitId, listener);
            advertising.ShowAd(AdInterstitialUnitId, listener);
        }
        catch (Exception ex)
        {
            world.Log.Warning($"Error showing Ad Unit {AdInterstitialUnitId}: {ex.Message}");
        }
    }

    /// <inheritdoc />
    public void OnAdLoaded(string adUnitId)
    {
    }

    /// <inheritdoc />
    public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) =>
        _log.Warning("Error loading Ad Unit: " + adUnitId + " - " + error + " - " + message);

    /// <inheritdoc />
    public void OnAdShowFailure(string adUnitId, AdShowError error, string message) =>
        _log.Warning("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);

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
}
