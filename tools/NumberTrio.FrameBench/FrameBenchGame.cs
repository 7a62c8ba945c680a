using System.Diagnostics;
using FontStashSharp;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Desktop.Demo;
using NumberTrio.Desktop.Rendering;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;

namespace NumberTrio.FrameBench;

/// <summary>
/// One window, two loops measured frame by frame: the demo scene through the stage (tick, then
/// draw submitted through the SpriteBatch renderer), then a bare loop that draws as many sprites
/// and glyphs with one SpriteBatch and one texture. Presenting the frame is outside both timings.
/// The stage's frames include a drag on the list every two seconds. With <c>mainScene</c> the stage
/// runs the game's main scene instead, with the settings dialog open and a toast shown every two
/// seconds (so one is always fading).
/// <para>
/// The honest reference is the replay: every measured stage frame records the quads its renderer
/// handed to the SpriteBatch, and the same frame then draws exactly those quads again through one
/// bare SpriteBatch Begin/End, timed the same way (submission and End, the clear in neither). That
/// is the limit of this renderer; interleaving the two in every frame, in alternating order, lets
/// noise hit both alike.
/// </para>
/// </summary>
internal sealed class FrameBenchGame : Microsoft.Xna.Framework.Game
{
    private enum Phase
    {
        WarmStage,
        Stage,
        WarmBare,
        Bare,
        Done,
    }

    private const float Step = 1f / 60f;
    private const int Warmup = 180;

    private readonly GraphicsDeviceManager m_graphics;
    private readonly int m_frames;
    private readonly bool m_mainScene;
    private readonly IBenchScene? m_scene;
    private readonly long[] m_stageFrameBytes = [];
    // Of each measured frame's bytes, those of the tick (the rest are the draw's).
    private readonly long[] m_stageTickBytes = [];
    private readonly int[] m_glyphsMade;
    // What each measured frame's walk did: scissor restarts, quads drawn, of them replayed from kept
    // subtrees, and subtrees captured.
    private readonly int[] m_flushes, m_quads, m_replayedQuads, m_capturedSubtrees, m_discs, m_rasterised, m_standIns;
    // Methods the JIT compiled on the game thread in each measured frame's tick and in its walk:
    // code run for the first time mid-game (a first combo, a first stand-in disc).
    private readonly int[] m_jitTick, m_jitWalk;
    private long m_jitAtTick;
    private readonly double[] m_stageTimes, m_bareTimes, m_replayTimes;
    // Where each side's frame goes: the stage's tick, its walk into the batch and its End; the
    // replay's loop of draws and its End.
    private readonly double[] m_tickTimes, m_walkTimes, m_endTimes, m_replayDrawTimes, m_replayEndTimes;
    private readonly SpriteDraw[] m_recorded = new SpriteDraw[16384];
    private readonly int[] m_gcStart = new int[3], m_gcEnd = new int[3];
    private SpriteBatch m_replayBatch = null!;
    private long m_replayBytes;
    private int m_replayDraws;
    private Phase m_phase;
    private int m_frame;
    private long m_stageBytes, m_bareBytes;
    private Stage m_stage = null!;
    private SpriteBatchRenderer m_renderer = null!;
    private ShapeTextures m_shapes = null!;
    private FontLibrary m_fonts = null!;
    private SpriteBatch m_bareBatch = null!;
    private SpriteFontBase m_bareFont = null!;
    private string[] m_bareLines = [];
    private Rectangle[] m_bareRects = [];
    private long m_tickStart, m_tickBytes;
    private float m_scale;
    private double m_tickOnly, m_submitOnly;
    private int m_captured, m_captureFrames;

