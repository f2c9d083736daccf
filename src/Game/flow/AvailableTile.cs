using System.Runtime.CompilerServices;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>One hand button: the deck tile it stands for, its two artwork images and its selection frame.</summary>
public sealed class AvailableTile : Component
{
    public GameObject? TilePrefab;
    public Image? TileBGUIImage;
    public Image? TileFGImage;
    public Image? OnSelectedFrameImage;

    private Sprite? _foregroundArtwork;
    private bool _artworkShown;

    /// <summary>Set once the button has left the hand (laid, swapped out or taken back), for the frame until it is gone.</summary>
    public bool IsLeaving { get; internal set; }

    /// <summary>The tile's record, or null before the button has a tile.</summary>
    public TileData? TileInfo => TilePrefab?.GetComponent<ArtTile>()?.TileInfo;

    /// <summary>Quarter turns clockwise the tile is laid with, 0 to 3.</summary>
    public int QuarterTurns => ((int)MathF.Round(-transform.localRotation / 90f) % 4 + 4) % 4;

    // A cloned button starts without listeners, so each binds its own tap.
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(HandleAvailableTileButtonClick);

    protected override void Start() => ShowArtwork();

    // A button dealt onto a page not shown starts only when its page is turned to, which may be after this
    // frame's starts: it takes its artwork as soon as it is first enabled, so it is never drawn without it.
    protected override void OnEnable()
    {
        if (TilePrefab is not null) ShowArtwork();
    }

    private void ShowArtwork()
    {
        if (_artworkShown) return;
        _artworkShown = true;
        SetOnSelectedImageVisibility(false);
        var art = TilePrefab?.GetComponent<ArtTile>();
        if (art is null) return;
        if (GetComponent<TileUI>() is { } tileUI)
        {
            tileUI.TileObject = TilePrefab;
            tileUI.TileInfo = art.TileInfo;
        }
        if (TileBGUIImage is not null) TileBGUIImage.sprite = art.__backgroundSpriteRenderer?.sprite;
        _foregroundArtwork = art.__foregroundSpriteRenderer?.sprite;
        ShowTurn();
        UpdateColors();
    }

    public void HandleAvailableTileButtonClick()
    {
        var placement = TilePlacementMgr.Required;
        // The tile being judged is the selected button's; changing the selection now would retire the wrong button.
        // Once it is rejected the player may choose again at once.
        if (placement.IsJudgingPlacement) return;
        AvailableTilesMgr.Required.SetCurrentlySelectedTile(this);
        if (!ReferenceEquals(placement.SelectedTile, TilePrefab))
        {
            if (GetComponent<TileUI>() is { } tileUI) placement.UpdateSelectedTile(tileUI);
        }
        else TurnAQuarter();
        if (TileInfo is { isBalckAndWhite: true }) WildTilePopUpScript.Required.ShowPopUp();
    }

    /// <summary>A quarter turn clockwise: the angle in the screen plane goes down by 90°.</summary>
    public void TurnAQuarter()
    {
        float angle = transform.localRotation - 90f;
        // A whole turn is no turn; keeping the angle small keeps it exact.
        if (angle <= -360f) angle += 360f;
        transform.localRotation = angle;
        ShowTurn();
    }

    public void SetOnSelectedImageVisibility(bool visible) => OnSelectedFrameImage?.gameObject.SetActive(visible);

    public void UpdateColors()
    {
        if (TileInfo is { } info) ChangeColors(info.Background.Color, info.Foreground.Color);
    }

    public void ChangeColors(Color BgColor, Color FgColor)
    {
        if (TileBGUIImage is not null) TileBGUIImage.color = BgColor;
        if (TileFGImage is not null) TileFGImage.color = FgColor;
    }

    // Interface elements are drawn upright, so the turn is shown by a turned copy of the foreground artwork.
    private void ShowTurn()
    {
        if (TileFGImage is null || _foregroundArtwork is null) return;
        TileFGImage.sprite = TurnedSprites.Get(world, _foregroundArtwork, QuarterTurns);
    }

    /// <summary>Turned copies of artwork, made once per world and picture; pixels shared by every world are turned once per process.</summary>
    private sealed class TurnedSprites
    {
        // Each game would otherwise turn the same four tile pictures again.
        private static readonly ConditionalWeakTable<byte[], Dictionary<(Rect, int), Texture>> TurnedShared = new();

        private readonly Dictionary<(Sprite, int), Sprite> _made = new();

        public static Sprite Get(World world, Sprite sprite, int quarterTurns)
        {
            if (quarterTurns == 0) return sprite;
            var cache = world.Instances.ClassState<TurnedSprites>();
            if (!cache._made.TryGetValue((sprite, quarterTurns), out var turned))
                cache._made[(sprite, quarterTurns)] = turned = new Sprite(TurnedTexture(sprite, quarterTurns), sprite.pixelsPerUnit, sprite.pivot,
                    name: sprite.name + " turned");
            return turned;
        }

        private static Texture TurnedTexture(Sprite sprite, int quarterTurns)
        {
            var source = sprite.texture;
            if (!source.isShared) return Turn(sprite, quarterTurns);
            var turnedOfSource = TurnedShared.GetValue(source.pixels, _ => new Dictionary<(Rect, int), Texture>());
            Texture painted;
            lock (turnedOfSource)
            {
                if (!turnedOfSource.TryGetValue((sprite.rect, quarterTurns), out painted!))
                    turnedOfSource[(sprite.rect, quarterTurns)] = painted = Turn(sprite, quarterTurns);
            }
            return Texture.Sharing(painted, painted.name);
        }

        private static Texture Turn(Sprite sprite, int quarterTurns)
        {
            var source = sprite.texture;
            var r = sprite.rect;
            int x0 = (int)r.x, y0 = (int)r.y, w = (int)r.width, h = (int)r.height;
            int outW = quarterTurns % 2 == 0 ? w : h, outH = quarterTurns % 2 == 0 ? h : w;
            // Painted straight into the new texture, a pixel (four bytes) at a time.
            var texture = new Texture(outW, outH, source.name + " turned " + quarterTurns * 90);
            var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(source.pixels);
            var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(texture.pixels.AsSpan());
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Clockwise on screen, rows running downward.
                var (tx, ty) = quarterTurns switch
                {
                    1 => (h - 1 - y, x),
                    2 => (w - 1 - x, h - 1 - y),
                    _ => (y, w - 1 - x),
                };
                to[ty * outW + tx] = from[(y0 + y) * source.width + x0 + x];
            }
            return texture;
        }
    }
}
