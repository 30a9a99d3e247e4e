using HazardSprint.Platform.Ui;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Ads;

/// <summary>
/// The game's own video-ad service: no network, our own animated pieces. It starts a while after
/// <see cref="Initialize"/>, each placement loads for its content-given time after that and again after every
/// show, and a shown video plays on the frame loop's frame time while the game is held. The window draws
/// <see cref="Video"/> and <see cref="Banner"/>; headless runs (tests, <c>--headless</c>) use it as it is, with no
/// window: videos then play and finish in frames of game time, and a test closes one as the player would.
/// With ads switched off nothing ever becomes ready and the banner never shows.
/// </summary>
public sealed class LocalVideoAds : IVideoAds
{
    private readonly VideoAdCatalog _catalog;
    private readonly ILog? _log;
    private readonly List<IVideoAdsListener> _listeners = new();
    private readonly List<IVideoAdsListener> _listenerSnapshot = new();
    private readonly Dictionary<string, PlacementState> _states = new();
    private readonly Dictionary<string, string> _offers = new();
    private List<Report> _reports = new(), _delivering = new();
    private float _startLeft = -1f;
    private bool _bannerHidden;
    private string? _bannerPlacement;

    /// <summary>A service playing <paramref name="catalog"/>; <paramref name="adsOff"/> switches every ad off.</summary>
    public LocalVideoAds(VideoAdCatalog catalog, ILog? log, bool adsOff = false)
    {
        _catalog = catalog;
        _log = log;
        AdsOff = adsOff;
        foreach (var p in catalog.Placements) _states[p.Id] = new PlacementState(p);
    }

    /// <summary>True when ads are switched off in the settings.</summary>
    public bool AdsOff { get; }

    /// <summary>The game id the service was started with, or null.</summary>
    public string? GameId { get; private set; }

    /// <summary>True when the service was asked for test videos.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public VideoOnScreen? Video { get; private set; }

    /// <summary>The banner as it stands.</summary>
    public BannerOnScreen Banner { get; } = new();

    /// <summary>Videos shown so far, by placement id, in order.</summary>
    public List<string> ShownPlacements { get; } = new();

    /// <summary>Window size the close control is laid out in (the window sets it; headless runs keep 1280x720).</summary>
    public float ScreenWidth { get; private set; } = UiSystem.ReferenceWidth;

    /// <summary>Window height, see <see cref="ScreenWidth"/>.</summary>
    public float ScreenHeight { get; private set; } = UiSystem.ReferenceHeight;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public bool IsShowingVideo => Video is not null;

