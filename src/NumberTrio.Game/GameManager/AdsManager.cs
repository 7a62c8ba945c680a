using System.Globalization;
using Microsoft.Extensions.Logging;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.GameManager;

/// <summary>The purpose of a rewarded-video request; the value is what callers pass.</summary>
public enum AdType
{
    Stimulate = 0,
    GotoMainPage = 1,
    GetTask = 2,
    GetAchiev = 3,
    ResetLife = 4,
    MultiAwards = 5,
    UseProp = 6,
    Refresh = 7,
    Continue = 8,
    Finish = 9,
    ForceGround = 10,
    Skin = 11,
    ResetLife2 = 12,
}

/// <summary>
/// The one place through which screens ask for a rewarded video. It decides per purpose whether a
/// video is shown, which native channel serves it and which reward it grants itself, and it runs
/// the ten-minute cooldown of the free-diamond video.
/// </summary>
public sealed class AdsManager
{
    public const string KEY_PRE_VEDIO_TIME = "LocalData_PreVedioTime";
    public const string KEY_PRE_INSERT_TIME = "LocalData_PreInsertTime";
    public const int STIMULATE_COOLDOWN = 600;
    public const int TASK_STIMULATE = 100105;
    public const string TIMER_FORMAT = "{0:D2}:{1:D2}";

    private const long UNIX_EPOCH_TICKS = 621355968000000000;

    private static AdsManager? m_instance;
    private static ILogger Log => Services.Log(nameof(AdsManager));

    public float m_stimulateTimer;
    public long m_preVedioTime;
    private bool m_isWatch;
    public long m_preInsertTime;

    // The countdown text changes once a second; it is formatted then and reused every frame.
    private int m_shownRemaining = int.MinValue;
    private string m_timerText = "";

    public bool IsWatch => m_isWatch;

    public static AdsManager GetInstance() => m_instance ??= new AdsManager();

    public static void Initialize()
    {
        var manager = new AdsManager();
        m_instance = manager;
        manager.m_preVedioTime = manager.GetPreVedioTime();
        manager.m_preInsertTime = 0;
        manager.SaveInsertTime();
    }

    /// <summary>The per-frame cooldown tick: publishes the remaining time until the free video is back.</summary>
    public void Update()
    {
        if (m_isWatch) return;
        var elapsed = (float)(GetTimeStamp() - m_preVedioTime);
        m_stimulateTimer = elapsed;
        var remaining = (int)Math.Clamp(Math.Ceiling(STIMULATE_COOLDOWN - (double)elapsed), int.MinValue, int.MaxValue);
        if (remaining <= 0)
        {
            m_stimulateTimer = 0;
            m_isWatch = true;
        }
        GlobalEventHandle.EmitAdsHandle(TimerText(remaining), m_isWatch);
    }

    /// <summary>
    /// Asks for a video for <paramref name="type"/>. The outcome arrives through the actions, on the
    /// game thread, after this returns; any action may be null.
    /// </summary>
    public void Play(AdType type, Action? finishCallback, Action? cancelCallback, int awardValue, Action? unLoadCallfunc)
    {
        switch (type)
        {
            case AdType.Stimulate:
                if (!m_isWatch)
                {
                    ShowToast("TXT_NO_50013");
                    return;
                }
                ShowVideo(() =>
                {
                    m_isWatch = false;
                    SaveVedioTime();
                    GM.GetInstance().AddDiamond(awardValue, true);
                    TaskData.GetInstance().Add(TASK_STIMULATE, 1, true);
                }, null, unLoadCallfunc);
                return;
            case AdType.MultiAwards:
                ShowVideo(() =>
                {
                    GM.GetInstance().AddDiamond(awardValue, true);
                    finishCallback?.Invoke();
                }, cancelCallback, unLoadCallfunc);
                return;
            case AdType.Skin:
                ShowVideo(finishCallback, cancelCallback, unLoadCallfunc);
                return;
            case AdType.ResetLife or AdType.UseProp or AdType.ResetLife2:
                finishCallback?.Invoke();
                cancelCallback?.Invoke();
                return;
            case AdType.GotoMainPage or AdType.GetTask or AdType.GetAchiev or AdType.Refresh or AdType.Continue or AdType.Finish or AdType.ForceGround:
                finishCallback?.Invoke();
                return;
            default:
                return;
        }
    }

    public void RefreshRewardTime() => m_stimulateTimer = GetTimeStamp() - m_preVedioTime;

    /// <summary>The stored time of the last free video; 0 when none (or an unreadable one) is stored.</summary>
    public long GetPreVedioTime()
    {
        var text = Services.Store.GetString(KEY_PRE_VEDIO_TIME, "nil");
        if (text == "nil") return 0;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        Log.LogWarning("Stored value of {Key} is not a time stamp ({Text}); the free video is available", KEY_PRE_VEDIO_TIME, text);
        return 0;
    }

    public void SaveVedioTime()
    {
        m_preVedioTime = GetTimeStamp();
        Services.Store.SetString(KEY_PRE_VEDIO_TIME, m_preVedioTime.ToString(CultureInfo.InvariantCulture));
    }

    public void SaveInsertTime()
    {
        m_preInsertTime = GetTimeStamp();
        Services.Store.SetString(KEY_PRE_INSERT_TIME, m_preInsertTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Now, as whole seconds since 1970-01-01 00:00 UTC.</summary>
    public long GetTimeStamp() => (Services.Clock.Now.ToUniversalTime().Ticks - UNIX_EPOCH_TICKS) / TimeSpan.TicksPerSecond;

    internal static void ResetForTests() => m_instance = null;

    private static void ShowVideo(Action? complete, Action? cancel, Action? unLoadCallfunc)
    {
        if (AdsUtil.isRewardAdsLoaded()) AdsUtil.showRewardAds(complete, cancel);
        else if (AdsUtil.isRewardISAdsLoaded()) AdsUtil.showRewardISAds(complete, cancel);
        else
        {
            ShowToast("TXT_NO_50014");
            unLoadCallfunc?.Invoke();
        }
    }

    private static void ShowToast(string key) => ScreenPorts.Toasts?.Show(key, true);

    private string TimerText(int remaining)
    {
        // The frame that ends the cooldown (or a first start, long past it) shows 00:00, not a negative time.
        remaining = Math.Max(0, remaining);
        if (remaining != m_shownRemaining)
        {
            m_shownRemaining = remaining;
            m_timerText = string.Format(CultureInfo.InvariantCulture, TIMER_FORMAT, remaining / 60, remaining % 60);
        }
        return m_timerText;
    }
}
