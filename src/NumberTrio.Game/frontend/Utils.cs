using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The common dialogs, built from their templates and opened through the dialog stack, and the
/// device back key: close the top dialog, or else run the screen's own back action. Everything
/// here is skipped while no main scene (and so no dialog stack) exists.
/// </summary>
public static class Utils
{
    public const string CONFIRM = "Prefabs/confirm";
    public const string CONFIRM02 = "Prefabs/confirm02";
    public const string PAUSE = "Prefabs/pause";
    public const string ACTIVITY = "Prefabs/activity";
    public const string ADSIMULATOR = "Prefabs/ADSimulator";

    public static void ShowConfirm(Action? confirmCallFunc, string text, bool isID)
    {
        var confirm = Create<Confirm>(CONFIRM, out var manager);
        if (confirm is null) return;
        confirm.SetType(ConfirmType.OK);
        // Every caller passes a key: the text is always looked up.
        confirm.SetText(text, true);
        confirm.SetCallFunc(confirmCallFunc, null);
        manager!.show(confirm.Node, false);
    }

    public static void ShowConfirmOrCancel(Action? confirmCallFunc, Action? cancelConfirm, string text, bool isID)
    {
        var confirm = Create<Confirm>(CONFIRM, out var manager);
        if (confirm is null) return;
        confirm.SetType(ConfirmType.OkAndCancel);
        confirm.SetText(text, true);
        confirm.SetCallFunc(confirmCallFunc, cancelConfirm);
        manager!.show(confirm.Node, false);
    }

    /// <summary>Offers <paramref name="value"/> diamonds more for a video; the video pays them through the ad manager.</summary>
    public static void ShowVideoConfirm(int value, string txtID, ConfirmType type)
    {
        var confirm = Create<Confirm>(CONFIRM02, out var manager);
        if (confirm is null) return;
        confirm.SetText(txtID, true);
        confirm.SetValue(value);
        confirm.SetType(type);
        confirm.SetCallFunc(() => AdsManager.GetInstance().Play(AdType.MultiAwards, null, null, value, null), null);
        manager!.show(confirm.Node, false);
    }

    /// <summary>
    /// A purchase the purse cannot pay: the free-diamond offer opens, and a toast says why. The
    /// toast comes after the offer so that it is placed clear of the offer's buttons.
    /// </summary>
    public static void OfferDiamondsForLack()
    {
        if (AdmobAdsScript.instance is { } ads)
        {
            if (ads.RewardBox is { } box) box.Visible = true;
            ads.GetRewardedBtn();
        }
        ScreenPorts.Toasts?.Show("TXT_NO_50001", true);
    }

    public static Pause? ShowPause(int score, Action? homeCallFunc, Action? refreshCallFunc, Action? continueCallFunc)
    {
        var pause = Create<Pause>(PAUSE, out var manager);
        if (pause is null) return null;
        pause.OnClickHomeHandle = homeCallFunc;
        pause.OnClickRefreshHandle = refreshCallFunc;
        pause.OnClickContinueHandle = continueCallFunc;
        pause.SetScore(score);
        manager!.show(pause.Node, false);
        return pause;
    }

    /// <summary>Offers the sign-in dialog when a day's reward waits (never on the day of installation).</summary>
    public static void ShowLoginRewards()
    {
        if (GM.GetInstance().IsNewUser()) return;
        if (Array.IndexOf(LoginData.GetInstance().GetSignInData(), LoginData.DAY_WAITING) < 0) return;
        if (DialogManager.GetInstance() is not { } manager) return;
        if (manager.Stage.Templates.Instantiate(ACTIVITY) is not { } dialog) return;
        manager.show(dialog, true);
    }

    /// <summary>Opens the simulated ad window over <paramref name="simulator"/>.</summary>
    public static void ShowWinAds(ADSimulator simulator)
    {
        var view = Create<ADSimulatorView>(ADSIMULATOR, out var manager);
        if (view is null) return;
        view.Simulator = simulator;
        manager!.show(view.Node, false);
    }

    /// <summary>Called every frame by a full-screen page: the back key, released this frame, while the page is shown.</summary>
    public static void BackListener(Node activty, Action? action)
    {
        if (!activty.ActiveInHierarchy || activty.Stage is not { } stage) return;
        if (!stage.Input.WasKeyReleased(Key.Back)) return;
        // One release is one step back, however many screens and the stack listen in that frame.
        if (s_backStage == stage && s_backFrame == stage.FrameCount) return;
        s_backStage = stage;
        s_backFrame = stage.FrameCount;
        AndroidBack(action);
    }

    /// <summary>"Choose an option to go on.": the back key met a question that must be answered.</summary>
    public const string TXT_ANSWER_FIRST = "TXT_NO_50310";

    private static Stage? s_backStage;
    private static int s_backFrame;

    public static void AndroidBack(Action? action)
    {
        var manager = DialogManager.GetInstance();
        if (manager is not null && manager.IsShow())
        {
            if (!manager.isIgnoreBack()) manager.Close(null);
            else if (manager.TopAwaitsAnswer) ScreenPorts.Toasts?.Show(TXT_ANSWER_FIRST, true);
            return;
        }
        action?.Invoke();
    }

    public static void ExitGame() => Services.Device.Quit();

    private static T? Create<T>(string template, out DialogManager? manager) where T : class
    {
        manager = DialogManager.GetInstance();
        if (manager is null) return null;
        var node = manager.Stage.Templates.Instantiate(template);
        if (node?.GetBehaviour<T>() is { } behaviour) return behaviour;
        node?.Destroy();
        return null;
    }
}
