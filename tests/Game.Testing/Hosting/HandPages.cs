using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Tests.Hosting;

/// <summary>Turns the hand to the page that shows a button, as a player does: with clicks on the page buttons.</summary>
public static class HandPages
{
    public static void BringIntoView(IPlayTable table, AvailableTile button)
    {
        var pager = table.World.Instances.Get<AvailableTilesMgr>()?.Pager;
        if (pager is null) return;
        for (int guard = 0; guard < 64 && !button.gameObject.activeInHierarchy; guard++)
        {
            int index = IndexIn(pager.InHand, button);
            // Not in the hand, or the hand is not shown at all: the tap that follows finds that out.
            if (index < 0 || pager.Controls is not { gameObject.activeInHierarchy: true }) return;
            var turn = index / pager.PerPage > pager.Page ? pager.NextButton : pager.PreviousButton;
            table.Tap(turn!.GetComponent<RectTransform>()!);
        }
    }

    private static int IndexIn(IReadOnlyList<AvailableTile> buttons, AvailableTile button)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (ReferenceEquals(buttons[i], button)) return i;
        return -1;
    }
}
