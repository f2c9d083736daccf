using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>A palette colour together with its name, so a palette change can recolour by name.</summary>
public struct ColorAndName
{
    public Color Color;
    public ConfigMgr.ColorNames ColorName;

    public ColorAndName(Color color, ConfigMgr.ColorNames colorName)
    {
        Color = color;
        ColorName = colorName;
    }

    public override readonly string ToString() => $"{ColorName} {Color}";
}
