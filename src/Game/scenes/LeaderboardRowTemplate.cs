/*
 * Builds the inactive row that LeaderboardLayout hands to its manager as the entry prefab. The
 * parts are laid out from the row's left and right edges, then the three texts and the own-row
 * mark are wired into the entry component, which can fill and show them later.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Online;

namespace Tessera.Game.Scenes;

/// <summary>
/// The template of one leaderboard row: the rank, the nickname and the points, and for the player's own row a
/// warm band with an accent stripe and a "You" tag.
/// </summary>
public static class LeaderboardRowTemplate
{
    /// <summary>
    /// LeaderboardLayout places its column heads with the rank and points widths and sizes its card
    /// from Height, so heads and rows stay aligned when these change.
    /// </summary>
    public const float Height = 56f, RankWidth = 96f, PointsWidth = 150f, YouWidth = 64f;
    public const string YouText = "You";

    public static GameObject Build(RectTransform templates)
    {
        var row = UiKit.Panel(templates, "LeaderboardUserEntry", Theme.Track);
        row.raycastTarget = false;
        row.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(700f, Height));
        // The list controls its children's height, so it reads this value and not the placed size.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = Height;

        // Behind the texts, so they are drawn on it.
        var mark = UiKit.Panel(row, "OwnRowMark", Theme.Accent.WithAlpha(0.16f));
        mark.raycastTarget = false;
        var stripe = UiKit.Panel(mark, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(0f, 1f);
        stripe.rectTransform.offsetMax = new Vector2(6f, 0f);
        var you = UiKit.Panel(mark, "You", Theme.Accent);
        you.raycastTarget = false;
        // Ends 8 units left of the points column, taking up 158 to 222 units from the row's right
        // edge.
        you.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-PointsWidth - 8f, 0f), new Vector2(YouWidth, 30f));
        UiKit.Label(you, "Label", YouText, Theme.CaptionSize, Theme.Track);
        mark.gameObject.SetActive(false);

        var rank = UiKit.Label(row, "UserRankText", "", Theme.ButtonSize, Theme.Accent, TextAlign.MiddleLeft);
        rank.rectTransform.anchorMax = new Vector2(0f, 1f);
        rank.rectTransform.offsetMin = new Vector2(22f, 0f);
        rank.rectTransform.offsetMax = new Vector2(RankWidth, 0f);
        var name = UiKit.Label(row, "UserNameText", "", Theme.ButtonSize, Theme.Ink, TextAlign.MiddleLeft);
        name.rectTransform.offsetMin = new Vector2(RankWidth + 12f, 0f);
        // Stops 150 + 64 + 20 = 234 units from the right, which leaves 12 between the name and the
        // tag. The room is kept on other players' rows too, so names share one width.
        name.rectTransform.offsetMax = new Vector2(-PointsWidth - YouWidth - 20f, 0f);
        var points = UiKit.Label(row, "UserScoreText", "", Theme.ButtonSize, Theme.Ink, TextAlign.MiddleRight);
        points.rectTransform.anchorMin = new Vector2(1f, 0f);
        points.rectTransform.offsetMin = new Vector2(-PointsWidth, 0f);
        points.rectTransform.offsetMax = new Vector2(-20f, 0f);

        var entry = row.gameObject.AddComponent<LeaderboardUserEntryPrefab>();
        entry.__UserRankText = rank;
        entry.__UserNameText = name;
        entry.__UserScoreText = points;
        entry.OwnRowMark = mark.gameObject;
        // The card's height counts active rows only, so a row must be switched on to get its room.
        row.gameObject.SetActive(false);
        return row.gameObject;
    }
}
