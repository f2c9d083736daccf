using Tessera.Engine.Mathematics;

namespace Tessera.Game.Scenes;

/// <summary>
/// The interface's look in one place: colours, dim and tint levels, type sizes and the spacing the layouts share.
/// </summary>
/// <remarks>
/// Sizes and distances are canvas units at <see cref="UiKit.ReferenceResolution"/>. Where one element alone
/// uses a distance (a button's place on its card) it stays in its layout. The tiles' own colours are game data
/// (the palettes), not part of the look.
/// </remarks>
public static class Theme
{
    // --- Surfaces, darkest first: the backdrop recedes, what the player acts on stands forward. ---
    public static readonly Color Backdrop = Color.FromBytes(24, 26, 33);
    public static readonly Color Track = Color.FromBytes(30, 33, 42);
    public static readonly Color HandPanel = Color.FromBytes(33, 37, 48);
    public static readonly Color TileGrid = Color.FromBytes(34, 37, 47);
    public static readonly Color BoardPanel = Color.FromBytes(38, 42, 54);
    public static readonly Color CellFace = Color.FromBytes(44, 48, 62);
    public static readonly Color Card = Color.FromBytes(46, 50, 64);
    public static readonly Color CellsArea = Color.FromBytes(52, 57, 72);
    public static readonly Color Tab = Color.FromBytes(58, 64, 82);

    /// <summary>The groove of a scroll bar, darker than every surface a list sits on; its thumb is <see cref="Quiet"/>.</summary>
    public static readonly Color ScrollTrack = Color.FromBytes(22, 24, 31);

    /// <summary>The rim of an empty cell, lighter than its face so the grid reads on the dark board.</summary>
    public static readonly Color CellFrame = Color.FromBytes(64, 70, 88);

    // --- Controls and ink. ---
    public static readonly Color ButtonFace = Color.FromBytes(70, 82, 112);

    /// <summary>The background of a secondary choice (close, clear, no), quieter than a plain button.</summary>
    public static readonly Color Quiet = Color.FromBytes(84, 90, 110);

    /// <summary>The decline of a game-over prompt: quiet, a shade darker than <see cref="Quiet"/> on the dimmed screen.</summary>
    public static readonly Color Decline = Color.FromBytes(78, 84, 104);

    /// <summary>Light text on every dark surface.</summary>
    public static readonly Color Ink = Color.FromBytes(236, 232, 220);

    /// <summary>The play controls' labels, a touch brighter than <see cref="Ink"/> since they sit on the darkest panels.</summary>
    public static readonly Color ControlInk = Color.FromBytes(240, 236, 226);

    /// <summary>The one warm accent: the main choice of a card, counts, headings, marks; dark <see cref="Track"/> ink on it.</summary>
    public static readonly Color Accent = Color.FromBytes(232, 170, 64);

    /// <summary>The frame of the selected hand tile, brighter than the accent so it shows on any tile colour.</summary>
    public static readonly Color SelectionFrame = Color.FromBytes(255, 204, 64);

    /// <summary>Frames of tile buttons: a tile picked in the picker, and one out of the pool (dealt, laid or picked).</summary>
    public static readonly Color PickedFrame = new(0f, 0f, 1f, 1f), WithdrawnFrame = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The keys' focus frame: a near-white ring outside a near-black one that hugs the control. Every colour stands
    /// at least 4.5 : 1 from one of the two, so the frame reads on any tile, palette and surface alike, and its
    /// two tones set it apart from the single-colour frames of selection, hover and the picker.
    /// </summary>
    public static readonly Color FocusRing = Color.FromBytes(250, 250, 246), FocusRingInner = Color.FromBytes(12, 12, 16);

    /// <summary>The focus rings' widths, in canvas units.</summary>
    public const float FocusRingWidth = 5f, FocusRingInnerWidth = 2f;

    // --- Game over: the compliment and its rim, the glow around each tile, the sparks. ---
    public static readonly Color Compliment = Color.FromBytes(255, 214, 120);
    public static readonly Color Glow = new(1f, 0.95f, 0.82f);
    public static readonly Color SparkStart = new(1f, 0.93f, 0.7f), SparkEnd = new(1f, 0.6f, 0.3f, 0f);

    // --- Dim levels: how much of what lies below a layer still shows, and how faint secondary text is. ---

    /// <summary>Behind a menu screen or a pop-up: the board stays recognisable, nothing on it competes.</summary>
    public const float ScreenDimLevel = 0.6f;

