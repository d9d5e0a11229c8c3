namespace Brinewatch.Engine;

/// <summary>An advertising client for tests and headless runs: nothing is drawn, outcomes come from its settings.</summary>
public sealed class FakeAdvertising : RecordingFake, IAdvertising
{
    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The game identifier given at initialisation.</summary>
    public string? GameId { get; private set; }

    /// <summary>The test-mode flag given at initialisation.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The last banner position set.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>Whether a banner has loaded and was not destroyed.</summary>
    public bool IsBannerLoaded { get; private set; }

    /// <summary>Whether a banner is on screen.</summary>
    public bool IsBannerShown { get; private set; }

    /// <summary>When set, banner loads fail with this message.</summary>
    public string? BannerLoadError { get; set; }

    /// <summary>When set, ad loads fail with this error kind and <see cref="LoadErrorMessage"/>.</summary>
    public AdLoadError? LoadError { get; set; }

    /// <summary>Message of failed ad loads.</summary>
    public string LoadErrorMessage { get; set; } = "load failed";

    /// <summary>When set, ad shows fail with this error kind and <see cref="ShowErrorMessage"/>.</summary>
    public AdShowError? ShowError { get; set; }

    /// <summary>Message of failed ad shows.</summary>
    public string ShowErrorMessage { get; set; } = "show failed";

    /// <summary>How successful shows end.</summary>
    public ShowCompletionState ShowCompletion { get; set; } = ShowCompletionState.Completed;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode)
    {
        Record(nameof(Initialize), gameId, testMode);
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    /// <inheritdoc />
    public void SetBannerPosition(BannerPosition position)
    {
        Record(nameof(SetBannerPosition), position);
        BannerPosition = position;
    }

    /// <inheritdoc />
    public void LoadBanner(BannerLoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Record(nameof(LoadBanner));
        Deliver(() =>
        {
            if (BannerLoadError is { } message)
            {
                options.ErrorCallback?.Invoke(message);
                return;
            }
            IsBannerLoaded = true;
            options.LoadCallback?.Invoke();
        });
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId)
    {
        Record(nameof(ShowBanner), adUnitId);
        if (IsBannerLoaded) IsBannerShown = true;
    }

    /// <inheritdoc />
    public void HideBanner(bool destroy)
    {
        Record(nameof(HideBanner), destroy);
        IsBannerShown = false;
        if (destroy) IsBannerLoaded = false;
    }

    /// <inheritdoc />
    public void LoadAd(string adUnitId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Record(nameof(LoadAd), adUnitId);
        Deliver(() =>
        {
            if (LoadError is { } error) listener.OnAdFailedToLoad(adUnitId, error, LoadErrorMessage);
            else listener.OnAdLoaded(adUnitId);
        });
    }

    /// <inheritdoc />
    public void ShowAd(string adUnitId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Record(nameof(ShowAd), adUnitId);
        Deliver(() =>
        {
            if (ShowError is { } error)
            {
                listener.OnAdShowFailure(adUnitId, error, ShowErrorMessage);
                return;
            }
            listener.OnAdShowStart(adUnitId);
            listener.OnAdShowComplete(adUnitId, ShowCompletion);
        });
    }
}
