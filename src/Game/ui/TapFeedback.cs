using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// Answers a tap on the board that lays nothing with a shake around the cell and a one-line hint saying why, and
/// marks each shape match with a "+1" that rises from its cell, so no tap passes in silence. Under reduced
/// motion the frame stands still around the cell and the "+1" fades where it appears.
/// </summary>
public sealed class TapFeedback : Controller<TapFeedback>
{
    public const string CellTakenHint = "That cell is taken";
    public const string NoLaidNeighbourHint = "Lay tiles next to a laid tile";
    public const string NoTileSelectedHint = "Pick a tile from your hand first";
    public const string PlusOneText = "+1";

    /// <summary>How long a hint stays (its last <see cref="FadeSeconds"/> fading), the shake, and a "+1"'s rise, in game time.</summary>
    public const float HintSeconds = 1.8f, FadeSeconds = 0.3f, ShakeSeconds = 0.5f, RiseSeconds = 0.9f;

    /// <summary>Swings of the shake a second: no more than three, the most that anything on screen repeats in a second.</summary>
    public const float ShakeSwingsPerSecond = 3f;

    /// <summary>Room between a hint and its cell, and between a hint and the window's edge, in canvas units.</summary>
    private const float HintGap = 6f, EdgeRoom = 8f;

    // Set by the layout.
    public Canvas? Layer;
    public RectTransform? Hint;
    public Text? HintText;
    public CanvasGroup? HintGroup;

    /// <summary>The hint's height and the room left and right of its text, in canvas units.</summary>
    public float HintHeight = 40f, HintPadding = 16f;
    public RectTransform? ShakeFrame;
    public RectTransform? PlusOneTemplate;

    /// <summary>The hint on screen, or null when none shows.</summary>
    public string? ShownHint => Hint is { gameObject.activeSelf: true } ? HintText?.text : null;

    /// <summary>The cell a hint or a shake is about, while either shows.</summary>
    public GameBoardTile? HintCell => ShownHint is null ? null : _hintCell;

    public bool IsShaking => ShakeFrame is { gameObject.activeSelf: true };

    /// <summary>Whether a hint, a shake or a "+1" is on screen, changing from frame to frame.</summary>
    public bool IsShowingAny => ShownHint is not null || IsShaking || _rising.Count > 0;

    /// <summary>The "+1" marks still rising, each with the cell it rises from.</summary>
    public IEnumerable<(RectTransform Mark, GameBoardTile Cell)> RisingMarks => _rising.Select(r => (r.Mark, r.Cell));

    private GameBoardTile? _hintCell;
    private float _hintAge, _shakeAge;
    private readonly List<Rising> _rising = new();

    private sealed class Rising(RectTransform mark, CanvasGroup group, GameBoardTile cell)
    {
        public RectTransform Mark { get; } = mark;
        public CanvasGroup Group { get; } = group;
        public GameBoardTile Cell { get; } = cell;
        public float Age;
    }

    public static string HintFor(CellTapRefusal reason) => reason switch
    {
        CellTapRefusal.CellTaken => CellTakenHint,
        CellTapRefusal.NoLaidNeighbour => NoLaidNeighbourHint,
        _ => NoTileSelectedHint,
    };

    /// <summary>The cell shakes and the hint says why the tap laid nothing; a new refusal replaces the last one.</summary>
    public void ShowRefusal(GameBoardTile cell, CellTapRefusal reason)
    {
        if (Hint is null || HintText is null) return;
        _hintCell = cell;
        _hintAge = 0f;
        _shakeAge = 0f;
        HintText.text = HintFor(reason);
        Hint.gameObject.SetActive(true);
        ShakeFrame?.gameObject.SetActive(true);
        Follow();
    }

    /// <summary>A "+1" rises from the cell of a shape match and fades.</summary>
    public void ShowShapeMatch(GameBoardTile cell)
    {
        if (PlusOneTemplate is null || Layer is null) return;
        var mark = Instantiate(PlusOneTemplate.gameObject, Layer.transform);
        mark.SetActive(true);
        var group = mark.GetComponent<CanvasGroup>() ?? mark.AddComponent<CanvasGroup>();
        _rising.Add(new Rising(mark.GetComponent<RectTransform>()!, group, cell));
        Follow();
    }

