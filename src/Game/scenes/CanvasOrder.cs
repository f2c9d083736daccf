namespace Tessera.Game.Scenes;

/// <summary>
/// Every canvas's sorting order, in one table and in the stacking a player expects: the board below the world,
/// then the play controls, the banners, the screens, the game-over card and its prompts, the share notice, the
/// yes/no pop-up and the advertisements.
/// </summary>
/// <remarks>
/// Why this order, from the bottom:
/// <list type="bullet">
/// <item>The board is below the world (a negative order), so the tiles are drawn on its cells.</item>
/// <item>The play controls lie beside the board, above the world, under everything that opens over play.</item>
/// <item>Banners (the wild-tile help, the compliment, the word that no tile fits, the answer to a tap on the
/// board, the advertising banner, a notice) only inform and never wait
/// for an answer: they sit over
/// the title strip, above the play controls, and a screen opened over them dims and blocks them like the
/// board.</item>
/// <item>Screens show one at a time (the menus hide the others first); they are kept apart all the same, so
/// the moment of a change never draws two at one order.</item>
/// <item>The game-over card opens by itself at the end of a game, whatever screen is up; its prompts (save,
/// rate, the next level) come after it and wait for their answer, so they dim everything below them.</item>
/// <item>The notice that says where a shared picture went answers what the player just did, from whichever
/// screen or prompt they did it; it dims nothing and waits for nothing, yet it must show above them all.</item>
/// <item>The login layer asks for the player's nickname at the first start (and whenever the game server knows
/// none): it lies over every screen and card, since nothing else is answered before it.</item>
/// <item>The yes/no pop-up is asked from a card (the video offer), so it stands above every card; the coin
/// shop's confirmation is asked from the shop and lies above it and the pop-up alike.</item>
/// <item>An advertisement covers the whole game while it shows and takes every tap until it is closed.</item>
/// </list>
/// Two canvases never share an order: at a tie the draw order would hang on which was built first.
/// </remarks>
public static class CanvasOrder
{
    public const int Board = -10;

    public const int PlayControls = 10;

    public const int Compliment = 20;
    // The wild-tile help lies over the word that no tile fits: its buttons must stay in sight, and a tap sends it away.
    public const int NoMoveBanner = 21;
    public const int WildTileBanner = 22;
    // The answer to a tap on the board lies over the tiles and over any banner, since it is what the player waits for.
    public const int TapFeedback = 23;
    // The advertising banner keeps to its own band at the window's foot; a screen opened over it dims it like the board.
    public const int AdBanner = 24;
    // A notice (a game resumed) says its word over the title strip, above the banner that no tile fits.
    public const int NoticeBanner = 25;

    public const int MainMenu = 30;
    public const int TilePicker = 31;
    public const int Settings = 32;
    public const int Gallery = 33;
    public const int Leaderboard = 34;
    public const int CoinShop = 35;
    public const int NewGame = 36;
    public const int Statistics = 37;

    public const int GameOverCard = 40;
    public const int SavePrompt = 41;
    public const int RatePrompt = 42;
    public const int AdvanceLevelPrompt = 43;

    public const int ShareNotice = 45;

    public const int Login = 46;

    public const int PopUp = 50;
    public const int PurchaseConfirmation = 51;

    /// <summary>The full-screen advertisements, the topmost layer.</summary>
    public const int Advertisements = 60;

    /// <summary>The table from the bottom up, in groups a player tells apart: each group lies wholly above the one before.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<(string Name, int Order)>> Groups = new[]
    {
        new[] { (nameof(Board), Board) },
        new[] { (nameof(PlayControls), PlayControls) },
        new[] { (nameof(Compliment), Compliment), (nameof(NoMoveBanner), NoMoveBanner), (nameof(WildTileBanner), WildTileBanner), (nameof(TapFeedback), TapFeedback), (nameof(AdBanner), AdBanner), (nameof(NoticeBanner), NoticeBanner) },
        new[]
        {
            (nameof(MainMenu), MainMenu), (nameof(TilePicker), TilePicker), (nameof(Settings), Settings),
            (nameof(Gallery), Gallery), (nameof(Leaderboard), Leaderboard), (nameof(CoinShop), CoinShop),
            (nameof(NewGame), NewGame), (nameof(Statistics), Statistics),
        },
        new[]
        {
            (nameof(GameOverCard), GameOverCard), (nameof(SavePrompt), SavePrompt), (nameof(RatePrompt), RatePrompt),
            (nameof(AdvanceLevelPrompt), AdvanceLevelPrompt),
        },
        new[] { (nameof(ShareNotice), ShareNotice) },
        new[] { (nameof(Login), Login) },
        new[] { (nameof(PopUp), PopUp), (nameof(PurchaseConfirmation), PurchaseConfirmation) },
        new[] { (nameof(Advertisements), Advertisements) },
    };
}