    public FrameBenchGame(int frames, bool mainScene = false, IBenchScene? scene = null)
    {
        m_scene = scene;
        m_frames = frames;
        m_mainScene = mainScene;
        m_stageFrameBytes = new long[frames];
        m_stageTickBytes = new long[frames];
        m_glyphsMade = new int[frames];
        m_flushes = new int[frames];
        m_quads = new int[frames];
        m_replayedQuads = new int[frames];
        m_capturedSubtrees = new int[frames];
        m_discs = new int[frames];
        m_rasterised = new int[frames];
        m_standIns = new int[frames];
        m_jitTick = new int[frames];
        m_jitWalk = new int[frames];
        m_stageTimes = new double[frames];
        m_bareTimes = new double[frames];
        m_replayTimes = new double[frames];
        m_tickTimes = new double[frames];
        m_walkTimes = new double[frames];
        m_endTimes = new double[frames];
        m_replayDrawTimes = new double[frames];
        m_replayEndTimes = new double[frames];
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 720,
            PreferredBackBufferHeight = 1280,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public string Report { get; private set; } = "";

    // FRAMEBENCH_DISCS=ondemand makes every disc in the draw that first needs it, as before discs
    // were made between frames, for comparison.
    private static readonly bool OnDemandDiscs = Environment.GetEnvironmentVariable("FRAMEBENCH_DISCS") == "ondemand";
    private int m_betweenDiscs;
    private double m_betweenDiscMs, m_betweenDiscMaxMs;

    private static bool OnDemandGlyphs => Environment.GetEnvironmentVariable("FRAMEBENCH_GLYPHS") == "ondemand";

    protected override void LoadContent()
    {
        var resources = new FileResources(AppContext.BaseDirectory);
        m_shapes = new ShapeTextures(GraphicsDevice);
        // As the game does once its first frame is up.
        m_shapes.PrepareHardEdges();
        m_fonts = new FontLibrary(resources, NullLogger.Instance, FontLibrary.MachineFallbacks(), m_shapes.Atlas, ShapeTextures.UsedSpace);
        var sprites = new SpriteCache(GraphicsDevice, resources, NullLogger.Instance);
        m_renderer = new SpriteBatchRenderer(GraphicsDevice, m_shapes, sprites, m_fonts);
        m_stage = new Stage(textMeasurer: m_fonts);
        if (m_scene is not null)
        {
            m_scene.Install(m_stage);
        }
        else if (m_mainScene)
        {
            MainSceneBench.Install(m_stage, resources);
        }
        else
        {
            m_stage.Scenes.Register("Bench", () => DemoScene.Build(m_stage, rows: 8, cols: 5, listRows: 30, countingCounter: false));
            m_stage.Scenes.Load("Bench");
        }
        m_bareBatch = new SpriteBatch(GraphicsDevice);
        m_replayBatch = new SpriteBatch(GraphicsDevice, m_recorded.Length);
    }

    protected override void Update(GameTime gameTime)
    {
        if (m_phase is Phase.WarmStage or Phase.Stage)
        {
            // Every other frame the replay goes first (with the previous frame's quads), so that
            // neither side always meets the caches and the GPU queue the other left behind.
            if (m_frame % 2 == 1) Replay();
            m_scene?.Plan(m_stage, m_frame);
            m_tickBytes = GC.GetAllocatedBytesForCurrentThread();
            m_jitAtTick = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            m_tickStart = Stopwatch.GetTimestamp();
            if (m_scene is not null) m_scene.BeforeTick(m_stage, m_frame);
            else if (m_mainScene) MainSceneBench.Drive(m_phase == Phase.WarmStage ? m_frame : Warmup + m_frame);
            else FeedInput();
            m_stage.Tick(Step);
            double tick = Stopwatch.GetElapsedTime(m_tickStart).TotalMilliseconds;
            if (m_phase == Phase.WarmStage && m_frame == 0) PrepareGlyphs();
            m_tickOnly += tick;
            if (m_phase == Phase.Stage) m_tickTimes[m_frame] = tick;
            if (m_phase == Phase.Stage) m_jitTick[m_frame] = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - m_jitAtTick);
            if (m_phase == Phase.Stage) m_stageTickBytes[m_frame] = GC.GetAllocatedBytesForCurrentThread() - m_tickBytes;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        m_scale = MathF.Min(GraphicsDevice.PresentationParameters.BackBufferWidth / 720f, GraphicsDevice.PresentationParameters.BackBufferHeight / 1280f);
        switch (m_phase)
        {
            case Phase.WarmStage:
            case Phase.Stage:
                int discs = m_shapes.DiscsMade;
                long rasterised = m_fonts.Rasterised;
                long jitAtWalk = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                long walkStart = Stopwatch.GetTimestamp();
                m_renderer.Begin(m_scale, 0f, 0f);
                m_stage.Draw(m_renderer);
                long endStart = Stopwatch.GetTimestamp();
                m_renderer.End();
                if (m_phase == Phase.Stage)
                {
                    m_walkTimes[m_frame] = Stopwatch.GetElapsedTime(walkStart, endStart).TotalMilliseconds;
                    m_endTimes[m_frame] = Stopwatch.GetElapsedTime(endStart).TotalMilliseconds;
                    m_submitOnly += m_endTimes[m_frame];
                    // The tick and the draw, without what MonoGame does between Update and Draw and
                    // without the clear: the replay's time has neither.
                    m_stageTimes[m_frame] = m_tickTimes[m_frame] + Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;
                    m_glyphsMade[m_frame] = m_renderer.GlyphsMade;
                    m_flushes[m_frame] = m_renderer.ScissorFlushes;
                    m_quads[m_frame] = m_renderer.Sprites + m_renderer.Glyphs;
                    m_replayedQuads[m_frame] = m_renderer.Replayed;
                    m_capturedSubtrees[m_frame] = m_renderer.SubtreesCaptured;
                    m_discs[m_frame] = m_shapes.DiscsMade - discs;
                    m_rasterised[m_frame] = (int)(m_fonts.Rasterised - rasterised);
                    m_standIns[m_frame] = m_renderer.StandIns;
                    m_jitWalk[m_frame] = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitAtWalk);
                    m_captured += m_renderer.SubtreesCaptured;
                    if (m_renderer.SubtreesCaptured > 0) m_captureFrames++;
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - m_tickBytes;
                    m_stageFrameBytes[m_frame] = frameBytes;
                    m_stageBytes += frameBytes;
                }
                RecordFrame();
                if (m_frame % 2 == 0) Replay();
                break;
            case Phase.WarmBare:
            case Phase.Bare:
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    DrawBare();
                    if (m_phase == Phase.Bare)
                    {
                        m_bareTimes[m_frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        m_bareBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    }
                    break;
                }
        }
        Advance();
        base.Draw(gameTime);
    }

