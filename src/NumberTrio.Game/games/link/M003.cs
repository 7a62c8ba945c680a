using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// Game 03 progress over levels and checkpoints: which are open, how far the player has come, and
/// the recording of a solved checkpoint. The level records live in the profile; this model only
/// caches them for the select screen, whose item callbacks live beside it in the other half of
/// this partial class.
/// </summary>
public sealed partial class M003
{
    public const int CHECK_POINT_ROW = 4;
    public const int CHECK_POINT_CELL_WIDTH = 150;
    public const int CHECK_POINT_CELL_HEIGHT = 150;
    public const int LV_CELL_HEIGHT = 150;
    /// <summary>The first level, open from the first start.</summary>
    public const int FIRST_LV = 301;

    private static M003? m_instance;
    private readonly IGameServices m_services;

    public OrderedDictionary<string, TG003> m_config_G003 = new();
    public OrderedDictionary<string, TG00301> m_config_G00301 = new();
    public readonly Dictionary<string, int> m_lv_score = new();

    public M003(IGameServices? services = null)
    {
        m_instance = this;
        m_services = services ?? ProfileServices.Instance;
    }

    public static M003 GetInstance() => m_instance ?? throw new InvalidOperationException("The Game 03 select screen is not loaded.");

    /// <summary>When the select screen is first shown: opens the first level and reads the records.</summary>
    public void Start()
    {
        m_services.SaveG003ScoreRecord(FIRST_LV, 0);
        m_config_G003 = Configs.TG003;
        m_config_G00301 = Configs.TG00301;
        LoadScore();
    }

    public void LoadScore()
    {
        m_lv_score.Clear();
        foreach (var lv in m_config_G003.Values) m_lv_score[Configs.Key(lv.ID)] = m_services.GetG003ScoreRecord(lv.ID);
    }

    public List<string> GetcheckPointByLv(int lv)
    {
        var keys = new List<string>();
        foreach (var (key, cp) in m_config_G00301)
        {
            if (cp.G003 == lv) keys.Add(key);
        }
        return keys;
    }

    /// <summary>Asks the main scene to open the board of checkpoint <paramref name="idx"/>; an unknown key is ignored.</summary>
    public void StartNewGame(string idx)
    {
        if (!m_config_G00301.TryGetValue(idx, out var cp)) return;
        m_services.EmitClickPageButtonHandle("Game03", cp.ID);
    }

    public void UnlockLv(int lv) => m_services.SaveG003ScoreRecord(lv, 0);

    public int GetCheckPointCount(int lv) => lv == 0 ? m_config_G00301.Count : GetcheckPointByLv(lv).Count;

    public int GetLvCount() => m_config_G003.Count;

    public int GetRow(int index) => index / CHECK_POINT_ROW;

    public int GetCol(int index) => index % CHECK_POINT_ROW;

    public int GetGameBoxHeightEx(int lv) =>
        (((GetCheckPointCount(lv) + CHECK_POINT_ROW - 1) / CHECK_POINT_ROW) + 1) * CHECK_POINT_CELL_HEIGHT;

    public int GetLvBoxHeight() => GetLvCount() * LV_CELL_HEIGHT;

    /// <summary>The level record from the cache: −1 locked, 0 open, else the highest checkpoint done.</summary>
    public int GetLvRecord(int lv) => m_lv_score.GetValueOrDefault(Configs.Key(lv), -1);

    public bool IsLvOpen(int lv) => GetLvRecord(lv) != -1;

    /// <summary>Completed checkpoints stay open, and so does the one after the highest; in a fresh level its first.</summary>
    public bool IsCheckPointOpen(int lv, string key)
    {
        var record = GetLvRecord(lv);
        if (record == -1 || !m_config_G00301.TryGetValue(key, out var cp)) return false;
        if (cp.ID <= record + 1) return true;
        if (record != 0) return false;
        var keys = GetcheckPointByLv(lv);
        return keys.Count > 0 && keys[0] == key;
    }

    /// <summary>The 1-based position of the level's record among its checkpoints; 0 when none is done.</summary>
    public int GetLvProgress(int lv)
    {
        var record = Configs.Key(GetLvRecord(lv));
        return GetcheckPointByLv(lv).IndexOf(record) + 1;
    }

    /// <summary>
    /// Records a solved checkpoint: the Game 03 record, its level's record, and the next level's
    /// opening when the following checkpoint lies in another level, and the solve in the stats, in
    /// one commit. A <c>Next</c> that names no checkpoint is the end of the game.
    /// </summary>
    /// <param name="seconds">How long the solve took; the board's best time in the stats when it is the fastest.</param>
    public static void RecordCompleted(IGameServices services, TG00301 checkPoint, IReadOnlyDictionary<string, TG00301> table, float seconds = -1f)
    {
        using (services.BeginBatch())
        {
            services.RecordSolved(M00301.GAME_ID, checkPoint.ID, seconds);
            services.SaveScoreRecord(3, checkPoint.ID);
            services.SaveG003ScoreRecord(checkPoint.G003, checkPoint.ID);
            if (table.TryGetValue(Configs.Key(checkPoint.Next), out var next) && next.G003 != checkPoint.G003)
                services.SaveG003ScoreRecord(next.G003, 0);
        }
    }
}
