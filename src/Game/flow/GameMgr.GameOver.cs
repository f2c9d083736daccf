using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Routines;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The second half of the game controller: game over, the report, the animation and the prompts.</summary>
public sealed partial class GameMgr
{
    public const string PointsStatisticName = "Game Points";
    public const float GameOverShrinkFactor = 0.8f;
    public const float PauseAfterGameOverAnimation = 5f;
    public static readonly Vector3 GlowSpriteScale = new(1.05f, 1.05f, 0f);

    /// <summary>
    /// The glow under reduced motion, held for the whole animation: between the moving animation's start and
    /// end, so the finished picture still shines, and never changing, so nothing pulses.
    /// </summary>
    public const float StillGlowScattering = 4f, StillGlowIntensity = 3f;

    /// <summary>The compliments one of which is drawn for every game-over animation (scene data).</summary>
    public List<string> Compliments = new();

    /// <summary>The compliment drawn for the running game-over animation.</summary>
    public string CurrentCompliment = "";

    /// <summary>Shows <see cref="CurrentCompliment"/> from the animation until the save prompt opens.</summary>
    public Text? __complimentText;

    private Routine? _gameOverAnimation;
    private Routine? _afterGameOverAnimation;
    private (bool Enabled, float Intensity, float Scattering)? _sceneGlow;

    public void CheckForGameOver()
    {
        int placed = TilePlacementMgr.Required.GetTotalNumberOfPlacedTiles();
        world.Log.Info("Total PlacedTiles: " + placed, about: $"tiles laid by the player, of {TotalBoardTiles - 1} cells to fill");
        // The start tile is the game's, not the player's: it fills the last cell.
        if (placed != TotalBoardTiles - 1) return;

        world.Log.Info("All board tiles filled--Game over  !!!!!!");
        PauseTimer();
        PlayGameOverSound();
        // A board filled again after an undo while the last animation still runs starts it afresh.
        StopRoutine(_gameOverAnimation);
        StopRoutine(_afterGameOverAnimation);
        _gameOverAnimation = StartRoutine(HandleGameOver());

        if (!GameIsOver) ReportFirstGameOver();
        GameIsOver = true;
    }

    private void ReportFirstGameOver()
    {
        UndosCountAfterIntialGameOver = UndosUsed;
        var coins = CoinMgr.Required;
        coins.HandleCoinReceivableEvent(3);

        // Read after the event above, so the coins of the game over itself are counted.
        int c = coins.GetCoinsRewardedThisSession();
        int s = AvailableTilesMgr.Required.SwapsUsed;
        int w = WildTilesUsedThisSession();
        int k = ColoredTilesUsedThisSession();
        var analytics = GameAnalytics.Required;
        analytics.CoinsAwardedPerGame(c);
        analytics.SwapsUsedPerGame(s);
        analytics.UndosUsedPerGame(UndosUsed);
        analytics.WildTilesUsedPerGame(w);
        analytics.ColoredTilesuserPerGame(k);
        analytics.UpdateLevelFinshed(c, s, UndosUsed, w, k, RewardsVidoesWatched);
        SendPointsStatistic();
    }

    // Nothing waits for the answer: the game goes on whatever the service says. The points are kept until the
    // service has them, so a game finished offline still reaches the leaderboard after the next login.
    private void SendPointsStatistic() => KeptPoints.Of(world).Report(world, Points);

    /// <summary>
    /// The game-over animation: tiles shrink and grow back under glow and particles, then the prompts follow.
    /// Under reduced motion it is a still picture for as long: the tiles at their size, the glow held, the sparks
    /// standing where they are lit.
    /// </summary>
    public IEnumerator HandleGameOver()
    {
        bool still = PlaySettings.Of(world).ReducedMotion;
        var board = GameBoardMgr.Required.GameBoardPanel;
        board?.gameObject.SetActive(false);

        float animationTime = 0f;
        float total = GameModeConfig.Required.GameOverAnimationTime;
        float halfTime = total * 0.5f;

        var camera = Camera.MainOf(world);
        // The scene keeps the glow on for the placement markers; it gets its own settings back afterwards. An
        // animation cut short by the next one has not put them back yet, so the first one's are kept.
        if (camera is not null)
        {
            _sceneGlow ??= (camera.glowEnabled, camera.glowIntensity, camera.glowScattering);
            camera.glowEnabled = true;
        }

        var tiles = PlacedTilesParent?.transform;
        if (tiles is not null && GlowRenderer is not null)
            foreach (var tile in tiles.children.ToArray())
            {
                var glow = GameObject.Instantiate(GlowRenderer, tile);
                glow.transform.localPosition = Vector3.Zero;
                glow.transform.localRotation = 0f;
                glow.transform.localScale = GlowSpriteScale;
                glow.gameObject.SetActive(true);
            }

        PickRandomCompliment();
        generatedRandomCompliment = true;
        ShowCompliment(true);
        AimParticles();
        var sparks = still ? StillSparks : __particleSystem;

        while (true)
        {
            bool finished = animationTime >= total;
            float c = animationTime < halfTime
                ? Math.Clamp(animationTime / halfTime, 0f, 1f)
                : 1f - Math.Clamp((animationTime - halfTime) / halfTime, 0f, 1f);
            if (finished || still) c = 0f;
            // Read every frame: the window may change shape while the animation runs, and the cells with it.
            var fit = TileFit();
            SetTileScales(Vector3.Lerp(fit, fit * GameOverShrinkFactor, c));

            if (sparks is { isPlaying: false } particles) particles.Play();

            // One fade from bright to soft over the whole animation: the glow never flashes.
            float h = total > 0f ? Math.Clamp(animationTime / total, 0f, 1f) : 1f;
            if (camera is not null)
            {
                camera.glowScattering = still ? StillGlowScattering : 6f - 4f * h;
                camera.glowIntensity = still ? StillGlowIntensity : 6f - 5f * h;
            }

            if (finished)
            {
                // The last frame shows the end of the glow's fade before everything is put back.
                yield return null;
                break;
            }
            yield return WaitForEndOfFrame.Instance;
            animationTime += world.Time.deltaTime;
        }

        if (camera is not null && _sceneGlow is { } scene) (camera.glowEnabled, camera.glowIntensity, camera.glowScattering) = scene;
        _sceneGlow = null;
        // The still sparks stand for the animation only; moving ones have burnt out by now.
        StillSparks?.Stop(clear: true);
        board?.gameObject.SetActive(true);
        SetTileScales(TileFit());
        _afterGameOverAnimation = StartRoutine(HandleAfterGameOverAnimation());
    }

