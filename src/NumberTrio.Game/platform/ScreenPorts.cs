using NumberTrio.Game.Ads;

namespace NumberTrio.Game.Platform;

/// <summary>The toast widget (`ToastManager.Show`) as the services reach it.</summary>
public interface IToasts
{
    /// <summary>With <paramref name="isID"/> the message is a localisation key, else plain text.</summary>
    void Show(string msg, bool isID);
}

/// <summary>The dialog stack and its common dialogs as the services reach them.</summary>
public interface IDialogs
{
    /// <summary>`Utils.ShowLoginRewards`: offers the sign-in dialog when a reward is waiting.</summary>
    void ShowLoginRewards();

    /// <summary>
    /// `Utils.ShowWinAds`: opens the simulated ad window ("Prefabs/ADSimulator", back key allowed)
    /// drawing <paramref name="simulator"/>. The view shows `m_count`, binds its close button to
    /// `OnClickClose` and calls `OnDestroy` when the dialog is destroyed.
    /// </summary>
    void ShowWinAds(ADSimulator simulator);

    /// <summary>`DialogManager.Close`: closes the top dialog, then runs the callback; no-op on an empty stack.</summary>
    void Close(Action? callfunc);

    /// <summary>
    /// Puts a layer shown elsewhere (an ad panel, an overlay, a guide mask) on top of the dialog
    /// stack: it draws above what is below it, and the back key, unless <paramref name="isIgnoreBack"/>,
    /// runs <paramref name="onClose"/>, which hides it. A layer <paramref name="ofPage"/> (a guide
    /// mask, a prop overlay) goes beneath the open dialogs.
    /// </summary>
    void ShowLayer(Engine.Scene.Node layer, bool isIgnoreBack, Action onClose, bool ofPage = false) { }

    /// <summary>Takes a layer out of the stack when its owner hides it.</summary>
    void RemoveLayer(Engine.Scene.Node layer) { }
}

/// <summary>A layout object that the ad adapters only show and hide (rate-us panel, reward box, ad-break notice).</summary>
public interface IPanelView
{
    bool Visible { get; set; }
}

/// <summary>
/// Where the services call into screens. The screens register themselves when they are created and
/// clear their entry when destroyed; while an entry is empty the request is skipped.
/// </summary>
public static class ScreenPorts
{
    public static IToasts? Toasts { get; set; }

    public static IDialogs? Dialogs
    {
        get => s_dialogs;
        set
        {
            s_dialogs = value;
            if (value is null) return;
            // Layers shown before the stack existed (a prompt of the ad adapters that opens during
            // the splash) join it now, in the order they were shown, if they still show.
            foreach (var (node, onClose, ignoreBack) in s_waitingLayers)
            {
                if (node.ActiveInHierarchy && !node.IsDestroyed) value.ShowLayer(node, ignoreBack, onClose);
            }
            s_waitingLayers.Clear();
        }
    }

    private static IDialogs? s_dialogs;
    private static readonly List<(NumberTrio.Engine.Scene.Node Node, Action OnClose, bool IgnoreBack)> s_waitingLayers = new();

    /// <summary>
    /// Puts a modal layer on the dialog stack, or, while there is no stack yet, as soon as one
    /// appears, so that the back key closes it before anything beneath it either way (or, with
    /// <paramref name="isIgnoreBack"/>, a question that must be answered holds the back key).
    /// </summary>
    public static void ShowLayerWhenReady(NumberTrio.Engine.Scene.Node node, Action onClose, bool isIgnoreBack = false)
    {
        if (s_dialogs is { } dialogs)
        {
            dialogs.ShowLayer(node, isIgnoreBack, onClose);
            return;
        }
        s_waitingLayers.RemoveAll(w => w.Node == node);
        s_waitingLayers.Add((node, onClose, isIgnoreBack));
    }

    /// <summary>Takes a layer off the stack, or out of the wait for one.</summary>
    public static void RemoveLayer(NumberTrio.Engine.Scene.Node node)
    {
        s_waitingLayers.RemoveAll(w => w.Node == node);
        s_dialogs?.RemoveLayer(node);
    }

    /// <summary>The open game-over dialog's `Finish.ReviveAfterAd` (placement "Revive_Ad").</summary>
    public static Action? ReviveAfterAd { get; set; }

    /// <summary>The open level-up dialog's `LevelUp.GetDoubleCoins` (placement "DoubleCoins").</summary>
    public static Action? GetDoubleCoins { get; set; }

    /// <summary>The open Game 01 bomb offer's `BombVideoEffect` (placement "BombReward").</summary>
    public static Action? BombVideoEffect { get; set; }

    /// <summary>Empties every entry; tests and scene teardown use it.</summary>
    public static void Clear()
    {
        Toasts = null;
        Dialogs = null;
        s_waitingLayers.Clear();
        ReviveAfterAd = null;
        GetDoubleCoins = null;
        BombVideoEffect = null;
    }
}
