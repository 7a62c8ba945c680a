using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The skins page ("Prefabs/skin"): both skins with their state (in use, usable, locked). A locked
/// skin opens the unlock dialog; any other is selected at once, and every skinned widget redraws.
/// </summary>
public sealed class Skin : ProgressPage
{
    public const string PAGE = "skin";
    public const string PREFAB = "Prefabs/skin";

    /// <summary>Status pictures: the skin can be used, is in use, is locked.</summary>
    public const int PICTURE_USABLE = 0;
    public const int PICTURE_SELECTED = 1;
    public const int PICTURE_LOCKED = 2;

    /// <summary>One card per skin (index = skin id − 1), each with a child "img_status".</summary>
    public readonly List<Node> m_items = new();

    private Node[]? m_rows;

    protected override IReadOnlyList<Node> EntranceRows => m_rows ??= [.. m_items];

    protected override void OnEnable()
    {
        InitUI();
        EntranceAni();
    }

    public void InitUI()
    {
        ShowVideoState();
        var statuses = GM.GetInstance().GetSkinData();
        int selected = GM.GetInstance().m_skinID;
        for (int i = 0; i < m_items.Count && i < statuses.Count; i++)
        {
            int picture = statuses[i] == 1 ? PICTURE_LOCKED : (i + 1 == selected ? PICTURE_SELECTED : PICTURE_USABLE);
            if (m_items[i].Find("img_status")?.GetBehaviour<SkinStatus>() is { } status) status.Show(picture, statuses[i] == 2);
        }
    }

    public void OnClickSkin(int id)
    {
        var statuses = GM.GetInstance().GetSkinData();
        if (id < 1 || statuses.Count < id) return;
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        if (statuses[id - 1] == 1)
        {
            if (DialogManager.GetInstance() is not { } manager) return;
            if (Stage.Templates.Instantiate<SkinUnLock>(SkinUnLock.PREFAB) is not { } unlock) return;
            unlock.Load(id);
            unlock.SetOnUnlockSuccess(skin =>
            {
                GM.GetInstance().SetLocalSkinID(skin);
                InitUI();
            });
            manager.show(unlock.Node, false);
            return;
        }
        GM.GetInstance().SetLocalSkinID(id);
        InitUI();
    }
}