    /// <summary>Listeners registered now.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Sets the window size the close control is laid out in.</summary>
    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode)
    {
        TestMode = testMode;
        Banner.TestMode = testMode;
        if (AdsOff)
        {
            if (GameId is null) _log?.Info("Video ads are switched off in the settings.");
            GameId ??= gameId;
            return;
        }

        if (string.IsNullOrWhiteSpace(gameId))
        {
            Queue(Report.Error("Video ads cannot start: no game id is set."));
            return;
        }

        // A scene reload starts the game's ad control again; the service itself is already running.
        if (GameId == gameId && (IsInitialized || _startLeft >= 0f)) return;
        GameId = gameId;
        _startLeft = _catalog.InitializeSeconds;
        if (_startLeft <= 0f) Start();
    }

    /// <inheritdoc />
    public bool IsReady(string placementId) =>
        !AdsOff && IsInitialized && _states.TryGetValue(placementId, out var s) && s.Ready && Video?.Placement != s.Placement;

    /// <inheritdoc />
    public void Show() => Show(_catalog.DefaultPlacement);

    /// <inheritdoc />
    public void Show(string placementId)
    {
        string? fault =
            AdsOff ? "Video ads are switched off."
            : !IsInitialized ? "Video ads have not started yet."
            : !_states.TryGetValue(placementId, out var state) ? $"There is no placement '{placementId}'."
            : state.Placement.Kind == AdPlacementKind.Banner ? $"'{placementId}' is a banner, not a video."
            : Video is not null ? "Another video is on screen."
            : !state.Ready ? $"'{placementId}' is not ready."
            : null;
        if (fault is not null)
        {
            Queue(Report.Error(fault));
            Queue(Report.Finish(placementId, ShowResult.Failed));
            return;
        }

        var s = _states[placementId];
        s.Ready = false;
        s.LoadLeft = -1f;
        // An offer is for one show: the next video of the placement promises nothing until it is told again.
        _offers.Remove(placementId, out var offer);
        Video = new VideoOnScreen(s.Placement, s.NextPiece(_catalog), TestMode, offer ?? "");
        _log?.Info(offer is { Length: > 0 } ? $"Video '{placementId}' shows {Video.Piece.Name}, offering {offer}." : $"Video '{placementId}' shows {Video.Piece.Name}.");
        ShownPlacements.Add(placementId);
        Queue(Report.Start(placementId));
    }

    /// <summary>The player's close control: ends the video on screen, finished if it played to its end, else skipped.</summary>
    public void Close()
    {
        if (Video is not { } video) return;
        Video = null;
        var state = _states[video.Placement.Id];
        state.LoadLeft = state.Placement.LoadSeconds;
        Queue(Report.Finish(video.Placement.Id, video.PlayedToEnd ? ShowResult.Finished : ShowResult.Skipped));
    }

    /// <inheritdoc />
    public void OfferReward(string placementId, string offer)
    {
        if (string.IsNullOrWhiteSpace(offer)) _offers.Remove(placementId);
        else _offers[placementId] = offer.Trim();
    }

    /// <inheritdoc />
    public void AddListener(IVideoAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    /// <inheritdoc />
    public void RemoveListener(IVideoAdsListener listener) => _listeners.Remove(listener);

    /// <inheritdoc />
    public void SetBannerPosition(BannerPosition position) => Banner.Position = position;

    /// <inheritdoc />
    public void ShowBanner(string placementId)
    {
        if (AdsOff) return;
        if (!_states.TryGetValue(placementId, out var s) || s.Placement.Kind != AdPlacementKind.Banner)
        {
            Queue(Report.Error($"There is no banner placement '{placementId}'."));
            return;
        }

        _bannerPlacement = placementId;
        _bannerHidden = false;
        Banner.Piece ??= s.NextPiece(_catalog);
        UpdateBanner();
    }

    /// <inheritdoc />
    public void HideBanner()
    {
        _bannerHidden = true;
        UpdateBanner();
    }

    /// <inheritdoc />
    public void Advance(IInput input, float seconds)
    {
        seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        if (_startLeft >= 0f && !IsInitialized)
        {
            _startLeft -= seconds;
            if (_startLeft <= 0f) Start();
        }
        else if (IsInitialized)
        {
            foreach (var s in _states.Values)
            {
                if (s.Ready || s.LoadLeft < 0f) continue;
                s.LoadLeft -= seconds;
                if (s.LoadLeft > 0f) continue;
                s.LoadLeft = -1f;
                s.Ready = true;
                Queue(Report.Ready(s.Placement.Id));
            }
        }

        UpdateBanner();
        if (Banner.Visible) Banner.ShownSeconds += seconds;
        if (Video is not { } video) return;
        bool wasShowing = video.Elapsed > 0f;
        video.Elapsed = MathF.Min(video.Placement.LengthSeconds, video.Elapsed + seconds);
        // The close control and Escape answer only once the card is up and the control is offered.
        if (wasShowing && video.CanClose && ClosePressed(input))
        {
            Close();
            return;
        }

        if (video.PlayedToEnd && video.Placement.ClosesAtEnd) Close();
    }

    /// <inheritdoc />
    public void DeliverReports()
    {
        if (_reports.Count == 0) return;
        (_reports, _delivering) = (_delivering, _reports);
        _listenerSnapshot.Clear();
        _listenerSnapshot.AddRange(_listeners);
        foreach (var report in _delivering)
        {
            foreach (var listener in _listenerSnapshot)
            {
                // A listener unregistered by an earlier report of this batch hears no more.
                if (!_listeners.Contains(listener)) continue;
                try
                {
                    Deliver(listener, report);
                }
                catch (Exception e)
                {
                    _log?.Error($"A video-ad listener failed on a {report.Kind} report: {e.GetType().Name}: {e.Message}");
                }
            }
        }

        _delivering.Clear();
    }

    private static void Deliver(IVideoAdsListener listener, Report report)
    {
        switch (report.Kind)
        {
            case ReportKind.Ready: listener.OnVideoAdReady(report.Text); break;
            case ReportKind.Error: listener.OnVideoAdError(report.Text); break;
            case ReportKind.Start: listener.OnVideoAdStarted(report.Text); break;
            default: listener.OnVideoAdFinished(report.Text, report.Result); break;
        }
    }

    private bool ClosePressed(IInput input)
    {
        if (input.IsKeyPressed(Key.Escape)) return true;
        return input.IsPointerPressed(PointerButton.Left) && VideoAdLayout.CloseControl(ScreenWidth, ScreenHeight).Contains(input.PointerPosition);
    }

    private void Start()
    {
        IsInitialized = true;
        _startLeft = -1f;
        foreach (var s in _states.Values) s.LoadLeft = s.Placement.LoadSeconds;
        _log?.Info("Video ads started" + (TestMode ? " in test mode" : "") + ".");
    }

    private void UpdateBanner()
    {
        bool visible = !AdsOff && IsInitialized && !_bannerHidden && _bannerPlacement is not null && _states[_bannerPlacement].Ready;
        if (visible && !Banner.Visible) Banner.ShownSeconds = 0f;
        Banner.Visible = visible;
    }

    private void Queue(Report report) => _reports.Add(report);

    private sealed class PlacementState(AdPlacement placement)
    {
        private int _nextPiece;

        public AdPlacement Placement { get; } = placement;

        public bool Ready { get; set; }

        /// <summary>Seconds left to load; negative when not loading.</summary>
        public float LoadLeft { get; set; } = -1f;

        public VideoPiece NextPiece(VideoAdCatalog catalog)
        {
            var name = Placement.Pieces[_nextPiece++ % Placement.Pieces.Count];
            return catalog.Piece(name)!;
        }
    }

    private enum ReportKind { Ready, Error, Start, Finish }

    private readonly record struct Report(ReportKind Kind, string Text, ShowResult Result)
    {
        public static Report Ready(string id) => new(ReportKind.Ready, id, ShowResult.Finished);
        public static Report Error(string message) => new(ReportKind.Error, message, ShowResult.Failed);
        public static Report Start(string id) => new(ReportKind.Start, id, ShowResult.Finished);
        public static Report Finish(string id, ShowResult result) => new(ReportKind.Finish, id, result);
    }
}
