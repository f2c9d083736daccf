using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// The leaderboard screen's controller: fetches the entries around the player each time the screen opens and
/// lists them, the player's own row marked. When two fetches overlap, the answer to the later one stands: an
/// earlier request answered last never replaces it.
/// </summary>
public sealed class LeaderboardEntryManager : Controller<LeaderboardEntryManager>
{
    public const int MaxResults = 12;
    public const string SuccessLine = "Getting Leaderboard was successful", FailureLine = "Getting Leaderboard failed";
    public const string CountSuffix = " = Num users on leaderboard";
    public const string LoadingText = "Loading the leaderboard…";
    public const string EmptyText = "No scores yet. Finish a game to be the first on the board.";
    public const string UnavailableText = "The leaderboard cannot be reached just now. Your points are kept and sent once it can.";

    /// <summary>The list all rows are placed in.</summary>
    public Transform? __LeaderboardTransform;

    /// <summary>One row; an instance carries a <see cref="LeaderboardUserEntryPrefab"/>.</summary>
    public GameObject? __UserLeaderboardTilePrefab;

    /// <summary>Says what the list cannot: that it is loading, empty, or out of reach.</summary>
    public Text? StatusText;

    /// <summary>The list's scroll area, put back to its top when new rows come.</summary>
    public ScrollRect? ListScroll;

    private int _requestsSent;
    private int _answerShown;

    /// <summary>The number of the last request sent; each answer is matched against it.</summary>
    public int RequestsSent => _requestsSent;

    /// <summary>The rows on screen, in order.</summary>
    public IReadOnlyList<LeaderboardUserEntryPrefab> Rows =>
        __LeaderboardTransform is null ? Array.Empty<LeaderboardUserEntryPrefab>()
            : __LeaderboardTransform.children.Select(c => c.gameObject.GetComponent<LeaderboardUserEntryPrefab>())
                .OfType<LeaderboardUserEntryPrefab>().Where(r => !r.gameObject.IsDestroyed).ToList();

    public void RetrieveLeaderboard()
    {
        int request = ++_requestsSent;
        if (Rows.Count == 0) ShowStatus(LoadingText);
        var backend = world.Services.TryGet<IGameBackend>();
        if (backend is null)
        {
            HandleLeaderboardRetrievalFailure(new BackendError(BackendErrorKind.ServiceFault, "No game backend is available in this build."));
            return;
        }
        backend.GetLeaderboardAroundPlayer(Flow.GameMgr.PointsStatisticName, MaxResults,
            entries => HandleLeaderboardRetrievalSuccess(entries, request),
            HandleLeaderboardRetrievalFailure);
    }

    /// <summary>The answer to the last request sent.</summary>
    public void HandleLeaderboardRetrievalSuccess(IReadOnlyList<BackendLeaderboardEntry> result) => HandleLeaderboardRetrievalSuccess(result, _requestsSent);

    public void HandleLeaderboardRetrievalSuccess(IReadOnlyList<BackendLeaderboardEntry> result, int request)
    {
        world.Log.Info(SuccessLine);
        if (request < _answerShown)
        {
            world.Log.Info("An older leaderboard answer came after a newer one and was not shown.", about: $"request {request}, showing {_answerShown}");
            return;
        }
        _answerShown = request;
        CreateAllUserTiles(result);
        world.Log.Info(result.Count.ToString(CultureInfo.InvariantCulture) + CountSuffix);
        ShowStatus(result.Count == 0 ? EmptyText : null);
        if (ListScroll is not null) ListScroll.verticalNormalizedPosition = 1f;
    }

    public void HandleLeaderboardRetrievalFailure(BackendError error)
    {
        world.Log.Info(FailureLine);
        world.Log.Error(error.Report);
        // The rows of an earlier fetch stay; an empty list says why it is empty.
        if (Rows.Count == 0) ShowStatus(UnavailableText);
    }

    /// <summary>Replaces every row by one row per entry, in the given order.</summary>
    public void CreateAllUserTiles(IReadOnlyList<BackendLeaderboardEntry> users)
    {
        ClearLeaderboardTiles();
        foreach (var user in users) CreateUserTile(user);
    }

    /// <summary>Removes every row under the list.</summary>
    public void ClearLeaderboardTiles()
    {
        if (__LeaderboardTransform is null) return;
        foreach (var child in __LeaderboardTransform.children.ToArray()) GameObject.DestroyImmediate(child.gameObject);
    }

    /// <summary>One row from the template, as the list's last child.</summary>
    public void CreateUserTile(BackendLeaderboardEntry user)
    {
        if (__UserLeaderboardTilePrefab is null || __LeaderboardTransform is null) return;
        var row = Instantiate(__UserLeaderboardTilePrefab, __LeaderboardTransform);
        row.name = "LeaderboardRow " + (user.Position + 1L).ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        row.transform.SetAsLastSibling();
        var entry = row.GetComponent<LeaderboardUserEntryPrefab>();
        if (entry is null) return;
        entry.InitializeLeaderboardUserTile(user);
        var own = PlayerAccountMgr.Instance?.BackendPlayerID;
        entry.MarkAsOwn(!string.IsNullOrEmpty(own) && own == user.PlayerId);
    }

    private void ShowStatus(string? text)
    {
        if (StatusText is null) return;
        StatusText.text = text ?? "";
        StatusText.gameObject.SetActive(text is not null);
    }
}
