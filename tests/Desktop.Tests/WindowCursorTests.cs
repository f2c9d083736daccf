/*
 * Moves the pointer over a button, a text field and empty space, and checks the cursor shape the
 * window reports each time. Moves go into the world's input queue and take effect when Shoot runs
 * frames, so each check must follow a Shoot. The hover tint is read from the captured picture.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowCursorTests
{
    [SkippableFact]
    public void TheSystemCursorFollowsWhatIsUnderThePointerAndHoverShowsInThePicture()
    {
        Display.Require();
        using var test = TestWindow.Open();
        Button button = null!;
        var buttonColour = Color.FromBytes(70, 82, 112);
        test.World.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            button = Element(canvas, "Button", new Vector2(100, 100)).gameObject.AddComponent<Button>();
            button.gameObject.AddComponent<Image>().color = buttonColour;
            var fieldRect = Element(canvas, "Field", new Vector2(400, 100));
            fieldRect.gameObject.AddComponent<Image>();
            fieldRect.gameObject.AddComponent<InputField>();
        });
        test.Shoot();
        Assert.Equal(CursorShape.Arrow, test.Window.Cursor);

        test.World.Input.Enqueue(InputEvent.Move(new Vector2(150, 130)));
        // More frames than usual run here, since the colour is compared as well as the cursor.
        // Each channel is multiplied by 1.2: 70 gives 84, 82 gives 98 and 112 gives 134.
        var hovered = test.Shoot(framesBefore: 12);
        Assert.Equal(CursorShape.PointingHand, test.Window.Cursor);
        // The hover tint lifts the button's colour by a fifth.
        TestWindow.AssertColor(hovered, 150, 130, Color.FromBytes(84, 98, 134));

        test.World.Input.Enqueue(InputEvent.Move(new Vector2(450, 130)));
        test.Shoot();
        Assert.Equal(CursorShape.IBeam, test.Window.Cursor);

        // The elements cover x 100 to 300 and 400 to 600, y 100 to 160, so this point is over
        // neither and the arrow must come back.
        test.World.Input.Enqueue(InputEvent.Move(new Vector2(900, 600)));
        test.Shoot();
        Assert.Equal(CursorShape.Arrow, test.Window.Cursor);
    }

    /// <summary>
    /// Parents first and places afterwards, so the position counts from the canvas; each element is
    /// 200 by 60.
    /// </summary>
    private static RectTransform Element(Component parent, string name, Vector2 at)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent.transform, worldPositionStays: false);
        rect.Place(Vector2.Zero, at, new Vector2(200, 60));
        return rect;
    }
}
