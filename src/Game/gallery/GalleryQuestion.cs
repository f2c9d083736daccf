using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;

namespace Tessera.Game.Gallery;

/// <summary>
/// The gallery's ask-first panel: a question, the action's own button and a cancel. Nothing is deleted until the
/// action is chosen. The action is focused first, so Delete then Enter deletes; the arrows or Tab move to cancel,
/// Enter takes the focused choice, and Esc (through the play keys) cancels.
/// </summary>
public sealed class GalleryQuestion : Component
{
    public GameObject? Panel;
    public Text? QuestionText;
    public Button? YesButton;
    public Text? YesLabel;
    public Button? NoButton;

    /// <summary>Lies around the focused choice.</summary>
    public Image? FocusFrame;

    private Action? _onYes;
    private Button? _focused;

    public bool IsShowing => Panel is { activeInHierarchy: true };

    /// <summary>The focused choice while the question is up.</summary>
    public Button? FocusedChoice => IsShowing ? _focused : null;

    /// <summary>Asks <paramref name="question"/>; <paramref name="onYes"/> runs only when <paramref name="yesLabel"/>'s button is chosen.</summary>
    public void Ask(string question, string yesLabel, Action onYes)
    {
        _onYes = onYes;
        if (QuestionText is not null) QuestionText.text = question;
        if (YesLabel is not null) YesLabel.text = yesLabel;
        _focused = YesButton;
        Panel?.SetActive(true);
    }

    public void HandleYesButtonClick()
    {
        var action = _onYes;
        Close();
        action?.Invoke();
    }

    public void Close()
    {
        _onYes = null;
        Panel?.SetActive(false);
    }

    /// <summary>
    /// The keys of one frame while the question is up (the gallery screen hands them over first, so a key that
    /// answers the question does nothing else); false when it is not up.
    /// </summary>
    public bool HandleKeys(InputQueue input)
    {
        if (!IsShowing)
        {
            GalleryScreen.Frame(FocusFrame, null);
            return false;
        }
        if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Tab)
            || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down))
            _focused = ReferenceEquals(_focused, YesButton) ? NoButton : YesButton;
        else if (input.WasKeyPressed(Key.Enter) && _focused is { } chosen) chosen.onClick.Invoke();
        GalleryScreen.Frame(FocusFrame, IsShowing ? _focused?.rectTransform : null);
        return true;
    }
}
