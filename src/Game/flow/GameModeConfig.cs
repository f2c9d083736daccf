using System.Numerics;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>
/// The current level's settings, the fixed play settings, and the counters that outlive a game (swaps,
/// undos, the rated flag). Lives for the whole run; the counters are stored in the preferences.
/// </summary>
public sealed class GameModeConfig : PersistentController<GameModeConfig>
{
    public const string GameConfigKey = "GameConfig";
    public const string AvailableSwapsKey = "AvailableSwaps";
    public const string AvailableUndosKey = "AvailableUndos";
    public const string HasRatedKey = "HasRated";

    /// <summary>The longest board side a stored level may name.</summary>
    public const int MaxBoardSide = 12;

    /// <summary>Wild tiles in an opening hand: more at the hardest level, where the board is largest.</summary>
    public const int OpeningWildTiles = 2, OpeningWildTilesAllNighter = 4;

    /// <summary>The fewest cells a board may have: the start tile's and one for the player to fill.</summary>
    public const int MinBoardCells = 2;

    public Vector2 BoardSize;
    public int AvailableNonBWTiles = 4;
    public int AvailableBlackAndWhiteTiles = OpeningWildTiles;
    public int SuccessfulMovesBeforeSwap = 3;
    public int TotalAvailableSwaps = -1;
    public int TotalAvailableUndos = -1;
    public bool HasRated;
    // Owned tiles for the tile picker: the values a first start stores.
    public int AvaiablePickableWildTiles = 2;
    public int AvailablePickableColoredTiles = 5;
    public bool IsBiasedTilesOn;
    public float UnplacableTileAnimationTime = 1f;
    public int DefaultGameLevel;
    public int CurrentGameLevel;
    public float GameOverAnimationTime = 1.5f;
    public List<GameModeInfo> DifferentGameModes = new();

    /// <summary>Makes a level current and stores it at once.</summary>
    public void ChangeGameConfig(GameModeInfo info)
    {
        AvailableBlackAndWhiteTiles = info.gameType == GameModeInfo.GameMode.AllNighter ? OpeningWildTilesAllNighter : OpeningWildTiles;
        BoardSize = info.boardSize;
        IsBiasedTilesOn = info.biasedTiles;
        CurrentGameLevel = info.gameModeID;
        world.Prefs.SetString(GameConfigKey, info.ToJson());
        world.Prefs.Save();
    }

    /// <summary>
    /// Applies the stored level as it was stored, or the default level when none is stored. A stored level
    /// that cannot be read or played is replaced by the default level, which is stored in its place.
    /// </summary>
    public void LoadGameConfigFromPreferences()
    {
        GameModeInfo? level = null;
        if (world.Prefs.HasKey(GameConfigKey))
        {
            var text = world.Prefs.ReadString(GameConfigKey) ?? "";
            level = GameModeInfo.FromJson(text);
            if (level is null)
                world.Log.Error("The stored level could not be read; the default level is used.");
            else if (!IsPlayable(level))
            {
                world.Log.Error($"The stored level {level} cannot be played; the default level is used.");
                level = null;
            }
        }
        level ??= DefaultLevel();
        if (level is not null) ChangeGameConfig(level);
        else world.Log.Error("No levels are configured.");
    }

    /// <summary>Reads the swap count, the undo count and the rated flag again, in this order.</summary>
    public void LoadFromPreferences()
    {
        LoadAvaiableSwapCount();
        LoadAvaiableUndoCount();
        LoadHasRatedBool();
    }

    // A key holding another type is damaged data: it is logged and written again from memory, as if it were absent.
    public void LoadAvaiableSwapCount()
    {
        if (StoredInt(AvailableSwapsKey) is { } stored) TotalAvailableSwaps = stored;
        else SaveSwapsToDisk();
    }

    public void LoadAvaiableUndoCount()
    {
        if (StoredInt(AvailableUndosKey) is { } stored) TotalAvailableUndos = stored;
        else SaveUndosToDisk();
    }

    public void LoadHasRatedBool()
    {
        if (StoredInt(HasRatedKey, v => v is 0 or 1, "an int 0 or 1") is { } stored) HasRated = stored == 1;
        else SaveHasRatedToDisk();
    }

