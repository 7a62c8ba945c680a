using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The process-wide clock: counts play time, ticks the reward-ad manager and, once a whole day has
/// passed since its reference moment, runs the daily reset.
/// </summary>
public sealed class GlobalTimer
{
    public const string KEY_TIMER = "LocalData_Timer";

    private static GlobalTimer? m_instance;
    private static ILogger Log => Services.Log(nameof(GlobalTimer));

    private readonly HandlerList<Action> m_refreshHandle = new();

    public float m_gameTotalTime;
    public float m_gameMiniTime;
    public DateTime m_saveTimer;

    /// <summary>Raised after each daily reset; the daily tasks screen redraws on it.</summary>
    public event Action RefreshHandle { add => m_refreshHandle.Add(value); remove => m_refreshHandle.Remove(value); }

    public static GlobalTimer GetInstance() => m_instance ??= new GlobalTimer();

    public static void Initialize()
    {
        var timer = new GlobalTimer();
        m_instance = timer;
        timer.m_saveTimer = timer.GetLocalTime();
        timer.SaveTime();
    }

    /// <summary>00:00 of the date stored at the last start or reset; now when none is stored.</summary>
    public DateTime GetLocalTime() =>
        StoredText.DateOrNow(Services.Store.GetString(KEY_TIMER, "-1"), Services.Clock.Now, KEY_TIMER, Log);

    public void SaveTime() => Services.Store.SetString(KEY_TIMER, StoredText.Date(Services.Clock.Now));

    /// <summary>The per-frame step; <paramref name="dt"/> is the frame's duration in seconds.</summary>
    public void Update(float dt)
    {
        if (GM.GetInstance().m_gameId != 0) m_gameMiniTime += dt;
        m_gameTotalTime += dt;
        AdsManager.GetInstance().Update();

        var now = Services.Clock.Now;
        // Whole days, truncated toward zero: a clock set back a day or more also starts a new day.
        if ((now - m_saveTimer).Days == 0) return;

        // One commit for the whole reset, so a crash in the middle never leaves today's date stored
        // with yesterday's tasks.
        using (Services.Store.BeginBatch())
        {
            m_saveTimer = now;
            SaveTime();
            TaskData.GetInstance().Reset();
            m_refreshHandle.Raise(static h => h());
            LoginData.GetInstance().RunSerialDay();
            // The notification dots follow the reset: the achievement dot, then the task dot (hooks that are unset while no dots exist).
            AchiveData.CheckDot?.Invoke();
            TaskData.CheckDot?.Invoke();
            // A new day noticed before the main scene exists (during the splash) is offered once it does.
            if (ScreenPorts.Dialogs is { } dialogs) dialogs.ShowLoginRewards();
            else LoginData.GetInstance().OfferPending = true;
            GM.GetInstance().ResetSkinFreeTime();
            GM.GetInstance().ResetFirstShare(0);
        }
    }

    public void TrackTotalTime()
    {
        if (m_gameTotalTime <= 0) return;
        Log.LogInformation("Total Time:{Seconds}", m_gameTotalTime);
        m_gameTotalTime = 0;
    }

    public void TrackMiniTime()
    {
        if (m_gameMiniTime <= 0) return;
        Log.LogInformation("Mini Time:{Seconds}", m_gameMiniTime);
        m_gameMiniTime = 0;
    }

    internal static void ResetForTests() => m_instance = null;
}
