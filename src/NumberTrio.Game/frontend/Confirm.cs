/*
 * Works on labels and buttons held in nullable fields and skips those that are null, so one
 * behaviour serves windows with different parts. Text and value reach their labels at once, while
 * the type is stored and turned into visible buttons by ApplyType, from Awake or from SetType on
 * an active node. A click closes through DialogManager, then runs the stored handler.
 */
using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Frontend;

public enum ConfirmType
{
    OK = 0,
    OkAndCancel = 1,
    VEDIO = 2,
    VEDIO2 = 3,
}

/// <summary>
/// The confirmation dialog ("Prefabs/confirm") and the video offer ("Prefabs/confirm02"): a
/// message, an optional number, and the buttons its type shows. Both buttons close the dialog
/// before running their handler, so a dialog the handler opens stays open.
/// </summary>
public sealed class Confirm : Behaviour
{
    public Action? m_onClickOkHandle;
    public Action? m_onClickCancelHandle;
    public Label? m_txt_content;
    public Label? m_txt_value;
    public Node? m_btn_ok;
    public Node? m_btn_cancel;
    public Node? m_btn_confirm;
    public Node? m_btn_vedio;
    public ConfirmType m_type = ConfirmType.OkAndCancel;

    public void SetType(ConfirmType type)
    {
        m_type = type;
        if (Node?.ActiveInHierarchy == true) ApplyType();
    }

    public void SetText(string txt, bool isID)
    {
        if (m_txt_content is null) return;
        // A label with a LanguageLabel is changed through it, for IDs and plain text alike;
        // without one, an ID is looked up just once, here.
        var binding = m_txt_content.GetBehaviour<LanguageLabel>();
        if (isID && binding is not null) binding.SetText(txt);
        else if (binding is not null) binding.SetPlainText(txt);
        else m_txt_content.Text = isID ? Language.GetText(txt) : txt;
        if (Language.GetFont() is { } font) m_txt_content.Font = font;
    }

    public void SetValue(int value)
    {
        if (m_txt_value is not null) m_txt_value.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces both handlers together; a null one leaves its button only closing the dialog.
    /// </summary>
    public void SetCallFunc(Action? okCallFunc, Action? cancelCallFunc)
    {
        m_onClickOkHandle = okCallFunc;
        m_onClickCancelHandle = cancelCallFunc;
    }

    protected override void Awake() => ApplyType();

    public void OnClickOk()
    {
        DialogManager.GetInstance()?.Close(null);
        m_onClickOkHandle?.Invoke();
    }

    public void OnClickCancel()
    {
        DialogManager.GetInstance()?.Close(null);
        m_onClickCancelHandle?.Invoke();
    }

    /// <summary>
    /// Sets each button both ways, so a type change also hides the old ones: VEDIO shows
    /// m_btn_vedio and m_btn_cancel, VEDIO2 the same pair as OkAndCancel.
    /// </summary>
    private void ApplyType()
    {
        m_btn_confirm?.SetActive(m_type == ConfirmType.OK);
        m_btn_ok?.SetActive(m_type is ConfirmType.OkAndCancel or ConfirmType.VEDIO2);
        m_btn_cancel?.SetActive(m_type is ConfirmType.OkAndCancel or ConfirmType.VEDIO or ConfirmType.VEDIO2);
        m_btn_vedio?.SetActive(m_type == ConfirmType.VEDIO);
    }
}
