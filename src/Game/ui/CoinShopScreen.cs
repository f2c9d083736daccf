using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// The coin shop's keyboard and its note. Arrow keys or Tab move a focus frame over the products on sale and
/// Enter opens the focused one; in the confirmation panel yes is focused first (cancel after a refusal), the
/// arrows or Tab move between the choices and Enter takes the focused one. Esc is the play keys' (it closes the
/// panel first, then the shop).
/// </summary>
public sealed class CoinShopScreen : Component
{
    public const int Columns = 3;

    public List<ProductPurchaseButton> Products = new();
    public Image? FocusFrame;
    public PurchaseConfirmation? Confirmation;
    public Image? ConfirmationFocusFrame;
    public Text? Note;

    private int _focused = -1;
    private Button? _confirmationFocus;
    private bool _wasConfirming, _wasRefused;

    /// <summary>The focused product, or null before the keyboard was used in the shop.</summary>
    public ProductPurchaseButton? FocusedProduct => _focused >= 0 && _focused < Products.Count ? Products[_focused] : null;

    /// <summary>The focused choice of the confirmation panel while it is up.</summary>
    public Button? FocusedChoice => Confirmation is { IsShowing: true } ? _confirmationFocus : null;

    protected override void OnEnable()
    {
        _focused = -1;
        if (Note is not null)
        {
            bool unlimited = GameModeConfig.Instance is { TotalAvailableSwaps: < 0 };
            Note.text = unlimited ? Scenes.CoinShopLayout.EarnText + " " + Scenes.CoinShopLayout.UnlimitedSwapsText : Scenes.CoinShopLayout.EarnText;
        }
    }

    protected override void Update()
    {
        var input = world.Input;
        if (Confirmation is { IsShowing: true } confirmation)
        {
            UpdateConfirmation(confirmation, input);
            return;
        }
        _wasConfirming = false;
        if (ConfirmationFocusFrame is not null) ConfirmationFocusFrame.gameObject.SetActive(false);

        int step = input.WasKeyPressed(Key.Right) || Tab(input, forward: true) ? 1
                 : input.WasKeyPressed(Key.Left) || Tab(input, forward: false) ? -1
                 : input.WasKeyPressed(Key.Down) ? Columns
                 : input.WasKeyPressed(Key.Up) ? -Columns : 0;
        if (step != 0) MoveFocus(step);
        else if (input.WasKeyPressed(Key.Enter) && FocusedProduct is { IsForSale: true } product) CoinMgr.Required.InitializeProductPurchase(product.ThisProductInfo);
        ShowFrame(FocusFrame, FocusedProduct?.GetComponent<RectTransform>());
    }

    private void UpdateConfirmation(PurchaseConfirmation confirmation, InputQueue input)
    {
        var choices = new[] { confirmation.NoButton, confirmation.YesButton, confirmation.CancelButton }
            .Where(b => b is { gameObject.activeSelf: true }).Cast<Button>().ToList();
        bool refused = confirmation.IsRefused;
        // Yes is offered first, so Enter right away buys; after a refusal only cancel is left.
        if (!_wasConfirming || refused != _wasRefused || !choices.Contains(_confirmationFocus!))
            _confirmationFocus = refused ? confirmation.CancelButton : confirmation.YesButton;
        _wasConfirming = true;
        _wasRefused = refused;

        if (choices.Count > 1 && (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right)
                                  || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Tab)))
            _confirmationFocus = choices[(choices.IndexOf(_confirmationFocus!) + 1) % choices.Count];
        else if (input.WasKeyPressed(Key.Enter) && _confirmationFocus is { interactable: true } chosen) chosen.onClick.Invoke();
        ShowFrame(ConfirmationFocusFrame, Confirmation!.IsShowing ? _confirmationFocus?.rectTransform : null);
    }

    private static bool Tab(InputQueue input, bool forward)
    {
        if (!input.WasKeyPressed(Key.Tab)) return false;
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        return shift != forward;
    }

    // The first key shows the frame on the first product on sale; later keys move it over those on sale only.
    private void MoveFocus(int step)
    {
        if (Products.Count == 0) return;
        if (_focused < 0)
        {
            _focused = Products.FindIndex(p => p.IsForSale);
            return;
        }
        for (int next = _focused + step; next >= 0 && next < Products.Count; next += step)
        {
            if (!Products[next].IsForSale) continue;
            _focused = next;
            return;
        }
    }

    private static void ShowFrame(Image? frame, RectTransform? around)
    {
        if (frame is null) return;
        bool show = around is { gameObject.activeInHierarchy: true };
        if (frame.gameObject.activeSelf != show) frame.gameObject.SetActive(show);
        if (!show) return;
        var rect = frame.rectTransform;
        rect.anchorMin = around!.anchorMin;
        rect.anchorMax = around.anchorMax;
        rect.pivot = around.pivot;
        rect.offsetMin = around.offsetMin - new Vector2(5f, 5f);
        rect.offsetMax = around.offsetMax + new Vector2(5f, 5f);
    }
}
