using System.Runtime.ExceptionServices;
using NumberTrio.Engine;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The event bus through which the profile, the progress stores, the ad manager and the games tell the
/// screens that something changed. Handlers run synchronously in the order of attachment; a handler
/// may attach or detach handlers (its own or others') while an event is being raised.
/// </summary>
public static class GlobalEventHandle
{
    private static readonly HandlerList<Action<int, bool>> s_getDiamond = new();
    private static readonly HandlerList<Action<int>> s_consumeDiamond = new();
    private static readonly HandlerList<Action<bool>> s_addExp = new();
    private static readonly HandlerList<Action> s_doClickBottom = new();
    private static readonly HandlerList<Action> s_doGoHome = new();
    private static readonly HandlerList<Action<bool, IReadOnlyList<object>>> s_doUseProps = new();
    private static readonly HandlerList<Action> s_cancelProps = new();
    private static readonly HandlerList<Action<string, bool>> s_ads = new();
    private static readonly HandlerList<Action<string, int>> s_clickPageButton = new();
    private static readonly HandlerList<Action<int>> s_doRefreshCheckPoint = new();
    private static readonly HandlerList<Action<int>> s_refreshTask = new();
    private static readonly HandlerList<Action<int>> s_refreshAchive = new();
    private static readonly HandlerList<Action<string[]>> s_refreshMaxScore = new();
    private static readonly HandlerList<Action> s_transiformSkin = new();

    // How each event calls a handler, made with the type: a static lambda is made the first time
    // its line runs, which for the first diamond or level of a session was in the middle of a game.
    private static readonly Action<Action> s_call = static h => h();
    private static readonly Action<Action<int>, int> s_callInt = static (h, n) => h(n);
    private static readonly Action<Action<bool>, bool> s_callBool = static (h, b) => h(b);
    private static readonly Action<Action<int, bool>, (int Number, bool IsPlayAni)> s_callGetDiamond = static (h, a) => h(a.Number, a.IsPlayAni);
    private static readonly Action<Action<bool, IReadOnlyList<object>>, (bool IsDel, IReadOnlyList<object> Objs)> s_callUseProps = static (h, a) => h(a.IsDel, a.Objs);
    private static readonly Action<Action<string, bool>, (string Timer, bool IsEnd)> s_callAds = static (h, a) => h(a.Timer, a.IsEnd);
    private static readonly Action<Action<string, int>, (string Name, int Value)> s_callPageButton = static (h, a) => h(a.Name, a.Value);
    private static readonly Action<Action<string[]>, string[]> s_callScores = static (h, s) => h(s);

    /// <summary>Diamonds were added: the amount, and whether to fly them into the counter.</summary>
    public static event Action<int, bool> GetDiamondHandle { add => s_getDiamond.Add(value); remove => s_getDiamond.Remove(value); }

    /// <summary>Diamonds were spent.</summary>
    public static event Action<int> ConsumeDiamondHandle { add => s_consumeDiamond.Add(value); remove => s_consumeDiamond.Remove(value); }

    /// <summary>Experience changed; true when at least one level was gained.</summary>
    public static event Action<bool> AddExpHandle { add => s_addExp.Add(value); remove => s_addExp.Remove(value); }

    /// <summary>An unfinished daily task was tapped: go to the games.</summary>
    public static event Action DoClickBottom { add => s_doClickBottom.Add(value); remove => s_doClickBottom.Remove(value); }

    /// <summary>The player left a game for the home screen.</summary>
    public static event Action DoGoHome { add => s_doGoHome.Add(value); remove => s_doGoHome.Remove(value); }

    /// <summary>A game entered (false) or left (true) prop-targeting mode, with the screen objects to lift.</summary>
    public static event Action<bool, IReadOnlyList<object>> DoUseProps { add => s_doUseProps.Add(value); remove => s_doUseProps.Remove(value); }

    /// <summary>The player backed out of prop targeting (the back key on the overlay): the game drops the selected prop.</summary>
    public static event Action CancelProps { add => s_cancelProps.Add(value); remove => s_cancelProps.Remove(value); }

