using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// The player's account at the game backend: the name screen on the first start, the login by device identifier,
/// the nickname, and the silent login on later starts; a failed silent login is tried again after a growing delay,
/// and every successful login sends the points of finished games that could not be sent before.
/// </summary>
/// <remarks>The component sits on the login layer's own object, whose canvas it shows and hides.</remarks>
public sealed class PlayerAccountMgr : Controller<PlayerAccountMgr>
{
    public const string UserNameKey = "UserName", GuestLoginKey = "GuestLogin", HasSignedInKey = "HasSignedIn";
    public const int MinNameLength = 3, MaxNameLength = 25;

    public const string LoginSuccessLine = "********************Guest Login Success*************************";
    public const string LoginErrorLine = "***************** Guest Login Error >>>>>>>>>>>>>>>";
    public const string NewAccountLine = "Newly Created Guest Login", NewNameLine = "Guest with new name Login";
    public const string NameUpdatedLine = "Updated displayName successfully", CurrentNamePrefix = "Current displayName is now: ";
    public const string NameFailedLine = "Name failed to update correctly, possibly invalid length/characters";
    public const string NameUnavailableText = "Nickname unavailable, please select a different one or try again.";
    public const string LoginFailedText = "Failed to login, check connection and try again.";

    /// <summary>The error panel's title and its way on without a name, after a failed login or a refused name.</summary>
    public const string LoginFailedTitle = "Not signed in", LoginFailedLater = "Play offline";
    public const string NameRefusedTitle = "Choose another nickname", NameRefusedLater = "Not now";

    /// <summary>The first wait before a failed silent login is tried again (seconds); each failure doubles it, up to <see cref="LongestRetryDelay"/>.</summary>
    public const float FirstRetryDelay = 2f, LongestRetryDelay = 120f;

    /// <summary>The player's identifier at the game backend, from the last successful login.</summary>
    public string BackendPlayerID = "";

    public GameObject? __UsernameInputPanel;
    public InputField? __UsernameInputField;
    public Button? __SubmitUsernameLoginButton;
    public GameObject? __ErrorPanel;
    public Text? __ErrorText;
    public Button? __OkButton;

    /// <summary>The error panel's title and the label of its second button, which say whether the login or the name failed.</summary>
    public Text? ErrorTitle;
    public Text? LaterButtonText;

    /// <summary>The game's own title identifier, put into the backend's settings when they hold none (game data).</summary>
    public string GameTitleId = "";

    // The nickname as it stood when submit was pressed; the login's answer sets this one, whatever the field holds by then.
    private string? _submittedName;
    private bool _requestPending;

    /// <summary>Failed silent logins in a row, kept across games so the delay goes on growing.</summary>
    private sealed class RetryState
    {
        public int Failures;
    }

    private RetryState Retry => world.Instances.ClassState<RetryState>();

    /// <summary>Whether the login layer is on screen.</summary>
    public bool IsLoginLayerShowing => LayerCanvas is { enabled: true } && gameObject.activeInHierarchy;

    private Canvas? _layerCanvas;

    // Asked every frame by the play keys and the timer.
    private Canvas? LayerCanvas => _layerCanvas ??= GetComponent<Canvas>();

    /// <summary>Whether a login or a name is on its way for a submitted nickname: submit is disabled meanwhile.</summary>
    public bool IsRequestPending => _requestPending;

    /// <summary>
    /// The nickname typed, counted as the service counts it: look-alike forms made plain, blanks trimmed and each
    /// inner run of them made one, then one for each character.
    /// </summary>
    public static int NameLength(string typed)
    {
        string plain;
        try { plain = typed.Normalize(System.Text.NormalizationForm.FormKC); }
        catch (ArgumentException) { plain = typed; }
        int length = 0;
        bool blank = false;
        foreach (var rune in plain.EnumerateRunes())
        {
            if (System.Text.Rune.IsWhiteSpace(rune))
            {
                blank = length > 0;
                continue;
            }
            length += blank ? 2 : 1;
            blank = false;
        }
        return length;
    }

