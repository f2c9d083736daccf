using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Flow;

/// <summary>One difficulty level: its number, kind, board size (rows x, columns y), biased dealing and name.</summary>
public sealed class GameModeInfo
{
    /// <summary>The kind of a level, from the gentlest to the longest.</summary>
    public enum GameMode
    {
        Easy = 0,
        StillEasy = 1,
        ALittleHarder = 2,
        Harder = 3,
        Hard = 4,
        VeryHard = 5,
        AllNighter = 6,
    }

    public int gameModeID;
    public GameMode gameType;
    public Vector2 boardSize;
    public bool biasedTiles;
    public string text = "";

    /// <summary>The stored form: members in the order gameModeID, gameType, boardSize {x, y}, biasedTiles, text.</summary>
    public string ToJson()
    {
        var node = new JsonObject
        {
            ["gameModeID"] = gameModeID,
            ["gameType"] = (int)gameType,
            ["boardSize"] = new JsonObject { ["x"] = boardSize.X, ["y"] = boardSize.Y },
            ["biasedTiles"] = biasedTiles,
            ["text"] = text,
        };
        return node.ToJsonString();
    }

    /// <summary>Reads the stored form; null when the text is not a level record.</summary>
    public static GameModeInfo? FromJson(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o) return null;
            var size = o["boardSize"] as JsonObject;
            return new GameModeInfo
            {
                gameModeID = o["gameModeID"]?.GetValue<int>() ?? 0,
                gameType = (GameMode)(o["gameType"]?.GetValue<int>() ?? 0),
                boardSize = new Vector2(size?["x"]?.GetValue<float>() ?? 0f, size?["y"]?.GetValue<float>() ?? 0f),
                biasedTiles = o["biasedTiles"]?.GetValue<bool>() ?? false,
                text = o["text"]?.GetValue<string>() ?? "",
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{gameModeID} {gameType} {boardSize.X}x{boardSize.Y} '{text}'");
}