    /// <summary>Behind a game-over prompt: a little lighter, so the finished picture still shows through.</summary>
    public const float PromptDimLevel = 0.55f;

    public static readonly Color ScreenDim = new(0f, 0f, 0f, ScreenDimLevel);
    public static readonly Color PromptDim = new(0f, 0f, 0f, PromptDimLevel);

    /// <summary>Opacity of text that labels (captions), that says where you are (the level), that only hints.</summary>
    public const float CaptionInk = 0.75f, SecondaryInk = 0.7f, HintInk = 0.6f;

    /// <summary>Opacity of the filled part of a slider's track, so the handle stands out on it.</summary>
    public const float SliderFill = 0.55f;

    /// <summary>The see-through preview of the selected tile on a hovered cell.</summary>
    public static readonly Color PreviewTint = new(1f, 1f, 1f, 0.55f);

    // --- Fit hints on empty cells: lit where the selected tile fits as turned, fainter with an arrow where once turned. ---
    public static readonly Color FitHint = Color.FromBytes(150, 232, 200);
    public const float FitHintFill = 0.16f, FitHintOnceTurned = 0.45f, FitHintArrow = 0.6f;

    // --- Tile buttons never change colour under the pointer: a light frame shows the hover, a press sinks the art. ---
    public static readonly Color TileHoverFrame = Color.FromBytes(240, 236, 226);
    public const float TileHoverFrameWidth = 4f, TilePressDepth = 3f;

    // --- Tints of cells and other controls: pressed darker; a withdrawn tile darker still yet opaque. ---
    public static readonly Color Pressed = new(0.8f, 0.8f, 0.8f);

    /// <summary>A withdrawn tile is darkened but stays opaque, so its frame does not show through it.</summary>
    public static readonly Color TileWithdrawn = new(0.45f, 0.45f, 0.45f);

    /// <summary>An empty cell lights up more than a tile button: its dark face needs more to show the hover.</summary>
    public static readonly Color CellHover = new(1.35f, 1.35f, 1.35f);

    // --- Type sizes, largest first; each text takes the step of its role. ---

    /// <summary>The game-over compliment.</summary>
    public const float ComplimentSize = 44f;

    /// <summary>The game's name over the board.</summary>
    public const float GameTitleSize = 40f;

    /// <summary>Card titles and the close cross beside them.</summary>
    public const float TitleSize = 34f;

    /// <summary>The timer and a game-over prompt's message.</summary>
    public const float LargeSize = 30f;

    /// <summary>Main-menu items, help headings, the picker's counts, the yes/no question.</summary>
    public const float MenuSize = 28f;

    /// <summary>Buttons and rows: the play controls, a card's main buttons, toggles, questions.</summary>
    public const float ButtonSize = 26f;

    /// <summary>Buttons inside a busy card (tabs, use, clear) and the values beside them.</summary>
    public const float ControlSize = 24f;

    /// <summary>Paragraphs, captions and the banner's buttons.</summary>
    public const float BodySize = 22f;

    /// <summary>A screen's one-line explanation and the banner's longest button.</summary>
    public const float CaptionSize = 20f;

    /// <summary>Hints that stand beside what they explain, and the banner's message.</summary>
    public const float HintSize = 18f;

    // --- Spacing shared across layouts. ---

    /// <summary>Between the window's edge and the board or the play controls.</summary>
    public const float ScreenMargin = 32f;

    /// <summary>Between the board area and the play controls.</summary>
    public const float ControlsGap = 24f;

    /// <summary>The strip at the top of the play screen for the title, the level and the banners; the board starts below it.</summary>
    public const float TitleStripHeight = 88f;

    /// <summary>The least room a centred card leaves to the window on each side; wide screens take the larger one.</summary>
    public const float CardMargin = 24f, WideCardMargin = 40f;

    /// <summary>Inside a card, between its edge and its body.</summary>
    public const float CardPadding = 28f;

    /// <summary>Height of a card's title band and the side of its close control.</summary>
    public const float TitleHeight = 72f, CloseSide = 48f;

    /// <summary>Between the buttons or rows of a list.</summary>
    public const float ItemSpacing = 16f;

    /// <summary>
    /// The least side of a hand tile's button (its artwork is 14 less): a hand that would need smaller ones is
    /// shown a page at a time.
    /// </summary>
    public const float HandTileMinimumSide = 88f;
}
