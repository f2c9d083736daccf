using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Engine.Ui.Events;
using Tessera.Game.Flow;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Ui;

/// <summary>
/// Keeps a growing hand usable: its buttons stay at a readable size and, once they no longer fit, are shown a
/// page at a time, turned with the page buttons, the mouse wheel over the hand, or keys, under a count such
/// as "10–18 of 31".
/// </summary>
public sealed class HandPager : Component, IScrollHandler
{
    /// <summary>The hand's area: its children are the hand buttons, laid out by its grid.</summary>
    public RectTransform? Content;

    /// <summary>The page buttons and the count; placed below or beside the buttons as the area's shape asks.</summary>
    public RectTransform? Controls;

    public Button? PreviousButton;
    public Button? NextButton;
    public Text? CountText;

    /// <summary>The least side of a hand button, in canvas units.</summary>
    public float MinimumSide = 88f;

    /// <summary>The room the page controls take below the buttons, or beside them in a low strip.</summary>
    public float ControlsHeight = 48f, ControlsWidth = 132f;

    private float _wheel;
    private readonly List<AvailableTile> _inHand = new();

    // Kept between refreshes: a swap refreshes once for every button that leaves and every one dealt.
    private readonly HashSet<AvailableTile> _held = new();
    private (int First, int Last, int Of) _countShown;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount { get; private set; } = 1;

    /// <summary>Buttons on a full page.</summary>
    public int PerPage { get; private set; } = 1;

    /// <summary>The hand buttons, in the order the player sees them.</summary>
    public IReadOnlyList<AvailableTile> InHand => _inHand;

    /// <summary>The hand buttons on the page shown, in order: the ones the digit keys select.</summary>
    public IEnumerable<AvailableTile> Shown => _inHand.Skip(Page * PerPage).Take(PerPage);

    public void ShowNextPage() => ShowPage(Page + 1);

    public void ShowPreviousPage() => ShowPage(Page - 1);

