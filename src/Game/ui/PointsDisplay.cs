using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// Shows the game's points beside the board while it is played and after it is over, until the next game's scene
/// replaces it. One point per shape match; an undo takes back the point of the placement it undoes.
/// </summary>
public sealed class PointsDisplay : Component
{
    public Text? PointsText;

    private int _shown = -1;

    /// <summary>How points are written wherever they show: "1 point", "12 points".</summary>
    public static string Describe(int points) => points + (points == 1 ? " point" : " points");

    // Read every frame but written only on a change: a text change costs a layout.
    protected override void LateUpdate()
    {
        if (PointsText is null || GameMgr.Instance is not { } game || game.Points == _shown) return;
        _shown = game.Points;
        PointsText.text = Describe(_shown);
    }
}