    // As the game does after its first frames, all at once: what its screens will draw (FRAMEBENCH_GLYPHS=ondemand
    // leaves the glyphs to be made when first drawn, for comparison). After the first tick, as in the
    // game, so the screens have started and filled their pools.
    private void PrepareGlyphs()
    {
        if (OnDemandGlyphs) return;
        var plan = m_stage.Root.GetBehaviourInChildren<GlyphPlan>(includeInactive: true)
            ?? m_stage.Root.AddChild(new Node("GlyphPlan")).AddBehaviour(new GlyphPlan());
        plan.ReadAll();
        m_fonts.PrepareSome(GraphicsDevice, double.PositiveInfinity);
    }

    // Glyphs and discs still asked for are made between frames, outside the timings, as the game
    // does; what the discs cost there is reported beside the frames.
    protected override void EndDraw()
    {
        base.EndDraw();
        if (m_phase is not (Phase.WarmStage or Phase.Stage)) return;
        if (!OnDemandGlyphs) m_fonts.PrepareSome(GraphicsDevice, 1.0);
        if (OnDemandDiscs) return;
        m_shapes.MakeBetweenFrames = true;
        if (m_shapes.PendingDiscs == 0) return;
        int made = m_shapes.DiscsMade;
        long start = Stopwatch.GetTimestamp();
        m_shapes.PrepareSome(1.0);
        if (m_phase != Phase.Stage) return;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        m_betweenDiscs += m_shapes.DiscsMade - made;
        m_betweenDiscMs += ms;
        m_betweenDiscMaxMs = Math.Max(m_betweenDiscMaxMs, ms);
    }

    // The quads the frame just drew, taken by drawing the unchanged stage once more into the
    // record alone: copying 2,000 quads aside is the bench's work, not the game's, so it stays out
    // of the stage's time (and glyphs and layouts were made in the timed pass, as in the game).
    private void RecordFrame()
    {
        m_renderer.Record(m_recorded);
        m_renderer.RecordOnly = true;
        m_renderer.Begin(m_scale, 0f, 0f);
        m_stage.Draw(m_renderer);
        m_renderer.End();
        m_renderer.RecordOnly = false;
    }

    // The same quads again through one bare batch, after a clear that neither side's time includes.
    private void Replay()
    {
        int count = m_renderer.Recorded;
        GraphicsDevice.Clear(Color.Black);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        m_replayBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            RasterizerState.CullNone, null, Matrix.CreateScale(m_scale, m_scale, 1f));
        for (int i = 0; i < count; i++) m_recorded[i].DrawInto(m_replayBatch);
        long endStart = Stopwatch.GetTimestamp();
        m_replayBatch.End();
        if (m_phase != Phase.Stage) return;
        m_replayTimes[m_frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        m_replayDrawTimes[m_frame] = Stopwatch.GetElapsedTime(start, endStart).TotalMilliseconds;
        m_replayEndTimes[m_frame] = Stopwatch.GetElapsedTime(endStart).TotalMilliseconds;
        m_replayBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        m_replayDraws = count;
    }

