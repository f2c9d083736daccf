using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// The coin shop's note, true to what is for sale each time the shop opens. The keys drive the shop as every
/// screen: the arrows and Tab move over the products on sale, Enter opens the focused one, the confirmation
/// opens with yes focused (cancel after a refusal), and Esc closes the confirmation, then the shop.
/// </summary>
public sealed class CoinShopScreen : Component
{
    public Text? Note;

    protected override void OnEnable()
    {
        if (Note is null) return;
        bool unlimited = GameModeConfig.Instance is { TotalAvailableSwaps: < 0 };
        Note.text = unlimited ? Scenes.CoinShopLayout.EarnText + " " + Scenes.CoinShopLayout.UnlimitedSwapsText : Scenes.CoinShopLayout.EarnText;
    }
}
