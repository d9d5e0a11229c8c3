using System.Globalization;
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A level's leaderboard: the five best all-time scores among all captains or among friends, with wave and kills
/// decoded from each score, the player's own placing in a row of its own when it is not among them, and the way
/// to the service's achievements screen. The menu's copy has arrows to switch level, a close button and the back
/// key; the game-over copy shows the board of its level under the run just ended. One request is out at a time.
/// None of its buttons plays a sound.
/// </summary>
public sealed class HighscoresPanelHandler : MenuPanel
{
    /// <summary>Rows asked for, and the places that count as being in the list.</summary>
    public const int RowCount = 5;

    /// <summary>A score is wave index × this + kills.</summary>
    public const long WaveFactor = 10000L;

    /// <summary>The rank shown for a player without a place.</summary>
    public const string NoRank = "-";

    /// <summary>Space between two rows of the list, canvas units.</summary>
    public const float RowGap = 4f;

    private string[] _leaderboardIds = [];
    private List<HighscoreRow> _highscoreRows = new();
    private bool _isLoading;
    private LeaderboardCollection _leaderboardCollection = LeaderboardCollection.Public;
    // Each request gets a number; an answer for an older one (a profile load overtaken by a newer board) is dropped.
    private int _request;

    /// <summary>The row copied once per score, under its own parent (the list's content); kept hidden.</summary>
    public HighscoreRow? HighScoreTemplate { get; set; }

    /// <summary>Shown again when the panel is closed (main menu only).</summary>
    public StartPanelHandler? StartPanelHandler { get; set; }

    /// <summary>Closes the panel; its presence also lets the back key close it.</summary>
    public Button? CloseHighscoresButton { get; set; }

    public Button? LeftArrowMapButton { get; set; }
    public Button? RightArrowMapButton { get; set; }
    public Button? LeaderboardCollectionPublicButton { get; set; }
    public Button? LeaderboardCollectionSocialButton { get; set; }

    /// <summary>Opens the service's achievements screen; usable only when a player was signed in as the panel was made.</summary>
    public Button? AchievementsButton { get; set; }

    public Image? LoadingIconImage { get; set; }
    public Image? LoadingIconImageBackground { get; set; }

    /// <summary>Shown from the request until the rows are filled.</summary>
    public Image? LoadingBackground { get; set; }

    /// <summary>The name of the level whose board is shown.</summary>
    public Text? MapName { get; set; }

    /// <summary>Shown when loading failed; there is no error text.</summary>
    public Image? ErrorImage { get; set; }

    /// <summary>The list of rows.</summary>
    public GameObject? ScrollView { get; set; }

    /// <summary>Shown over an empty list after a load that found no scores.</summary>
    public GameObject? EmptyNote { get; set; }

    /// <summary>The wave of the run just ended (game-over screen only).</summary>
    public Text? CurrentWaveText { get; set; }

    /// <summary>The kills of the run just ended (game-over screen only).</summary>
    public Text? CurrentKillText { get; set; }

    /// <summary>Spinner speed, degrees per second.</summary>
    public float LoadingIconRotationSpeed { get; set; } = 180f;

    /// <summary>The leaderboard identifiers of the levels in order, taken when the panel is made.</summary>
    public IReadOnlyList<string> LeaderboardIds { get; set; } = [];

    /// <summary>Tint of the selected collection button.</summary>
    public Color ColorActive { get; set; } = UiStyle.Brass;

    /// <summary>Tint of the other collection button.</summary>
    public Color ColorNonactive { get; set; } = UiStyle.NavyLight;

    /// <summary>Tint of a row that belongs to the player.</summary>
    public Color ColorYouPlayer { get; set; } = UiStyle.Brass.WithAlpha(0.5f);

    /// <summary>Index into the identifiers of the board shown; level data may set where a copy starts.</summary>
    public int LeaderboardIdsIndex { get; set; }

    /// <summary>The separate row for the player's own placing.</summary>
    public HighscoreRow? HighscorePlayerRow { get; set; }

    /// <summary>The rows made for the current result.</summary>
    public IReadOnlyList<HighscoreRow> HighscoreRows => _highscoreRows;

    /// <summary>True while a request is outstanding.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>Which collection is shown.</summary>
    public LeaderboardCollection LeaderboardCollection => _leaderboardCollection;

