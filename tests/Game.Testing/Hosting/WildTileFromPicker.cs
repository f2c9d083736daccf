using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>An owned wild tile taken out of the tile picker into the hand, by taps on the play controls and the picker.</summary>
public static class WildTileFromPicker
{
    /// <summary>Owned wild tiles the picker could still put into the hand.</summary>
    public static int Available(IPlayTable table)
    {
        var picker = Get<TilePickerMgr>(table);
        return Math.Min(Get<GameModeConfig>(table).AvaiablePickableWildTiles,
            picker.TilePicker_AllTileUIScripts.Count(b => b.TileInfo is { isBalckAndWhite: true } && !b.IsWithdrawn));
    }

    /// <summary>Opens the picker, chooses one free wild tile, uses it and closes the picker; whether the hand got it.</summary>
    public static bool Take(IPlayTable table)
    {
        var picker = Get<TilePickerMgr>(table);
        var menus = Get<MenuMgr>(table);
        var hand = Get<AvailableTilesMgr>(table);
        var layer = menus.TilePickerCanvas;
        if (Get<GameModeConfig>(table).AvaiablePickableWildTiles <= 0 || layer is null) return false;
        var free = picker.TilePicker_AllTileUIScripts.FirstOrDefault(b => b.TileInfo is { isBalckAndWhite: true } && !b.IsWithdrawn);
        if (free is null) return false;

        int held = hand.CurrentlyAvailableBWTilesUI.Count;
        Tap(table, Named(menus.GamePlayMenuScript!.gameObject, "TilesButton"));
        Tap(table, Named(layer, "WildTilesTab"));
        Tap(table, free);
        Tap(table, Named(picker.WildTilesDsiplayPanel!, "UseButton"));
        if (layer.activeInHierarchy) Tap(table, Named(layer, "CloseButton"));
        return hand.CurrentlyAvailableBWTilesUI.Count > held;
    }

    private static T Get<T>(IPlayTable table) where T : class =>
        table.World.Instances.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    private static void Tap(IPlayTable table, Component element) =>
        table.Tap(element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.name}' is not an interface element."));

    private static Button Named(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == name)
        ?? throw new InvalidOperationException($"No button '{name}' under '{root.name}'.");
}
