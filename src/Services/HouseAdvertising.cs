using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Services;

/// <summary>
/// The advertising client of this machine: house ads about the game itself, drawn in the game's window.
/// The banner is a strip with a tip, placed where <see cref="SetBannerPosition"/> said when it was loaded;
/// the interstitial is a full-screen card with a tip and a close button that nothing under it sees past.
/// Loads take a short while of unscaled time, as if fetched. Every callback and listener call comes once,
/// from the world's frame (before the scene's objects update), never from inside the call that asked.
/// <para>Starting the client fetches its interstitial units, so a game over minutes later finds one ready.
/// An interstitial is used up by being shown; load it again for the next show. Asking to show the unit that
/// is already on screen joins that showing: a listener not yet told hears its start now and its end with
/// the card's, and a listener already told hears nothing twice.</para>
/// </summary>
public sealed class HouseAdvertising : ServiceScreen, IAdvertising
{
    /// <summary>The banner unit the game asks for.</summary>
    public const string BannerUnit = "Banner_Android";

    /// <summary>The interstitial unit the game asks for.</summary>
    public const string InterstitialUnit = "Interstitial_Android";

    /// <summary>Draw order of the ads' canvas: over every canvas of the game.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>Unscaled seconds a load takes (and at least one frame).</summary>
    public const float LoadSeconds = 0.05f;

    /// <summary>Unscaled seconds after which a closed card counts as seen to the end rather than skipped.</summary>
    public const float WatchSeconds = 3f;

    /// <summary>Size of the banner strip in canvas units.</summary>
    public static readonly Vector2 BannerSize = new(468f, 60f);