    /// <summary>Reward-ad cooldown tick: remaining "mm:ss", and true once a video can be watched again.</summary>
    public static event Action<string, bool> AdsHandle { add => s_ads.Add(value); remove => s_ads.Remove(value); }

    /// <summary>Switch the main screen to a page ("main", "Game01", "Game03", "G003", "G00103", "shop").</summary>
    public static event Action<string, int> OnClickPageButtonHandle { add => s_clickPageButton.Add(value); remove => s_clickPageButton.Remove(value); }

    /// <summary>The checkpoint list of a Game 03 level must be redrawn.</summary>
    public static event Action<int> DoRefreshCheckPoint { add => s_doRefreshCheckPoint.Add(value); remove => s_doRefreshCheckPoint.Remove(value); }

    /// <summary>A daily task changed (task id).</summary>
    public static event Action<int> OnRefreshTaskHandle { add => s_refreshTask.Add(value); remove => s_refreshTask.Remove(value); }

    /// <summary>An achievement counter changed (counter type).</summary>
    public static event Action<int> OnRefreshAchiveHandle { add => s_refreshAchive.Add(value); remove => s_refreshAchive.Remove(value); }

    /// <summary>A best score was raised: the three best scores as decimal text (Game 01, 02, 03).</summary>
    public static event Action<string[]> OnRefreshMaxScoreHandle { add => s_refreshMaxScore.Add(value); remove => s_refreshMaxScore.Remove(value); }

    /// <summary>The selected skin changed.</summary>
    public static event Action DoTransiformSkin { add => s_transiformSkin.Add(value); remove => s_transiformSkin.Remove(value); }

    public static void EmitGetDiamondHandle(int number, bool isPlayAni)
    {
        if (Held(new HeldEvent(HeldKind.GetDiamond, number, isPlayAni, null))) return;
        s_getDiamond.Raise(s_callGetDiamond, (number, isPlayAni));
    }

    public static void EmitConsumeDiamondHandle(int number)
    {
        if (Held(new HeldEvent(HeldKind.ConsumeDiamond, number, false, null))) return;
        s_consumeDiamond.Raise(s_callInt, number);
    }

    public static void EmitAddExpHandle(bool isLevelUp)
    {
        if (Held(new HeldEvent(HeldKind.AddExp, 0, isLevelUp, null))) return;
        s_addExp.Raise(s_callBool, isLevelUp);
    }

    public static void EmitDoClickBottom() => s_doClickBottom.Raise(s_call);

    public static void EmitDoGoHome() => s_doGoHome.Raise(s_call);

    public static void EmitDoUseProps(bool isDel, IReadOnlyList<object> objs) =>
        s_doUseProps.Raise(s_callUseProps, (isDel, objs));

    public static void EmitCancelProps() => s_cancelProps.Raise(s_call);

    public static void EmitAdsHandle(string timer, bool isEnd) => s_ads.Raise(s_callAds, (timer, isEnd));

    public static void EmitClickPageButtonHandle(string name, int value) =>
        s_clickPageButton.Raise(s_callPageButton, (name, value));

    public static void EmitDoRefreshCheckPoint(int lv) => s_doRefreshCheckPoint.Raise(s_callInt, lv);

    public static void EmitRefreshTaskHandle(int id)
    {
        if (Held(new HeldEvent(HeldKind.RefreshTask, id, false, null))) return;
        s_refreshTask.Raise(s_callInt, id);
    }

    public static void EmitRefreshAchiveHandle(int id)
    {
        if (Held(new HeldEvent(HeldKind.RefreshAchive, id, false, null))) return;
        s_refreshAchive.Raise(s_callInt, id);
    }

    /// <summary>Whether anything listens for new best scores: the texts for them are made only then.</summary>
    public static bool IsRefreshMaxScoreHeard => s_refreshMaxScore.Count > 0;

    public static void EmitRefreshMaxScoreHandle(string[] scores)
    {
        if (Held(new HeldEvent(HeldKind.RefreshMaxScore, 0, false, scores))) return;
        s_refreshMaxScore.Raise(s_callScores, scores);
    }

