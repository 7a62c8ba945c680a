using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The receiver of the native side's messages: it turns "the video was watched", "the video was
/// closed early" and "the share went through" into the actions the last request stored.
/// </summary>
public sealed class JavaInvokeCShape
{
    private static JavaInvokeCShape? m_instance;

    public Action? OnAdsComplateHandle;
    public Action? OnAdsCancelHandle;
    public Action? OnShareHandle;

    public JavaInvokeCShape()
    {
        m_instance = this;
    }

    public static JavaInvokeCShape GetInstance() => m_instance ?? new JavaInvokeCShape();

    /// <summary>Stores the pair of the request now running, replacing any earlier pair.</summary>
    public void SetAdsHandles(Action? finishCallback, Action? cancelCallback)
    {
        OnAdsComplateHandle = finishCallback;
        OnAdsCancelHandle = cancelCallback;
    }

    public void OnAdsComplateCallback(string channel)
    {
        // One request has one outcome: the pair is emptied before the action runs, so a repeated
        // or late message pays nothing, and an action that starts a new request keeps its new pair.
        var action = OnAdsComplateHandle;
        SetAdsHandles(null, null);
        action?.Invoke();
    }

    public void OnAdsCancelCallback(string channel)
    {
        var action = OnAdsCancelHandle;
        SetAdsHandles(null, null);
        action?.Invoke();
    }

    public void OnShareSuccess(string channel)
    {
        ScreenPorts.Toasts?.Show("share sucess", false);
        OnShareHandle?.Invoke();
    }

    /// <summary>
    /// Entry point of a native message addressed by method name. Unknown names are logged and
    /// ignored (false) rather than trusted.
    /// </summary>
    public bool ReceiveMessage(string methodName, string channel)
    {
        switch (methodName)
        {
            case nameof(OnAdsComplateCallback): OnAdsComplateCallback(channel); return true;
            case nameof(OnAdsCancelCallback): OnAdsCancelCallback(channel); return true;
            case nameof(OnShareSuccess): OnShareSuccess(channel); return true;
            default:
                Services.Log(nameof(JavaInvokeCShape)).LogWarning("Unknown native message {Method}", methodName);
                return false;
        }
    }

    internal static void ResetForTests() => m_instance = null;
}
