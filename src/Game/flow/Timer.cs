using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Flow;

/// <summary>The game's timer, counting up or down, shown when the player wants it.</summary>
public sealed class Timer : Controller<Timer>
{
    /// <summary>The preference that shows (1) or hides (anything else) the timer display.</summary>
    public const string CountDownKey = "CountDown";

    public const string MissingTextMessage = "NEED TIMER TEXT FOR ME!!!!";

    /// <summary>The listener type of the time-up notification.</summary>
    public delegate void TimeUpAction();

    /// <summary>What the class keeps per world: the time-up listeners.</summary>
    public sealed class ClassState
    {
        public TimeUpAction? OnTimeUp;
    }

    // Scene references.
    public Text? _timerText;
    public Text? _timerTextDesktop;

    /// <summary>The panel around the display, shown and hidden with it.</summary>
    public GameObject? TimerPanel;

    // Scene settings.
    public bool _shouldCountBackward;
    public float _countdownStartingNum;
    public float _countUpTarget;
    public bool _shouldFireEventOnTimeUp;
    public bool _shouldStartTimerOnStart;

    // State.
    public bool _isCountingDown;
    public float _curCountDownValue;
    public bool _shouldShowTimerText = true;

    /// <summary>
    /// Whether something covers the board (a menu, a screen); the scene sets it. A running timer holds still while
    /// it answers true and goes on when it answers false: the player cannot play what they cannot see. The timer
    /// stays running meanwhile, so a game over during the hold still stops it for good.
    /// </summary>
    public Func<bool>? IsBoardCovered;

    private bool _reportedMissingText;

    /// <summary>
    /// Raised in every frame the running timer is at or past its end. Kept per world, so two games in one
    /// process never hear each other.
    /// </summary>
    public static event TimeUpAction? OnTimeUp
    {
        add => World.Current.Instances.ClassState<ClassState>().OnTimeUp += value;
        remove => World.Current.Instances.ClassState<ClassState>().OnTimeUp -= value;
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        // The stored choice is the only truth for the display; the settings screen writes it. This is the one
        // reader that logs a value of the wrong kind.
        SetGUIVisible(world.Prefs.ReadInt(CountDownKey, v => v is 0 or 1, "an int 0 or 1") == 1);
        ResetTimer();
        if (_shouldStartTimerOnStart) StartTimer();
    }

    protected override void Update()
    {
        if (!_isCountingDown || IsBoardCovered?.Invoke() == true) return;
        float dt = world.Time.deltaTime;
        _curCountDownValue += _shouldCountBackward ? -dt : dt;
        UpdateGUI();
        bool timeUp = _shouldCountBackward ? _curCountDownValue <= 0f : _curCountDownValue >= _countUpTarget;
        if (timeUp && _shouldFireEventOnTimeUp) world.Instances.ClassState<ClassState>().OnTimeUp?.Invoke();
    }

    /// <summary>Runs the timer, unless the game is over.</summary>
    public void StartTimer()
    {
        // A timer can run with no game around it (a plain countdown); only a finished game holds it still.
        if (GameMgr.Instance is { GameIsOver: true }) return;
        _isCountingDown = true;
    }

    /// <summary>Stops the timer where it is.</summary>
    public void PauseTimer() => _isCountingDown = false;

    /// <summary>Stops the timer and puts it back to its start value.</summary>
    public void ResetTimer()
    {
        _isCountingDown = false;
        _curCountDownValue = _shouldCountBackward ? _countdownStartingNum : 0f;
        UpdateGUI();
    }

    public void UpdateGUI()
    {
        if (!_shouldShowTimerText) return;
        if (_timerText is null)
        {
            // Once per timer: the display is refreshed every frame and the log would fill up.
            if (!_reportedMissingText) world.Log.Error(MissingTextMessage, about: "the timer has no text to show its time in; it counts on unseen");
            _reportedMissingText = true;
            return;
        }
        // A running timer asks every frame, but its text changes once a second: compare before making a string.
        Span<char> shown = stackalloc char[MinutesFormatCapacity];
        if (!TryFormatMinutes(_curCountDownValue, shown, out int length))
        {
            var text = SecondsToMinutesFormat(_curCountDownValue);
            _timerText.text = text;
            if (_timerTextDesktop is not null) _timerTextDesktop.text = text;
            return;
        }
        shown = shown[..length];
        string? made = null;
        Show(_timerText, shown, ref made);
        if (_timerTextDesktop is not null) Show(_timerTextDesktop, shown, ref made);
    }

    private static void Show(Text target, ReadOnlySpan<char> shown, ref string? made)
    {
        if (target.text.AsSpan().SequenceEqual(shown)) return;
        target.text = made ??= new string(shown);
    }

    /// <summary>Shows or hides the display; the time keeps running while it is hidden.</summary>
    public void SetGUIVisible(bool isVisible)
    {
        _shouldShowTimerText = isVisible;
        _timerText?.gameObject.SetActive(isVisible);
        _timerTextDesktop?.gameObject.SetActive(isVisible);
        TimerPanel?.SetActive(isVisible);
        // A paused timer would otherwise show the value it had when it was hidden.
        if (isVisible) UpdateGUI();
    }

    public static string GetStringFromFloatTime(float time) => SecondsToMinutesFormat(time);

    /// <summary>
    /// Minutes and seconds, each rounded half away from zero to at least two digits ("01:15", "100:00"); a
    /// remainder of 59.5 s or more shows as 60. Negative or undefined times, as a count-down that ran past
    /// zero, show as 00:00.
    /// </summary>
    public static string SecondsToMinutesFormat(float timeInSeconds)
    {
        Span<char> shown = stackalloc char[MinutesFormatCapacity];
        if (TryFormatMinutes(timeInSeconds, shown, out int length)) return new string(shown[..length]);
        var (minutes, seconds) = MinutesAndSeconds(timeInSeconds);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    // Room for the largest float's minutes (37 digits), the colon and the seconds.
    private const int MinutesFormatCapacity = 48;

    private static bool TryFormatMinutes(float timeInSeconds, Span<char> into, out int length)
    {
        var (minutes, seconds) = MinutesAndSeconds(timeInSeconds);
        length = 0;
        if (!minutes.TryFormat(into, out int m, "00", CultureInfo.InvariantCulture) || m >= into.Length) return false;
        into[m] = ':';
        if (!seconds.TryFormat(into[(m + 1)..], out int s, "00", CultureInfo.InvariantCulture)) return false;
        length = m + 1 + s;
        return true;
    }

    private static (float Minutes, float Seconds) MinutesAndSeconds(float timeInSeconds)
    {
        float t = float.IsFinite(timeInSeconds) && timeInSeconds > 0f ? timeInSeconds : 0f;
        return (MathF.Floor(t / 60f), t % 60f);
    }
}