    private const float BannerMargin = 8f;
    private static readonly Vector2 CardSize = new(680f, 380f);
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.07f, 0.82f);

    private readonly HashSet<string> _bannerUnits;
    private readonly HashSet<string> _interstitialUnits;
    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<IAdLoadListener>> _loadListeners = new(StringComparer.Ordinal);
    private readonly List<PendingLoad> _loads = new();
    private readonly Queue<Action> _deliveries = new();
    private readonly List<IAdShowListener> _showListeners = new();
    private int _nextTip;

    private BannerPosition _position = BannerPosition.BottomCenter;
    private RectTransform? _bannerLayer, _cardLayer;
    private RectTransform? _banner;
    private Text? _bannerText;
    private Image? _bannerIcon;

    private Button? _card, _close;
    private Text? _cardTip, _cardTag;
    private Image? _cardIcon;
    private RectTransform? _progressFill;
    private float _shownSeconds;

    /// <param name="world">The world whose window shows the ads.</param>
    /// <param name="bannerUnits">Banner units the client knows; the game's by default.</param>
    /// <param name="interstitialUnits">Interstitial units the client knows; the game's by default.</param>
    public HouseAdvertising(World world, IEnumerable<string>? bannerUnits = null, IEnumerable<string>? interstitialUnits = null)
        : base(world, "House Ads", CanvasSortOrder)
    {
        _bannerUnits = new HashSet<string>(bannerUnits ?? [BannerUnit], StringComparer.Ordinal);
        _interstitialUnits = new HashSet<string>(interstitialUnits ?? [InterstitialUnit], StringComparer.Ordinal);
        foreach (var unit in _interstitialUnits) _units[unit] = UnitState.Empty;
    }

    /// <summary>Whether the client was started with a game identifier.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The game identifier the client was started with.</summary>
    public string? GameId { get; private set; }

    /// <summary>Whether test mode was asked for (the ads say so on their tag).</summary>
    public bool TestMode { get; private set; }

    /// <summary>Whether a banner has loaded and was not released.</summary>
    public bool IsBannerLoaded { get; private set; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsBannerShown => _banner is { IsAlive: true } banner && banner.GameObject.ActiveSelf && IsBannerLoaded;

    /// <summary>The banner strip while one is loaded, else null.</summary>
    public RectTransform? Banner => IsBannerLoaded ? _banner : null;

    /// <summary>The tip the banner shows, else null.</summary>
    public string? BannerText => IsBannerLoaded ? _bannerText?.Value : null;

    /// <summary>The interstitial unit on screen, else null.</summary>
    public string? ShowingUnit { get; private set; }

    /// <summary>The card's body (a click on it is an ad click) while a card shows.</summary>
    public Button? Card => ShowingUnit is null ? null : _card;

    /// <summary>The card's close button while a card shows.</summary>
    public Button? CloseButton => ShowingUnit is null ? null : _close;

    /// <summary>The tip the card shows, else null.</summary>
    public string? CardText => ShowingUnit is null ? null : _cardTip?.Value;

    /// <inheritdoc />
    public override bool IsModal => ShowingUnit is not null;

    /// <summary>Whether an interstitial unit is loaded and may be shown.</summary>
    public bool IsReady(string adUnitId) => adUnitId is not null && _units.TryGetValue(adUnitId, out var state) && state == UnitState.Ready;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            World.Log.Warning("The house ads were started without a game identifier; they stay off");
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        foreach (var unit in _interstitialUnits)
        {
            if (_units[unit] == UnitState.Empty) StartLoad(unit);
        }
    }

    /// <inheritdoc />
    public void SetBannerPosition(BannerPosition position)
    {
        if (!Enum.IsDefined(position))
        {
            World.Log.Warning($"No banner position {(int)position}; the banner stays at {_position}");
            return;
        }
        _position = position;
    }

    /// <inheritdoc />
    public void LoadBanner(BannerLoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsInitialized)
        {
            Deliver(() => options.ErrorCallback?.Invoke("The advertising client is not initialised"));
            return;
        }
        var position = _position;
        _loads.Add(new PendingLoad(() =>
        {
            FillBanner(position);
            options.LoadCallback?.Invoke();
        }));
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId)
    {
        if (adUnitId is null || !_bannerUnits.Contains(adUnitId))
        {
            World.Log.Warning($"No banner unit \"{adUnitId}\"");
            return;
        }
        if (!IsBannerLoaded || _banner is null)
        {
            World.Log.Warning($"The banner {adUnitId} has not loaded; load it first");
            return;
        }
        _banner.GameObject.SetActive(true);
    }

    /// <inheritdoc />
    public void HideBanner(bool destroy)
    {
        if (_banner is { IsAlive: true } banner)
        {
            banner.GameObject.SetActive(false);
            if (destroy)
            {
                World.Destroy(banner.GameObject);
                _banner = null;
            }
        }
        if (destroy) IsBannerLoaded = false;
    }

    /// <inheritdoc />
    public void LoadAd(string adUnitId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            Deliver(() => listener.OnAdFailedToLoad(adUnitId, AdLoadError.InitializeFailed, "The advertising client is not initialised"));
            return;
        }
        if (adUnitId is null || !_units.TryGetValue(adUnitId, out var state))
        {
            Deliver(() => listener.OnAdFailedToLoad(adUnitId!, AdLoadError.InvalidArgument, $"No interstitial unit \"{adUnitId}\""));
            return;
        }
        if (state == UnitState.Ready)
        {
            Deliver(() => listener.OnAdLoaded(adUnitId));
            return;
        }
        if (!_loadListeners.TryGetValue(adUnitId, out var waiting)) _loadListeners[adUnitId] = waiting = new List<IAdLoadListener>();
        waiting.Add(listener);
        if (state == UnitState.Empty) StartLoad(adUnitId);
    }

    /// <inheritdoc />
    public void ShowAd(string adUnitId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            Deliver(() => listener.OnAdShowFailure(adUnitId, AdShowError.NotInitialized, "The advertising client is not initialised"));
            return;
        }
        if (adUnitId is null || !_units.TryGetValue(adUnitId, out var state))
        {
            Deliver(() => listener.OnAdShowFailure(adUnitId!, AdShowError.InvalidArgument, $"No interstitial unit \"{adUnitId}\""));
            return;
        }
        if (ShowingUnit == adUnitId)
        {
            // The same card asked for again: one showing, told once to each listener.
            if (_showListeners.Contains(listener)) return;
            _showListeners.Add(listener);
            Deliver(() => listener.OnAdShowStart(adUnitId));
            return;
        }
        if (ShowingUnit is not null)
        {
            Deliver(() => listener.OnAdShowFailure(adUnitId, AdShowError.AlreadyShowing, $"The ad unit {ShowingUnit} is on screen"));
            return;
        }
        if (state != UnitState.Ready)
        {
            Deliver(() => listener.OnAdShowFailure(adUnitId, AdShowError.NotReady, $"The ad unit {adUnitId} has not finished loading"));
            return;
        }
        _units[adUnitId] = UnitState.Empty;
        ShowingUnit = adUnitId;
        _showListeners.Clear();
        _showListeners.Add(listener);
        OpenCard();
        Deliver(() => listener.OnAdShowStart(adUnitId));
    }

    /// <summary>Closes the card as its close button does: seen to the end after <see cref="WatchSeconds"/>, else skipped.</summary>
    public void CloseCard()
    {
        if (ShowingUnit is not { } unit) return;
        var state = _shownSeconds >= WatchSeconds ? ShowCompletionState.Completed : ShowCompletionState.Skipped;
        ShowingUnit = null;
        _cardLayer?.GameObject.SetActive(false);
        NoteClosed();
        foreach (var listener in _showListeners) Deliver(() => listener.OnAdShowComplete(unit, state));
        _showListeners.Clear();
    }

    /// <inheritdoc />
    protected override void OnFrame(float unscaledDelta)
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            load.Frames++;
            load.Seconds += unscaledDelta;
        }
        // Loads finish in the order they were asked.
        while (_loads.Count > 0 && _loads[0].Frames >= 1 && _loads[0].Seconds >= LoadSeconds)
        {
            var done = _loads[0];
            _loads.RemoveAt(0);
            Deliver(done.Complete);
        }
        if (ShowingUnit is not null)
        {
            _shownSeconds += unscaledDelta;
            if (_progressFill is not null)
                _progressFill.AnchorMax = new Vector2(Math.Clamp(_shownSeconds / WatchSeconds, 0f, 1f), 1f);
        }
        // What the callbacks ask for in turn waits for the next frame.
        for (int n = _deliveries.Count; n > 0 && _deliveries.TryDequeue(out var delivery); n--)
        {
            try
            {
                delivery();
            }
            catch (Exception ex)
            {
                World.Log.Error($"An advertising callback failed: {ex}");
            }
        }
    }

    /// <inheritdoc />
    protected override void OnModalKeys(InputState input)
    {
        if (ClosePressed(input, enterCloses: true)) CloseCard();
    }

    private void Deliver(Action callback) => _deliveries.Enqueue(callback);

    private void StartLoad(string unit)
    {
        _units[unit] = UnitState.Loading;
        _loads.Add(new PendingLoad(() =>
        {
            // A load asked for while the unit was being shown ends here too.
            _units[unit] = UnitState.Ready;
            if (!_loadListeners.Remove(unit, out var waiting)) return;
            foreach (var listener in waiting)
            {
                try
                {
                    listener.OnAdLoaded(unit);
                }
                catch (Exception ex)
                {
                    World.Log.Error($"An advertising load listener failed: {ex}");
                }
            }
        }));
    }

    private HouseAdTip NextTip()
    {
        var tips = HouseAdTips.All;
        var tip = tips[_nextTip % tips.Count];
        _nextTip = (_nextTip + 1) % tips.Count;
        return tip;
    }

    // ---- the banner ---------------------------------------------------------------------------

    private void EnsureLayers()
    {
        if (_bannerLayer is { IsAlive: true } && _cardLayer is { IsAlive: true }) return;
        var root = Root;
        // The card goes over the banner: later siblings draw on top.
        _bannerLayer = UiFactory.CreateElement(root, "Banner Layer");
        _bannerLayer.Stretch();
        _cardLayer = UiFactory.CreateElement(root, "Card Layer");
        _cardLayer.Stretch();
        _cardLayer.GameObject.SetActive(false);
        _banner = null;
        _card = null;
    }

    private void FillBanner(BannerPosition position)
    {
        EnsureLayers();
        if (_banner is not { IsAlive: true })
        {
            var panel = UiFactory.CreatePanel(_bannerLayer!, "Banner");
            // The strip shows the game itself; it takes no taps from the screen it sits on.
            panel.RaycastTarget = false;
            _banner = panel.RectTransform;
            _banner.GameObject.SetActive(false);
            _bannerIcon = UiFactory.CreateIcon(_banner, IconKind.Cannon, 38f);
            _bannerIcon.Color = UiStyle.Gold;
            _bannerIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(38f, 38f));
            _bannerText = UiFactory.CreateText(_banner, "Tip", string.Empty, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft);
            _bannerText.Overflow = TextOverflow.ShrinkToFit;
            _bannerText.RectTransform.Stretch(left: 64f, right: 40f, top: 6f, bottom: 6f);
            var tag = Label(_banner, "Ad Tag", new Vector2(1f, 1f), new Vector2(-6f, -4f), new Vector2(40f, 16f), 12f, TextAlignment.UpperRight, bold: true, UiStyle.Brass);
            Localize(tag, TestMode ? "HouseAd_TestTag" : "HouseAd_Tag", TestMode ? "Test ad" : "Ad");
        }
        var tip = NextTip();
        _bannerIcon!.Sprite = Sprite.ForIcon(tip.Icon);
        Localize(_bannerText!, tip.Key, tip.English);
        var anchor = Anchor(position);
        var inward = new Vector2(anchor.X == 0f ? BannerMargin : anchor.X == 1f ? -BannerMargin : 0f,
            anchor.Y == 0f ? BannerMargin : anchor.Y == 1f ? -BannerMargin : 0f);
        _banner.Place(anchor, inward, BannerSize);
        IsBannerLoaded = true;
    }

    /// <summary>Where on the screen a banner position puts the banner (anchor and pivot, 0..1 from the bottom left).</summary>
    public static Vector2 Anchor(BannerPosition position) => position switch
    {
        BannerPosition.TopLeft => new Vector2(0f, 1f),
        BannerPosition.TopCenter => new Vector2(0.5f, 1f),
        BannerPosition.TopRight => new Vector2(1f, 1f),
        BannerPosition.BottomLeft => new Vector2(0f, 0f),
        BannerPosition.BottomCenter => new Vector2(0.5f, 0f),
        BannerPosition.BottomRight => new Vector2(1f, 0f),
        BannerPosition.Center => new Vector2(0.5f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, null),
    };

    // ---- the card -----------------------------------------------------------------------------

    private void OpenCard()
    {
        EnsureLayers();
        if (_card is not { IsAlive: true }) BuildCard();
        var tip = NextTip();
        ShowTip(tip);
        Localize(_cardTag!, TestMode ? "HouseAd_TestTag" : "HouseAd_Tag", TestMode ? "Test ad" : "Ad");
        _shownSeconds = 0f;
        _progressFill!.AnchorMax = new Vector2(0f, 1f);
        _cardLayer!.GameObject.SetActive(true);
        // Whatever was held under the card lets go, and the rest of this frame's keys are the card's.
        TakeInput();
    }

    private void ShowTip(HouseAdTip tip)
    {
        _cardIcon!.Sprite = Sprite.ForIcon(tip.Icon);
        Localize(_cardTip!, tip.Key, tip.English);
    }

    private void BuildCard()
    {
        var layer = _cardLayer!;
        // The backdrop takes every pointer that misses the card.
        UiFactory.CreateImage(layer, "Backdrop", null, Backdrop).RectTransform.Stretch();

        var panel = UiFactory.CreatePanel(layer, "Card");
        panel.Color = UiStyle.Navy.WithAlpha(0.97f);
        var card = panel.RectTransform;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        _card = card.GameObject.AddComponent<Button>();
        _card.TargetGraphic = panel;
        _card.OnClick.AddListener(OnCardClicked);

        _cardTag = Label(card, "Ad Tag", new Vector2(0f, 1f), new Vector2(18f, -14f), new Vector2(120f, 20f), 14f, TextAlignment.UpperLeft, bold: true, UiStyle.Brass);
        var title = Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(CardSize.X - 80f, 48f), UiStyle.TitleSize, TextAlignment.MiddleCenter, bold: true, UiStyle.Gold);
        title.Overflow = TextOverflow.ShrinkToFit;
        Localize(title, "HouseAd_CardTitle", "Word from the harbour");

        var medallion = UiFactory.CreateImage(card, "Medallion", Sprite.Circle, UiStyle.NavyLight);
        medallion.OutlineColor = UiStyle.Brass;
        medallion.OutlineWidth = UiStyle.EdgeWidth;
        medallion.RaycastTarget = false;
        medallion.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 14f), new Vector2(140f, 140f));
        _cardIcon = UiFactory.CreateIcon(medallion.RectTransform, IconKind.Cannon, 92f);
        _cardIcon.Color = UiStyle.Gold;

        _cardTip = Label(card, "Tip", new Vector2(0f, 0.5f), new Vector2(214f, 14f), new Vector2(436f, 170f), 28f, TextAlignment.MiddleLeft, bold: true);
        _cardTip.Overflow = TextOverflow.Wrap;

        var more = Label(card, "More", new Vector2(0f, 0f), new Vector2(24f, 32f), new Vector2(380f, 28f), 16f, TextAlignment.MiddleLeft, color: UiStyle.OffWhite.WithAlpha(0.7f));
        Localize(more, "HouseAd_More", "Click the card for another tip");

        var size = new Vector2(190f, 52f);
        _close = UiFactory.CreateButton(card, "Close", string.Empty, IconKind.Close, size);
        _close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 22f), size);
        if (_close.GetComponentInChildren<Text>(includeInactive: true) is { } closeLabel) Localize(closeLabel, "HouseAd_Close", "Close  (Esc)");
        _close.OnClick.AddListener(CloseCard);

        var track = UiFactory.CreateImage(card, "Progress", Sprite.RoundedRect(2f), UiStyle.NavyLight);
        track.RaycastTarget = false;
        track.RectTransform.Stretch(left: 18f, right: 18f, bottom: 8f, top: CardSize.Y - 14f);
        var fill = UiFactory.CreateImage(track.RectTransform, "Fill", Sprite.RoundedRect(2f), UiStyle.Gold);
        fill.RaycastTarget = false;
        _progressFill = fill.RectTransform;
        _progressFill.AnchorMin = Vector2.Zero;
        _progressFill.AnchorMax = new Vector2(0f, 1f);
        _progressFill.OffsetMin = Vector2.Zero;
        _progressFill.OffsetMax = Vector2.Zero;
    }

    private void OnCardClicked()
    {
        if (ShowingUnit is not { } unit) return;
        ShowTip(NextTip());
        foreach (var listener in _showListeners) Deliver(() => listener.OnAdShowClick(unit));
    }

    private enum UnitState { Empty, Loading, Ready }

    private sealed class PendingLoad(Action complete)
    {
        public readonly Action Complete = complete;
        public int Frames;
        public float Seconds;
    }
}
