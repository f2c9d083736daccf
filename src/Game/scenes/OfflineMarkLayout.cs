using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Online;

namespace Tessera.Game.Scenes;

/// <summary>The small "offline" mark beside the game's title on the play screen, with the component that shows it.</summary>
public static class OfflineMarkLayout
{
    public const string MarkText = "offline";

    /// <summary>A muted red: it says something is missing without looking like an error in the game.</summary>
    public static readonly Color MarkColor = Color.FromBytes(196, 92, 84);

    public static OfflineMark Build(Canvas hud)
    {
        var mark = UiKit.Panel(hud, "OfflineMark", Theme.Track);
        mark.raycastTarget = false;
        mark.rectTransform.Place(Vector2.Zero, new Vector2(236f, 33f), new Vector2(118f, 32f));
        var dot = UiKit.Panel(mark, "Dot", MarkColor);
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(9f, 9f));
        var label = UiKit.Label(mark, "Label", MarkText, Theme.CaptionSize, MarkColor, TextAlign.MiddleLeft);
        label.rectTransform.offsetMin = new Vector2(33f, 0f);
        mark.gameObject.SetActive(false);

        var watcher = hud.gameObject.AddComponent<OfflineMark>();
        watcher.Mark = mark.gameObject;
        return watcher;
    }
}
