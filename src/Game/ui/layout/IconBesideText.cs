using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// Keeps an icon just left of a centred text, so icon and text stand centred together whatever the text's
/// length; the icon hides while the text is empty or <see cref="HideFor"/>.
/// </summary>
public sealed class IconBesideText : Component
{
    public Text? Text;

    /// <summary>A text that is shown without the icon (a product that is not for sale).</summary>
    public string? HideFor;

    public float Gap = 8f;

    private string? _placedFor;

    protected override void LateUpdate()
    {
        if (Text is null || GetComponent<RectTransform>() is not { } rect) return;
        string text = Text.text;
        var image = GetComponent<Image>();
        bool show = text.Length > 0 && text != HideFor;
        if (image is not null && image.enabled != show) image.enabled = show;
        if (text == _placedFor) return;
        _placedFor = text;
        float side = rect.sizeDelta.X;
        float width = Text.preferredWidth;
        // The pair is centred: the text moves right by half the icon and gap, the icon sits left of it.
        float shift = show ? (side + Gap) / 2f : 0f;
        Text.rectTransform.anchoredPosition = new Vector2(shift, Text.rectTransform.anchoredPosition.Y);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(shift - width / 2f - Gap - side / 2f, 0f), new Vector2(side, side));
    }
}
