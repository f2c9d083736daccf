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

    public Vector2 BoardSize;
    public int AvailableNonBWTiles = 4;
    public int AvailableBlackAndWhiteTiles = 2;
    public int SuccessfulMovesBeforeSwap = 3;
    public int TotalAvailableSwaps = -1;
    public int TotalAvailableUndos = -1;
    public bool HasRated;
    public int AvaiablePickableWildTiles;
    public int AvailablePickableColoredTiles;
    public bool IsBiasedTilesOn;
    public float UnplacableTileAnimationTime = 1f;
    public int DefaultGameLevel;
    public int CurrentGameLevel;
    public float GameOverAnimationTime = 1.5f;
    public List<GameModeInfo> DifferentGameModes = new();

    /// <summary>Makes a level current and stores it at once.</summary>
    public void ChangeGameConfig(GameModeInfo info)
    {
        AvailableBlackAndWhiteTiles = info.gameType == GameModeInfo.GameMode.AllNighter ? 4 : 2;
        BoardSize = info.boardSize;
        IsBiasedTilesOn = info.biasedTiles;
        CurrentGameLevel = info.gameModeID;
        world.Prefs.SetString(GameConfigKey, info.ToJson());
        world.Prefs.Save();
    }

    /// <summary>Applies the stored level, or the default level when none is stored.</summary>
    public void LoadGameConfigFromPreferences()
    {
        if (world.Prefs.HasKey(GameConfigKey))
        {
            var stored = GameModeInfo.FromJson(world.Prefs.GetString(GameConfigKey));
            if (stored is null)
            {
                world.Log.Error("The stored level could not be read; the default level is used.");
                stored = DefaultLevel();
            }
            else if (!IsPlayableSize(stored.boardSize) && DefaultLevel() is { } fallback)
            {
                world.Log.Error($"The stored level has an unusable board size {stored.boardSize}; the default level's size is used.");
                stored.boardSize = fallback.boardSize;
            }
            if (stored is not null) ChangeGameConfig(stored);
            return;
        }
        var level = DefaultLevel();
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

    public void LoadAvaiableSwapCount()
    {
        if (!world.Prefs.HasKey(AvailableSwapsKey)) SaveSwapsToDisk();
        else TotalAvailableSwaps = world.Prefs.GetInt(AvailableSwapsKey);
    }

    public void LoadAvaiableUndoCount()
    {
        if (!world.Prefs.HasKey(AvailableUndosKey)) SaveUndosToDisk();
        else TotalAvailableUndos = world.Prefs.GetInt(AvailableUndosKey);
    }

    public void LoadHasRatedBool()
    {
        if (!world.Prefs.HasKey(HasRatedKey)) SaveHasRatedToDisk();
        else HasRated = world.Prefs.GetInt(HasRatedKey) == 1;
    }

    // A negative count stands for unlimited: adding leaves it so, and only a positive count is decreased.
    public void AddSwaps(int addBy)
    {
        if (TotalAvailableSwaps < 0) return;
        TotalAvailableSwaps += addBy;
        SaveSwapsToDisk();
    }

    public void RemoveSwaps(int removeBy)
    {
        if (TotalAvailableSwaps <= 0) return;
        TotalAvailableSwaps -= removeBy;
        SaveSwapsToDisk();
    }

    public void AddUndos(int addBy)
    {
        if (TotalAvailableUndos < 0) return;
        TotalAvailableUndos += addBy;
        SaveUndosToDisk();
    }

    public void RemoveUndos(int removeBy)
    {
        if (TotalAvailableUndos <= 0) return;
        TotalAvailableUndos -= removeBy;
        SaveUndosToDisk();
    }

    public void SaveSwapsToDisk() => world.Prefs.SetInt(AvailableSwapsKey, TotalAvailableSwaps);

    public void SaveUndosToDisk()
    {
        world.Prefs.SetInt(AvailableUndosKey, TotalAvailableUndos);
        UpdateUndoUI();
    }

    public void SaveHasRatedToDisk() => world.Prefs.SetInt(HasRatedKey, HasRated ? 1 : 0);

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

    private GameModeInfo? DefaultLevel() =>
        DefaultGameLevel >= 0 && DefaultGameLevel < DifferentGameModes.Count ? DifferentGameModes[DefaultGameLevel] : DifferentGameModes.FirstOrDefault();

    private static bool IsPlayableSize(Vector2 size) => (int)size.X >= 1 && (int)size.Y >= 1;
}
