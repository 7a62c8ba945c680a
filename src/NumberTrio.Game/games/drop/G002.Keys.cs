using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Drop;

// Game 02 by keys: a column cursor on the board. Choosing a column aims as dragging the launch
// bar does (the number moves over the column and the landing cell and its merges are lit); the
// shot is the launch bar's release. With a prop selected the lifted blocks are the ring's stops.
public sealed partial class G002
{
    private bool m_keyAiming;

    /// <summary>The keys aim (the preview shows for <see cref="KeyColumn"/>).</summary>
    public bool IsKeyAiming => m_keyAiming;

    /// <summary>The column the keys aim at.</summary>
    public int KeyColumn { get; private set; } = M002.CONSTANT_MAP_COL / 2;

    /// <summary>Aims at <paramref name="column"/> as the launch bar's drag would.</summary>
    public void KeyAim(int column)
    {
        if (column is < 0 or >= M002.CONSTANT_MAP_COL) return;
        // The guide's first shots go into its columns whatever is chosen (as a tap anywhere does):
        // the cursor and the landing preview stay on that column, under the guide's finger.
        if (!m_model.m_isFinishGuide && m_step < GuideColumns.Length) column = GuideColumns[m_step];
        KeyColumn = column;
        if (m_model.m_isPuase || m_model.isPlaying || m_model.m_isGameOver) return;
        m_keyAiming = true;
        m_aimColumn = -1;
        AimAt(column);
    }

    /// <summary>Shoots into the aimed column, as releasing the launch bar over it does.</summary>
    public void KeyShoot()
    {
        if (m_keyAiming)
        {
            m_keyAiming = false;
            m_aimColumn = -1;
            HidePreview();
            PutLaunchBlock(M002.CURRENT_SLOT);
        }
        OnClickBox(KeyColumn);
    }

    /// <summary>The aim is dropped without a shot (the ring left the board).</summary>
    public void KeyStopAiming()
    {
        if (!m_keyAiming) return;
        m_keyAiming = false;
        m_aimColumn = -1;
        HidePreview();
        PutLaunchBlock(M002.CURRENT_SLOT);
    }

    /// <summary>The lane of a column, where the ring is drawn.</summary>
    public Node? Lane(int column)
    {
        if (column is < 0 or >= M002.CONSTANT_MAP_COL) return null;
        return m_lanes[column] ??= m_map.Find("lane" + column);
    }

    private readonly Node?[] m_lanes = new Node?[M002.CONSTANT_MAP_COL];

    public Node Field => m_field;
}

/// <summary>The board as one stop of the focus ring: Left/Right or 1–5 aim, Enter or Space shoots.</summary>
public sealed class DropKeys(G002 screen) : Focusable
{
    private static readonly Key[] s_columns = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5];

    protected override void Awake()
    {
        Order = -1;
        // The ring's keys reach the board only while it shows, the digit keys look for themselves,
        // and Update takes the ring back whenever it is free: a hidden ring need not hit-test it every frame.
        CheckedWhileHidden = false;
    }

    public override Rect FocusRect(Stage stage)
    {
        Rect field = FocusManager.ScreenRect(screen.Field);
        if (screen.Lane(screen.KeyColumn) is not { } lane) return field;
        Rect r = FocusManager.ScreenRect(lane);
        return r.Intersect(field);
    }

    public override bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Left:
                screen.KeyAim(Math.Max(0, screen.KeyColumn - 1));
                return true;
            case Key.Right:
                screen.KeyAim(Math.Min(M002.CONSTANT_MAP_COL - 1, screen.KeyColumn + 1));
                return true;
            default:
                return false;
        }
    }

    public override void Activate(Stage stage) => screen.KeyShoot();

    protected override void Update(float deltaTime)
    {
        if (!Node.ActiveInHierarchy) return;
        FocusManager focus = Stage.Focus;
        bool mine = focus.Current == Node && focus.Visible;
        if (!mine) screen.KeyStopAiming();
        if (DialogManager.GetInstance()?.IsShow() == true) return;
        // While the ring is on the board the aim stays up: after a shot it comes back once the board rests.
        if (mine && !screen.IsKeyAiming) screen.KeyAim(screen.KeyColumn);
        for (int i = 0; i < s_columns.Length; i++)
        {
            if (!Stage.Input.WasKeyPressed(s_columns[i])) continue;
            if (focus.IsStop(Node, null)) focus.Focus(Node);
            screen.KeyAim(i);
        }
        if (focus.Current is null && focus.IsStop(Node, null)) focus.Focus(Node);
    }
}
