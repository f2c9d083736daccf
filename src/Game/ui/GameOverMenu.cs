using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>The game-over overlay: the game's points, and the rewarded video offered once per game for a limited time.</summary>
public sealed class GameOverMenu : Component
{
    public Button? RewardsVideoButton;

    /// <summary>What the offer's button says while no video is loaded; it cannot be pressed then.</summary>
    public const string NoVideoText = "No video ready yet";

    private Text? _offerLabel;
    private string? _offerText;

    /// <summary>Set the first time the button is offered in this game; it never goes back.</summary>
    public bool IsRewardsVideoButtonShownAlready;

    private int _placedWhenShown = -1;

    protected override void Start()
    {
        // The overlay's first opening may come before this component's first frame: an offer already
        // running is left showing.
        if (!IsRewardsVideoButtonShownAlready) Initialize();
    }

    public void Initialize() => RewardsVideoButton?.gameObject.SetActive(false);

    /// <summary>
    /// Offers the button when the game-over count is on the rewarded-video cadence (every game over when the
    /// cadence is 0 or less); a second opening in the same game closes the overlay at once.
    /// </summary>
    public void ShowRewardsVideoButton()
    {
        _placedWhenShown = TilePlacementMgr.Required.GetTotalNumberOfPlacedTiles();
        if (IsRewardsVideoButtonShownAlready)
        {
            MenuMgr.Required.ExitMenu();
            return;
        }
        int n = ConfigMgr.Required.GameOversUntilRewardsVideo;
        int counter = AppMgr.Required.GameOverCounter;
        if (n >= 1 && counter % n != 0) return;
        SetRewardsVideoActive();
    }

    public void SetRewardsVideoActive()
    {
        RewardsVideoButton?.gameObject.SetActive(true);
        IsRewardsVideoButtonShownAlready = true;
        int seconds = ConfigMgr.Required.RewardsVideoButtonVisibilityTime;
        // Owned by this component on the overlay: the offer ends while the overlay is up (with the yes/no pop-up
        // open too), but reaches into nothing once the player has shut the overlay.
        Invoke(HideRewardsVideo, seconds);
    }

    /// <summary>
    /// The offer expired: the button goes, and the card, fitted to what is left, keeps the game's points until the
    /// player closes it or the next game starts.
    /// </summary>
    public void HideRewardsVideo() => RewardsVideoButton?.gameObject.SetActive(false);

    public void HandleCloseButtonClick() => MenuMgr.Required.ExitMenu();

    // The video is offered only while one is loaded; until then the button says there is none, and it comes to
    // life the moment one is ready.
    protected override void Update()
    {
        if (RewardsVideoButton is not { } button || !button.gameObject.activeInHierarchy) return;
        _offerLabel ??= button.GetComponentInChildren<Text>();
        _offerText ??= _offerLabel?.text;
        bool ready = Economy.AdMgr.Instance?.IsRewardsVideoReady == true;
        button.interactable = ready;
        if (_offerLabel is not null && _offerText is not null) _offerLabel.text = ready ? _offerText : NoVideoText;
    }

    // The card lies on the hand, which a full board has no use for. An undo frees a cell and play goes on, so the
    // card gives the hand back.
    protected override void LateUpdate()
    {
        if (_placedWhenShown >= 0 && TilePlacementMgr.Required.GetTotalNumberOfPlacedTiles() < _placedWhenShown)
        {
            _placedWhenShown = -1;
            MenuMgr.Required.ExitMenu();
        }
    }
}
