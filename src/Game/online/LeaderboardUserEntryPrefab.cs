using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>One row of the leaderboard: rank, nickname and points, and a mark when the row is the player's own.</summary>
public sealed class LeaderboardUserEntryPrefab : Component
{
    public const string RankPrefix = "# ", PointsSuffix = " pts";

    public Text? __UserRankText;
    public Text? __UserNameText;
    public Text? __UserScoreText;

    /// <summary>Shown on the player's own row only.</summary>
    public GameObject? OwnRowMark;

    /// <summary>The player the row shows.</summary>
    public string PlayerId { get; private set; } = "";

    public bool IsOwnRow => OwnRowMark is { activeSelf: true };

    public void InitializeLeaderboardUserTile(BackendLeaderboardEntry user)
    {
        PlayerId = user.PlayerId;
        if (__UserRankText is not null) __UserRankText.text = RankPrefix + (user.Position + 1L).ToString(CultureInfo.InvariantCulture);
        if (__UserNameText is not null) __UserNameText.text = user.DisplayName;
        if (__UserScoreText is not null) __UserScoreText.text = user.StatValue.ToString(CultureInfo.InvariantCulture) + PointsSuffix;
    }

    /// <summary>Marks the row as the player's own, or not.</summary>
    public void MarkAsOwn(bool own) => OwnRowMark?.SetActive(own);
}
