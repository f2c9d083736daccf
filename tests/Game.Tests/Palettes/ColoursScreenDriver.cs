using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Palettes;

/// <summary>Works the colours and palettes screens as a player does: menu buttons, typing, presses and drags.</summary>
internal static class ColoursScreenDriver
{
    /// <summary>A button of the main-menu layer (the menu or one of its screens) by its object's name.</summary>
    public static Button MenuButton(GameHost host, string name) =>
        host.Get<MenuMgr>().MainMenuCanvas!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>Opens the main menu, then the colours screen through its button.</summary>
    public static void OpenColours(GameHost host)
    {
        host.Get<MenuMgr>().ShowMainMenu();
        host.Frame();
        host.Tap(MenuButton(host, "ColorsButton"));
    }

    public static void OpenPalettes(GameHost host)
    {
        host.Get<MenuMgr>().ShowMainMenu();
        host.Frame();
        host.Tap(MenuButton(host, "PalettesButton"));
    }

    public static void Press(GameHost host, string buttonName) => host.Tap(MenuButton(host, buttonName));

    public static ColorPickCustom Item(GameHost host, ConfigMgr.ColorNames name) =>
        host.Get<MenuMgr>().CustomizeColorsUIContent!.transform.children
            .Select(c => c.gameObject.GetComponent<ColorPickCustom>()!)
            .Single(i => i.CurrentColAndName.ColorName == name);

    /// <summary>Clicks into the item's code, clears it with Backspace, types the text, and ends with the key.</summary>
    public static void TypeCode(GameHost host, ColorPickCustom item, string text, Key end = Key.Enter)
    {
        host.Tap(item.ColorInput!);
        PressKey(host, Tessera.Engine.Input.Key.End);
        for (int i = 0; i < 16; i++) PressKey(host, Tessera.Engine.Input.Key.Backspace);
        foreach (var rune in text.EnumerateRunes()) host.World.Input.Enqueue(InputEvent.Typed(rune.Value));
        host.Frame();
        PressKey(host, end);
    }

    public static void PressKey(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }

    /// <summary>Presses on the picture at a fraction of it, drags through the others in steps, and lets go.</summary>
    public static void Drag(GameHost host, ColorPicker picker, params Vector2[] fractions)
    {
        var area = picker.Picture!.rectTransform.screenRect;
        Vector2 At(Vector2 f) => new(area.x + f.X * area.width, area.y + f.Y * area.height);
        var at = At(fractions[0]);
        host.World.Input.Enqueue(InputEvent.Move(at));
        host.World.Input.Enqueue(InputEvent.Down(at));
        host.Frame();
        foreach (var f in fractions.Skip(1))
        {
            at = At(f);
            host.World.Input.Enqueue(InputEvent.Move(at));
            host.Frame();
        }
        host.World.Input.Enqueue(InputEvent.Up(at));
        host.Frame();
    }
}
