using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The coin drawn beside every balance and price: a gold disc with a darker rim and an inner ring.</summary>
public static class CoinIcon
{
    private const int Size = 64;

    public static readonly Color Gold = Color.FromBytes(246, 196, 72), Rim = Color.FromBytes(176, 122, 28);

    private sealed class Cache
    {
        public Sprite? Sprite;
    }

    public static Sprite Sprite(World world)
    {
        var cache = world.Instances.ClassState<Cache>();
        if (cache.Sprite is null)
        {
            var texture = new Texture(Size, Size, "coin");
            TexturePainter.Clear(texture, Color.Clear);
            var centre = new Vector2(Size / 2f);
            TexturePainter.FillCircle(texture, centre, Size / 2f - 1f, Rim);
            TexturePainter.FillCircle(texture, centre, Size / 2f - 6f, Gold);
            TexturePainter.StrokeCircle(texture, centre, Size / 2f - 15f, 3f, Rim);
            cache.Sprite = new Sprite(texture, Size, name: "Coin");
        }
        return cache.Sprite;
    }

    /// <summary>A coin image of <paramref name="side"/> canvas units under <paramref name="parent"/>, taking no clicks.</summary>
    public static Image Image(Component parent, string name, float side)
    {
        var image = UiKit.Panel(parent, name, Color.White);
        image.sprite = Sprite(parent.world);
        image.raycastTarget = false;
        image.rectTransform.sizeDelta = new Vector2(side, side);
        return image;
    }
}
