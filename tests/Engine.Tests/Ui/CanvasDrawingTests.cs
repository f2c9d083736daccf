/*
 * Checks the draw commands that a tree of canvases and graphics produces: their order, which
 * objects are left out, and what each command holds. A test builds its own UiFixture, places boxes
 * on ui.canvas or on extra canvases, then reads ui.Draw().Commands. Where order matters, an
 * image's colour is its identity, so comparing lists of colours compares drawing order. Several
 * tests change the tree and draw again to show that the new state is picked up.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class CanvasDrawingTests
{
    /// <summary>
    /// Gives each index its own red value, 3 becoming 0.3, so a command can be traced back to the
    /// image that emitted it.
    /// </summary>
    private static Color Shade(int i) => new(i / 10f, 0, 0);

    [Fact]
    public void ACanvasDrawsParentsBeforeChildrenAndSiblingsInOrder()
    {
        var ui = new UiFixture();
        var a = ui.ImageBox("a", ui.canvas, 0, 0, 100, 100);
        var a1 = ui.ImageBox("a1", a, 0, 0, 10, 10);
        var a2 = ui.ImageBox("a2", a, 10, 0, 10, 10);
        var a1x = ui.ImageBox("a1x", a1, 0, 0, 5, 5);
        var b = ui.ImageBox("b", ui.canvas, 200, 0, 100, 100);
        var hidden = ui.ImageBox("hidden", b, 0, 0, 10, 10);
        hidden.gameObject.SetActive(false);
        var off = ui.ImageBox("off", b, 0, 0, 10, 10);
        off.enabled = false;
        // Listed in the expected depth-first order: a1x follows its parent a1 and comes before a2.
        // The last two get shades 6 and 7, which must be missing from the result.
        Image[] order = [a, a1, a1x, a2, b, hidden, off];
        for (int i = 0; i < order.Length; i++) order[i].color = Shade(i + 1);

        var drawn = ui.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal([Shade(1), Shade(2), Shade(3), Shade(4), Shade(5)], drawn);

        // a1x has to travel with a1, so moving a2 to the front gives 1, 4, 2, 3, 5.
        a2.transform.SetSiblingIndex(0);
        drawn = ui.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal([Shade(1), Shade(4), Shade(2), Shade(3), Shade(5)], drawn);
    }

    [Fact]
    public void CanvasesAreDrawnBySortingOrderAndADisabledOneNotAtAll()
    {
        var ui = new UiFixture();
        var front = ui.NewCanvas("front", sortingOrder: 3);
        var back = ui.NewCanvas("back", sortingOrder: -2);
        ui.ImageBox("f", front, 0, 0, 10, 10).color = Shade(1);
        ui.ImageBox("m", ui.canvas, 0, 0, 10, 10).color = Shade(2);
        ui.ImageBox("b", back, 0, 0, 10, 10).color = Shade(3);

        Assert.Equal([Shade(3), Shade(2), Shade(1)], ui.Draw().Commands.Select(c => c.Color));
        front.enabled = false;
        Assert.Equal([Shade(3), Shade(2)], ui.Draw().Commands.Select(c => c.Color));
    }

    [Fact]
    public void GraphicsEmitTheirOwnCommandsInScreenPixels()
    {
        var ui = new UiFixture();
        ui.canvas.scaleFactor = 2f;
        var texture = new Texture(64, 32);
        var sprite = new Sprite(texture, rect: new Rect(0, 0, 32, 32));
        var image = ui.ImageBox("image", ui.canvas, 10, 10, 50, 50);
        image.sprite = sprite;
        image.color = new Color(1, 1, 1, 0.5f);
        var raw = ui.Box("raw", ui.canvas, 100, 0, 20, 10).gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 1);
        var label = ui.Box("label", ui.canvas, 0, 100, 200, 30).gameObject.AddComponent<Text>();
        label.text = "Score";
        label.fontSize = 12;
        label.alignment = TextAlign.MiddleRight;
        label.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var commands = ui.Draw().Commands;
        Assert.Equal(3, commands.Count);
        // The scale factor of 2 doubles positions, sizes and the font: 10 and 50 become 20 and
        // 100, and 12 becomes 24. Source rectangles stay in texture pixels, so the right half of a
        // 64-wide texture starts at 32.
        Assert.Equal(new DrawCommand(DrawCommandKind.TexturedQuad, new Rect(20, 20, 100, 100), new Color(1, 1, 1, 0.5f), Texture: texture, Source: new Rect(0, 0, 32, 32)), commands[0]);
        Assert.Equal(new Rect(32, 0, 32, 32), commands[1].Source);
        Assert.Equal(new Rect(200, 0, 40, 20), commands[1].Destination);
        Assert.Equal(DrawCommandKind.Text, commands[2].Kind);
        Assert.Equal(("Score", 24f, TextAlign.MiddleRight, 0.5f), (commands[2].Text, commands[2].FontSize, commands[2].Align, commands[2].Color.a));
    }

    [Fact]
    public void AFilledImageDrawsOnlyItsShare()
    {
        var ui = new UiFixture();
        var bar = ui.ImageBox("bar", ui.canvas, 0, 0, 200, 20);
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0.25f;
        Assert.Equal(new Rect(0, 0, 50, 20), ui.Draw().Commands.Single().Destination);
        // Origin 1 fills from the right edge: a quarter of 200 is 50, which starts at 200 - 50 =
        // 150.
        bar.fillOrigin = 1;
        Assert.Equal(new Rect(150, 0, 50, 20), ui.Draw().Commands.Single().Destination);
    }
}
