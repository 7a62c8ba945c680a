/*
 * Fills and drives one row of the level list. Init pushes a level's numbers into the stars, the
 * count text, the caption and the progress bar, while SetIsUnLock sets the look and the
 * m_isActivity flag. OnClick, hooked up in Awake to the Button on the same node, reads that flag:
 * an open row passes itself to the DoClickLvHandler of the current M003, a locked one shows a
 * toast.
 */
using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Link;

/// <summary>One level of the level list: its caption, difficulty stars, progress, and its open or locked look.</summary>
public sealed class G00305 : Behaviour
{
    public const string PREFAB = "Prefabs/G00305";
    public const int STAR_WIDTH = 35;
    public const string LABEL_FORMAT = "{0}/{1}";

    public Node Img_Star = null!;
    public Image Img_bg = null!;
    public Image Progress = null!;
    public Label Desc = null!;
    public Label Label = null!;
    /// <summary>The padlock shown on a locked level.</summary>
    public Node? Img_lock;
    public Color4[] colors = [Color4.White, Color4.White];
    public int m_id;
    public int m_fullNum;
    public bool m_isActivity = true;

    /// <summary>
    /// Starts at -1 so that a first count of 0 is not taken for one already shown.
    /// </summary>
    private int m_shownNum = -1;

    protected override void Awake()
    {
        if (Node.GetBehaviour<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    public void Init(int id, int lv, int num, int maxnum, string desc)
    {
        m_id = id;
        // Set before SetLabel runs, because the label text is formatted from this field.
        m_fullNum = maxnum;
        SetImgStar(lv);
        SetLabel(num);
        SetDesc(desc);
        // The zero case avoids a division by zero; otherwise 12 of 50 gives 0.24.
        SetProgress(maxnum == 0 ? 0f : num / (float)maxnum);
    }

    /// <summary>Shows the first <paramref name="star"/> of the five stars, centred; a count outside 0 to 5 changes nothing.</summary>
    public void SetImgStar(int star)
    {
        if (star is < 0 or > 5) return;
        for (var k = 1; k <= 5; k++)
        {
            if (Img_Star.Find("img_star_" + k.ToString(CultureInfo.InvariantCulture)) is not { } image) continue;
            image.SetActive(k <= star);
            // STAR_WIDTH / 2 is an integer division, giving 17. With three stars the row starts at
            // -34, so the stars stand at -34, 1 and 36.
            image.LocalPosition = new Vector2((STAR_WIDTH * (k - 1)) - ((STAR_WIDTH / 2) * (star - 1)), 0f);
        }
    }

    public void SetLabel(int num)
    {
        if (num == m_shownNum && Label.Text.Length > 0) return;
        m_shownNum = num;
        Label.Text = string.Format(CultureInfo.InvariantCulture, LABEL_FORMAT, num, m_fullNum);
    }

    public void SetIsUnLock(bool isUnlock)
    {
        m_isActivity = isUnlock;
        // A themed background keeps the look across skin changes; a plain one takes the two colours.
        if (Img_bg.GetBehaviour<Themed>() is { } themed) themed.SetRole(isUnlock ? ThemeRole.Panel : ThemeRole.PanelInset);
        else Img_bg.Color = isUnlock ? colors[0] : colors[1];
        Img_lock?.SetActive(!isUnlock);
        Progress.Parent?.SetActive(isUnlock);
    }

    public void SetDesc(string lang) => Desc.GetBehaviour<LanguageLabel>()?.SetText(lang);

    public void SetProgress(float perc) => Progress.FillAmount = Math.Clamp(perc, 0f, 1f);

    public void OnClick()
    {
        if (m_isActivity) M003.Current?.DoClickLvHandler?.Invoke(this);
        else ScreenPorts.Toasts?.Show(TXT_LOCKED, true);
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
    }

    public const string TXT_LOCKED = "TXT_NO_50055";
}
