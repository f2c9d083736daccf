/*
 * Builds the scrolling help card and keeps its texts at the right height. Build makes the card
 * once, walks Topics in order to add a heading and a paragraph for each, slips two drawings in
 * after their topics, and leaves the panel hidden. From then on each label's WrappedHeight counts
 * its own lines and writes a preferred height, which the column uses to stack what follows. Static
 * fields are initialised in textual order, and the last entry of Topics joins Keys, so Keys has to
 * stay declared above Topics or it would still be null there.
 */
using System.Numerics;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>The help panel on the main-menu layer: how to play, in a scrolling column of headings and paragraphs.</summary>
public static class HelpLayout
{
    /// <summary>The card in a landscape window; a portrait one has the height for a taller card.</summary>
    public static readonly Vector2 CardSize = new(780f, 860f), PortraitCardSize = new(780f, 1120f);
    /// <summary>
    /// The menu and body sizes of the theme, so help text follows a change made there;
    /// WrappedHeight reads the size back from each label.
    /// </summary>
    public const float HeadingSize = Theme.MenuSize, ParagraphSize = Theme.BodySize;

    /// <summary>The topic the drawn example of a fitting and a failing side follows.</summary>
    public const string MatchingSides = "Matching sides";

    /// <summary>The topic the key to the colour symbols follows.</summary>
    public const string DisplaySettings = "Symbols, hints and motion";

    /// <summary>
    /// Heading of the topic whose text is made from Keys, one line per entry joined by line breaks,
    /// so a key added to that list shows up in the help without a second edit.
    /// </summary>
    public const string KeysTopic = "Keys";

    /// <summary>Every key the game answers to, and what it does: the whole game can be played with these alone.</summary>
    public static readonly IReadOnlyList<(string Keys, string What)> Keys = new[]
    {
        ("Arrows", "move the cursor over the board, the focus over the hand, the buttons or a screen; Left and Right move a slider"),
        ("Enter", "lay the picked tile on the cursor's cell, or press the focused button"),
        ("Tab, Shift+Tab", "go on between the hand, the board and the play buttons, or from button to button on a screen"),
        ("Esc", "open the menu; close a screen, a question or a prompt (its cross, no or decline)"),
        ("1 to 9", "pick a tile by its place on the hand's page"),
        ("R or Space", "turn the picked tile a quarter to the right"),
        ("[ and ], Page Up and Page Down", "turn the hand's pages"),
        ("S", "swap the coloured tiles of the hand"),
        ("Ctrl+Z", "undo the last tile"),
        ("F11", "switch between a window and fullscreen"),
        ("F12", "keep a screenshot of the window"),
        ("Delete", "in the gallery, delete the focused or shown picture (it asks first)"),
        ("Backspace, Delete, Home, End, Ctrl+V", "edit a colour code; Enter ends the edit and Esc puts it back"),
    };

    /// <summary>The help text: a heading and its paragraph per topic.</summary>
    public static readonly IReadOnlyList<(string Heading, string Text)> Topics = new[]
    {
        ("The goal",
            "Fill every cell of the board with a tile. The game lays the first tile; you lay all the others, each next to a tile already on the board. When the last cell is filled, your picture is finished."),
        (MatchingSides,
            "A tile stays only if all four of its sides fit. Where two tiles touch, their shared side is read in thirds: the side fits when at least one third meets the same colour on the neighbour's facing side. So a red tile can lie beside a blue one when their green shapes meet, as on the left below. A side that does not fit lights up, and the tile is taken away again. Sides on the edge of the board and next to empty cells always fit."),
        ("Wild tiles",
            "Black-and-white tiles are wild: every side of a wild tile fits, and so does every side that touches one. Keep them for the hard spots."),
        ("Picking and turning",
            "Click a tile in your hand to pick it, and click it again to turn it a quarter to the right. Then click an empty cell next to a laid tile to lay it there; a see-through preview shows where it will go. With the keys, pick a tile with 1 to 9, turn it with R, move the cursor on the board with the arrows and lay it with Enter."),
        ("Swap",
            "Stuck? Swap trades the coloured tiles in your hand for new ones from the deck (key S). Wild tiles stay in your hand."),
        ("Undo",
            "Undo takes your last tile back into the hand (Ctrl+Z). The button shows how many undos you have left when they are limited."),
        ("Shape matches",
            "Every tile shows one of four elements: earth, air, fire or water. Laying a tile next to a tile of the same element is a shape match and scores a point."),
        ("Tile picker and all tiles",
            "The tile picker lets you put wild tiles and colour tiles you own into your hand. All tiles shows the whole deck of 224 tiles."),
        (DisplaySettings,
            "Settings can make the game easier to read. Colour symbols puts a symbol on every colour of every tile, the same symbol for the same colour under any palette, so sides can be matched without telling colours apart; the key is below. Show where it fits marks, while a tile is picked, the empty cells where it fits as it is turned now, and more faintly, with a turn arrow, those where it fits once turned. Reduced motion keeps still what would move: the finished picture and its sparks, and the marks of a side that does not fit; it starts on when your desktop asks for less animation."),
        ("Menus",
            "Menu (or Esc) opens this menu; Esc or the cross closes any screen. New game lets you choose a level, from Easy to All-nighter. F11 switches between a window and fullscreen, as Fullscreen in Settings does."),
        (KeysTopic, string.Join("\n", Keys.Select(k => k.Keys + ": " + k.What))),
    };


    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(GameObject HelpPanel, Button CloseButton, ScrollRect Scroll, RectTransform Content);

