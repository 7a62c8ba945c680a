using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Timing;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Scene;

/// <summary>
/// The root of everything on screen and the one frame loop. The backend calls <see cref="Tick"/>
/// with the frame's duration and then <see cref="Draw"/>; tests do the same with a fixed step.
/// One tick runs, in order: posted actions, pending Starts, queued input, Starts of what input created, Update,
/// routines, delayed calls, tweens, LateUpdate, end-of-frame destruction, and scene swaps.
/// </summary>
public sealed partial class Stage
{
    public const float DesignWidth = 720f;
    public const float DesignHeight = 1280f;


    public Stage(float width = DesignWidth, float height = DesignHeight, ITextMeasurer? textMeasurer = null, ILoggerFactory? loggerFactory = null)
    {
        if (!(width > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(width), "The stage needs a positive size.");
        Width = width;
        Height = height;
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        ILogger log = LoggerFactory.CreateLogger("Stage");
        TextMeasurer = textMeasurer ?? new MonospaceTextMeasurer();
        Root = new Node("Root") { Size = new Vector2(width, height) };
        Root.MakeStageRoot(this);
        Tweens = new TweenRunner(this);
        Routines = new RoutineRunner(this);
        Timers = new TimerQueue(this);
        Input = new StageInput(this);
        Focus = new FocusManager(this);
        Templates = new TemplateLibrary(log);
        Scenes = new SceneLibrary(this, log);
    }

    /// <summary>Width of the screen in UI units (the design is 720 × 1280, portrait).</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The top of the tree; its space is world space: origin at the screen centre, y up.</summary>
    public Node Root { get; }

    /// <summary>The node of the current scene (a child of <see cref="Root"/>), or null before the first load.</summary>
    public Node? Scene { get; internal set; }

    public TweenRunner Tweens { get; }

    /// <summary>How much tweens and particles may move (reduced motion), read as each one starts.</summary>
    public MotionPolicy Motion { get; } = new();

    public RoutineRunner Routines { get; }

    public TimerQueue Timers { get; }

    public StageInput Input { get; }

    /// <summary>The keyboard's focus ring over the controls.</summary>
    public FocusManager Focus { get; }

    public TemplateLibrary Templates { get; }

    public SceneLibrary Scenes { get; }

    public ITextMeasurer TextMeasurer { get; set; }

    public ILoggerFactory LoggerFactory { get; }

    /// <summary>
    /// Receives exceptions thrown by behaviours, callbacks and routines, so that one faulty screen
    /// does not stop the frame loop. Null (the default, and what tests want) lets them propagate.
    /// </summary>
    public Action<Exception, string>? ErrorHandler { get; set; }

    // ---- Time ----

    /// <summary>Multiplies scaled time; 0 freezes boards and scaled tweens while unscaled ones run on.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value >= 0f ? value : 0f;
    }

    private float m_timeScale = 1f;

    /// <summary>Longest frame the stage accepts; longer ones (a stall, a debugger) are cut to this once, here.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>Frames per second the backend aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the stage was made.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Ticks run so far; the current tick's number while it runs.</summary>
    public int FrameCount { get; private set; }

    public bool IsTicking { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (clamped to <see cref="MaxFrameTime"/>).</summary>
    public void Tick(float deltaTime)
    {
        if (IsTicking) throw new InvalidOperationException("Tick was called from inside a tick.");
        float unscaled = deltaTime > 0f ? MathF.Min(deltaTime, MaxFrameTime) : 0f;
        float scaled = unscaled * m_timeScale;
        FrameCount++;
        DeltaTime = scaled;
        UnscaledDeltaTime = unscaled;
        Time += scaled;
        UnscaledTime += unscaled;
        IsTicking = true;
        try
        {
            RunPosted();
            FlushStarts();
            Input.Dispatch();
            Focus.Process();
            FlushStarts();
            RunUpdates(scaled);
            Routines.Update(scaled, unscaled, FrameCount);
            Timers.Update(scaled, unscaled, FrameCount);
            Tweens.Update(scaled, unscaled, FrameCount);
            RunLateUpdates(scaled);
            ProcessDestroys();
            Scenes.EndOfFrame();
            ProcessDestroys();
        }
        finally
        {
            IsTicking = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> ticks of <paramref name="step"/> seconds (tests, tools, scripts).</summary>
    public void RunFrames(int frames, float step = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(step);
    }

    /// <summary>Runs whole ticks of <paramref name="step"/> for (about) <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds, float step = 1f / 60f) => RunFrames((int)MathF.Round(seconds / step), step);

    // ---- Coordinates ----

    /// <summary>Screen (units, origin top left, y down) to world (origin centre, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X - (Width * 0.5f), (Height * 0.5f) - screen.Y);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X + (Width * 0.5f), (Height * 0.5f) - world.Y);

    /// <summary>World to screen as a matrix (p' = p * M).</summary>
    public Matrix3x2 WorldToScreenMatrix => new(1f, 0f, 0f, -1f, Width * 0.5f, Height * 0.5f);

    internal void ReportError(Exception e, string context) => ErrorHandler?.Invoke(e, context);

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> m_posted = new();

    /// <summary>
    /// Runs <paramref name="action"/> on the game thread at the start of the next tick. The one
    /// thread-safe call of the stage: background work (HTTP replies, decoding) hands results back here.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_posted.Enqueue(action);
    }

    private void RunPosted()
    {
        // Only what was posted before this tick began; later posts wait for the next one.
        for (int n = m_posted.Count; n > 0 && m_posted.TryDequeue(out Action? action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, "posted action");
            }
        }
    }

    internal bool HasErrorHandler => ErrorHandler is not null;
}