    /// <summary>A wheel notch toward the player shows the next page, away from the player the previous one.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        float notches = eventData.scrollDelta.Y;
        // A touchpad turns in fractions: a page per whole notch, the remainder kept unless the direction changes.
        if (notches * _wheel < 0f) _wheel = 0f;
        _wheel += notches;
        while (_wheel <= -1f) { _wheel += 1f; ShowNextPage(); }
        while (_wheel >= 1f) { _wheel -= 1f; ShowPreviousPage(); }
    }

    private void ShowPage(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        if (page == Page) return;
        Page = page;
        Refresh();
    }

    /// <summary>
    /// Sizes the buttons for the hand's area and count, and shows the page that holds the buttons now in view
    /// (the last one if the hand shrank below it). Runs after every change to the hand and to the area.
    /// </summary>
    public void Refresh()
    {
        var hand = AvailableTilesMgr.Required;
        var grid = hand.GLG;
        if (Content is null || grid is null) return;
        CollectHand(hand);
        var plan = HandPageLayout.For(hand.contentWidth, hand.contentHeight, _inHand.Count, MinimumSide, ControlsHeight, ControlsWidth);
        PerPage = Math.Max(1, plan.PerPage);
        PageCount = Math.Max(1, (_inHand.Count + PerPage - 1) / PerPage);
        Page = Math.Clamp(Page, 0, PageCount - 1);
        if (plan.Cell > 0f) grid.cellSize = new Vector2(plan.Cell, plan.Cell);
        FitGrid(grid, plan, hand.contentWidth, hand.contentHeight);
        for (int i = 0; i < _inHand.Count; i++)
        {
            bool shown = i / PerPage == Page;
            if (_inHand[i].gameObject.activeSelf != shown) _inHand[i].gameObject.SetActive(shown);
        }
        ShowControls(plan.Controls);
    }

    // One page fills the area, centred, as the hand always has. Pages keep the slots of a full page, centred in
    // the room the controls leave, so a short last page fills from the first slot and no button moves between
    // pages but the ones that change.
    private void FitGrid(GridLayoutGroup grid, HandPageLayout.Plan plan, float width, float height)
    {
        int left = 0, right = 0, top = 0, bottom = 0;
        if (plan.Controls == HandPageLayout.Controls.None || plan.Cell <= 0f)
        {
            grid.constraint = GridLayoutGroup.Constraint.Flexible;
            grid.childAlignment = Tessera.Engine.Drawing.TextAlign.MiddleCenter;
        }
        else
        {
            float w = plan.Controls == HandPageLayout.Controls.Beside ? width - ControlsWidth : width;
            float h = plan.Controls == HandPageLayout.Controls.Below ? height - ControlsHeight : height;
            int columns = Math.Clamp((int)MathF.Floor(w / plan.Cell + 0.001f), 1, PerPage);
            int rows = (PerPage + columns - 1) / columns;
            left = Math.Max(0, (int)((w - columns * plan.Cell) / 2f));
            top = Math.Max(0, (int)((h - rows * plan.Cell) / 2f));
            right = plan.Controls == HandPageLayout.Controls.Beside ? (int)MathF.Ceiling(ControlsWidth) : 0;
            bottom = plan.Controls == HandPageLayout.Controls.Below ? (int)MathF.Ceiling(ControlsHeight) : 0;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;
            grid.childAlignment = Tessera.Engine.Drawing.TextAlign.UpperLeft;
        }
        // The grid's own insets are set in place: each one tells the layout only when it changes.
        var padding = grid.padding;
        padding.left = left;
        padding.right = right;
        padding.top = top;
        padding.bottom = bottom;
    }

    // The hand's buttons in the area's order; a button on its way out (no longer in the hand's lists) is left hidden.
    private void CollectHand(AvailableTilesMgr hand)
    {
        _inHand.Clear();
        _held.Clear();
        foreach (var button in hand.CurrentlyAvailableBWTilesUI) _held.Add(button);
        foreach (var button in hand.CurrentlyAvailableNonBWTilesUI) _held.Add(button);
        var children = Content!.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<AvailableTile>() is not { IsAlive: true } button) continue;
            if (_held.Contains(button) && !button.IsLeaving) _inHand.Add(button);
            else if (button.gameObject.activeSelf) button.gameObject.SetActive(false);
        }
    }

    private void ShowControls(HandPageLayout.Controls place)
    {
        if (Controls is null) return;
        bool paged = place != HandPageLayout.Controls.None;
        if (Controls.gameObject.activeSelf != paged) Controls.gameObject.SetActive(paged);
        if (!paged) return;
        Place(place);
        int first = Page * PerPage + 1, last = Math.Min(_inHand.Count, first + PerPage - 1);
        if (CountText is not null && _countShown != (first, last, _inHand.Count))
        {
            _countShown = (first, last, _inHand.Count);
            CountText.text = first == last ? $"{first} of {_inHand.Count}" : $"{first}–{last} of {_inHand.Count}";
        }
        if (PreviousButton is not null) PreviousButton.interactable = Page > 0;
        if (NextButton is not null) NextButton.interactable = Page < PageCount - 1;
    }

    // The controls take the strip of the hand's area that the grid's padding leaves free: its foot, or its right
    // end. The count sits between the two buttons in a row, or above them when beside.
    private void Place(HandPageLayout.Controls place)
    {
        var content = Content!;
        var controls = Controls!;
        Vector2 min = content.offsetMin, max = content.offsetMax;
        if (place == HandPageLayout.Controls.Below)
        {
            controls.anchorMin = new Vector2(0f, 1f);
            controls.anchorMax = new Vector2(1f, 1f);
            controls.offsetMin = new Vector2(min.X, max.Y - ControlsHeight);
            controls.offsetMax = max;
            Arrange(PreviousButton, new Vector2(0f, 0f), new Vector2(0.25f, 1f));
            Arrange(CountText, new Vector2(0.25f, 0f), new Vector2(0.75f, 1f));
            Arrange(NextButton, new Vector2(0.75f, 0f), new Vector2(1f, 1f));
        }
        else
        {
            controls.anchorMin = new Vector2(1f, 0f);
            controls.anchorMax = new Vector2(1f, 1f);
            controls.offsetMin = new Vector2(max.X - ControlsWidth, min.Y);
            controls.offsetMax = max;
            Arrange(CountText, new Vector2(0f, 0f), new Vector2(1f, 0.45f));
            Arrange(PreviousButton, new Vector2(0f, 0.45f), new Vector2(0.5f, 1f));
            Arrange(NextButton, new Vector2(0.5f, 0.45f), new Vector2(1f, 1f));
        }
    }

    private static void Arrange(Component? part, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = part?.GetComponent<RectTransform>();
        if (rect is null) return;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        // A small gap, so the buttons never touch each other or the count.
        rect.offsetMin = new Vector2(4f, 4f);
        rect.offsetMax = new Vector2(-4f, -4f);
    }
}