    // ---- Holding the news of a step until the step is whole ----

    private enum HeldKind : byte { GetDiamond, ConsumeDiamond, AddExp, RefreshTask, RefreshAchive, RefreshMaxScore }

    private readonly record struct HeldEvent(HeldKind Kind, int Number, bool Flag, string[]? Scores);

    // Room for the news of a long cascade step, so holding it never grows the lists mid-game.
    private static List<HeldEvent> s_held = new(64);
    private static List<HeldEvent> s_releasing = new(64);
    private static readonly NestedScopes s_holds = new();
    private static bool s_releaseRunning;

    /// <summary>
    /// Until the returned scope ends, the news of the profile and the progress stores (diamonds,
    /// experience, tasks, achievements, best scores) is kept back, then raised in order. A game step
    /// holds it for the length of its store batch, so that a handler (a level-up dialog, a screen
    /// redraw) runs only once the step is whole in the model and the save: one that throws can no
    /// longer leave half a step behind. Scopes nest; the outermost one releases.
    /// </summary>
    public static HoldScope Hold() => new(s_holds.Open());

    private static bool Held(in HeldEvent e)
    {
        if (s_holds.Depth == 0) return false;
        s_held.Add(e);
        return true;
    }

    private static void EndHold(long id)
    {
        if (!s_holds.Close(id) || s_holds.Depth > 0 || s_releaseRunning) return;
        s_releaseRunning = true;
        ExceptionDispatchInfo? first = null;
        try
        {
            // A handler may raise more news (or hold and release again): it joins the queue and is
            // raised in this loop, after what came before it.
            while (s_held.Count > 0)
            {
                (s_releasing, s_held) = (s_held, s_releasing);
                foreach (var e in s_releasing)
                {
                    try
                    {
                        Raise(e);
                    }
                    catch (Exception ex)
                    {
                        // Every handler still hears its news; the first fault is rethrown afterwards.
                        first ??= ExceptionDispatchInfo.Capture(ex);
                    }
                }
                s_releasing.Clear();
            }
        }
        finally
        {
            s_releaseRunning = false;
        }
        first?.Throw();
    }

    private static void Raise(in HeldEvent e)
    {
        switch (e.Kind)
        {
            case HeldKind.GetDiamond: EmitGetDiamondHandle(e.Number, e.Flag); break;
            case HeldKind.ConsumeDiamond: EmitConsumeDiamondHandle(e.Number); break;
            case HeldKind.AddExp: EmitAddExpHandle(e.Flag); break;
            case HeldKind.RefreshTask: EmitRefreshTaskHandle(e.Number); break;
            case HeldKind.RefreshAchive: EmitRefreshAchiveHandle(e.Number); break;
            case HeldKind.RefreshMaxScore: EmitRefreshMaxScoreHandle(e.Scores!); break;
        }
    }

    /// <summary>An open hold (a value, so a game step opens one without allocating); disposing it twice releases once.</summary>
    public readonly struct HoldScope : IDisposable
    {
        private readonly long m_id;

        internal HoldScope(long id) => m_id = id;

        public void Dispose()
        {
            if (m_id != 0) EndHold(m_id);
        }
    }

    /// <summary>Raised by <see cref="GM.SetLocalSkinID"/>.</summary>
    public static void EmitDoTransiformSkin() => s_transiformSkin.Raise(s_call);

    /// <summary>Detaches every handler.</summary>
    internal static void ResetForTests()
    {
        s_held.Clear();
        s_releasing.Clear();
        s_holds.Clear();
        s_releaseRunning = false;
        s_getDiamond.Clear();
        s_consumeDiamond.Clear();
        s_addExp.Clear();
        s_doClickBottom.Clear();
        s_doGoHome.Clear();
        s_doUseProps.Clear();
        s_cancelProps.Clear();
        s_ads.Clear();
        s_clickPageButton.Clear();
        s_doRefreshCheckPoint.Clear();
        s_refreshTask.Clear();
        s_refreshAchive.Clear();
        s_refreshMaxScore.Clear();
        s_transiformSkin.Clear();
    }
}