    /// <summary>The pause after the animation, then the save-to-gallery prompt.</summary>
    public IEnumerator HandleAfterGameOverAnimation()
    {
        yield return new WaitForSeconds(PauseAfterGameOverAnimation);
        generatedRandomCompliment = false;
        ShowCompliment(false);
        __canvasSaveToGallery?.SetActive(true);
    }

    /// <summary>After the save prompt: the rate prompt at its cadence, else straight on to the next game.</summary>
    public void HandleFinishedSaveGalleryMessage()
    {
        bool rated = GameModeConfig.Required.HasRated;
        int counter = AppMgr.Required.GameOverCounter;
        if (!rated && CadenceRemainder(counter, RateMeFrequency) == 0 && __canvasRateMe is not null)
        {
            __canvasRateMe.SetActive(true);
            return;
        }
        HandleFinishedRateMeMessage();
    }

    /// <summary>The next game, with an interstitial on its turn (asked for right after the restart).</summary>
    public void HandleFinishedRateMeMessage()
    {
        int frequency = ConfigMgr.Required.GameOversUntilInterstitialAd;
        int counter = AppMgr.Required.GameOverCounter;
        bool interstitialTurn = CadenceRemainder(counter, frequency) == 0;
        GamePlaysIncrementAndRestart();
        if (interstitialTurn) AdMgr.Required.ShowInterstitialAds();
    }

    /// <summary>Draws one compliment, once per animation.</summary>
    public void PickRandomCompliment()
    {
        if (generatedRandomCompliment || Compliments.Count == 0) return;
        CurrentCompliment = Compliments[world.Random.Range(0, Compliments.Count)];
    }

    /// <summary>
    /// The remainder of a game-over count by a cadence, the quotient truncated toward zero; a cadence of 0
    /// leaves the count itself, so only the first game is a turn.
    /// </summary>
    public static int CadenceRemainder(int counter, int frequency) => frequency == 0 ? counter : counter % frequency;

    /// <summary>
    /// After the cells were resized: while the game-over animation runs, its sparks rise from the board where
    /// it now lies (the tiles' scales it takes from the fit every frame).
    /// </summary>
    public void FollowResizedBoard()
    {
        if (_gameOverAnimation is { IsDone: false }) AimParticles();
    }

    private static Vector3 TileFit() => TilePlacementMgr.Required.GetTileScaleValueForBaord();

    private void SetTileScales(Vector3 scale)
    {
        if (PlacedTilesParent is null) return;
        foreach (var tile in PlacedTilesParent.transform.children) tile.localScale = scale;
    }

    private void ShowCompliment(bool visible)
    {
        if (__complimentText is null) return;
        __complimentText.text = visible ? CurrentCompliment : "";
        __complimentText.gameObject.SetActive(visible);
    }

    // The sparks rise from the whole picture: centred on the board, as wide as its shorter side.
    private void AimParticles()
    {
        var panel = GameBoardMgr.Required.GameBoardPanel;
        var camera = Camera.MainOf(world);
        if (panel is null || camera is null) return;
        var rect = panel.screenRect;
        foreach (var emitter in new[] { __particleSystem, StillSparks })
        {
            if (emitter is null) continue;
            emitter.transform.position = camera.ScreenToWorldPoint(rect.center);
            emitter.shapeRadius = MathF.Min(rect.width, rect.height) * 0.5f * camera.unitsPerPixel;
        }
    }

    // The next game goes through the level selector, which counts the restarts at one level. The menus select
    // the current level on the slider when a game starts; until they do, the current level stands selected.
    private void GamePlaysIncrementAndRestart()
    {
        var selector = __newGameScript;
        if (selector is null) return;
        var config = GameModeConfig.Required;
        if (selector.selectedGameMode is null
            && config.CurrentGameLevel >= 0 && config.CurrentGameLevel < config.DifferentGameModes.Count)
            selector.selectedGameMode = config.DifferentGameModes[config.CurrentGameLevel];
        selector.GamePlaysIncrementAndRestart();
    }

    private void PauseTimer() => Timer.Required.PauseTimer();

    private static void PlayGameOverSound()
    {
        var sound = SoundMgr.Required;
        sound.PlayAudioClip(sound.GameOverAudioClip);
    }

    private static int WildTilesUsedThisSession() => TilePickerMgr.Required.WildTilesUsedThisSession;

    private static int ColoredTilesUsedThisSession() => TilePickerMgr.Required.ColoredTilesUsedThisSession;
}