    // Every two seconds a finger drags the list up and lets go, so input dispatch, the scroll
    // area's drag and its inertia are part of what is measured.
    private void FeedInput()
    {
        int f = m_frame % 120;
        var at = new System.Numerics.Vector2(360f, 1220f - (f * 8f));
        if (f == 0) m_stage.Input.PointerDown(0, at);
        else if (f < 20) m_stage.Input.PointerMove(0, at);
        else if (f == 20) m_stage.Input.PointerUp(0, at);
    }

    private void DrawBare()
    {
        m_bareBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            RasterizerState.CullNone, null, Matrix.CreateScale(m_scale));
        Texture2D atlas = m_shapes.Atlas;
        Rectangle white = m_shapes.WhiteTexel;
        for (int i = 0; i < m_bareRects.Length; i++) m_bareBatch.Draw(atlas, m_bareRects[i], white, Color.CornflowerBlue);
        for (int i = 0; i < m_bareLines.Length; i++)
            m_bareFont.DrawText(m_bareBatch, m_bareLines[i], new Vector2(20f, 20f + (i % 40 * 30f)), Color.White);
        m_bareBatch.End();
    }

    private void Advance()
    {
        m_frame++;
        switch (m_phase)
        {
            case Phase.WarmStage when m_frame >= Warmup:
                PrepareBare();
                Next(Phase.Stage);
                for (int g = 0; g < 3; g++) m_gcStart[g] = GC.CollectionCount(g);
                break;
            case Phase.Stage when m_frame >= m_frames:
                for (int g = 0; g < 3; g++) m_gcEnd[g] = GC.CollectionCount(g);
                m_renderer.Record(null);
                Next(Phase.WarmBare);
                break;
            case Phase.WarmBare when m_frame >= Warmup:
                Next(Phase.Bare);
                break;
            case Phase.Bare when m_frame >= m_frames:
                Next(Phase.Done);
                Report = BuildReport();
                Exit();
                break;
        }
    }

    private void Next(Phase phase)
    {
        m_phase = phase;
        m_frame = 0;
    }

    // The bare loop draws what the stage drew: as many sprites, and the same text lines.
    private void PrepareBare()
    {
        var rec = new RecordingRenderer();
        m_stage.Draw(rec);
        // Shadowed text is drawn twice by the renderer, so the bare loop draws those lines twice too.
        m_bareLines = [.. rec.Lines.Where(l => l.Length > 0),
            .. rec.Texts.Where(t => t.Shadow.IsVisible).SelectMany(t => t.Layout.Lines).Select(l => l.Text)];
        var rnd = new Random(1);
        m_bareRects = Enumerable.Range(0, m_renderer.Sprites)
            .Select(_ => new Rectangle(rnd.Next(0, 640), rnd.Next(0, 1200), rnd.Next(8, 120), rnd.Next(8, 120))).ToArray();
        m_bareFont = m_fonts.Get(NumberTrio.Engine.Widgets.Label.DefaultFont, 32f)!;
    }

    private int CountNodes(Node n)
    {
        int c = 1;
        foreach (Node child in n.Children) c += CountNodes(child);
        return c;
    }

    // Consecutive quads on one texture, in draw order: each run after the first is a texture change.
    private string TextureRuns()
    {
        var runs = new List<string>();
        Texture2D? last = null;
        int n = 0;
        for (int i = 0; i <= m_replayDraws; i++)
        {
            Texture2D? t = i < m_replayDraws ? m_recorded[i].Texture : null;
            if (t == last && i < m_replayDraws)
            {
                n++;
                continue;
            }
            if (last is not null) runs.Add($"{last.Width}x{last.Height}{(last == m_shapes.Atlas ? " atlas" : "")} x {n}");
            last = t;
            n = 1;
        }
        return string.Join(", ", runs);
    }

    private static double Median(double[] t)
    {
        double[] s = [.. t.Order()];
        return s[s.Length / 2];
    }

    private string BuildReport()
    {
        static (double Mean, double Median, double P95, double P99) Stats(double[] t)
        {
            double[] s = [.. t.OrderBy(x => x)];
            return (t.Average(), s[s.Length / 2], s[(int)(s.Length * 0.95)], s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]);
        }
        var st = Stats(m_stageTimes);
        var bt = Stats(m_bareTimes);
        var rt = Stats(m_replayTimes);
        int glyphs = m_bareLines.Sum(l => l.Length);
        int quiet = m_stageFrameBytes.Count(b => b == 0);
        long[] sortedBytes = [.. m_stageFrameBytes.Order()];
        double tickMedian = Median(m_tickTimes), walkMedian = Median(m_walkTimes), endMedian = Median(m_endTimes);
        return string.Join(Environment.NewLine,
            m_scene is not null ? string.Join(Environment.NewLine, m_scene.Describe())
                : m_mainScene ? "stage: the main scene with the settings dialog open and a toast shown every 2 s" : "stage: the demo scene",
            $"scene: {CountNodes(m_stage.Root)} nodes, {m_stage.UpdatingBehaviourCount} updating behaviours, {m_stage.Tweens.Count} tweens; per frame {m_renderer.Sprites} sprites and {m_renderer.Glyphs} glyphs ({m_renderer.DrawCalls} draw calls)",
            $"bare loop: {m_bareRects.Length} sprites and {glyphs} glyphs, one SpriteBatch, one texture (the same atlas)",
            $"frames measured: {m_frames} each after {Warmup} warm-up frames, fixed 1/60 s step",
            "",
            $"replay: each measured frame's own {m_replayDraws} quads (last frame) drawn again through one SpriteBatch, interleaved with the stage frame by frame",
            "",
            "| loop | mean ms | median ms | p95 ms | p99 ms | bytes allocated per frame |",
            "|---|---|---|---|---|---|",
            $"| stage: tick + draw submission | {st.Mean:F3} | {st.Median:F3} | {st.P95:F3} | {st.P99:F3} | {(double)m_stageBytes / m_frames:F1} |",
            $"| replay of the frame's quads | {rt.Mean:F3} | {rt.Median:F3} | {rt.P95:F3} | {rt.P99:F3} | {(double)m_replayBytes / m_frames:F1} |",
            $"| bare SpriteBatch loop | {bt.Mean:F3} | {bt.Median:F3} | {bt.P95:F3} | {bt.P99:F3} | {(double)m_bareBytes / m_frames:F1} |",
            $"ratio to the replay: median {st.Median / rt.Median:F2}, p99 {st.P99 / rt.Median:F2} (stage p99 / replay median)",
            $"ratio stage / bare (mean): {st.Mean / bt.Mean:F2}",
            $"collections during the measured stage frames: gen0 {m_gcEnd[0] - m_gcStart[0]}, gen1 {m_gcEnd[1] - m_gcStart[1]}, gen2 {m_gcEnd[2] - m_gcStart[2]}",
            $"split (median ms): stage tick {tickMedian:F3}, walk {walkMedian:F3}, End {endMedian:F3}; replay draws {Median(m_replayDrawTimes):F3}, End {Median(m_replayEndTimes):F3}",
            $"split (p99 ms): stage tick {Stats(m_tickTimes).P99:F3}, walk {Stats(m_walkTimes).P99:F3}, End {Stats(m_endTimes).P99:F3}; replay draws {Stats(m_replayDrawTimes).P99:F3}, End {Stats(m_replayEndTimes).P99:F3}; " +
                $"frames whose walk took over 1 ms: {m_walkTimes.Count(t => t > 1.0)}, whose replay's draws did: {m_replayDrawTimes.Count(t => t > 1.0)}",
            $"stage split (mean ms): tick {m_tickOnly / (m_frames + Warmup):F3}, final SpriteBatch.End {m_submitOnly / m_frames:F3}, texture changes per frame {m_renderer.Batches}, scissor restarts {m_renderer.ScissorFlushes}",
            $"kept subtrees: in the last frame {m_renderer.Replayed} of {m_renderer.Sprites + m_renderer.Glyphs} quads drawn again from {m_renderer.SubtreesReplayed} kept subtrees; {m_captured} subtrees captured in the measured frames ({m_captureFrames} frames)",
            $"stage frames allocating nothing: {quiet} of {m_frames}; bytes per frame median {sortedBytes[sortedBytes.Length / 2]}, max {sortedBytes[^1]}",
            $"bytes of the measured frames: {m_stageTickBytes.Sum()} in ticks ({m_stageTickBytes.Count(b => b != 0)} frames), {m_stageBytes - m_stageTickBytes.Sum()} in draws ({m_stageFrameBytes.Where((b, i) => b != m_stageTickBytes[i]).Count()} frames)",
            $"bytes of the frames that rasterised no glyph: {m_stageFrameBytes.Where((b, i) => m_glyphsMade[i] == 0).Sum()} in {m_stageFrameBytes.Where((b, i) => b != 0 && m_glyphsMade[i] == 0).Count()} frames",
            "texture runs in the last frame (size x quads): " + TextureRuns(),
            $"discs {(OnDemandDiscs ? "made on demand in the draw" : "made between frames")}: in the measured draws {m_discs.Sum()} in {m_discs.Count(d => d > 0)} frames, {m_standIns.Sum()} corners drawn with a stand-in in {m_standIns.Count(d => d > 0)} frames; " +
                $"between the measured frames {m_betweenDiscs} made in {m_betweenDiscMs:F2} ms (slowest slice {m_betweenDiscMaxMs:F2} ms); {m_shapes.PendingDiscs} still waiting",
            $"glyphs {(OnDemandGlyphs ? "made on demand only" : "made ahead")}; rasterised while drawing the measured frames: {m_glyphsMade.Sum()} in {m_glyphsMade.Count(g => g > 0)} frames (max {m_glyphsMade.Max()} in one); still waiting to be made ahead: {m_fonts.PendingPreparations}; font atlas textures {m_fonts.AtlasTextures}",
            "frames that rasterised (frame: glyphs, ms): " + string.Join(", ", m_glyphsMade.Select((g, i) => (g, i)).Where(x => x.g > 0).Take(16).Select(x => $"{x.i}: {x.g}, {m_stageTimes[x.i]:F2}")),
            "allocating frames (frame: bytes, of which the tick's, glyphs rasterised): " + string.Join(", ", m_stageFrameBytes.Select((b, i) => (b, i)).Where(x => x.b != 0).Take(24).Select(x => $"{x.i}: {x.b} ({m_stageTickBytes[x.i]}, {m_glyphsMade[x.i]})")),
            SlowFrames(tickMedian, walkMedian, endMedian));
    }

    // The slowest 1 % of the stage's frames, each split like the medians, beside the same frame's
    // replay: a slow End on both sides is the machine (software GL); a slow tick or walk is ours.
    private string SlowFrames(double tickMedian, double walkMedian, double endMedian)
    {
        int n = Math.Max(1, m_frames / 100);
        int[] slow = [.. Enumerable.Range(0, m_frames).OrderByDescending(i => m_stageTimes[i]).Take(n).Order()];
        int slowTick = 0, slowWalk = 0, slowEnd = 0;
        foreach (int i in slow)
        {
            // Which part took the most beyond its own median.
            double t = m_tickTimes[i] - tickMedian, w = m_walkTimes[i] - walkMedian, e = m_endTimes[i] - endMedian;
            if (t >= w && t >= e) slowTick++;
            else if (w >= e) slowWalk++;
            else slowEnd++;
        }
        return $"slowest {n} stage frames: most of the excess in the tick {slowTick}, the walk {slowWalk}, End {slowEnd}; " +
            "(frame: stage ms = tick + walk + End; replay ms, its End; scissor restarts, quads, of them replayed, subtrees captured, glyphs made, discs made, stand-ins, glyphs rasterised in all, methods compiled in the tick and in the walk): " +
            string.Join(", ", slow.Select(i => $"{i}: {m_stageTimes[i]:F2} = {m_tickTimes[i]:F2} + {m_walkTimes[i]:F2} + {m_endTimes[i]:F2}; {m_replayTimes[i]:F2}, {m_replayEndTimes[i]:F2}; " +
                $"{m_flushes[i]}, {m_quads[i]}, {m_replayedQuads[i]}, {m_capturedSubtrees[i]}, {m_glyphsMade[i]}, {m_discs[i]}, {m_standIns[i]}, {m_rasterised[i]}, {m_jitTick[i]}, {m_jitWalk[i]}")) +
            $"{Environment.NewLine}frames with scissor restarts: {m_flushes.Count(f => f > 0)} ({m_flushes.Sum()} restarts); " +
            $"methods compiled during the measured frames: {m_jitTick.Sum()} in {m_jitTick.Count(j => j > 0)} ticks, {m_jitWalk.Sum()} in {m_jitWalk.Count(j => j > 0)} walks (frame: in the tick, in the walk; tick ms, walk ms): " +
            string.Join(", ", Enumerable.Range(0, m_frames).Where(i => m_jitTick[i] + m_jitWalk[i] > 0).Take(24)
                .Select(i => $"{i}: {m_jitTick[i]}, {m_jitWalk[i]}; {m_tickTimes[i]:F2}, {m_walkTimes[i]:F2}"));
    }
}
