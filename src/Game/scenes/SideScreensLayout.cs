using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The gallery layer with its titled card and close control; its content is built onto the card by
/// <see cref="GalleryLayout"/>.
/// </summary>
public static class SideScreensLayout
{
    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(
        GameObject ScreenShotGalleryCanvas,
        IReadOnlyList<Button> CloseButtons,
        UiKit.MenuCard GalleryCard);

    public static Parts Build(World world, MenuMgr menus)
    {
        var closes = new List<Button>();

        UiKit.MenuCard Layer(string name, int order, string title)
        {
            var canvas = UiKit.Canvas(world, name, order);
            var screen = UiKit.Card(canvas, "Panel", title, new Vector2(900f, 0f));
            closes.Add(screen.Close);
            canvas.gameObject.SetActive(false);
            return screen;
        }
        var gallery = Layer("ScreenShotGalleryCanvas", CanvasOrder.Gallery, Gallery.GalleryTexts.Title);

        // The gallery's close is wired by its own layout, with the rest of its screen.
        return new Parts(gallery.Root.transform.parent!.gameObject, closes, gallery);
    }
}
