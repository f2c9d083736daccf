namespace Tessera.Game.Platform.HouseAds;

/// <summary>One house advertisement: a feature of the game itself, told in a headline and a line.</summary>
public sealed record HouseAdCreative(string Feature, string Headline, string Line)
{
    /// <summary>The ads in the order they take turns.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> All = new HouseAdCreative[]
    {
        new("Levels", "Seven levels, from Easy to All-nighter",
            "Bigger boards, harder fits. Choose yours in Menu, New game."),
        new("Palettes", "Paint the board your way",
            "Pastel, Ocean and Autumn palettes recolour every tile, or mix your own colours."),
        new("Gallery", "Keep every picture you finish",
            "Save a finished board to the gallery and look back at all your pictures."),
    };
}
