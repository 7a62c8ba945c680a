using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// F3: frame-rate counters averaged over the last 1.5 s and 0.5 s, the frame time and the bytes
/// allocated per frame, at the top left; F4: the last lines of the debug log in a panel. Both are
/// off by default. Every frame, shown or not, only records the frame's time and allocation in a
/// ring; the counters are formatted into a reused character buffer and the log panel takes the
/// log's own strings, so neither allocates per frame.
/// </summary>
public sealed class DiagnosticsOverlay : Behaviour
{
    public const int ORDER = 990;
    public const float LONG_WINDOW = 1.5f;
    public const float SHORT_WINDOW = 0.5f;

    private const int Frames = 1024;
    private readonly float[] m_dt = new float[Frames];
    private readonly long[] m_bytes = new long[Frames];
    private int m_next, m_count;
    private long m_lastAllocated = -1;
    private readonly char[] m_buffer = new char[64];
    private readonly string[] m_logLines = new string[DiagnosticsLog.Capacity];
    private int m_logVersion = -1;

    private Node m_counters = null!;
    private Label[] m_counterLabels = [];
    private Node m_logPanel = null!;
    private Label[] m_logLabels = [];

    public bool CountersShown => m_counters.ActiveSelf;

    public bool LogShown => m_logPanel.ActiveSelf;

    /// <summary>The averaged figures (for tests and the frame benchmark).</summary>
    public (float FpsLong, float FpsShort, float FrameMs, float BytesPerFrame) Figures { get; private set; }

    /// <summary>Puts the overlay on <paramref name="stage"/>, hidden.</summary>
    public static DiagnosticsOverlay Install(Stage stage)
    {
        var root = new Node("diagnostics") { Touchable = Touchable.Disabled, OverrideSorting = true, SortingOrder = ORDER };
        root.Stretch();
        stage.Root.AddChild(root);
        return root.AddBehaviour(new DiagnosticsOverlay());
    }

    protected override void Awake()
    {
        m_counters = Panel("counters", new Vector2(330f, 150f));
        m_counters.LocalPosition = new Vector2(-(Stage.DesignWidth * 0.5f) + 175f, (Stage.DesignHeight * 0.5f) - 85f);
        m_counterLabels = new Label[4];
        for (int i = 0; i < m_counterLabels.Length; i++) m_counterLabels[i] = Line(m_counters, i, 310f, 30f, 26f);
        float logHeight = (24f * DiagnosticsLog.Capacity) + 20f;
        m_logPanel = Panel("log", new Vector2(700f, logHeight));
        m_logPanel.LocalPosition = new Vector2(0f, -(Stage.DesignHeight * 0.5f) + (logHeight * 0.5f) + 10f);
        m_logLabels = new Label[DiagnosticsLog.Capacity];
        for (int i = 0; i < m_logLabels.Length; i++) m_logLabels[i] = Line(m_logPanel, i, 680f, 24f, 16f);
        m_counters.SetActive(false);
        m_logPanel.SetActive(false);
    }

    private Node Panel(string name, Vector2 size)
    {
        var panel = new Image(name) { Size = size, Color = new Color4(0f, 0f, 0f, 0.72f), Touchable = Touchable.Disabled };
        Node.AddChild(panel);
        return panel;
    }

    private static Label Line(Node panel, int index, float width, float height, float size)
    {
        var label = new Label("line" + index)
        {
            Size = new Vector2(width, height),
            FontSize = size,
            Alignment = TextAlign.MiddleLeft,
            Color = new Color4(0.85f, 1f, 0.85f, 1f),
        };
        label.LocalPosition = new Vector2(0f, (panel.Size.Y * 0.5f) - 10f - (height * (index + 0.5f)));
        panel.AddChild(label);
        return label;
    }

    public void ToggleCounters() => m_counters.SetActive(!m_counters.ActiveSelf);

    public void ToggleLog()
    {
        m_logPanel.SetActive(!m_logPanel.ActiveSelf);
        m_logVersion = -1;
    }

    protected override void Update(float deltaTime)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long bytes = m_lastAllocated < 0 ? 0 : allocated - m_lastAllocated;
        m_dt[m_next] = Stage.UnscaledDeltaTime;
        m_bytes[m_next] = bytes;
        m_next = (m_next + 1) % Frames;
        if (m_count < Frames) m_count++;

        if (Stage.Input.WasKeyPressed(Key.F3)) ToggleCounters();
        if (Stage.Input.WasKeyPressed(Key.F4)) ToggleLog();
        if (m_counters.ActiveSelf) ShowCounters();
        if (m_logPanel.ActiveSelf && DiagnosticsLog.Version != m_logVersion) ShowLog();
        // What this update itself allocated is not the next frame's.
        m_lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private void ShowCounters()
    {
        (int longFrames, float longTime, _) = Window(LONG_WINDOW);
        (int shortFrames, float shortTime, long shortBytes) = Window(SHORT_WINDOW);
        float fpsLong = longTime > 0f ? longFrames / longTime : 0f;
        float fpsShort = shortTime > 0f ? shortFrames / shortTime : 0f;
        float frameMs = shortFrames > 0 ? shortTime * 1000f / shortFrames : 0f;
        float perFrame = shortFrames > 0 ? shortBytes / (float)shortFrames : 0f;
        Figures = (fpsLong, fpsShort, frameMs, perFrame);
        Write(m_counterLabels[0], "fps 1.5 s  ", fpsLong, "F1", "");
        Write(m_counterLabels[1], "fps 0.5 s  ", fpsShort, "F1", "");
        Write(m_counterLabels[2], "frame  ", frameMs, "F2", " ms");
        Write(m_counterLabels[3], "alloc  ", perFrame, "F0", " B/frame");
    }

    // The frames of the last `seconds`: how many, how long they took, what they allocated.
    private (int Frames, float Time, long Bytes) Window(float seconds)
    {
        int n = 0;
        float t = 0f;
        long b = 0;
        for (int i = 1; i <= m_count && t < seconds; i++)
        {
            int k = (m_next - i + Frames) % Frames;
            t += m_dt[k];
            b += m_bytes[k];
            n++;
        }
        return (n, t, b);
    }

    private void Write(Label label, string caption, float value, string format, string unit)
    {
        Span<char> span = m_buffer;
        caption.AsSpan().CopyTo(span);
        int at = caption.Length;
        if (!value.TryFormat(span[at..], out int written, format, CultureInfo.InvariantCulture)) written = 0;
        at += written;
        unit.AsSpan().CopyTo(span[at..]);
        at += unit.Length;
        label.SetText(span[..at]);
    }

    private void ShowLog()
    {
        m_logVersion = DiagnosticsLog.Version;
        int n = DiagnosticsLog.CopyTo(m_logLines);
        // The newest line at the bottom.
        int offset = m_logLabels.Length - n;
        for (int i = 0; i < m_logLabels.Length; i++) m_logLabels[i].Text = i < offset ? "" : m_logLines[i - offset];
    }
}
