namespace Tessera.Game.Core;

/// <summary>The stored form of a palette entry: the colour as RRGGBBAA hexadecimal text, and its name.</summary>
public struct ColorHexAndName
{
    public string ColorHex;
    public ConfigMgr.ColorNames ColorName;

    public ColorHexAndName(string colorHex, ConfigMgr.ColorNames colorName)
    {
        ColorHex = colorHex;
        ColorName = colorName;
    }
}
