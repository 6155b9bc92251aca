using System.Globalization;
using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>A board position: row 0 is the bottom row, column 0 the leftmost.</summary>
public sealed class CellPos
{
    public int r = -1;
    public int c = -1;

    // The text key is asked for far more often than a position moves.
    private string? cachedKey;
    private int cachedR;
    private int cachedC;

    public CellPos()
    {
    }

    public CellPos(int r, int c)
    {
        this.r = r;
        this.c = c;
    }

    /// <summary>Reads "r" and "c"; an absent key reads as 0.</summary>
    public CellPos(JsonNode? node)
    {
        r = LevelJson.Int(node, "r");
        c = LevelJson.Int(node, "c");
    }

    /// <summary>Decimal row, "_", decimal column (row 3, column 5 is "3_5").</summary>
    public string key
    {
        get
        {
            if (cachedKey is null || cachedR != r || cachedC != c)
            {
                cachedR = r;
                cachedC = c;
                cachedKey = MakeKey(r, c);
            }
            return cachedKey;
        }
    }

    public CellPos Clone() => new(r, c);

    public static string MakeKey(int r, int c) =>
        string.Create(CultureInfo.InvariantCulture, $"{r}_{c}");

    public override string ToString() => key;
}

/// <summary>One end of a teleport as stored on a cell.</summary>
public sealed class TeleportPos
{
    public int r = -1;
    public int c = -1;
    /// <summary>Board number, counted from 1.</summary>
    public int bn = -1;

    public TeleportPos()
    {
    }

    public TeleportPos(CellPos pos, int boardNumber)
    {
        r = pos.r;
        c = pos.c;
        bn = boardNumber;
    }

    public TeleportPos Clone() => new() { r = r, c = c, bn = bn };

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[r:{r}] [c:{c}] [bn:{bn}]");
}

/// <summary>A teleport of the level: a tile that falls into the from-cell comes out of the to-cell.</summary>
public sealed class TeleportData
{
    public int fromBoard;
    public CellPos fromPos = new();
    public int toBoard;
    public CellPos toPos = new();

    public TeleportData()
    {
    }

    public TeleportData(JsonNode? node)
    {
        fromBoard = LevelJson.Int(node, "fromBoard");
        fromPos = new CellPos(LevelJson.Int(node, "fromRow"), LevelJson.Int(node, "fromCol"));
        toBoard = LevelJson.Int(node, "toBoard");
        toPos = new CellPos(LevelJson.Int(node, "toRow"), LevelJson.Int(node, "toCol"));
    }

    public TeleportData Clone() => new() { fromBoard = fromBoard, fromPos = fromPos.Clone(), toBoard = toBoard, toPos = toPos.Clone() };
}