    protected override void LateUpdate()
    {
        if (!IsShowingAny) return;
        float dt = world.Time.deltaTime;
        _hintAge += dt;
        _shakeAge += dt;
        foreach (var rising in _rising) rising.Age += dt;
        Follow();
    }

    // Everything is placed from its cell every frame, so a window that changes shape meanwhile is followed.
    private void Follow()
    {
        if (Layer is null) return;
        float scale = Layer.scaleFactor;
        var canvas = new Vector2(world.Screen.width, world.Screen.height) / scale;

        if (ShownHint is not null)
        {
            if (_hintAge >= HintSeconds || _hintCell is not { IsAlive: true }) HideHint();
            else PlaceHint(CellRect(_hintCell, scale), canvas);
        }
        if (IsShaking)
        {
            if (_shakeAge >= ShakeSeconds || _hintCell is not { IsAlive: true }) ShakeFrame!.gameObject.SetActive(false);
            else PlaceShake(CellRect(_hintCell, scale));
        }
        for (int i = _rising.Count - 1; i >= 0; i--)
        {
            var rising = _rising[i];
            if (rising.Age >= RiseSeconds || !rising.Cell.IsAlive || !rising.Mark.IsAlive)
            {
                if (rising.Mark.IsAlive) Destroy(rising.Mark.gameObject);
                _rising.RemoveAt(i);
                continue;
            }
            PlaceRising(rising, CellRect(rising.Cell, scale));
        }
    }

    private void HideHint()
    {
        Hint?.gameObject.SetActive(false);
        ShakeFrame?.gameObject.SetActive(false);
    }

    // Above the cell, or below it in the board's top row; never past the window's sides.
    private void PlaceHint(Rect cell, Vector2 canvas)
    {
        var size = new Vector2(HintText!.preferredWidth + 2f * HintPadding, HintHeight);
        float left = Math.Clamp(cell.center.X - size.X / 2f, EdgeRoom, MathF.Max(EdgeRoom, canvas.X - EdgeRoom - size.X));
        // Kept within the board where it can be, so the title strip's words and banners stay readable.
        float boardTop = GameBoardMgr.Instance?.GameBoardPanel is { } board ? board.screenRect.yMin / Layer!.scaleFactor : 0f;
        float top = cell.yMin - HintGap - size.Y;
        if (top < MathF.Max(EdgeRoom, boardTop)) top = cell.yMax + HintGap;
        Hint!.Place(Vector2.Zero, new Vector2(left, top), size);
        float fade = HintSeconds - _hintAge;
        if (HintGroup is not null) HintGroup.alpha = fade < FadeSeconds ? fade / FadeSeconds : 1f;
    }

    // A frame around the cell, swinging side to side and dying down.
    private void PlaceShake(Rect cell)
    {
        float t = _shakeAge / ShakeSeconds;
        float swing = Still ? 0f : MathF.Sin(_shakeAge * MathF.PI * 2f * ShakeSwingsPerSecond) * (1f - t) * cell.width * 0.08f;
        ShakeFrame!.Place(Vector2.Zero, new Vector2(cell.xMin + swing, cell.yMin), cell.size);
    }

    // From the cell's middle up by half a cell (or held a quarter up, standing still); opaque for the first half, then fading.
    private void PlaceRising(Rising rising, Rect cell)
    {
        float t = rising.Age / RiseSeconds;
        var size = rising.Mark.sizeDelta;
        var centre = new Vector2(cell.center.X, cell.center.Y - (Still ? 0.25f : t * 0.5f) * cell.height);
        rising.Mark.Place(Vector2.Zero, centre - size / 2f, size);
        rising.Group.alpha = t < 0.5f ? 1f : (1f - t) * 2f;
    }

    private bool Still => PlaySettings.Of(world).ReducedMotion;

    private static Rect CellRect(GameBoardTile cell, float scale)
    {
        var r = cell.GetComponent<RectTransform>()!.screenRect;
        return new Rect(r.xMin / scale, r.yMin / scale, r.width / scale, r.height / scale);
    }
}
