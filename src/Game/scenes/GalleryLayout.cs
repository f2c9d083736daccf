using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The gallery screen on its layer: the card with the count and delete-all above a scrolling grid of thumbnails
/// (the empty state in its place when there are none) and a status line below; the full-screen view over the
/// whole window (back, the picture's name and place, delete, the picture fitted between the steps to its
/// neighbours, the keys below); the ask-first question above both. And the save prompt's save control.
/// </summary>
public static class GalleryLayout
{
    public const float ToolbarButtonWidth = 190f, ToolbarHeight = 48f, StatusHeight = 32f, CaptionHeight = 44f, TopBarHeight = 88f;

    /// <summary>The least width of a thumbnail's cell, and the space between cells, in canvas units.</summary>
    public const float MinCellWidth = 230f, CellSpacing = 20f;

    /// <summary>What the layout hands to the scene.</summary>
    public sealed record Parts(
        ScreenShotGalleryMgr Gallery,
        GalleryScreen Screen,
        GalleryQuestion Question,
        Button DeleteAllButton,
        Button OpenFolderButton,
        ScrollRect Scroll,
        Button BackButton,
        Button FullScreenDeleteButton,
        Button FullScreenShareButton,
        Button PreviousButton,
        Button NextButton);

    /// <summary>Fills the gallery's card and layer; <paramref name="card"/> is the screen the side screens' layout made for it.</summary>
    public static Parts Build(World world, UiKit.MenuCard card, MenuMgr menus)
    {
        var layer = card.Root.transform.parent!.gameObject.GetComponent<Canvas>()!;
        UiKit.PlaceCard(card.Card.rectTransform, new Vector2(1080f, 0f), Theme.CardMargin);
        var gallery = new GameObject(world, "ScreenShotGalleryMgr").AddComponent<ScreenShotGalleryMgr>();
        var templates = UiKit.Element(layer, "Templates");
        templates.gameObject.SetActive(false);

        // --- The list ---
        var body = card.Body;
        var count = UiKit.Label(body, "Count", "", Theme.BodySize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleLeft);
        UiKit.Band(count.rectTransform, top: 0f, height: ToolbarHeight, left: 0f, right: 2f * ToolbarButtonWidth + Theme.ItemSpacing + 12f);
        var openFolder = UiKit.Button(body, "OpenFolderButton", GalleryTexts.OpenFolderLabel, Theme.ControlSize, Theme.ButtonFace, Theme.Ink);
        openFolder.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-ToolbarButtonWidth - Theme.ItemSpacing, 0f), new Vector2(ToolbarButtonWidth, ToolbarHeight));
        var deleteAll = UiKit.Button(body, "DeleteAllButton", GalleryTexts.DeleteAllLabel, Theme.ControlSize, Theme.Quiet, Theme.Ink);
        deleteAll.rectTransform.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(ToolbarButtonWidth, ToolbarHeight));

        var gridArea = UiKit.Panel(body, "GridArea", Theme.Track);
        gridArea.raycastTarget = false;
        gridArea.rectTransform.offsetMin = new Vector2(0f, ToolbarHeight + Theme.ItemSpacing);
        gridArea.rectTransform.offsetMax = new Vector2(0f, -StatusHeight - 8f);
        var listArea = UiKit.Element(gridArea, "ListArea");
        listArea.Stretch(8f);
        var (scroll, content) = UiKit.ScrollList(listArea, "ScreenShotsScrollViewContent");
        // The grid keeps its own focus rim and arrows; for the keys' focus it is the screen's first stop.
        var focus = content.gameObject.AddComponent<FocusGroup>();
        focus.movesItself = true;
        focus.isDefault = true;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAlign.UpperLeft;
        grid.spacing = new Vector2(CellSpacing, CellSpacing);
        grid.padding = new RectOffset(8, (int)UiKit.ListScrollBarWidth + 16, 8, 8);
        var fit = content.gameObject.AddComponent<GalleryGridFit>();
        fit.MinCellWidth = MinCellWidth;
        fit.CaptionHeight = CaptionHeight;

        var empty = UiKit.Element(gridArea, "EmptyState");
        var emptyTitle = UiKit.Label(empty, "Title", GalleryTexts.EmptyTitle, Theme.MenuSize, Theme.Ink);
        MiddleBand(emptyTitle.rectTransform, -48f, -4f, 24f);
        var emptyHint = UiKit.Label(empty, "Hint", GalleryTexts.EmptyHint, Theme.BodySize, Theme.Ink.WithAlpha(Theme.SecondaryInk));
        emptyHint.wrap = true;
        MiddleBand(emptyHint.rectTransform, 4f, 72f, 40f);
        empty.gameObject.SetActive(false);

        var status = UiKit.Label(body, "Status", "", Theme.HintSize, Theme.Ink.WithAlpha(Theme.HintInk));
        status.rectTransform.anchorMin = new Vector2(0f, 1f);
        status.rectTransform.offsetMin = new Vector2(0f, -StatusHeight);
        status.rectTransform.offsetMax = Vector2.Zero;

        // --- The full-screen view, over the whole window ---
        var view = FullScreenView(layer);
        // --- The question, above both ---
        var question = Question(layer);

        var screen = layer.gameObject.AddComponent<GalleryScreen>();
        screen.Gallery = gallery;
        screen.Question = question;
        screen.CountText = count;
        screen.StatusText = status;
        screen.EmptyState = empty.gameObject;
        screen.DeleteAllButton = deleteAll;
        screen.Scroll = scroll;
        screen.Grid = focus;
        screen.Columns = () => fit.Columns;
        screen.FullScreenName = view.Name;
        screen.FullScreenPosition = view.Position;
        screen.PreviousButton = view.Previous;
        screen.NextButton = view.Next;
        screen.FailureInk = Theme.Accent;
        screen.HintInk = Theme.Ink.WithAlpha(Theme.HintInk);

        gallery.ScreenShotGalleryPanel = card.Root;
        gallery.ScreenShotsScrollViewContent = content.gameObject;
        gallery.ScreenShotUIPanelPrebab = Thumbnail(templates);
        gallery.FullScreenViewPanel = view.Panel;
        gallery.FullScreenRawImageComp = view.Picture;
        gallery.FullScreenFitter = view.Fitter;
        gallery.Screen = screen;

        deleteAll.onClick.AddListener(gallery.HandleDeleteAllButtonClick);
        openFolder.onClick.AddListener(gallery.HandleOpenFolderButtonClick);
        view.Share.onClick.AddListener(gallery.HandleFullScreenShareButtonClick);
        view.Back.onClick.AddListener(gallery.HandleFullScreenViewBackButtonClick);
        view.Delete.onClick.AddListener(() =>
        {
            if (gallery.CurrentSelectedImageScript is { IsAlive: true } shown) gallery.AskToDelete(shown);
        });
        view.Previous.onClick.AddListener(() => gallery.ShowNeighbour(-1));
        view.Next.onClick.AddListener(() => gallery.ShowNeighbour(1));
        // The close control shuts the whole screen, full-screen view included.
        card.Close.onClick.AddListener(menus.ExitMenu);
        return new Parts(gallery, screen, question, deleteAll, openFolder, scroll, view.Back, view.Delete, view.Share, view.Previous, view.Next);
    }

    /// <summary>
    /// The save prompt's controls: the save button (hide the prompt, capture and keep the board, go on a second
    /// later) and, for a picture that could not be kept, the OK that lets the game-over flow go on.
    /// </summary>
    public static HandleSaveToGalleryButton WireSavePrompt(World world, GameOverLayout.Parts gameOver)
    {
        var box = gameOver.SaveButton.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var ok = UiKit.Button(box, "OkButton", GalleryTexts.OkLabel, Theme.ButtonSize, Theme.Accent, Theme.Track);
        ok.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(220f, 64f));
        ok.gameObject.SetActive(false);
        // When it shows it is the only way on, so Esc takes it too.
        ok.cancels = true;
        var handler = new GameObject(world, "HandleSaveToGalleryButton").AddComponent<HandleSaveToGalleryButton>();
        handler._canvas = gameOver.SaveToGallery;
        handler.MessageText = gameOver.SaveMessage;
        handler.SaveButton = gameOver.SaveButton;
        handler.DeclineButton = gameOver.SaveDecline;
        handler.OkButton = ok;
        gameOver.SaveButton.onClick.AddListener(handler.TaskOnClick);
        ok.onClick.AddListener(handler.HandleOkButtonClick);
        return handler;
    }

    // Across the parent less a side margin, from top to bottom canvas units about its middle.
    private static void MiddleBand(RectTransform rect, float top, float bottom, float side)
    {
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(side, top);
        rect.offsetMax = new Vector2(-side, bottom);
    }

    private sealed record View(GameObject Panel, RawImage Picture, AspectRatioFitter Fitter, Text Name, Text Position,
        Button Back, Button Delete, Button Share, Button Previous, Button Next);

    private static View FullScreenView(Canvas layer)
    {
        var panel = UiKit.Panel(layer, "FullScreenViewPanel", Theme.Backdrop);
        const float button = 132f;
        var back = UiKit.Button(panel, "BackButton", GalleryTexts.BackLabel, Theme.ButtonSize, Theme.ButtonFace, Theme.Ink);
        back.rectTransform.Place(Vector2.Zero, new Vector2(Theme.ScreenMargin, 18f), new Vector2(button, 52f));
        var delete = UiKit.Button(panel, "DeleteButton", GalleryTexts.DeleteLabel, Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        delete.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-Theme.ScreenMargin, 18f), new Vector2(button, 52f));
        var share = UiKit.Button(panel, "ShareButton", GalleryTexts.ShareLabel, Theme.ButtonSize, Theme.ButtonFace, Theme.Ink);
        share.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-Theme.ScreenMargin - button - 12f, 18f), new Vector2(button, 52f));
        // Centred on the window between the two sides' controls: the right side's two buttons set the room.
        float side = Theme.ScreenMargin + 2f * button + 12f + Theme.ItemSpacing;
        var name = UiKit.Label(panel, "Name", "", Theme.MenuSize, Theme.Ink);
        UiKit.Band(name.rectTransform, top: 12f, height: 38f, left: side, right: side);
        var position = UiKit.Label(panel, "Position", "", Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.SecondaryInk));
        UiKit.Band(position.rectTransform, top: 50f, height: 28f, left: side, right: side);

        var area = UiKit.Element(panel, "PictureArea");
        // A thin rim keeps a dark picture apart from the dark backdrop.
        var frame = UiKit.Panel(area, "Frame", Theme.Quiet);
        frame.raycastTarget = false;
        var fitter = frame.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        fitter.aspectRatio = 1.6f;
        var picture = UiKit.Element(frame, "FullScreenRawImage").gameObject.AddComponent<RawImage>();
        picture.rectTransform.Stretch(2f);
        picture.raycastTarget = false;

        var previous = UiKit.Button(panel, "PreviousButton", "\u2190", Theme.TitleSize, Theme.Quiet, Theme.Ink);
        var next = UiKit.Button(panel, "NextButton", "\u2192", Theme.TitleSize, Theme.Quiet, Theme.Ink);
        var hint = UiKit.Label(panel, "Hint", GalleryTexts.FullScreenHint, Theme.HintSize, Theme.Ink.WithAlpha(Theme.HintInk));
        var arrangement = panel.gameObject.AddComponent<FullScreenArrangement>();
        (arrangement.Area, arrangement.Previous, arrangement.Next, arrangement.Hint) = (area, previous.rectTransform, next.rectTransform, hint.rectTransform);

        panel.gameObject.SetActive(false);
        return new View(panel.gameObject, picture, fitter, name, position, back, delete, share, previous, next);
    }

    /// <summary>
    /// The full-screen view's parts for the window's shape: in a wide one the steps to the neighbours stand at the
    /// picture's sides; in a tall one they move to the foot, either side of the keys' hint, and the picture takes
    /// the width.
    /// </summary>
    private sealed class FullScreenArrangement : Component
    {
        public RectTransform? Area, Previous, Next, Hint;
        private bool? _wide;

        protected override void OnEnable() => _wide = null;

        protected override void LateUpdate()
        {
            var panel = GetComponent<RectTransform>();
            if (panel is null || Area is null || Previous is null || Next is null || Hint is null) return;
            bool wide = panel.rect.width >= panel.rect.height;
            if (_wide == wide) return;
            _wide = wide;
            float side = wide ? 104f : Theme.ScreenMargin, foot = wide ? 48f : 96f;
            Area.anchorMin = Vector2.Zero;
            Area.anchorMax = Vector2.One;
            Area.offsetMin = new Vector2(side, TopBarHeight);
            Area.offsetMax = new Vector2(-side, -foot);
            if (wide)
            {
                Previous.Place(new Vector2(0f, 0.5f), new Vector2(24f, (TopBarHeight - foot) / 2f), new Vector2(64f, 112f));
                Next.Place(new Vector2(1f, 0.5f), new Vector2(-24f, (TopBarHeight - foot) / 2f), new Vector2(64f, 112f));
            }
            else
            {
                Previous.Place(Vector2.UnitY, new Vector2(Theme.ScreenMargin, -20f), new Vector2(96f, 56f));
                Next.Place(Vector2.One, new Vector2(-Theme.ScreenMargin, -20f), new Vector2(96f, 56f));
            }
            float inset = wide ? 0f : Theme.ScreenMargin + 96f + Theme.ItemSpacing;
            Hint.anchorMin = new Vector2(0f, 1f);
            Hint.anchorMax = Vector2.One;
            Hint.offsetMin = new Vector2(inset, wide ? -44f : -76f);
            Hint.offsetMax = new Vector2(-inset, wide ? -8f : -20f);
        }
    }

    private static GalleryQuestion Question(Canvas layer)
    {
        var panel = UiKit.Panel(layer, "QuestionPanel", Theme.ScreenDim);
        var box = UiKit.Panel(panel, "Box", Theme.Card);
        UiKit.PlaceCard(box.rectTransform, new Vector2(600f, 260f), margin: Theme.CardMargin);
        var text = UiKit.Label(box, "Question", "", Theme.MenuSize, Theme.Ink);
        text.wrap = true;
        UiKit.Band(text.rectTransform, top: 32f, height: 100f, left: 40f, right: 40f);
        var focus = UiKit.Panel(box, "FocusFrame", Theme.Ink);
        focus.raycastTarget = false;
        focus.gameObject.SetActive(false);
        var yes = UiKit.Button(box, "YesButton", GalleryTexts.DeleteLabel, Theme.ButtonSize, Theme.Accent, Theme.Track);
        yes.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(125f, -32f), new Vector2(220f, 64f));
        var no = UiKit.Button(box, "NoButton", GalleryTexts.CancelLabel, Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        no.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-125f, -32f), new Vector2(220f, 64f));

        var question = panel.gameObject.AddComponent<GalleryQuestion>();
        question.Panel = panel.gameObject;
        question.QuestionText = text;
        question.YesButton = yes;
        question.YesLabel = yes.GetComponentInChildren<Text>();
        question.NoButton = no;
        question.FocusFrame = focus;
        yes.onClick.AddListener(question.HandleYesButtonClick);
        no.onClick.AddListener(question.Close);
        panel.gameObject.SetActive(false);
        return question;
    }

    // One thumbnail: the cell (a button that opens the picture), the picture fitted in its well, the name and the
    // share and delete controls below it, and the rim that shows the keyboard's focus.
    private static GameObject Thumbnail(RectTransform templates)
    {
        var cell = UiKit.Panel(templates, "GalleryImage", Theme.Card);
        var open = cell.gameObject.AddComponent<Button>();
        open.targetGraphic = cell;
        var rim = UiKit.Panel(cell, "FocusRim", Theme.Accent);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch(-4f);
        rim.enabled = false;
        var face = UiKit.Panel(cell, "Face", Theme.Card);
        face.raycastTarget = false;

        var well = UiKit.Panel(cell, "Well", Theme.ScrollTrack);
        well.raycastTarget = false;
        well.rectTransform.offsetMin = new Vector2(8f, 8f);
        well.rectTransform.offsetMax = new Vector2(-8f, -CaptionHeight);
        var holder = UiKit.Element(well, "Picture");
        var fitter = holder.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        fitter.aspectRatio = 1.6f;
        var picture = holder.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;

        var name = UiKit.Label(cell, "Name", "", Theme.BodySize, Theme.Ink, TextAlign.MiddleLeft);
        name.rectTransform.anchorMin = new Vector2(0f, 1f);
        name.rectTransform.offsetMin = new Vector2(12f, -CaptionHeight);
        name.rectTransform.offsetMax = new Vector2(-130f, 0f);
        var delete = UiKit.Button(cell, "DeleteButton", "\u00D7", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        delete.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -6f), new Vector2(34f, 32f));
        var share = UiKit.Button(cell, "ShareButton", GalleryTexts.ShareLabel, Theme.HintSize, Theme.ButtonFace, Theme.Ink);
        share.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-50f, -6f), new Vector2(72f, 32f));

        var image = cell.gameObject.AddComponent<GalleryImage>();
        image.GalleryImageComponent = picture;
        image.ImageARFitterComp = fitter;
        image.ImageButton = open;
        image.DeleteButton = delete;
        image.ShareButton = share;
        image.NameText = name;
        image.FocusRim = rim;
        cell.gameObject.SetActive(false);
        return cell.gameObject;
    }
}