    /// <summary>
    /// Call once per menu layer: each call creates a new panel and adds another listener to the
    /// switcher. The panel comes back inactive, and the caller shows it through the returned parts.
    /// </summary>
    public static Parts Build(Component parent, UILayoutObjectSwitcher switcher, MenuMgr menus)
    {
        var screen = UiKit.Card(parent, "HelpPanel", "How to play", CardSize, margin: Theme.CardMargin);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        // Resizes the one card in place, so its contents and scroll list are kept when the window
        // changes shape.
        void Arrange(bool landscape) => UiKit.PlaceCard(screen.Card.rectTransform, landscape ? CardSize : PortraitCardSize, margin: Theme.CardMargin);
        switcher.OnObjectSwitched.AddListener(Arrange);
        // The listener answers later switches; this call settles the size for the window as it is
        // now. An aspect equal to the threshold counts as landscape.
        Arrange(parent.world.Screen.aspect >= switcher.__aspectThreshold);
        var (scroll, content) = UiKit.ScrollList(screen.Body, "HelpScroll");
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // With the height controlled, the column takes the preferred height WrappedHeight writes
        // for each label. Spare height is not shared out below, or short texts would be pulled
        // apart.
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        column.spacing = 6f;
        column.padding = new RectOffset(left: 4, right: 16, top: 4, bottom: 12);

        // Children stack in the order they are added, so the order of Topics is the reading order.
        foreach (var (heading, text) in Topics)
        {
            // A heading keeps some air above it, apart from the paragraph before.
            var title = Paragraph(content, heading, heading, HeadingSize, Theme.Accent);
            // Set at the bottom of its box, so the extra height given by Above falls over the
            // heading and not under it.
            title.alignment = TextAlign.LowerLeft;
            if (heading != Topics[0].Heading) title.GetComponent<WrappedHeight>()!.Above = 14f;
            Paragraph(content, heading + " text", text, ParagraphSize, Theme.Ink);
            // Both drawings are found by heading text. Topics uses the same constants, so a
            // reworded heading keeps its drawing, while a literal typed in Topics would lose it.
            if (heading == MatchingSides) HelpFitExample.Build(content);
            if (heading == DisplaySettings) HelpSymbolLegend.Build(content);
        }
        screen.Root.SetActive(false);
        return new Parts(screen.Root, screen.Close, scroll, content);
    }

    /// <summary>
    /// Makes headings as well as paragraphs. Wrapping is turned on because LineCount assumes it,
    /// and the LayoutElement goes on before WrappedHeight, so that Fit has somewhere to write from
    /// its first call.
    /// </summary>
    private static Text Paragraph(RectTransform parent, string name, string text, float size, Tessera.Engine.Mathematics.Color color)
    {
        var label = UiKit.Label(parent, name, text, size, color, TextAlign.UpperLeft);
        label.wrap = true;
        label.gameObject.AddComponent<LayoutElement>();
        label.gameObject.AddComponent<WrappedHeight>();
        return label;
    }

    /// <summary>Gives a wrapped text the height its lines take at its current width, so the column below it moves down.</summary>
    private sealed class WrappedHeight : Component
    {
        /// <summary>Room kept above the first line, in canvas units.</summary>
        public float Above;

        /// <summary>
        /// Fits on being shown, before the first Update.
        /// </summary>
        protected override void OnEnable() => Fit();

        /// <summary>
        /// Repeated each frame, since the width, the text or Above may have changed; Build sets
        /// Above only after the component has been added.
        /// </summary>
        protected override void Update() => Fit();

        /// <summary>
        /// Height is the air above, plus 1.2 times the font size per line, plus 6. Three lines at
        /// size 20 with Above at 14 give 14 + 72 + 6 = 92. Without a Text or a LayoutElement beside
        /// it, nothing is changed.
        /// </summary>
        private void Fit()
        {
            var text = GetComponent<Text>();
            var element = GetComponent<LayoutElement>();
            if (text is null || element is null) return;
            // Measured at the label's own font size, so the word widths and the rectangle's width
            // can be compared.
            int lines = LineCount(text.text, text.rectTransform.rect.width, s => world.Ui.textMeasurer.Measure(s, text.fontSize).X);
            // The line advance the window draws with; a little room at the end for the descenders.
            element.preferredHeight = Above + lines * text.fontSize * 1.2f + 6f;
        }

        // The same greedy word wrap the window applies when it draws the text.
        private static int LineCount(string text, float width, Func<string, float> measure)
        {
            // Without a width yet, each word would count as a line and the column would be far too
            // tall; one line stands in until a later Update finds a real width.
            if (width <= 0f) return 1;
            int lines = 0;
            foreach (var paragraph in text.Split('\n'))
            {
                // Counted before any word is read, so an empty paragraph, or an empty text, still
                // takes one line.
                lines++;
                var line = new StringBuilder();
                // Runs of spaces count as one, because empty pieces are dropped and words are
                // joined again with a single space.
                foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    // A word on an empty line is accepted even when it is wider than the column,
                    // so a long word is neither split nor counted twice. If each character is 10
                    // wide and the width is 50, "aa bb cc" keeps "aa bb" at exactly 50, then
                    // starts a second line with "cc".
                    if (measure(candidate) <= width || line.Length == 0) { line.Clear().Append(candidate); continue; }
                    lines++;
                    line.Clear().Append(word);
                }
            }
            return lines;
        }
    }
}
