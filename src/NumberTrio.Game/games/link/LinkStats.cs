/*
 * Turns the saved Game 03 progress and best times into figures for the stats page, and shows one
 * level's times in a dialog. Write takes its figures from Levels, which merges the level record
 * held by GM with the board times held by PlayStats, and gives each level's row a callback into
 * LinkTimes.Open. Open creates the dialog, fills it through Load and only then shows it. Load asks
 * Levels and CheckPoints afresh, so the dialog shows the data as it stands at that moment. A board
 * is known by its position in the CheckPoints list, which ties counts, board numbers and grid
 * cells together.
 */
using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Progression;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// Game 03 on the stats page: boards solved, hints, time played, and a row per level with the
/// boards done there and its fastest solve; a row opens the level's best time of every board
/// (<see cref="LinkTimes"/>). Boards done count from the level records, so progress made before
/// times were kept shows too; their times read "–".
/// </summary>
public static class LinkStats
{
    public const string TXT_SOLVED = "TXT_NO_31806";
    public const string TXT_HINTS = "TXT_NO_31807";
    public const string TXT_NOTHING_SOLVED = "TXT_NO_31812";
    public const string TXT_FASTEST = "TXT_NO_31813";
    public const string TXT_LEVELS = "TXT_NO_31815";

    /// <summary>One level's figures: boards done, boards in it, and its fastest solve in tenths (null when none was timed).</summary>
    public readonly record struct LevelFigures(TG003 Level, int Solved, int Count, int? Fastest);

    public static List<LevelFigures> Levels()
    {
        var stats = PlayStats.GetInstance();
        var gm = GM.GetInstance();
        var levels = new List<LevelFigures>();
        foreach (var level in Configs.TG003.Values)
        {
            var boards = CheckPoints(level.ID);
            // A record that matches no board, such as 0 for a level that is open but unplayed,
            // makes FindIndex return −1, so the count becomes 0; a record naming the third board
            // gives 2 + 1 = 3.
            var record = gm.GetG003ScoreRecord(level.ID);
            // Boards open in order, so the level record's place among them is how many are done.
            var solved = boards.FindIndex(b => b.ID == record) + 1;
            int? fastest = null;
            foreach (var board in boards)
            {
                if (stats.BestTime(board.ID) is not { } t) continue;
                // A timed board was solved, so it can raise the count past the record: with the
                // record at board 3 and a time on board 5, solved becomes 5. It never lowers it.
                solved = Math.Max(solved, boards.IndexOf(board) + 1);
                fastest = fastest is { } f ? Math.Min(f, t) : t;
            }
            levels.Add(new LevelFigures(level, solved, boards.Count, fastest));
        }
        return levels;
    }

    /// <summary>
    /// Keeps the table's order, which callers rely on: the index in this list plus one is the board
    /// number. An unknown level gives an empty list.
    /// </summary>
    public static List<TG00301> CheckPoints(int levelId) => Configs.TG00301.Values.Where(c => c.G003 == levelId).ToList();

    public static void Write(StatsSheet sheet)
    {
        var record = sheet.Stats.Get(M00301.GAME_ID);
        var levels = Levels();
        var solved = levels.Sum(l => l.Solved);
        // The message replaces the whole page only when nothing was solved, played, timed or
        // hinted; a board played but not solved still gets the full page, with 0 solved.
        if (solved == 0 && record is { Played: 0, Seconds: 0, Hints: 0 })
        {
            sheet.Message(TXT_NOTHING_SOLVED);
            return;
        }
        sheet.Line(TXT_SOLVED, string.Create(CultureInfo.InvariantCulture, $"{LocalFormat.Number(solved)} / {LocalFormat.Number(levels.Sum(l => l.Count))}"));
        sheet.Line(TXT_HINTS, LocalFormat.Number(record.Hints));
        sheet.Line("TXT_NO_31805", LocalFormat.Duration(record.Seconds));
        sheet.Heading(TXT_LEVELS);
        foreach (var level in levels)
        {
            // Declared inside the loop so that each row's callback captures its own level id.
            var id = level.Level.ID;
            sheet.Row("level" + id.ToString(CultureInfo.InvariantCulture), level.Level.Lang,
                string.Create(CultureInfo.InvariantCulture, $"{level.Solved} / {level.Count}"),
                level.Fastest is null ? null : TXT_FASTEST,
                level.Fastest is { } t ? LocalFormat.Clock(t) : null,
                () => LinkTimes.Open(sheet.Stage, id));
        }
    }
}

