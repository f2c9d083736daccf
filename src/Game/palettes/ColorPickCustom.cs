using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Game.Palettes;

/// <summary>One colour item of the customise-colours screen: keeps a palette colour with its name and shows both.</summary>
public sealed class ColorPickCustom : Component
{
    /// <summary>The colour and name the item holds now.</summary>
    public ColorAndName CurrentColorAndName;

    public Image? ColorSwatch;
    public Text? ColorNameText;

    /// <summary>Takes a colour and its name and shows them.</summary>
    public void UpdateVals(ColorAndName colorAndName)
    {
        CurrentColorAndName = colorAndName;
        if (ColorSwatch is not null) ColorSwatch.color = colorAndName.Color;
        if (ColorNameText is not null) ColorNameText.text = colorAndName.ColorName.ToString();
    }
}
