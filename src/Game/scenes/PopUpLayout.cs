/*
 * Builds the pop-up's canvas, a full-layer dimming panel and the card on it, then hands the label,
 * panel and buttons to the controller. Clicks on either button go straight to that controller, so
 * a caller only needs the returned parts. Build leaves everything hidden, and showing it takes
 * both the panel's object and the canvas.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The yes/no pop-up's layer, above every other screen, carrying the pop-up controller on its own object.</summary>
public static class PopUpLayout
{
    public const string QuestionText = "Watch a short video to earn coins?";

    /// <summary>What the layout hands to the scene.</summary>
    public sealed record Parts(PopUpMgr PopUpMgr, GameObject ConfirmationPanel, Button YesButton, Button NoButton);

    public static Parts Build(World world)
    {
        var canvas = UiKit.Canvas(world, "PopUpCanvas", CanvasOrder.PopUp);
        var panel = UiKit.Panel(canvas, "ConfirmationPanel", Theme.ScreenDim);
        var box = UiKit.Panel(panel, "Box", Theme.Card);
        UiKit.PlaceCard(box.rectTransform, new Vector2(560f, 260f), margin: Theme.CardMargin);
        var question = UiKit.Label(box, "Question", QuestionText, Theme.MenuSize, Theme.Ink);
        question.wrap = true;
        question.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(480f, 100f));
        var yes = UiKit.Button(box, "YesButton", "Yes", Theme.ButtonSize, Theme.Accent, Theme.Track);
        // Y runs downward, so anchor 1 with -32 leaves 32 units below the button. Centres 120
        // either side of the middle, with widths of 200, leave a gap of 40 between the two.
        yes.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120f, -32f), new Vector2(200f, 64f));
        var no = UiKit.Button(box, "NoButton", "No", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        no.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-120f, -32f), new Vector2(200f, 64f));
        no.cancels = true;

        var popUp = canvas.gameObject.AddComponent<PopUpMgr>();
        popUp.ConfirmationPanel = panel.gameObject;
        popUp.ConfirmationTextComp = question;
        popUp.YesButton = yes;
        popUp.NoButton = no;
        yes.onClick.AddListener(popUp.HandleYesButtonClick);
        no.onClick.AddListener(popUp.HandleCancelButtonClick);

        // Hidden from the start; the controller hides it again when it starts.
        panel.gameObject.SetActive(false);
        // Disables just the canvas component: its object also carries the controller, which
        // deactivating the object would stop too.
        canvas.enabled = false;
        return new Parts(popUp, panel.gameObject, yes, no);
    }
}
