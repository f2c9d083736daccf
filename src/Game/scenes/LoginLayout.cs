using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Online;

namespace Tessera.Game.Scenes;

/// <summary>
/// The login layer, carrying the account controller on its own object: the name screen (a line on what the name
/// is for, the nickname field, the hint on its length, Continue) and the error panel (the message, OK to try
/// again, and Play offline, which leaves the name for the next start).
/// </summary>
public static class LoginLayout
{
    public const string Title = "Choose a nickname";
    public const string IntroText = "Other players see it beside your points on the leaderboard.";
    public const string HintText = "3 to 25 characters";
    public const string PlaceholderText = "Your nickname";
    public const string SubmitText = "Continue";
    public const string ErrorTitle = PlayerAccountMgr.LoginFailedTitle;
    public const string OkText = "OK", LaterText = PlayerAccountMgr.LoginFailedLater;

    /// <summary>Room for more than the longest name taken, so a name too long can be typed and shows as too long.</summary>
    public const int FieldCharacterLimit = 40;

    public static readonly Vector2 NameCardSize = new(640f, 380f), ErrorCardSize = new(600f, 330f);

    /// <summary>What the layout hands to the scene.</summary>
    public sealed record Parts(
        PlayerAccountMgr Account,
        GameObject LoginCanvas,
        GameObject NamePanel,
        InputField NameField,
        Button SubmitButton,
        GameObject ErrorPanel,
        Text ErrorText,
        Button OkButton,
        Button LaterButton);

    public static Parts Build(World world)
    {
        var canvas = UiKit.Canvas(world, "LoginCanvas", CanvasOrder.Login);

        // --- The name screen ---
        var name = UiKit.Card(canvas, "UsernameInputPanel", Title, NameCardSize, margin: Theme.CardMargin);
        name.Close.gameObject.SetActive(false);
        var intro = UiKit.Label(name.Body, "Intro", IntroText, Theme.BodySize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.UpperLeft);
        intro.wrap = true;
        UiKit.Band(intro.rectTransform, top: 0f, height: 64f, left: 0f, right: 0f);

        var fieldFace = UiKit.Panel(name.Body, "UsernameInputField", Theme.ScrollTrack);
        UiKit.Band(fieldFace.rectTransform, top: 76f, height: 68f, left: 0f, right: 0f);
        var typed = UiKit.Label(fieldFace, "Text", "", Theme.ButtonSize, Theme.Ink, TextAlign.MiddleLeft);
        typed.rectTransform.Stretch(18f);
        var placeholder = UiKit.Label(fieldFace, "Placeholder", PlaceholderText, Theme.ButtonSize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);
        placeholder.rectTransform.Stretch(18f);
        var field = fieldFace.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldFace;
        field.textComponent = typed;
        field.placeholder = placeholder;
        field.characterLimit = FieldCharacterLimit;
        field.focusOutlineColor = Theme.Accent;
        field.caretWidth = 2f;
        field.selectionColor = Theme.Accent.WithAlpha(0.45f);

        var hint = UiKit.Label(name.Body, "Hint", HintText, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);
        UiKit.Band(hint.rectTransform, top: 152f, height: 28f, left: 2f, right: 0f);

        var submit = UiKit.Button(name.Body, "SubmitUsernameLoginButton", SubmitText, Theme.ButtonSize, Theme.Accent, Theme.Track);
        submit.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(280f, 64f));

        // --- The error panel ---
        var error = UiKit.Card(canvas, "ErrorPanel", ErrorTitle, ErrorCardSize, margin: Theme.CardMargin);
        error.Close.gameObject.SetActive(false);
        var message = UiKit.Label(error.Body, "ErrorText", "", Theme.BodySize, Theme.Ink, TextAlign.MiddleCenter);
        message.wrap = true;
        message.rectTransform.offsetMax = new Vector2(0f, -88f);
        var ok = UiKit.Button(error.Body, "OkButton", OkText, Theme.ButtonSize, Theme.Accent, Theme.Track);
        ok.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-120f, -8f), new Vector2(220f, 64f));
        var later = UiKit.Button(error.Body, "LaterButton", LaterText, Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        later.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120f, -8f), new Vector2(220f, 64f));
        error.Root.SetActive(false);

        var account = canvas.gameObject.AddComponent<PlayerAccountMgr>();
        account.__UsernameInputPanel = name.Root;
        account.__UsernameInputField = field;
        account.__SubmitUsernameLoginButton = submit;
        account.__ErrorPanel = error.Root;
        account.__ErrorText = message;
        account.__OkButton = ok;
        account.ErrorTitle = error.Title;
        account.LaterButtonText = later.GetComponentInChildren<Text>(includeInactive: true);
        account.GameTitleId = GameData.BackendTitleId;
        // The two buttons of the design bind themselves when the controller starts; the others are the layout's.
        later.onClick.AddListener(account.PlayWithoutName);
        var keys = canvas.gameObject.AddComponent<NameEntryKeys>();
        keys.Account = account;

        // Hidden until the controller decides, as it is created, whether a name is needed.
        canvas.enabled = false;
        return new Parts(account, canvas.gameObject, name.Root, field, submit, error.Root, message, ok, later);
    }
}
