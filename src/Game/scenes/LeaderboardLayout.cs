using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Online;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The leaderboard layer: one card with a line on what it shows, the column heads, and the scrolling list of the
/// players around this one (the wheel or the bar scrolls it), with a line in its place while it is loading, empty
/// or out of reach. The controller that fills it has an object of its own, so it is there while the layer is hidden.
/// </summary>
public static class LeaderboardLayout
{
    public const string Title = "Leaderboard";
    public const string IntroText = "The players around you, by their best game.";
    public const float IntroHeight = 36f, HeadHeight = 34f, RowSpacing = 8f, Width = 820f, TallestCard = 760f;

    /// <summary>Room for this many rows even when fewer show, so the line on an empty list has its place.</summary>
    public const int LeastRows = 4;

    /// <summary>What the layout hands to the scene.</summary>
    public sealed record Parts(
        GameObject LeaderboardCanvas,
        LeaderboardEntryManager Manager,
        ScrollRect ListScroll,
        RectTransform ListContent,
        Text StatusText,
        Button CloseButton);

    public static Parts Build(World world, MenuMgr menus, RectTransform templates)
    {
        var canvas = UiKit.Canvas(world, "LeaderboardCanvas", CanvasOrder.Leaderboard);
        var screen = UiKit.Card(canvas, "Panel", Title, new Vector2(Width, TallestCard), margin: Theme.CardMargin);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        var body = screen.Body;

        var intro = UiKit.Label(body, "Intro", IntroText, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleLeft);
        UiKit.Band(intro.rectTransform, top: 0f, height: IntroHeight, left: 0f, right: 0f);

        var heads = UiKit.Element(body, "ColumnHeads");
        UiKit.Band(heads, top: IntroHeight + 8f, height: HeadHeight, left: 0f, right: UiKit.ListScrollBarWidth + 12f);
        Text Head(string name, string text, TextAlign align)
        {
            var head = UiKit.Label(heads, name, text, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.HintInk), align);
            return head;
        }
        var rank = Head("Rank", "Rank", TextAlign.MiddleLeft);
        rank.rectTransform.anchorMax = new Vector2(0f, 1f);
        rank.rectTransform.offsetMin = new Vector2(22f, 0f);
        rank.rectTransform.offsetMax = new Vector2(LeaderboardRowTemplate.RankWidth, 0f);
        var player = Head("Player", "Player", TextAlign.MiddleLeft);
        player.rectTransform.offsetMin = new Vector2(LeaderboardRowTemplate.RankWidth + 12f, 0f);
        var points = Head("Points", "Points", TextAlign.MiddleRight);
        points.rectTransform.anchorMin = new Vector2(1f, 0f);
        points.rectTransform.offsetMin = new Vector2(-LeaderboardRowTemplate.PointsWidth, 0f);
        points.rectTransform.offsetMax = new Vector2(-20f, 0f);

        var listArea = UiKit.Element(body, "ListArea");
        listArea.offsetMin = new Vector2(0f, IntroHeight + 8f + HeadHeight + 6f);
        var (scroll, content) = UiKit.ScrollList(listArea, "LeaderboardContent");
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        column.childControlHeight = true;
        column.spacing = RowSpacing;
        column.padding = new RectOffset(0, (int)UiKit.ListScrollBarWidth + 12, 0, 0);

        var status = UiKit.Label(listArea, "StatusText", "", Theme.BodySize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.MiddleCenter);
        status.wrap = true;
        status.rectTransform.Stretch(40f);
        status.gameObject.SetActive(false);

        var manager = new GameObject(world, "LeaderboardEntryManager").AddComponent<LeaderboardEntryManager>();
        manager.__LeaderboardTransform = content.transform;
        manager.__UserLeaderboardTilePrefab = LeaderboardRowTemplate.Build(templates);
        manager.StatusText = status;
        manager.ListScroll = scroll;

        var fit = screen.Root.AddComponent<CardFitsRows>();
        fit.Card = screen.Card.rectTransform;
        fit.Content = content;

        canvas.gameObject.SetActive(false);
        return new Parts(canvas.gameObject, manager, scroll, content, status, screen.Close);
    }

    /// <summary>The card as tall as its rows need, from a few rows' room up to <see cref="TallestCard"/>; past that the list scrolls.</summary>
    private sealed class CardFitsRows : Component
    {
        public RectTransform? Card, Content;
        private int _rows = -1;

        protected override void LateUpdate()
        {
            if (Card is null || Content is null) return;
            int rows = Content.transform.children.Count(c => c.gameObject.activeSelf);
            if (rows == _rows) return;
            _rows = rows;
            int room = Math.Max(rows, LeastRows);
            float list = room * LeaderboardRowTemplate.Height + (room - 1) * RowSpacing;
            float height = Theme.TitleHeight + 8f + IntroHeight + 8f + HeadHeight + 6f + list + Theme.CardPadding;
            UiKit.PlaceCard(Card, new Vector2(Width, MathF.Min(height, TallestCard)), Theme.CardMargin);
        }
    }
}
