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

    /// <summary>The question's place says so while no video is loaded, and yes cannot be pressed then.</summary>
    public const string NoVideoText = "No video is ready to watch just now. Please try again in a moment.";

    private string? _question;

    public void HandleYesButtonClick()
    {
        var ads = AdMgr.Required;
        // Yes without a video would close the question and do nothing: the player is told instead.
        if (!ads.IsRewardsVideoReady) return;
        // The reward comes later, through the advertising controller's watched notification.
        ads.ShowRewardsVideo();
        HideConfimationPanel();
    }

    protected override void Update()
    {
        if (!IsShowing || ConfirmationTextComp is null) return;
        _question ??= ConfirmationTextComp.text;
        bool ready = AdMgr.Instance?.IsRewardsVideoReady == true;
        ConfirmationTextComp.text = ready ? _question : NoVideoText;
        if (YesButton is not null) YesButton.interactable = ready;
    }

    public void HandleCancelButtonClick() => HideConfimationPanel();
}
