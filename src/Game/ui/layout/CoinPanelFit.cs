using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// Sizes the play screen's coin panel to what it shows and places it in the band of the timer and the points:
/// at the band's left in the landscape column (after the timer while the timer shows, and then without the word
/// "Shop", for which the narrow column has no room), so the hand keeps all its height; and in the band's middle in
/// the wide portrait strip.
/// </summary>
public sealed class CoinPanelFit : Component
{
    public Text? CoinsText;
    public Text? ShopText;
    public Text? TimerText;
    public GameObject? TimerPanel;
    public bool Landscape = true;

    /// <summary>The panel's parts beside the two texts: the padding, the coin and the gaps.</summary>
    public float Fixed = 12f + 28f + 8f + 14f + 14f;
    public float Height = 52f;
    public float MinimumWidth = 96f, PortraitWidth = 240f, TimerGap = 16f;

    private (string, string, bool, bool, float)? _placedFor;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || CoinsText is null) return;
        bool timer = TimerPanel is { activeSelf: true } && TimerText is { gameObject.activeInHierarchy: true };
        float timerWidth = timer ? TimerText!.preferredWidth : 0f;
        var key = (CoinsText.text, TimerText?.text ?? "", timer, Landscape, timerWidth);
        if (_placedFor == key) return;
        _placedFor = key;
        bool word = !(Landscape && timer);
        if (ShopText is not null && ShopText.gameObject.activeSelf != word) ShopText.gameObject.SetActive(word);
        float width = MathF.Max(MinimumWidth, Fixed + CoinsText.preferredWidth + (word && ShopText is not null ? ShopText.preferredWidth : 0f));
        if (Landscape) rect.Place(Vector2.Zero, new Vector2(timer ? timerWidth + TimerGap : 0f, 0f), new Vector2(width, Height));
        else rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(MathF.Max(PortraitWidth, width), Height));
    }
}
