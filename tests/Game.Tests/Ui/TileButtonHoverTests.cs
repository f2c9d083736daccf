using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

/// <summary>
/// Hover and press on tile buttons show as a frame and a sunk picture, never as a tint: the pointer comes and
/// goes, presses and drags off, and the button is withdrawn under it.
/// </summary>
public class TileButtonHoverTests
{
    private const int Fade = 12;

    [Fact]
    public void AHandTileIsFramedUnderThePointerSinksWhenPressedAndNeverChangesItsTint()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var button = host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI[0];
        var hover = button.GetComponent<TileButtonHover>()!;
        var art = button.TileBGUIImage!;
        var colours = (art.color, button.TileFGImage!.color);
        float inset = art.rectTransform.offsetMin.X;
        var centre = button.GetComponent<RectTransform>()!.screenRect.center;

        void Look(bool framed, bool pressed, string when)
        {
            host.Frames(Fade);
            bool shown = hover.Frame is { activeSelf: true };
            Assert.True(framed == shown, $"frame shown {shown} {when}");
            Assert.True(pressed == art.rectTransform.offsetMin.X > inset, $"picture inset {art.rectTransform.offsetMin.X} (at rest {inset}) {when}");
            // Colours and tints as at rest, on both layers.
            Assert.Equal(colours, (art.color, button.TileFGImage!.color));
            Assert.Equal(Color.White, art.tintColor);
            Assert.Equal(Color.White, button.TileFGImage.tintColor);
        }

        Look(false, false, "at rest");
        // Made the first time it shows, not copied with every button dealt.
        Assert.Null(hover.Frame);
        host.World.Input.Enqueue(InputEvent.Move(centre));
        Look(true, false, "under the pointer");
        host.World.Input.Enqueue(InputEvent.Down(centre));
        Look(true, true, "pressed");
        // Dragged off while held: nothing shows; back on, the press shows again.
        host.World.Input.Enqueue(InputEvent.Move(new Vector2(5f, 5f)));
        Look(false, false, "dragged off");
        host.World.Input.Enqueue(InputEvent.Move(centre));
        Look(true, true, "dragged back on");
        host.World.Input.Enqueue(InputEvent.Up(centre));
        Look(true, false, "released");
        Assert.Same(button, host.Get<AvailableTilesMgr>().CurrentlySelectedAvailableTileScript);
        host.World.Input.Enqueue(InputEvent.Move(new Vector2(5f, 5f)));
        Look(false, false, "after the pointer left");
    }

    [Fact]
    public void APickerTileWithdrawnUnderAStillPointerLosesItsFrameAndIsDimmedAsBefore()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        host.Tap(host.Get<MenuMgr>().GamePlayMenuScript!.TilePickerButton!);
        host.Frames(3);
        var picker = host.Get<TilePickerMgr>();
        var tile = picker.TilePicker_AllTileUIScripts.First(b => b.gameObject.activeInHierarchy && !b.IsWithdrawn);
        var hover = tile.GetComponent<TileButtonHover>()!;
        host.World.Input.Enqueue(InputEvent.Move(tile.GetComponent<RectTransform>()!.screenRect.center));
        host.Frames(Fade);
        Assert.True(hover.Frame!.activeSelf);
        Assert.Equal(Color.White, tile.BgImage!.tintColor);

        // Dealt into the hand meanwhile: the button no longer reacts, so it shows no hover, only the withdrawn look.
        tile.DeActivateThis();
        host.Frames(Fade);
        Assert.False(hover.Frame.activeSelf);
        Assert.Equal(Theme.TileWithdrawn, tile.BgImage.tintColor);

        tile.ReActivateThis();
        host.Frames(Fade);
        Assert.True(hover.Frame.activeSelf);
        Assert.Equal(Color.White, tile.BgImage.tintColor);
    }

    [Fact]
    public void OtherButtonsStillLightUpUnderThePointer()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!.MenuButton!;
        host.World.Input.Enqueue(InputEvent.Move(menu.GetComponent<RectTransform>()!.screenRect.center));
        host.Frames(Fade);
        Assert.True(menu.targetGraphic!.tintColor.r > 1.05f, $"the menu button's tint is {menu.targetGraphic.tintColor}");
    }
}
