using System.Globalization;
using System.Text.Json;
using NumberTrio.Engine.Platform;

namespace NumberTrio.LinkSave;

public sealed record CheckPoint(int ID, int G003, int Next);

/// <summary>The level and checkpoint ids of the shipped Game 03 tables, in table order.</summary>
public sealed record LinkTables(IReadOnlyList<int> Levels, IReadOnlyList<CheckPoint> CheckPoints)
{
    public static LinkTables Load(string configDir)
    {
        using var levels = JsonDocument.Parse(File.ReadAllText(Path.Combine(configDir, "G003.json")));
        using var points = JsonDocument.Parse(File.ReadAllText(Path.Combine(configDir, "G00301.json")));
        return new LinkTables(
            levels.RootElement.EnumerateArray().Select(l => l.GetProperty("ID").GetInt32()).ToList(),
            points.RootElement.EnumerateArray().Select(c => new CheckPoint(c.GetProperty("ID").GetInt32(), c.GetProperty("G003").GetInt32(), c.GetProperty("Next").GetInt32())).ToList());
    }
}

/// <summary>
/// A player's Game 03 progress written as the game records it: each completed checkpoint raises
/// its level's record and the game's, and opens the level its successor lies in; the first level
/// is open from the start.
/// </summary>
public static class LinkProgress
{
    public static void Write(IKeyValueStore store, LinkTables tables, int upto, int diamonds, bool open, DateTime now)
    {
        using var batch = store.BeginBatch();
        store.SetInt("data", 0);
        store.SetString("LocalData_InitTime", now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.SetInt("LocalData_Diamond", diamonds);
        var records = tables.Levels.ToDictionary(l => l, _ => -1);
        if (tables.Levels.Count > 0) records[tables.Levels[0]] = 0;
        var top = 0;
        foreach (var cp in tables.CheckPoints)
        {
            if (upto == 0 || cp.ID >= upto) break;
            top = Math.Max(top, cp.ID);
            records[cp.G003] = Math.Max(records[cp.G003], cp.ID);
            var next = tables.CheckPoints.FirstOrDefault(c => c.ID == cp.Next);
            if (next is not null && next.G003 != cp.G003 && records[next.G003] == -1) records[next.G003] = 0;
        }
        foreach (var (lv, record) in records)
        {
            if (record != -1) store.SetString("LocalData_G003_Record_Score_" + lv.ToString(CultureInfo.InvariantCulture), record.ToString(CultureInfo.InvariantCulture));
        }
        store.SetString("LocalData_Record_Score", "0,0," + top.ToString(CultureInfo.InvariantCulture));
        if (!open) return;
        // The board of that checkpoint was open when the app closed: the host shows it again.
        store.SetInt("LocalData_GameId", 3);
        store.SetString("LocalData_OldScore", "0,0," + upto.ToString(CultureInfo.InvariantCulture));
    }
}