    /// <summary>The identifier of the board shown, or empty without identifiers.</summary>
    public string CurrentLeaderboardId =>
        _leaderboardIds.Length > 0 ? _leaderboardIds[Math.Clamp(LeaderboardIdsIndex, 0, _leaderboardIds.Length - 1)] : string.Empty;

    /// <summary>Wave and kills of a score: wave = score ÷ 10000 truncated, kills = the remainder (with the score's sign).</summary>
    public static (long Wave, long Kills) DecodeScore(long score)
    {
        long wave = score / WaveFactor;
        return (wave, score - wave * WaveFactor);
    }

    protected override void Awake()
    {
        _highscoreRows = new List<HighscoreRow>();
        _leaderboardIds = LeaderboardIds.ToArray();
        if (_leaderboardIds.Length > 0) LeaderboardIdsIndex = Math.Clamp(LeaderboardIdsIndex, 0, _leaderboardIds.Length - 1);
        HighScoreTemplate?.GameObject.SetActive(false);
        CloseHighscoresButton?.OnClick.AddListener(Close);
        LeftArrowMapButton?.OnClick.AddListener(OnLeftArrowMapButton);
        RightArrowMapButton?.OnClick.AddListener(OnRightArrowMapButton);
        if (MapName is not null) SetText(MapName, CurrentLeaderboardId);
        Tint(LeaderboardCollectionPublicButton, ColorActive);
        Tint(LeaderboardCollectionSocialButton, ColorNonactive);
        LeaderboardCollectionPublicButton?.OnClick.AddListener(OnLeaderboardCollectionPublicButton);
        LeaderboardCollectionSocialButton?.OnClick.AddListener(OnLeaderboardCollectionSocialButton);
        if (AchievementsButton is not null)
        {
            AchievementsButton.OnClick.AddListener(OnAchievementsButton);
            AchievementsButton.Interactable = World.Platform.GameServices.IsAuthenticated;
        }
    }

    protected override void OnEnable()
    {
        if (CurrentWaveText is not null || CurrentKillText is not null)
        {
            var enemies = EnemyManager.Instance;
            CurrentWaveText?.SetNumber(enemies.GetLastWave());
            CurrentKillText?.SetNumber(enemies.GetKills());
        }
        LoadHighscore();
    }

    protected override void Update()
    {
        if (_isLoading)
        {
            float step = LoadingIconRotationSpeed * Time.DeltaTime;
            Turn(LoadingIconImage, step);
            Turn(LoadingIconImageBackground, step);
            return;
        }
        if (CloseHighscoresButton is not null && TakeBackPress()) Close();
    }

    /// <summary>The previous level's board, wrapping from the first to the last.</summary>
    public void OnLeftArrowMapButton() => ShowBoard(LeaderboardIdsIndex - 1);

    /// <summary>The next level's board, wrapping from the last to the first.</summary>
    public void OnRightArrowMapButton() => ShowBoard(LeaderboardIdsIndex + 1);

    /// <summary>All captains.</summary>
    public void OnLeaderboardCollectionPublicButton() => SelectCollection(LeaderboardCollection.Public);

    /// <summary>Friends only.</summary>
    public void OnLeaderboardCollectionSocialButton() => SelectCollection(LeaderboardCollection.Friends);

    /// <summary>The service shows its own achievements screen.</summary>
    public void OnAchievementsButton() => World.Platform.GameServices.ShowAchievementsScreen();

    /// <summary>Loads the board and collection shown, unless a request is already out.</summary>
    public void LoadHighscore()
    {
        // A board or collection switched while loading is not asked for again: the answer on its way wins.
        if (_isLoading) return;
        SetLoading(true);
        SetHighscorePlayerRowActive(false);
        LoadingBackground?.GameObject.SetActive(true);
        DestroyHighscoreRaws();
        LoadHighscore(_leaderboardCollection);
    }