    protected override void OnRegistered()
    {
        var backend = world.Services.TryGet<IGameBackend>();
        if (backend is not null && string.IsNullOrEmpty(backend.TitleId)) backend.TitleId = GameTitleId;
        if (world.Prefs.GetString(UserNameKey).Length == 0)
        {
            ShowNameEntry(prefill: "");
            return;
        }
        ToggleCanvasEnabled(false);
        GuestLogin();
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        __SubmitUsernameLoginButton?.onClick.AddListener(HandleSubmitButtonPress);
        __OkButton?.onClick.AddListener(HandleOkButtonPress);
    }

    /// <summary>Shows (true) or hides (false) the login layer.</summary>
    public void ToggleCanvasEnabled(bool on)
    {
        if (LayerCanvas is { } canvas) canvas.enabled = on;
        if (on) Tessera.Game.Core.TilePlacementMgr.Instance?.LetGoOfHeldCellTap();
    }

    /// <summary>Logs in with the device identifier; the handlers below take the answer.</summary>
    public void GuestLogin()
    {
        var backend = world.Services.TryGet<IGameBackend>();
        if (backend is null)
        {
            // A host that brings no backend at all (a benchmark, a tool): there is nothing to try again.
            if (_submittedName is null) world.Log.Info("No game backend is available: the game is played without an account.");
            else HandleGuestLoginFailure(new BackendError(BackendErrorKind.Invalid, "No game backend is available in this build."));
            return;
        }
        var deviceId = world.Services.TryGet<ISystemActions>()?.DeviceIdentifier ?? "";
        backend.LoginWithDeviceId(deviceId, HandleGuestLoginResult, HandleGuestLoginFailure);
    }

    public void HandleSubmitButtonPress()
    {
        if (_requestPending || __UsernameInputField is null) return;
        var typed = __UsernameInputField.text;
        int length = NameLength(typed);
        if (length < MinNameLength || length > MaxNameLength) return;
        _submittedName = typed.Trim();
        SetPending(true);
        GuestLogin();
    }

    public void HandleOkButtonPress()
    {
        __UsernameInputPanel?.SetActive(true);
        __ErrorPanel?.SetActive(false);
        FocusNameField();
    }

    /// <summary>
    /// Play offline, from the error panel: the layer goes and the game is played without a name; the name screen
    /// comes again at the next start, and the points of the games played meanwhile wait to be sent.
    /// </summary>
    public void PlayWithoutName()
    {
        world.Log.Info("The player goes on without a nickname for now: the name screen shows again at the next start.");
        __ErrorPanel?.SetActive(false);
        __UsernameInputPanel?.SetActive(true);
        ToggleCanvasEnabled(false);
    }

    public void HandleGuestLoginResult(BackendLogin result)
    {
        var log = world.Log;
        log.Info(LoginSuccessLine, about: $"player {result.PlayerId}{(result.Created ? ", a new account" : "")}");
        BackendPlayerID = result.PlayerId;
        world.Prefs.SetString(GuestLoginKey, "true");
        world.Prefs.SetString(HasSignedInKey, "true");
        world.Prefs.Save();
        Retry.Failures = 0;

        var name = _submittedName;
        _submittedName = null;
        if (name is not null)
        {
            log.Info(result.Created ? NewAccountLine : NewNameLine);
            world.Services.Get<IGameBackend>().UpdateUserTitleDisplayName(name, HandleUpdateDisplayNameSuccess, HandleUpdateDisplayNameFailure);
        }
        else FollowServiceName(result.DisplayName);

        // The points of games that could not be sent before go now, each once.
        KeptPoints.Of(world).SendKept(world);
    }

    public void HandleUpdateDisplayNameSuccess(string displayName)
    {
        world.Log.Info(NameUpdatedLine);
        world.Log.Info(CurrentNamePrefix + displayName);
        world.Prefs.SetString(UserNameKey, displayName);
        world.Prefs.Save();
        SetPending(false);
        ToggleCanvasEnabled(false);
    }

