using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>
/// An on/off switch: a click flips it (in a <see cref="ToggleGroup"/> it turns on and the others
/// off), <see cref="Checkmark"/> is shown while on, and <see cref="OnValueChanged"/> hears every change.
/// </summary>
public class Toggle : Behaviour, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;

    public Signal<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while the toggle is on, hidden while off.</summary>
    public Node? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (m_group == value) return;
            m_group?.Remove(this);
            m_group = value;
            m_group?.Add(this);
        }
    }

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without telling the listeners (for showing a loaded setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (m_group is not null && m_isOn && !m_group.AllowSwitchOff) return;
        IsOn = !m_isOn;
    }

    protected internal override void Awake() => Checkmark?.SetActive(m_isOn);

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value) return;
        m_isOn = value;
        Checkmark?.SetActive(value);
        if (value) m_group?.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }
}

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> m_toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => m_toggles;

    public Toggle? ActiveToggle => m_toggles.Find(static t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!m_toggles.Contains(t)) m_toggles.Add(t);
    }

    internal void Remove(Toggle t) => m_toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        // Listeners of the others may regroup toggles; walk a copy.
        foreach (Toggle t in m_toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
