using System.Globalization;
using NumberTrio.Desktop;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.FrameBench;

/// <summary>
/// The main scene with one of the progression pages open (achievements, tasks, sign-in, skins,
/// shop) over a player with rewards waiting and a toast every two seconds; the free video is ready
/// (its button calls for attention) or, with <c>countdown</c>, counting down in real seconds. The page opens during the warm-up, so the measured frames
/// are those of a page standing open.
/// </summary>
internal sealed class PageBench(string page, bool countdown) : IBenchScene
{
    private const int OpenFrame = 30;
    private const int ToastEvery = 120;
    private int m_frames;

    public static readonly string[] Pages = ["achive", "task", "activity", "skin", "shop", "stats"];

    public void Install(Stage stage)
    {
        var store = new KeyValueStore();
        Services.Store = store;
        Services.Audio = new SilentAudio();
        Services.Resources = new FileResources(AppContext.BaseDirectory);
        var now = DateTime.Now;
        store.SetString(GM.KEY_INIT_TIME, now.AddDays(-3).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.SetString("LocalData_Timer", now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.SetInt(GM.KEY_DIAMOND, 150);
        store.SetInt("LocalData_SerialLogin", 3);
        store.SetString("LocalData_LastLogin", now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.SetString("LocalData_SignData", "2,2,1,0,0,0,0");
        store.SetString("LocalData_Achive_2", "2,230,201,-2");
        store.SetString("LocalData_Task_100101", "-1,72,100101,-2");
        if (countdown)
        {
            // The free video was watched a minute ago: its countdown (in real seconds) runs through the measurement.
            long stamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60;
            store.SetString(AdsManager.KEY_PRE_VEDIO_TIME, stamp.ToString(CultureInfo.InvariantCulture));
        }
        GameBoot.Start(stage, new GameBootOptions { SkipSplash = true });
    }

    public void BeforeTick(Stage stage, int frame)
    {
        m_frames++;
        if (m_frames == OpenFrame) GlobalEventHandle.EmitClickPageButtonHandle(page, 0);
        if (m_frames > OpenFrame && m_frames % ToastEvery == 0) ToastManager.Show("TXT_NO_50013", true);
    }

    public IEnumerable<string> Describe()
    {
        yield return $"stage: the main scene with the page \"{page}\" open, the free video {(countdown ? "counting down" : "ready")} and a toast shown every 2 s";
        yield return $"open page: {MainScene.instance?.curBtnType ?? "none"}";
    }
}
