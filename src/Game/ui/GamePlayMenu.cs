using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>The play screen's controls: undo, swap and menu buttons, the hand of tiles, the coin, timer and points panels.</summary>
public sealed class GamePlayMenu : Component
{
    public Button? UndoButton;
    public Button? SwapButton;
    public Text? UndoTextComp;
    public Text? SwapTextComp;
    public Button? MenuButton;
    public GameObject? AvailableTilesStackPanel;
    public GameObject? CoinPanel;
    public GameObject? TimerPanel;

    /// <summary>The game's points beside the timer.</summary>
    public GameObject? PointsPanel;

    /// <summary>The tile picker's button, hidden with the others so a capture shows the board alone.</summary>
    public Button? TilePickerButton;

    /// <summary>Seconds of game time after the play screen shows before an interstitial is asked for.</summary>
    public const float InterstitialDelay = 5f;

    protected override void Start()
    {
        // A limited undo count shows on the control from the start of the game, not only after the first undo.
        GameModeConfig.Required.UpdateUndoUI();
        StartRoutine(AdTest());
    }

    /// <summary>Every game asks for one interstitial a few seconds in; the advertising controller decides whether one shows.</summary>
    public IEnumerator AdTest()
    {
        yield return new WaitForSeconds(InterstitialDelay);
        AdMgr.Required.ShowInterstitialAds();
    }

    /// <summary>The undo control: takes the last placement back, never while a placement is being judged.</summary>
    public void HandleUndoClick()
    {
        // A rejected tile lying on its cell is no placement: the last laid tile is the one taken back.
        if (TilePlacementMgr.Required.IsJudgingPlacement) return;
        SoundMgr.Required.PlayUndoClickAudioClip();
        GameMgr.Required.HandleUndoButtonClick();
    }

    /// <summary>The swap control: swaps whenever used, except while a placement is being judged.</summary>
    public void HandleSwapClick()
    {
        if (TilePlacementMgr.Required.IsJudgingPlacement) return;
        SoundMgr.Required.PlaySwapClickAudioClip();
        AvailableTilesMgr.Required.HandleSwapButtonClick();
    }

    public void HideAllExceptBorad() => SetAllVisible(false);

    public void ShowAllUI() => SetAllVisible(true);

    public void SetUndoText(string text)
    {
        if (UndoTextComp is not null) UndoTextComp.text = text;
    }

    public void SwitchUndoInteractability(bool interactable)
    {
        if (UndoButton is not null) UndoButton.interactable = interactable;
    }

    public void SetSwapText(string text)
    {
        if (SwapTextComp is not null) SwapTextComp.text = text;
    }

    public void SwitchSwapInteractability(bool interactable)
    {
        if (SwapButton is not null) SwapButton.interactable = interactable;
    }

    private void SetAllVisible(bool visible)
    {
        UndoButton?.gameObject.SetActive(visible);
        SwapButton?.gameObject.SetActive(visible);
        MenuButton?.gameObject.SetActive(visible);
        AvailableTilesStackPanel?.SetActive(visible);
        CoinPanel?.SetActive(visible);
        TimerPanel?.SetActive(visible);
        PointsPanel?.SetActive(visible);
        TilePickerButton?.gameObject.SetActive(visible);
        // A capture of the board never shows an advertisement, nor the notice of an earlier share.
        AdMgr.Instance?.SetVisibleInCaptures(visible);
        if (!visible) Gallery.ShareNotice.Instance?.Dismiss();
    }
}
