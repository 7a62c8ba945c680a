using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>One open dialog: the mask that holds it, the dialog, and whether the back key must leave it open.</summary>
public readonly record struct DialogData(Node parent, Node child, bool isIgnoreBack);

/// <summary>
/// The stack of modal windows. Each dialog is put into a fresh mask (a dimming layer that swallows
/// taps), pops in, and is closed strictly from the top, without a closing animation.
/// </summary>
public sealed class DialogManager : Behaviour
{
    public const string MASK = "Prefabs/mask";

    private static DialogManager? s_instance;
    private readonly Port m_port;

    public readonly Stack<DialogData> m_childs = new();
    public string m_prefab_mask = MASK;
    public Node? m_parent;

    public DialogManager()
    {
        m_port = new Port(this);
    }

    public static DialogManager? Instance => s_instance;

    public static DialogManager? GetInstance() => s_instance;

    protected override void Awake()
    {
        s_instance = this;
        ScreenPorts.Dialogs = m_port;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (ScreenPorts.Dialogs == m_port) ScreenPorts.Dialogs = null;
    }

    /// <summary>Opens an already created dialog on top of the others.</summary>
    public void show(Node obj, bool isIgnoreBack)
    {
        var parent = m_parent ?? Node;
        var mask = Stage.Templates.Instantiate(m_prefab_mask) ?? new Node("mask");
        mask.LocalPosition = Vector2.Zero;
        parent.AddChild(mask);
        mask.LocalPosition = Vector2.Zero;
        obj.SetParent(mask, worldPositionStays: false);
        obj.LocalScale = new Vector2(0.5f, 0.5f);
        // Dialogs answer while boards are frozen, so they play on unscaled time.
        Stage.Tweens.Sequence()
            .Append(obj.ScaleTo(1.1f, 0.2f))
            .Append(obj.ScaleTo(1f, 0.1f).SetEase(Ease.InOutBack))
            .SetTarget(mask)
            .SetUnscaled();
        if (mask.GetBehaviour<DialogMask>() is { } dim) dim.FadeIn();
        m_childs.Push(new DialogData(mask, obj, isIgnoreBack));
        AudioManager.GetInstance().PlayEffect("sound_eff_popup");
    }

    /// <summary>Closes the top dialog, then runs <paramref name="callfunc"/>; with no dialog open nothing runs.</summary>
    public void Close(Action? callfunc)
    {
        if (m_childs.Count == 0) return;
        var top = m_childs.Pop();
        top.child.KillTweens();
        top.parent.KillTweens();
        top.parent.Destroy();
        callfunc?.Invoke();
    }

    public bool IsShow() => m_childs.Count > 0;

    public bool isIgnoreBack() => m_childs.Count > 0 && m_childs.Peek().isIgnoreBack;

    /// <summary>The dialog on top, or null.</summary>
    public Node? Top => m_childs.Count > 0 ? m_childs.Peek().child : null;

    public int Count => m_childs.Count;

    internal static void ResetForTests() => s_instance = null;

    /// <summary>The dialog stack and its common dialogs as the services reach them.</summary>
    private sealed class Port(DialogManager owner) : IDialogs
    {
        public void ShowLoginRewards() => Utils.ShowLoginRewards();

        public void ShowWinAds(ADSimulator simulator) => Utils.ShowWinAds(simulator);

        public void Close(Action? callfunc) => owner.Close(callfunc);
    }
}
