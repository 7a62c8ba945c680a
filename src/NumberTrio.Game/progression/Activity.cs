using System.Globalization;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The seven-day sign-in ("Prefabs/activity"), both a page of the main scene and the daily offer
/// dialog. Only the day whose reward waits pays; closing it as a page returns home, as a dialog
/// closes the dialog.
/// </summary>
public sealed class Activity : ProgressPage
{
    public const string PAGE = "activity";
    public const string PREFAB = "Prefabs/activity";
    public const string PREFAB_AWARDS = "Prefabs/activityAwards";
    public const string TXT_FUTURE_DAY = "TXT_NO_30904";
    /// <summary>The note when nothing waits: the next reward tomorrow; before any sign-in, the first.</summary>
    public const string TXT_NEXT_TOMORROW = "TXT_NO_30905";
    public const string TXT_FIRST_TOMORROW = "TXT_NO_30906";
    /// <summary>The label of the day that opens at the next sign-in.</summary>
    public const string TXT_TOMORROW_DAY = "TXT_NO_30907";

    /// <summary>Raised after any day was claimed, so that a page under the offer dialog shows it too.</summary>
    public static event Action? SignInChanged;

    /// <summary>The seven day rows, day 1 first.</summary>
    public readonly List<Node> m_items = new();
    /// <summary>Row backgrounds by day state (not come, waiting, claimed), skin 1 then skin 2.</summary>
    public Color4[] m_colors = [];
    public Color4[] m_colors2 = [];

    /// <summary>The plain claim ("no thanks" in the offer), the doubled claim, and the note shown when nothing waits.</summary>
    public Node? m_btn_no;
    public Label? m_btn_no_txt;
    public Node? m_btn_vedio;
    public Node? m_txt_none;
    /// <summary>What only the page shows: the back button and the video button.</summary>
    public Node? m_pageParts;
    /// <summary>The card of days: below the header on the page, in the middle as a dialog.</summary>
    public Node? m_card;
    public System.Numerics.Vector2 m_pageCardPosition;

    private Node[]? m_rows;
    private readonly Action m_onChanged;

    public Activity() => m_onChanged = InitUI;

    protected override IReadOnlyList<Node> EntranceRows => m_rows ??= [.. m_items];

    /// <summary>True while this sign-in is open as a dialog of the dialog stack.</summary>
    public bool IsDialog =>
        Node.Parent?.GetBehaviour<DialogMask>() is not null
        || (DialogManager.GetInstance() is { } manager && manager.m_childs.Any(c => c.child == Node));

    protected override void Awake()
    {
        base.Awake();
        SignInChanged += m_onChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SignInChanged -= m_onChanged;
    }

    protected override void OnEnable()
    {
        bool dialog = IsDialog;
        m_pageParts?.SetActive(!dialog);
        if (m_card is not null) m_card.AnchoredPosition = dialog ? System.Numerics.Vector2.Zero : m_pageCardPosition;
        InitUI();
        if (!dialog) EntranceAni();
    }

    public void InitUI()
    {
        var login = LoginData.GetInstance();
        var days = login.GetSignInData();
        for (int d = 1; d <= m_items.Count && d <= days.Length; d++) ShowLogin(m_items[d - 1], 0, days[d - 1], d);
        bool waiting = FirstWaitingDay() > 0;
        m_btn_no?.SetActive(waiting);
        m_btn_vedio?.SetActive(waiting);
        m_txt_none?.SetActive(!waiting);
        // With nothing to claim, the page says which day opens next, so that a new player (whose
        // cycle starts the day after the install) sees a page with a reason rather than seven
        // equal "soon" days.
        int count = login.GetSerialLoginCount();
        ProgressUi.SetKey(m_txt_none as Label, count <= 0 ? TXT_FIRST_TOMORROW : TXT_NEXT_TOMORROW);
        // A stored count out of 0..7 (a damaged save) marks day 1, as the next step would start there.
        int next = count is < 0 or >= LoginData.DAYS ? 1 : count + 1;
        if (!waiting && next <= m_items.Count && next <= days.Length && days[next - 1] == LoginData.DAY_NOT_COME) MarkTomorrow(m_items[next - 1]);
        ProgressUi.SetKey(m_btn_no_txt, IsDialog ? "TXT_NO_20011" : "TXT_NO_20001");
    }

