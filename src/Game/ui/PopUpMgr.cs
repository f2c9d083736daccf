using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;

namespace Tessera.Game.Ui;

/// <summary>The yes/no pop-up that asks before a rewarded video is played.</summary>
public sealed class PopUpMgr : Controller<PopUpMgr>
{
    public GameObject? ConfirmationPanel;
    public Text? ConfirmationTextComp;
    public Button? YesButton;
    public Button? NoButton;

    /// <summary>The layer on the pop-up's own object.</summary>
    public Canvas? thisCanvas;

    /// <summary>Whether the question is up.</summary>
    public bool IsShowing => ConfirmationPanel is { activeSelf: true } && thisCanvas is { enabled: true };

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        thisCanvas = GetComponent<Canvas>();
        HideConfimationPanel();
    }

    public void ShowConfirmationPanel()
    {
        Core.TilePlacementMgr.Required.LetGoOfHeldCellTap();
        ConfirmationPanel?.SetActive(true);
        thisCanvas ??= GetComponent<Canvas>();
        if (thisCanvas is not null) thisCanvas.enabled = true;
    }

    public void HideConfimationPanel()
    {
        ConfirmationPanel?.SetActive(false);
        if (thisCanvas is not null) thisCanvas.enabled = false;
    }

    public void HandleYesButtonClick()
    {
        // The reward comes later, through the advertising controller's watched notification.
        AdMgr.Required.ShowRewardsVideo();
        HideConfimationPanel();
    }

    public void HandleCancelButtonClick() => HideConfimationPanel();
}
