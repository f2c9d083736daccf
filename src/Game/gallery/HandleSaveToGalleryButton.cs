using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Routines;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Gallery;

/// <summary>
/// The save control of the game-over prompt. A click hides the prompt, has the gallery capture and keep the
/// board, and a second later the game-over flow goes on, once the picture is on the disk. When it could not be
/// kept the prompt comes back saying so, with one OK that lets the flow go on.
/// </summary>
/// <remarks>Sits on an object of its own that stays active: its wait outlives the prompt it hides.</remarks>
public sealed class HandleSaveToGalleryButton : Component
{
    public const float WaitBeforeGoingOn = 1.0f;

    /// <summary>The save prompt's layer.</summary>
    public GameObject? _canvas;

    public Text? MessageText;
    public Button? SaveButton;
    public Button? DeclineButton;
    public Button? OkButton;

    private string? _question;

    /// <summary>Whether the prompt shows that the picture could not be kept.</summary>
    public bool IsTellingFailure => OkButton is { gameObject.activeSelf: true } && _canvas is { activeInHierarchy: true };

    public void TaskOnClick()
    {
        _canvas?.SetActive(false);
        ScreenShotGalleryMgr.Required.HandleSaveToGalleryButtonClick();
        StartRoutine(WaitUntilSaveComplete());
    }

    /// <summary>One second of game time, and the picture written or given up; then the flow goes on or the failure is told.</summary>
    public IEnumerator WaitUntilSaveComplete()
    {
        yield return new WaitForSeconds(WaitBeforeGoingOn);
        var gallery = ScreenShotGalleryMgr.Required;
        while (gallery.IsSaving) yield return null;
        if (gallery.LastSaveFailure is { } why) TellFailure(why);
        else GameMgr.Required.HandleFinishedSaveGalleryMessage();
    }

    /// <summary>The OK of the failure notice: the prompt goes back to its question for the next game, and the flow goes on.</summary>
    public void HandleOkButtonClick()
    {
        _canvas?.SetActive(false);
        ShowQuestion();
        GameMgr.Required.HandleFinishedSaveGalleryMessage();
    }

    private void TellFailure(string why)
    {
        if (MessageText is not null)
        {
            _question ??= MessageText.text;
            MessageText.text = GalleryTexts.NotKept(why);
        }
        SaveButton?.gameObject.SetActive(false);
        DeclineButton?.gameObject.SetActive(false);
        OkButton?.gameObject.SetActive(true);
        _canvas?.SetActive(true);
    }

    private void ShowQuestion()
    {
        if (MessageText is not null && _question is not null) MessageText.text = _question;
        SaveButton?.gameObject.SetActive(true);
        DeclineButton?.gameObject.SetActive(true);
        OkButton?.gameObject.SetActive(false);
    }
}
