namespace Brinewatch.Engine;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Top left corner.</summary>
    TopLeft,
    /// <summary>Top edge, centred.</summary>
    TopCenter,
    /// <summary>Top right corner.</summary>
    TopRight,
    /// <summary>Bottom left corner.</summary>
    BottomLeft,
    /// <summary>Bottom edge, centred.</summary>
    BottomCenter,
    /// <summary>Bottom right corner.</summary>
    BottomRight,
    /// <summary>Screen centre.</summary>
    Center,
}

/// <summary>Why an ad failed to load.</summary>
public enum AdLoadError
{
    /// <summary>No reason given.</summary>
    Unknown,
    /// <summary>The client was not initialised.</summary>
    InitializeFailed,
    /// <summary>The client failed inside.</summary>
    Internal,
    /// <summary>The unit name or an option is wrong.</summary>
    InvalidArgument,
    /// <summary>No ad is available for the unit.</summary>
    NoFill,
    /// <summary>The ad did not arrive in time.</summary>
    Timeout,
}

/// <summary>Why an ad failed to show.</summary>
public enum AdShowError
{
    /// <summary>No reason given.</summary>
    Unknown,
    /// <summary>The client was not initialised.</summary>
    NotInitialized,
    /// <summary>The unit has not finished loading.</summary>
    NotReady,
    /// <summary>The ad could not be played.</summary>
    VideoPlayerError,
    /// <summary>The unit name is wrong.</summary>
    InvalidArgument,
    /// <summary>No network connection.</summary>
    NoConnection,
    /// <summary>Another ad is on screen.</summary>
    AlreadyShowing,
    /// <summary>The client failed inside.</summary>
    Internal,
}

/// <summary>How a shown ad ended.</summary>
public enum ShowCompletionState
{
    /// <summary>Not known.</summary>
    Unknown,
    /// <summary>The player skipped it.</summary>
    Skipped,
    /// <summary>It played to the end.</summary>
    Completed,
}

/// <summary>Callbacks of a banner load.</summary>
public sealed class BannerLoadOptions
{
    /// <summary>Runs when the banner has loaded.</summary>
    public Action? LoadCallback { get; init; }

    /// <summary>Runs with a message when the banner failed to load.</summary>
    public Action<string>? ErrorCallback { get; init; }
}

/// <summary>Receives the outcome of an ad load.</summary>
public interface IAdLoadListener
{
    /// <summary>The unit has loaded.</summary>
    void OnAdLoaded(string adUnitId);

    /// <summary>The unit failed to load.</summary>
    void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message);
}

/// <summary>Receives the progress of a shown ad.</summary>
public interface IAdShowListener
{
    /// <summary>The unit could not be shown.</summary>
    void OnAdShowFailure(string adUnitId, AdShowError error, string message);

    /// <summary>The ad appeared.</summary>
    void OnAdShowStart(string adUnitId);

    /// <summary>The player clicked the ad.</summary>
    void OnAdShowClick(string adUnitId);

    /// <summary>The ad was closed.</summary>
    void OnAdShowComplete(string adUnitId, ShowCompletionState showCompletionState);
}

/// <summary>
/// The advertising client: a banner and full-screen ad units. Callbacks and listener methods run on the
/// main thread, either before the call returns or later from the world's frame; never from another thread.
/// </summary>
public interface IAdvertising
{
    /// <summary>Starts the client for the game the service knows by <paramref name="gameId"/>.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Places the banner for the next loads.</summary>
    void SetBannerPosition(BannerPosition position);

    /// <summary>Loads a banner; one of the options' callbacks runs when that is settled.</summary>
    void LoadBanner(BannerLoadOptions options);

    /// <summary>Shows the loaded banner of the unit.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Hides the banner; <paramref name="destroy"/> also releases it.</summary>
    void HideBanner(bool destroy);

    /// <summary>Loads a full-screen ad unit and reports to the listener.</summary>
    void LoadAd(string adUnitId, IAdLoadListener listener);

    /// <summary>Shows a full-screen ad unit and reports to the listener.</summary>
    void ShowAd(string adUnitId, IAdShowListener listener);
}
