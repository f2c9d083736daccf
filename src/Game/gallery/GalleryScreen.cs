using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Gallery;

/// <summary>
/// The gallery screen's own behaviour on its layer: it lists the folder each time it opens, keeps the count,
/// the empty state and the status line true, and takes the keys. In the list the arrows move a focus frame over
/// the thumbnails (the grid scrolls to keep it in view), Enter opens the focused picture full screen and Delete
/// asks to delete it; full screen, Left and Right step to the neighbouring pictures and Delete asks to delete
/// the one shown. Esc, through the play keys' <see cref="StepBack"/>, closes the question, then the full-screen
/// view, then the screen. The grid is one stop of the keys' focus that moves its focus itself: Tab reaches the
/// screen's other controls and comes back to it, and its rim shows only while the focus is in the grid.
/// </summary>
public sealed class GalleryScreen : Component, IClaimsKeys
{
    public ScreenShotGalleryMgr? Gallery;
    public GalleryQuestion? Question;
    public Text? CountText;
    public Text? StatusText;
    public GameObject? EmptyState;
    public Button? DeleteAllButton;
    public ScrollRect? Scroll;

    /// <summary>The grid's stop of the keys' focus; while it holds the focus the arrows, Enter and Delete are the grid's.</summary>
    public FocusGroup? Grid;

    /// <summary>The grid's column count now, which the up and down arrows step by.</summary>
    public Func<int> Columns = () => 1;

    // The full-screen view's texts and the steps to the neighbours.
    public Text? FullScreenName;
    public Text? FullScreenPosition;
    public Button? PreviousButton;
    public Button? NextButton;

    /// <summary>The colour of the status line when it tells of a failure.</summary>
    public Color FailureInk = Color.White;

    public Color HintInk = Color.White;

    private int _focused = -1;
    private string? _said;

    /// <summary>The focused thumbnail in the list, or null before the keyboard was used or while its focus is elsewhere.</summary>
    public GalleryImage? FocusedThumbnail =>
        GridHasFocus && _focused >= 0 && Gallery?.Thumbnails() is { } list && _focused < list.Count ? list[_focused] : null;

    private bool GridHasFocus => Grid is null || Grid.hasFocus;

    /// <summary>The keys the question and the full-screen view take for themselves, so the focus does not move with them.</summary>
    public bool ClaimsKey(Key key)
    {
        if (Question is { IsShowing: true }) return key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab or Key.Enter;
        return Gallery is { IsFullScreenShowing: true } && key is Key.Left or Key.Right;
    }

    /// <summary>The status line's message of a failure, until the screen closes; null when there is none.</summary>
    public string? Said => _said;

    protected override void OnEnable()
    {
        _focused = -1;
        _said = null;
        Question?.Close();
        if (Scroll is not null) Scroll.verticalNormalizedPosition = 1f;
        Gallery?.LoadImagesFromDisk();
    }

    protected override void OnDisable()
    {
        Question?.Close();
        Gallery?.CloseFullScreen();
    }

    /// <summary>Tells the player of a failure on the status line.</summary>
    public void Say(string text) => _said = text;

    /// <summary>The list changed (a thumbnail came, went or finished loading).</summary>
    public void ListChanged()
    {
        var count = Gallery?.Thumbnails().Count ?? 0;
        if (_focused >= count) _focused = count - 1;
    }

