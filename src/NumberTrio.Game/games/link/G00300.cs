using System.Globalization;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Link;

/// <summary>One checkpoint of the checkpoint grid: its number, open or locked; an open one starts its board.</summary>
public sealed class G00300 : Behaviour
{
    public const string PREFAB = "Prefabs/G00300";

    public Label m_text = null!;
    public Image m_image = null!;
    /// <summary>Shown on a completed checkpoint.</summary>
    public Node? m_done;
    /// <summary>Shown on a locked checkpoint.</summary>
    public Node? m_lock;
    public Color4[] m_colors = [Color4.White, Color4.White];
    public int number;
    public int index;
    public string key = "";
    public bool activity;
    public bool done;

    protected override void Awake()
    {
        if (Node.GetBehaviour<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    public void Init(int num, int idx, string key)
    {
        number = num;
        index = idx;
        this.key = key;
    }

    public void SetCheckpointStatus(bool activity)
    {
        this.activity = activity;
        UpdateUI();
    }

    public void UpdateUI()
    {
        m_text.Text = number.ToString(CultureInfo.InvariantCulture);
        if (m_image.GetBehaviour<Frontend.Themed>() is { } themed) themed.SetRole(activity ? Frontend.ThemeRole.Primary : Frontend.ThemeRole.SwitchOff);
        else m_image.Color = activity ? m_colors[0] : m_colors[1];
        m_lock?.SetActive(!activity);
        m_text.SetActive(activity);
        m_done?.SetActive(activity && done);
    }

    /// <summary>A locked checkpoint does nothing but looks locked (its padlock says why).</summary>
    public void OnClick()
    {
        if (!activity) return;
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        M003.Current?.DoClickCheckPointHandler?.Invoke(this);
    }
}
