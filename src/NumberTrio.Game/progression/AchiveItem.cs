/*
 * Draws one achievement row from two sources: the counter that AchiveData holds for the row's
 * type, and the Configs.TAchives record that the counter's key names. Enabling the row binds it,
 * and a successful claim binds it again. A tap either explains by toast why nothing is paid, or
 * finishes the step in the store and then pays its award. The type must be set before the row is
 * enabled, since a type unknown to the store leaves the widgets untouched.
 */
using System.Globalization;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// One row of the achievements page: the current step of counter <see cref="type"/> with its
/// icon, texts, progress, award and the claim button coloured by status.
/// </summary>
public sealed class AchiveItem : Behaviour
{
    public const string TXT_NOT_DONE = "TXT_NO_50016";
    public const string TXT_CHAIN_DONE = "TXT_NO_50017";

    public int type;
    public Image? img_progress;
    public Label? txt_src;
    public Label? txt_title;
    public Label? txt_desc;
    public Label? txt_awards;
    public Label? m_btn_txt;
    public Image? btn_get;
    public Image? img_icon;
    /// <summary>The step icons (a medal colour per step, 1-based by the step's number in its chain).</summary>
    public Color4[] sprites = [];
    public Color4[] m_btnColors = ProgressUi.StateColors1;
    public Color4[] m_btnColors2 = ProgressUi.StateColors2;

    protected override void OnEnable() => BindDataToUI();

    public void BindDataToUI()
    {
        var store = AchiveData.GetInstance();
        if (!store.Has(type)) return;
        var d = store.Get(type);
        if (Configs.TAchives.GetValueOrDefault(Configs.Key(d.key)) is not { } s) return;
        if (img_progress is not null) img_progress.FillAmount = ProgressUi.Fraction(d.value, s.Value);
        ProgressUi.SetKey(txt_title, s.Title);
        ProgressUi.SetKey(txt_desc, s.Desc);
        // Not capped: a counter past its target shows so (12/10).
        if (txt_src is not null) txt_src.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", d.value, s.Value);
        if (txt_awards is not null) txt_awards.Text = s.Item.ToString(CultureInfo.InvariantCulture);
        if (img_icon is not null && sprites.Length > 0)
        {
            // The last two digits of the ID pick the icon: an ID ending in 03 gives 3 and so
            // sprites[2]. The clamp sends 0 to the first icon and a number past the array to the
            // last.
            int b = s.ID % 100;
            img_icon.Color = sprites[Math.Clamp(b, 1, sprites.Length) - 1];
        }
        ProgressUi.ShowState(btn_get, m_btn_txt, ProgressUi.ForSkin(m_btnColors, m_btnColors2), d.status);
    }

    public void OnClickButton()
    {
        var store = AchiveData.GetInstance();
        if (!store.Has(type)) return;
        var d = store.Get(type);
        if (d.status == LocalData.InProgress)
        {
            ToastManager.Show(TXT_NOT_DONE, true);
            return;
        }
        if (d.status == LocalData.Claimed)
        {
            ToastManager.Show(TXT_CHAIN_DONE, true);
            return;
        }
        // The key is read before Finish, so the award looked up below belongs to the claimed step
        // even if the counter then stands on another.
        int key = d.key;
        // A refused Finish ends here, before anything is paid.
        if (!store.Finish(type)) return;
        int item = Configs.TAchives.GetValueOrDefault(Configs.Key(key))?.Item ?? 0;
        GM.GetInstance().AddDiamond(item, true);
        Frontend.Utils.ShowVideoConfirm(item, "TXT_NO_50015", ConfirmType.VEDIO2);
        BindDataToUI();
        AudioManager.GetInstance().PlayEffect("sound_eff_achive");
    }
}