/// <summary>
/// The best time of every board of one level ("Prefabs/statsTimes"): a grid in board order; a board
/// done before times were kept shows "✓", one not done yet "–".
/// </summary>
public sealed class LinkTimes : Behaviour
{
    public const string PREFAB = "Prefabs/statsTimes";
    public const string TXT_TITLE = "TXT_NO_31814";
    public const string TXT_NOTE = "TXT_NO_31816";
    public const int COLUMNS = 5;
    public const int ROWS = 6;
    public const string SOLVED_UNTIMED = "✓";

    public Label m_level = null!;
    /// <summary>
    /// Build adds the cells row by row, so index i here is board i of the level; Load depends on
    /// that order.
    /// </summary>
    public readonly List<(Label Number, Label Time, Image Cell)> m_cells = new();
    /// <summary>
    /// Set by Load, so that Start does not replace a level already chosen with the first one.
    /// </summary>
    private bool m_loaded;

    public int LevelId { get; private set; }

    public static void Open(Stage stage, int levelId)
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        if (DialogManager.GetInstance() is not { } manager) return;
        if (stage.Templates.Instantiate<LinkTimes>(PREFAB) is not { } dialog) return;
        dialog.Load(levelId);
        manager.show(dialog.Node, false);
    }

    protected override void Start()
    {
        if (!m_loaded && Configs.TG003.Values.FirstOrDefault() is { } first) Load(first.ID);
    }

    public void Load(int levelId)
    {
        m_loaded = true;
        LevelId = levelId;
        // An unknown level gives a default value with a null Level and Solved 0: the title stays
        // as it was and, with no boards, every cell is hidden.
        var figures = LinkStats.Levels().FirstOrDefault(l => l.Level.ID == levelId);
        if (figures.Level is { } level) m_level.GetBehaviour<LanguageLabel>()?.SetText(level.Lang);
        var boards = LinkStats.CheckPoints(levelId);
        var stats = PlayStats.GetInstance();
        // Runs over the cells, not the boards: a level of 12 boards fills cells 0 to 11 and hides
        // the other 18 of the 30.
        for (var i = 0; i < m_cells.Count; i++)
        {
            var (number, time, cell) = m_cells[i];
            var shown = i < boards.Count;
            cell.SetActive(shown);
            if (!shown) continue;
            number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            var best = stats.BestTime(boards[i].ID);
            // A recorded time wins; without one the position decides. With Solved at 3, untimed
            // cells 0 to 2 show the tick and later ones the dash.
            time.Text = best is { } t ? LocalFormat.Clock(t) : i < figures.Solved ? SOLVED_UNTIMED : LocalFormat.NONE;
        }
    }

    public void OnClickClose()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        DialogManager.GetInstance()?.Close(null);
    }

    public static Node Build()
    {
        var dialog = new LinkTimes();
        const float cellW = 104f, cellH = 84f, gap = 8f;
        // Six rows of 84 and five gaps of 8 make 544, so the panel is 814 high; a change to ROWS
        // or the cell size carries through to both.
        float gridH = (ROWS * cellH) + ((ROWS - 1) * gap);
        float height = 130f + 60f + gridH + 80f;
        var panel = DialogLayouts.Frame("statsTimes", height, TXT_TITLE, dialog.OnClickClose, ThemeRole.Secondary);
        float top = (height * 0.5f) - 80f;
        dialog.m_level = Ui.Text("txt_level", "TXT_NO_40301", 30f, ThemeRole.TextDark, 520f, 50f).At(0f, top - 30f);
        panel.AddChild(dialog.m_level);
        float gridTop = top - 70f;
        for (var r = 0; r < ROWS; r++)
        {
            for (var c = 0; c < COLUMNS; c++)
            {
                // Centres the columns on x = 0: with five columns a step of 112 gives −224, −112,
                // 0, 112 and 224.
                float x = (c - ((COLUMNS - 1) * 0.5f)) * (cellW + gap);
                float y = gridTop - (cellH * 0.5f) - (r * (cellH + gap));
                var cell = Ui.Box("cell" + ((r * COLUMNS) + c), cellW, cellH, ThemeRole.PanelInset, 18f).At(x, y);
                cell.Touchable = Touchable.Disabled;
                var number = Ui.Number("number", 20f, ThemeRole.TextSoft, cellW - 12f).At(0f, 20f);
                var time = Ui.Number("time", 26f, ThemeRole.TextDark, cellW - 12f).At(0f, -14f);
                cell.AddChild(number);
                cell.AddChild(time);
                panel.AddChild(cell);
                dialog.m_cells.Add((number, time, cell));
            }
        }
        panel.AddChild(Ui.Text("txt_note", TXT_NOTE, 24f, ThemeRole.TextSoft, 520f, 60f, TextAlign.MiddleCenter, wrap: true)
            .At(0f, -(height * 0.5f) + 50f));
        panel.AddBehaviour(dialog);
        return panel;
    }
}