    /// <summary>Asks the service for the top scores of the board shown in a collection.</summary>
    public void LoadHighscore(LeaderboardCollection collection)
    {
        int request = ++_request;
        bool answered = false;
        try
        {
            World.Platform.GameServices.LoadScores(CurrentLeaderboardId, LeaderboardStart.TopScores, RowCount, collection,
                LeaderboardTimeSpan.AllTime, data =>
                {
                    answered = true;
                    OnScoresLoaded(request, collection, data);
                });
        }
        catch (Exception ex) when (!answered)
        {
            // A client that breaks before it answers is a failed load, not a spinner that turns for ever.
            Log.Warning($"The leaderboard could not be loaded: {ex.Message}");
            if (request != _request) return;
            OnScoresLoaded(request, collection, null);
            // Should the broken client still answer later, that answer is for a request already settled.
            _request++;
        }
    }

    /// <summary>Marks a request as out or answered: the spinner shows exactly while it is out; the list and the error image hide.</summary>
    public void SetLoading(bool value)
    {
        _isLoading = value;
        LoadingIconImage?.GameObject.SetActive(value);
        LoadingIconImageBackground?.GameObject.SetActive(value);
        ErrorImage?.GameObject.SetActive(false);
        ScrollView?.SetActive(false);
        EmptyNote?.SetActive(false);
    }

    /// <summary>Shows or hides the player's own row.</summary>
    public void SetHighscorePlayerRowActive(bool value) => HighscorePlayerRow?.GameObject.SetActive(value);

    /// <summary>Removes every row of the last result.</summary>
    public void DestroyHighscoreRaws()
    {
        foreach (var row in _highscoreRows)
        {
            if (!row.IsAlive) continue;
            // Hidden at once: the object itself goes at the end of the frame.
            row.GameObject.SetActive(false);
            World.Destroy(row.GameObject);
        }
        _highscoreRows = new List<HighscoreRow>();
    }