    /// <summary>Esc within the screen: true when it closed the question or the full-screen view, false when the screen itself should close.</summary>
    public bool StepBack()
    {
        if (!gameObject.activeInHierarchy || Gallery is null) return false;
        if (Question is { IsShowing: true })
        {
            Question.Close();
            return true;
        }
        if (Gallery.IsFullScreenShowing)
        {
            Gallery.HandleFullScreenViewBackButtonClick();
            return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (Gallery is null) return;
        var input = world.Input;
        if (Question is not null && Question.HandleKeys(input)) return;
        if (Gallery.IsFullScreenShowing)
        {
            if (input.WasKeyPressed(Key.Left)) Gallery.ShowNeighbour(-1);
            else if (input.WasKeyPressed(Key.Right)) Gallery.ShowNeighbour(1);
            else if (input.WasKeyPressed(Key.Delete) && Gallery.CurrentSelectedImageScript is { IsAlive: true } shown) Gallery.AskToDelete(shown);
            return;
        }
        var thumbnails = Gallery.Thumbnails();
        if (!GridHasFocus) return;
        // The focus has just come into the grid: its rim shows where it was, or on the first picture.
        if (_focused < 0 && thumbnails.Count > 0)
        {
            _focused = 0;
            KeepInView(thumbnails[0]);
        }
        int columns = Math.Max(1, Columns());
        int step = input.WasKeyPressed(Key.Right) ? 1
                 : input.WasKeyPressed(Key.Left) ? -1
                 : input.WasKeyPressed(Key.Down) ? columns
                 : input.WasKeyPressed(Key.Up) ? -columns : 0;
        if (step != 0 && thumbnails.Count > 0)
        {
            _focused = Math.Clamp(_focused + step, 0, thumbnails.Count - 1);
            KeepInView(thumbnails[_focused]);
        }
        else if (input.WasKeyPressed(Key.Enter) && FocusedThumbnail is { IsLoaded: true } open) Gallery.ShowImageonFullScreen(open);
        else if (input.WasKeyPressed(Key.Delete) && FocusedThumbnail is { IsLoaded: true } doomed) Gallery.AskToDelete(doomed);
    }

    protected override void LateUpdate()
    {
        if (Gallery is null) return;
        var thumbnails = Gallery.Thumbnails();
        bool rim = GridHasFocus && !Gallery.IsFullScreenShowing;
        for (int i = 0; i < thumbnails.Count; i++) thumbnails[i].SetFocused(rim && i == _focused);
        if (CountText is not null) CountText.text = GalleryTexts.Count(thumbnails.Count);
        bool loading = GalleryThumbnails.Instance is { Pending: > 0 };
        EmptyState?.SetActive(thumbnails.Count == 0 && !loading && _said is null);
        if (DeleteAllButton is not null) DeleteAllButton.interactable = Gallery.OwnPictureCount() > 0;
        if (StatusText is not null)
        {
            StatusText.text = _said ?? (loading ? GalleryTexts.Loading : thumbnails.Count > 0 ? GalleryTexts.ListHint : "");
            StatusText.color = _said is null ? HintInk : FailureInk;
        }
        if (Gallery.IsFullScreenShowing) ShowFullScreenTexts(thumbnails);
    }

    /// <summary>Lays <paramref name="frame"/> around <paramref name="around"/> (a sibling), or hides it when that is null or hidden.</summary>
    public static void Frame(Image? frame, RectTransform? around)
    {
        if (frame is null) return;
        bool show = around is { gameObject.activeInHierarchy: true };
        if (frame.gameObject.activeSelf != show) frame.gameObject.SetActive(show);
        if (!show) return;
        var rect = frame.rectTransform;
        rect.anchorMin = around!.anchorMin;
        rect.anchorMax = around.anchorMax;
        rect.pivot = around.pivot;
        rect.offsetMin = around.offsetMin - new Vector2(5f, 5f);
        rect.offsetMax = around.offsetMax + new Vector2(5f, 5f);
    }

    private void ShowFullScreenTexts(List<GalleryImage> thumbnails)
    {
        var shown = Gallery!.CurrentSelectedImageScript;
        var loaded = thumbnails.Where(t => t.IsLoaded).ToList();
        int at = shown is null ? -1 : loaded.IndexOf(shown);
        if (FullScreenName is not null) FullScreenName.text = shown is null ? "" : GalleryImage.ShortName(shown.thisImageInfo.ImageName);
        if (FullScreenPosition is not null) FullScreenPosition.text = at < 0 ? "" : GalleryTexts.Position(at, loaded.Count);
        PreviousButton?.gameObject.SetActive(at > 0);
        NextButton?.gameObject.SetActive(at >= 0 && at < loaded.Count - 1);
    }

    // Scrolls the grid just enough that the thumbnail shows whole.
    private void KeepInView(GalleryImage thumbnail)
    {
        if (Scroll?.content is not { } content || thumbnail.GetComponent<RectTransform>() is not { } item) return;
        var view = (Scroll.viewport ?? Scroll.rectTransform).screenRect;
        var at = item.screenRect;
        float pixelsPerUnit = view.height / MathF.Max(1f, (Scroll.viewport ?? Scroll.rectTransform).rect.height);
        float move = at.yMin < view.yMin ? view.yMin - at.yMin : at.yMax > view.yMax ? view.yMax - at.yMax : 0f;
        if (move == 0f) return;
        Scroll.StopMovement();
        content.anchoredPosition += new Vector2(0f, move / pixelsPerUnit);
    }
}