    // A negative count stands for unlimited: adding leaves it so, and only a positive count is decreased.
    // A limited count stays within 0..int.MaxValue, so no sum or overshoot can turn it into "unlimited".
    public void AddSwaps(int addBy)
    {
        if (TotalAvailableSwaps < 0) return;
        TotalAvailableSwaps = Limited((long)TotalAvailableSwaps + addBy);
        SaveSwapsToDisk();
    }

    public void RemoveSwaps(int removeBy)
    {
        if (TotalAvailableSwaps <= 0) return;
        TotalAvailableSwaps = Limited((long)TotalAvailableSwaps - removeBy);
        SaveSwapsToDisk();
    }

    public void AddUndos(int addBy)
    {
        if (TotalAvailableUndos < 0) return;
        TotalAvailableUndos = Limited((long)TotalAvailableUndos + addBy);
        SaveUndosToDisk();
    }

    public void RemoveUndos(int removeBy)
    {
        if (TotalAvailableUndos <= 0) return;
        TotalAvailableUndos = Limited((long)TotalAvailableUndos - removeBy);
        SaveUndosToDisk();
    }

    // The counters are written through at once: a spent swap or undo must stay spent after a crash or a kill.
    public void SaveSwapsToDisk()
    {
        world.Prefs.SetInt(AvailableSwapsKey, TotalAvailableSwaps);
        world.Prefs.Save();
    }

    public void SaveUndosToDisk()
    {
        world.Prefs.SetInt(AvailableUndosKey, TotalAvailableUndos);
        world.Prefs.Save();
        UpdateUndoUI();
    }

    public void SaveHasRatedToDisk()
    {
        world.Prefs.SetInt(HasRatedKey, HasRated ? 1 : 0);
        world.Prefs.Save();
    }

    public void SetHasRated(bool rated)
    {
        HasRated = rated;
        SaveHasRatedToDisk();
    }

    /// <summary>The undo control follows a limited count; while unlimited it keeps its label.</summary>
    public void UpdateUndoUI()
    {
        int n = TotalAvailableUndos;
        if (n > 0) MenuMgr.Instance?.SetUndoTextAndInteractability(true, "Undo (" + n + ")");
        else if (n == 0) MenuMgr.Instance?.SetUndoTextAndInteractability(false, "Undo (0)");
    }

    /// <summary>The swap control keeps the label of the layout.</summary>
    public void UpdateSwapUI() { }

    /// <summary>
    /// Whether a board of this many rows (x) and columns (y) can be built and played: whole numbers from 1 to
    /// <see cref="MaxBoardSide"/>, and at least <see cref="MinBoardCells"/> cells, since the start tile fills
    /// one. <see cref="MaxBoardSide"/> is the largest side whose cells stay big enough to see and tap in the
    /// smallest window, and its square takes fewer tiles than the deck holds.
    /// </summary>
    public static bool IsPlayableSize(Vector2 size) =>
        IsWholeSide(size.X) && IsWholeSide(size.Y) && size.X * size.Y >= MinBoardCells;

    private static bool IsWholeSide(float side) =>
        float.IsFinite(side) && side == MathF.Floor(side) && side >= 1f && side <= MaxBoardSide;

    /// <summary>A stored level is played only if it names one of the levels and a board that can be built.</summary>
    public bool IsPlayable(GameModeInfo level) =>
        IsPlayableSize(level.boardSize)
        && level.gameModeID >= 0 && level.gameModeID < DifferentGameModes.Count
        && Enum.IsDefined(level.gameType);

    private GameModeInfo? DefaultLevel() =>
        DefaultGameLevel >= 0 && DefaultGameLevel < DifferentGameModes.Count ? DifferentGameModes[DefaultGameLevel] : DifferentGameModes.FirstOrDefault();

    private int? StoredInt(string key, Func<int, bool>? allowed = null, string expected = "an int") =>
        world.Prefs.ReadInt(key, allowed, expected);

    private static int Limited(long count) => (int)Math.Clamp(count, 0L, int.MaxValue);
}