    public void ShowLogin(Node obj, int count, int status, int id)
    {
        if (Configs.TActivitys.GetValueOrDefault(Configs.Key(id)) is { } day)
        {
            if (obj.Find<Label>("img_icon/img_bg/txt_value") is { } value) value.Text = day.Item.ToString(CultureInfo.InvariantCulture);
            ProgressUi.SetKey(obj.Find<Label>("txt_desc01"), day.Desc);
        }
        obj.Find("img_finish")?.SetActive(status == LoginData.DAY_CLAIMED);
        obj.Find("img_glow")?.SetActive(status == LoginData.DAY_WAITING);
        var colors = ProgressUi.ForSkin(m_colors, m_colors2);
        int state = Math.Clamp(status, 0, 2);
        if (obj.Find<Image>("img_item_bg") is { } bg && state < colors.Length) bg.Color = colors[state];
        // A day still to come looks, and says, different from the one whose reward waits.
        ProgressUi.SetKey(obj.Find<Label>("button/txt"), status switch
        {
            LoginData.DAY_CLAIMED => "TXT_NO_50006",
            LoginData.DAY_WAITING => "TXT_NO_20001",
            _ => TXT_FUTURE_DAY,
        });
        if (obj.Find<Image>("button") is { } button && state < ButtonColors.Length) button.Color = ButtonColors[state];
    }

    private static void MarkTomorrow(Node row)
    {
        ProgressUi.SetKey(row.Find<Label>("button/txt"), TXT_TOMORROW_DAY);
        if (row.Find<Image>("button") is { } button) button.Color = ProgressUi.ForSkin(ProgressUi.StateColors1, ProgressUi.StateColors2)[0];
    }

    /// <summary>The label pill of a day row by state: muted, the claim colour, grey.</summary>
    private static Color4[] ButtonColors => GM.GetInstance().m_skinID == 2
        ? [Color4.FromHex("#4F557F"), ProgressUi.StateColors2[1], ProgressUi.StateColors2[2]]
        : [Color4.FromHex("#87715F"), ProgressUi.StateColors1[1], ProgressUi.StateColors1[2]];

    /// <summary>Claims day <paramref name="id"/> if, and only if, its reward is waiting.</summary>
    public bool OnClickButton(int id)
    {
        if (Configs.TActivitys.GetValueOrDefault(Configs.Key(id)) is not { } day) return false;
        var days = LoginData.GetInstance().GetSignInData();
        // A day still to come, or one already claimed, never pays.
        if (id < 1 || id > days.Length || days[id - 1] != LoginData.DAY_WAITING) return false;
        LoginData.GetInstance().SetSignInData(id, LoginData.DAY_CLAIMED);
        GM.GetInstance().AddDiamond(day.Item, true);
        InitUI();
        SignInChanged?.Invoke();
        return true;
    }

    /// <summary>A tap on a day row: the waiting day claims, the others say why nothing happens.</summary>
    public void OnClickDay(int id)
    {
        var days = LoginData.GetInstance().GetSignInData();
        if (id < 1 || id > days.Length) return;
        switch (days[id - 1])
        {
            case LoginData.DAY_WAITING:
                ClaimAndClose(id);
                break;
            case LoginData.DAY_CLAIMED:
                ToastManager.Show("TXT_NO_50006", true);
                break;
            default:
                ToastManager.Show(TXT_NOT_YET, true);
                break;
        }
    }

    public const string TXT_NOT_YET = "TXT_NO_50140";

    /// <summary>The plain claim of the waiting day ("no thanks" to the doubled one), then close.</summary>
    public void OnClickNo()
    {
        int day = FirstWaitingDay();
        if (day == 0)
        {
            CloseSelf();
            return;
        }
        ClaimAndClose(day);
    }

    /// <summary>The waiting day doubled by a video: the ad manager pays one share, the claim the other.</summary>
    public void OnClickVedio()
    {
        int day = FirstWaitingDay();
        if (day == 0 || Configs.TActivitys.GetValueOrDefault(Configs.Key(day)) is not { } record) return;
        AdsManager.GetInstance().Play(AdType.MultiAwards, () => ClaimAndClose(day), null, record.Item, CloseSelf);
    }

    /// <summary>Closes the offer dialog, or, as a page, returns home.</summary>
    public void CloseSelf()
    {
        if (!IsDialog)
        {
            if (Node.ActiveInHierarchy) OnClickReturn();
            return;
        }
        if (DialogManager.GetInstance() is { } manager && manager.Top == Node) manager.Close(null);
    }

    /// <summary>The reward pop-up of a claimed day.</summary>
    public void ShowAwards(int day) => ShowAwards(Stage, day);

    private static void ShowAwards(Stage stage, int day)
    {
        if (DialogManager.GetInstance() is not { } manager) return;
        if (stage.Templates.Instantiate<ActivityDialog>(PREFAB_AWARDS) is not { } popup) return;
        popup.Load(day);
        manager.show(popup.Node, false);
    }

    private void ClaimAndClose(int day)
    {
        var stage = Stage;
        if (!OnClickButton(day)) return;
        CloseSelf();
        ShowAwards(stage, day);
    }

    private static int FirstWaitingDay()
    {
        var days = LoginData.GetInstance().GetSignInData();
        int i = Array.IndexOf(days, LoginData.DAY_WAITING);
        return i < 0 ? 0 : i + 1;
    }
}
