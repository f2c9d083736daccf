using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui;

/// <summary>
/// A short notice across the title strip ("Game resumed"): a line and a hint beneath it, shown for a few seconds
/// of game time and faded out at the end. It only informs: it takes no taps and waits for nothing.
/// </summary>
public sealed class NoticeBanner : Component
{
    /// <summary>How long a notice stays, its last <see cref="FadeSeconds"/> fading.</summary>
    public const float ShowSeconds = 4f, FadeSeconds = 0.5f;

    // Set by the layout.
    public GameObject? Banner;
    public Text? TitleText;
    public Text? HintText;
    public CanvasGroup? Group;

    private float _age;

    /// <summary>The notice on screen, or null.</summary>
    public string? Shown => Banner is { activeSelf: true } ? TitleText?.text : null;

    public void Show(string title, string hint)
    {
        if (TitleText is not null) TitleText.text = title;
        if (HintText is not null) HintText.text = hint;
        _age = 0f;
        if (Group is not null) Group.alpha = 1f;
        Banner?.SetActive(true);
    }

    protected override void Update()
    {
        if (Shown is null) return;
        _age += world.Time.deltaTime;
        if (_age >= ShowSeconds)
        {
            Banner?.SetActive(false);
            return;
        }
        if (Group is not null) Group.alpha = Math.Clamp((ShowSeconds - _age) / FadeSeconds, 0f, 1f);
    }
}