    /// <summary>Fills the list from a successful load; unlocks come only from the public board (<paramref name="trueLeader"/>).</summary>
    public void OnSuccess(LeaderboardScoreData data, bool trueLeader)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScrollView?.SetActive(true);
        var scores = data.Scores ?? [];
        var own = data.PlayerScore ?? new LeaderboardScore(0, 0, string.Empty);
        var ids = new string[scores.Count + 1];
        for (int i = 0; i < scores.Count; i++) ids[i] = scores[i].UserId;
        ids[^1] = own.UserId;
        int request = _request;
        World.Platform.GameServices.LoadUserProfiles(ids, profiles => OnProfilesLoaded(request, scores, own, profiles ?? [], trueLeader));
    }

    /// <summary>Puts the string-table entry on a label, at once or when the lookup completes, and again when the language changes.</summary>
    public static void SetText(Text text, string tableEntryRefrenece)
    {
        ArgumentNullException.ThrowIfNull(text);
        LocalizedLabel.Attach(text, tableEntryRefrenece ?? string.Empty);
    }

    private void ShowBoard(int index)
    {
        int count = _leaderboardIds.Length;
        if (count == 0) return;
        LeaderboardIdsIndex = ((index % count) + count) % count;
        if (MapName is not null) SetText(MapName, CurrentLeaderboardId);
        LoadHighscore();
    }

    private void SelectCollection(LeaderboardCollection collection)
    {
        bool isPublic = collection == LeaderboardCollection.Public;
        Tint(LeaderboardCollectionPublicButton, isPublic ? ColorActive : ColorNonactive);
        Tint(LeaderboardCollectionSocialButton, isPublic ? ColorNonactive : ColorActive);
        if (_leaderboardCollection == collection) return;
        _leaderboardCollection = collection;
        LoadHighscore();
    }

    private void Close()
    {
        World.Ui.ReleasePointers();
        Hide();
        StartPanelHandler?.Show();
    }

    private void OnScoresLoaded(int request, LeaderboardCollection collection, LeaderboardScoreData? data)
    {
        // A panel gone (the scene left) or a request overtaken takes nothing.
        if (!IsAlive || request != _request) return;
        SetLoading(false);
        var status = data?.Status ?? LeaderboardStatus.InternalError;
        if (data is not null && status is LeaderboardStatus.Success or LeaderboardStatus.SuccessWithStaleData)
        {
            // The backdrop stays until the rows are filled.
            OnSuccess(data, collection == LeaderboardCollection.Public);
            return;
        }
        ErrorImage?.GameObject.SetActive(true);
        SetHighscorePlayerRowActive(false);
        if (status == LeaderboardStatus.ResolutionRequired) World.Platform.GameServices.AskForFriendsResolution(static _ => { });
        LoadingBackground?.GameObject.SetActive(false);
    }

    private void OnProfilesLoaded(int request, IReadOnlyList<LeaderboardScore> scores, LeaderboardScore own, IReadOnlyList<UserProfile> profiles, bool trueLeader)
    {
        if (!IsAlive || request != _request) return;
        for (int i = 0; i < scores.Count; i++)
        {
            var score = scores[i];
            var row = MakeRow(i);
            if (row is null) break;
            row.Fill(score.Rank.ToString(CultureInfo.InvariantCulture), score.Value, UserName(profiles, score.UserId));
            if (string.Equals(score.UserId, own.UserId, StringComparison.Ordinal)) row.MarkAsPlayer(ColorYouPlayer);
            row.GameObject.SetActive(true);
            _highscoreRows.Add(row);
        }
        EmptyNote?.SetActive(scores.Count == 0);
        if (HighscorePlayerRow is not null)
        {
            try
            {
                int rank = own.Rank;
                if (rank >= 1 && rank <= RowCount)
                {
                    SetHighscorePlayerRowActive(false);
                }
                else
                {
                    HighscorePlayerRow.Fill(rank >= 1 ? rank.ToString(CultureInfo.InvariantCulture) : NoRank, own.Value, UserName(profiles, own.UserId));
                    HighscorePlayerRow.MarkAsPlayer(ColorYouPlayer);
                    SetHighscorePlayerRowActive(true);
                }
                if (trueLeader) UnlockForPlace(rank);
            }
            catch
            {
                SetHighscorePlayerRowActive(false);
                LoadingBackground?.GameObject.SetActive(false);
                throw;
            }
        }
        LoadingBackground?.GameObject.SetActive(false);
    }

    // A top place on the board of all captains; friends never unlock anything.
    private static void UnlockForPlace(int rank)
    {
        if (rank == 1)
        {
            AchievementsManager.Instance.Increment(AchievementType.BestPirateIVeEverSeen, -1);
            AchievementsManager.Instance.Increment(AchievementType.PirateLegend, -1);
        }
        else if (rank is 2 or 3)
        {
            AchievementsManager.Instance.Increment(AchievementType.PirateLegend, -1);
        }
    }

    private HighscoreRow? MakeRow(int index)
    {
        if (HighScoreTemplate is not { IsAlive: true } template) return null;
        var source = template.GameObject;
        if (source.SourceTemplate is null)
        {
            Log.Warning($"The leaderboard's row \"{source.Name}\" was not made from a template; the list stays empty");
            return null;
        }
        var copy = World.Instantiate(source, source.Transform.Parent);
        copy.Name = $"{source.Name} {index + 1}";
        var row = copy.GetComponent<HighscoreRow>();
        if (row is null)
        {
            World.Destroy(copy);
            return null;
        }
        // Rows stack down from the template's place, one row height and the gap apart.
        var from = source.GetComponent<RectTransform>();
        if (from is not null && copy.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = from.AnchorMin;
            rect.AnchorMax = from.AnchorMax;
            rect.Pivot = from.Pivot;
            rect.SizeDelta = from.SizeDelta;
            rect.AnchoredPosition = from.AnchoredPosition - new Vector2(0f, index * (from.SizeDelta.Y + RowGap));
        }
        return row;
    }

    private static string UserName(IReadOnlyList<UserProfile> profiles, string userId)
    {
        for (int i = 0; i < profiles.Count; i++)
            if (profiles[i] is { } profile && string.Equals(profile.Id, userId, StringComparison.Ordinal)) return profile.UserName ?? string.Empty;
        return string.Empty;
    }

    private void Tint(Button? button, Color color)
    {
        ChosenMark.Set(button?.TargetGraphic ?? button?.GetComponent<Image>(), color == ColorActive);
        if (button?.TargetGraphic is { } graphic) graphic.Color = color;
        else if (button?.GetComponent<Image>() is { } image) image.Color = color;
    }

    private static void Turn(Image? image, float degrees)
    {
        if (image is null) return;
        var transform = image.Transform;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)) * transform.LocalRotation;
    }
}
