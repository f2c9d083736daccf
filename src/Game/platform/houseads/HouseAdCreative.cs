namespace Tessera.Game.Platform.HouseAds;

/// <summary>One house advertisement: a feature of the game itself, told in a headline and a line.</summary>
/// <remarks><see cref="Short"/> stands alone on a banner too narrow for the headline.</remarks>
public sealed record HouseAdCreative(string Feature, string Headline, string Line, string Short)
{
    /// <summary>The ads in the order they take turns.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> All = new HouseAdCreative[]
    {
        new("Levels", "Seven levels, from Easy to All-nighter",
            "Bigger boards, harder fits. Choose yours in Menu, New game.", "Try all seven levels"),
        new("Palettes", "Paint the board your way",
            "Pastel, Ocean and Autumn palettes recolour every tile, or mix your own colours.", "Recolour with palettes"),
        new("Gallery", "Keep every picture you finish",
            "Save a finished board to the gallery and look back at all your pictures.", "Keep your pictures"),
    };
}
