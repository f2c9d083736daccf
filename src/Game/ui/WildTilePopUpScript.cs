using Tessera.Engine.Ui;

namespace Tessera.Game.Ui;

/// <summary>The help pop-up about wild tiles, shown when one is tapped in the hand until the player declines it for good.</summary>
public sealed class WildTilePopUpScript : Controller<WildTilePopUpScript>
{
    public const string PFKey_dontShow = "Dont show wild tiles pop up";

    private Canvas? _canvas;
    private bool _isDontShowButtonClickedBefore;

    /// <summary>Whether the pop-up's layer is showing.</summary>
    public bool IsShowing => _canvas is { enabled: true };

    // The layer's component is switched, not its object, so this script keeps running while it is hidden.
    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        _canvas = GetComponent<Canvas>();
        HidePopUp();
        if (world.Prefs.ReadInt(PFKey_dontShow, v => v is 0 or 1, "an int 0 or 1") == 1) _isDontShowButtonClickedBefore = true;
    }

    public void ShowPopUp()
    {
        if (_isDontShowButtonClickedBefore || _canvas is null) return;
        _canvas.enabled = true;
    }

    public void HidePopUp()
    {
        if (_canvas is not null) _canvas.enabled = false;
    }

    public void HandleCloseButtonClick() => HidePopUp();

    public void HandleDontShowButtonClick()
    {
        world.Prefs.SetInt(PFKey_dontShow, 1);
        // A choice made once is kept even if the run ends without an orderly quit.
        world.Prefs.Save();
        _isDontShowButtonClickedBefore = true;
        HidePopUp();
    }

    public void HandleHelpButtonClick()
    {
        HidePopUp();
        MenuMgr.Required.ShowHelpMenu();
    }
}