    public void HandleUpdateDisplayNameFailure(BackendError error)
    {
        world.Log.Info(NameFailedLine, about: error.Report);
        if (__ErrorText is not null) __ErrorText.text = NameUnavailableText;
        SayOnErrorPanel(NameRefusedTitle, NameRefusedLater);
        SetPending(false);
        if (__UsernameInputPanel is not null && __ErrorPanel is not null)
        {
            __UsernameInputPanel.SetActive(false);
            __ErrorPanel.SetActive(true);
        }
    }

    public void HandleGuestLoginFailure(BackendError error)
    {
        world.Log.Info(LoginErrorLine);
        world.Log.Error(error.Report);
        if (__ErrorText is not null) __ErrorText.text = LoginFailedText;
        SayOnErrorPanel(LoginFailedTitle, LoginFailedLater);
        __UsernameInputPanel?.SetActive(false);
        __ErrorPanel?.SetActive(true);
        bool silent = _submittedName is null;
        _submittedName = null;
        SetPending(false);
        // A silent login that found no service is tried again while the game runs; the player who typed a name tries again with OK.
        if (silent && IsAlive && (error.MeansOffline || error.Kind == BackendErrorKind.TooFrequent)) ScheduleRetry();
    }

    /// <summary>Seconds until the next try after this many failed silent logins in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Min(LongestRetryDelay, FirstRetryDelay * MathF.Pow(2f, Math.Clamp(failures - 1, 0, 16)));

    private void ScheduleRetry()
    {
        var state = Retry;
        state.Failures++;
        float delay = RetryDelay(state.Failures);
        world.Log.Info($"The login is tried again in {delay.ToString(CultureInfo.InvariantCulture)} s.", about: $"{state.Failures} failed in a row");
        CancelInvoke();
        Invoke(() =>
        {
            // The player may have been asked for a name meanwhile: then their submit logs in.
            if (!IsLoginLayerShowing && !_requestPending) GuestLogin();
        }, delay);
    }

    // A silent login: the service's name is the one kept. A service that holds none for this player (a server
    // other than the one the name was chosen on, a database that was removed) is sent the kept one; only when it
    // refuses that name is the player asked for another, starting from it.
    private void FollowServiceName(string? serviceName)
    {
        var kept = world.Prefs.GetString(UserNameKey);
        if (string.IsNullOrEmpty(serviceName))
        {
            world.Log.Info("The game backend holds no nickname for this player: the kept one is sent.", about: kept);
            world.Services.Get<IGameBackend>().UpdateUserTitleDisplayName(kept, HandleUpdateDisplayNameSuccess, error =>
            {
                HandleUpdateDisplayNameFailure(error);
                if (__UsernameInputField is not null) __UsernameInputField.text = kept;
                ToggleCanvasEnabled(true);
            });
            return;
        }
        if (serviceName != kept)
        {
            world.Prefs.SetString(UserNameKey, serviceName);
            world.Prefs.Save();
        }
    }

    private void ShowNameEntry(string prefill)
    {
        ToggleCanvasEnabled(true);
        __ErrorPanel?.SetActive(false);
        __UsernameInputPanel?.SetActive(true);
        if (__UsernameInputField is not null && prefill.Length > 0) __UsernameInputField.text = prefill;
        FocusNameField();
    }

    private void SayOnErrorPanel(string title, string later)
    {
        if (ErrorTitle is not null) ErrorTitle.text = title;
        if (LaterButtonText is not null) LaterButtonText.text = later;
    }

    private void SetPending(bool pending)
    {
        _requestPending = pending;
        if (__SubmitUsernameLoginButton is not null) __SubmitUsernameLoginButton.interactable = !pending;
    }

    /// <summary>The name field takes the keys while the name screen shows, so the player can type at once.</summary>
    public void FocusNameField()
    {
        if (__UsernameInputField is { } field && IsLoginLayerShowing && field.gameObject.activeInHierarchy && !field.isFocused) field.ActivateInputField();
    }
}
