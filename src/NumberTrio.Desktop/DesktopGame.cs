using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NumberTrio.Desktop.Platform;
using NumberTrio.Desktop.Rendering;
using NumberTrio.Desktop.Scripting;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using EngineKey = NumberTrio.Engine.Input.Key;
using GameServices = NumberTrio.Game.Platform.Services;
using Num = System.Numerics;

namespace NumberTrio.Desktop;

/// <summary>
/// The window: a portrait 720 × 1280 stage scaled to fit and letterboxed, mouse and touch as the
/// pointer, Escape and the mouse's back button as the back key, F11 for fullscreen. Interactive
/// runs tick the stage with the real frame time; unattended runs (--script, --screenshot) step a
/// fixed 1/60 s per frame as fast as the machine draws, and exit when the script ends.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private static readonly Color s_letterbox = new(12, 14, 22);
    // Under the scene, and all there is on a frame drawn before the first scene: the default skin's
    // background, so the window opens on the game's own colour rather than a dark block. Read when
    // the graphics are made, so that the game's colour tables need not load before SDL starts.
    private Color m_stageBackground;

    private static Color ToXna(Engine.Color4 c) => new(c.R, c.G, c.B, c.A);

    private readonly LaunchOptions m_options;
    private readonly GraphicsDeviceManager m_graphics;
    private readonly ScriptPlayer? m_script;
    private readonly EarlyWork m_early;
    private readonly ILoggerFactory m_earlyLogging;
    private readonly Task<GameReady> m_gameReady;
    private ILoggerFactory m_loggerFactory = null!;
    private ILogger m_log = null!;
    private readonly Dictionary<int, int> m_touchIds = new();
    private Stage m_stage = null!;
    private SpriteBatchRenderer m_renderer = null!;
    private ShapeTextures m_shapes = null!;
    private SpriteCache m_sprites = null!;
    private FontLibrary m_fonts = null!;
    private IAudioPort m_audio = null!;
    private DesktopDevice m_device = null!;
    private IKeyValueStore m_store = null!;
    private Game.Platform.JsonLinesAnalytics? m_analytics;
    private string? m_pendingShot;
    private int m_shotHeld;
    private bool m_mouseDown, m_fullscreenKeyDown, m_resizing, m_drawn;
    // The script ended on the first frame, which the pool thread ran (BuildGame).
    private bool m_scriptOver;
    private int m_wheel;
    private readonly Stopwatch m_keyClock = Stopwatch.StartNew();

    private const double GlyphSliceMs = 1.0;
    private const float KeyRepeatDelay = 0.4f;
    private const float KeyRepeatInterval = 0.08f;

    // The keyboard's keys as the game knows them (a second key where two do the same).
    private static readonly (Keys A, Keys B, EngineKey Key)[] s_keyMap =
    [
        (Keys.Escape, Keys.None, EngineKey.Back),
        (Keys.Z, Keys.None, EngineKey.Undo),
        (Keys.Up, Keys.None, EngineKey.Up),
        (Keys.Down, Keys.None, EngineKey.Down),
        (Keys.Left, Keys.None, EngineKey.Left),
        (Keys.Right, Keys.None, EngineKey.Right),
        (Keys.Tab, Keys.None, EngineKey.Tab),
        (Keys.Enter, Keys.None, EngineKey.Enter),
        (Keys.Space, Keys.None, EngineKey.Space),
        (Keys.LeftShift, Keys.RightShift, EngineKey.Shift),
        (Keys.D1, Keys.NumPad1, EngineKey.D1),
        (Keys.D2, Keys.NumPad2, EngineKey.D2),
        (Keys.D3, Keys.NumPad3, EngineKey.D3),
        (Keys.D4, Keys.NumPad4, EngineKey.D4),
        (Keys.D5, Keys.NumPad5, EngineKey.D5),
        (Keys.H, Keys.None, EngineKey.H),
        (Keys.F1, Keys.None, EngineKey.F1),
        (Keys.F3, Keys.None, EngineKey.F3),
        (Keys.F4, Keys.None, EngineKey.F4),
    ];

    private readonly bool[] m_keyHeld = new bool[s_keyMap.Length];
    private readonly float[] m_keyRepeatAt = new float[s_keyMap.Length];

    private static bool IsRepeating(EngineKey key) => key is EngineKey.Up or EngineKey.Down or EngineKey.Left or EngineKey.Right or EngineKey.Tab;
    private Point m_windowedSize;
    private readonly Task<PosixSignalRegistration[]> m_signals;
    private volatile bool m_quitRequested;
    private float m_scale = 1f, m_offsetX, m_offsetY;

    public DesktopGame(LaunchOptions options)
        : this(options, EarlyWork.Begin(options))
    {
    }

    // The early work is started before the base constructor runs: MonoGame's constructor starts
    // SDL, which takes tens of milliseconds that the save's open can use.
    private DesktopGame(LaunchOptions options, EarlyWork early)
    {
        StartupTrace.Mark("sdl");
        // SDL binds its functions while it starts, and that takes the runtime's own locks: work that
        // loads many types at the same time (logging's setup, the game's build) would hold it up.
        early.StartLogging();
        // A terminal's Ctrl+C, a session's logout or `kill` quit like the window's close button: the
        // game writes what it writes at quit and the save is closed, instead of a crash's exit.
        m_signals = Task.Run(() => new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
            .Select(signal => PosixSignalRegistration.Create(signal, OnQuitSignal)).ToArray());
        m_options = options;
        m_early = early;
        m_earlyLogging = early.Logging;
        if (options.Script is { } commands) m_script = new ScriptPlayer(commands);
        // The stage and the game need no window: they are built while the window opens, and the
        // first frame waits only for what is left.
        m_gameReady = Task.Run(BuildGame);
        m_graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = !options.Unattended,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The window opens at its size: a window made at the default size and then resized costs
        // a second surface before the first frame.
        Point size = InitialWindowSize();
        m_windowedSize = size;
        m_graphics.PreferredBackBufferWidth = size.X;
        m_graphics.PreferredBackBufferHeight = size.Y;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "NumberTrio";
        StartupTrace.Mark("game made");
    }

    /// <summary>0 after a clean run; 1 when a screenshot could not be saved; 3 when progress was left unsaved at quit.</summary>
    public int ExitCode { get; private set; }

    public const int ExitUnsaved = 3;

    /// <summary>From process start to the first presented frame.</summary>
    public TimeSpan? FirstFrame { get; private set; }

    public Stage Stage => m_stage;

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnResized;
        // Typed characters (with the keyboard layout and input method applied) for text fields.
        Window.TextInput += (_, e) => m_stage?.Input.TypeText(e.Character.ToString());
        StartupTrace.Mark("window");
        Activated += (_, _) => m_device?.RaiseResumed();
        Deactivated += (_, _) => m_device?.RaisePaused();
        Exiting += (_, _) => OnExiting();
        // A scripted run steps 1/60 s a frame as fast as it draws, unless asked to keep to the clock as
        // a window does: the save's writer and anything else on real time then sees a player's pace.
        IsFixedTimeStep = !m_options.Unattended || m_options.RealTime;
        base.Initialize();
    }

    private Point InitialWindowSize()
    {
        if (m_options.Unattended) return new Point((int)Stage.DesignWidth, (int)Stage.DesignHeight);
        // Nine tenths of the display's height, portrait, never larger than the design.
        int displayH = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height;
        int h = Math.Min((int)Stage.DesignHeight, (int)(displayH * 0.9f));
        return new Point((int)(h * Stage.DesignWidth / Stage.DesignHeight), h);
    }

    /// <summary>
    /// What needs neither the window nor the game: the save's open (its checks and any recovery
    /// take tens of milliseconds of disk work) and the audio device, on pool threads, and logging
    /// once SDL is up. The game reads nothing from them before BuildGame has waited for them. Their
    /// loggers keep what they log until logging is up.
    /// </summary>
    private sealed class EarlyWork
    {
        private readonly TaskCompletionSource<ILoggerFactory> m_logging = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private EarlyWork(LaunchOptions options)
        {
            LoggingReady = m_logging.Task;
            // Nothing of the start-up waits for logging: what it logs meanwhile is written once logging is up.
            Logging = new Diagnostics.DeferredLoggerFactory(LoggingReady);
            var early = Logging;
            Store = Task.Run(() =>
            {
                // A folder that cannot be made gives a store in memory, with the reason shown in the game.
                return Seams.OpenStore(Seams.DataDir(options.DataDir), early.CreateLogger("Store"));
            });
            Audio = Task.Run(() => DesktopAudio.Create(GameServices.Resources, early.CreateLogger("Audio")));
        }

        public static EarlyWork Begin(LaunchOptions options) => new(options);

        /// <summary>Sets logging up on a pool thread; it takes about as long as the window takes to open.</summary>
        public void StartLogging() => Task.Run(() =>
        {
            try
            {
                m_logging.SetResult(Seams.CreateLogging());
            }
            catch (Exception e)
            {
                m_logging.SetException(e);
            }
        });

        public Task<ILoggerFactory> LoggingReady { get; }

        public Diagnostics.DeferredLoggerFactory Logging { get; }

        public Task<IKeyValueStore> Store { get; }

        public Task<IAudioPort> Audio { get; }
    }

    // What the pool thread built while the window opened.
    private sealed record GameReady(ILoggerFactory Logging, IKeyValueStore Store, IAudioPort Audio, DesktopDevice Device,
        FontLibrary Fonts, Stage Stage, Game.Platform.JsonLinesAnalytics? Analytics);

    /// <summary>
    /// The save, the sound, the fonts' metrics, the stage and the game on it, off the game thread:
    /// none of it touches the window or the graphics device (text is measured without glyphs; the
    /// glyphs are made on the game thread once the fonts have their atlas). The game thread waits
    /// for it in LoadContent before it reads any of it.
    /// </summary>
    private async Task<GameReady> BuildGame()
    {
        ILoggerFactory logging = m_earlyLogging;
        string dataDir = Seams.DataDir(m_options.DataDir);
        IResources resources = GameServices.Resources;
        // What needs no save first, so that the open has longer to finish.
        var device = new DesktopDevice(dataDir, m_options.Language, Exit, logging.CreateLogger("Device"));
        var fonts = new FontLibrary(resources, logging.CreateLogger("Fonts"), FontLibrary.MachineFallbacks());
        var stage = new Stage(textMeasurer: fonts, loggerFactory: logging);
        StartupTrace.Mark("stage");
        IKeyValueStore store = await m_early.Store.ConfigureAwait(false);
        StartupTrace.Mark("store");
        IAudioPort audio = await m_early.Audio.ConfigureAwait(false);
        StartupTrace.Mark("audio");

        GameServices.Store = store;
        GameServices.SaveHealth = Seams.Save?.Health ?? FixedSaveHealth.Saving;
        GameServices.Audio = audio;
        GameServices.Device = device;
        GameServices.LoggerFactory = logging;
        // The analytics events go to "analytics.jsonl" beside the save; a folder that is not written
        // to (read-only, or no save at all) gets none.
        Game.Platform.JsonLinesAnalytics? analytics = null;
        if (Seams.Save?.Backend is not null)
        {
            analytics = new Game.Platform.JsonLinesAnalytics(Game.Ads.DesktopAds.AnalyticsPath(dataDir), GameServices.Clock, logging.CreateLogger("Analytics"));
            GameServices.Analytics = analytics;
        }

        // Off unless a test harness asks for it through the environment.
        SqliteStoreBackend? backend = Seams.Save?.Backend;
        GameServices.Probe = Diagnostics.ProbeFile.FromEnvironment(() => backend is null
            ? default
            : new Diagnostics.SaveCounters(backend.Transactions, backend.EnqueuedSequence, backend.CommittedSequence));

        ILogger gameLog = logging.CreateLogger("Game");
        stage.ErrorHandler = (e, where) => gameLog.LogError(e, "Unhandled error in {Where}", where);
        // Replies come back through the stage, at the start of a frame, on the game thread.
        GameServices.Http = new DesktopHttp(stage.Post, logging.CreateLogger("Http"));
        Seams.InstallGame(stage, m_options);
        StartupTrace.Mark("scene");
        // The first frame's update builds the first screen: here, before the window is up, rather
        // than after. The frames of a script count from it as from any other.
        if (m_script is not null) m_scriptOver = !ScriptFrame(stage);
        else stage.Tick(1f / 60f);
        StartupTrace.Mark("first update");
        // Laid out with the fonts' metrics now, the first screen's text is ready for the first draw.
        stage.Draw(new RecordingRenderer());
        StartupTrace.Mark("first layout");
        return new GameReady(logging, store, audio, device, fonts, stage, analytics);
    }

    protected override void LoadContent()
    {
        // The graphics first: they wait for nothing the pool threads make.
        m_shapes = new ShapeTextures(GraphicsDevice);
        m_stageBackground = ToXna(Game.Frontend.Palette.Day[Game.Frontend.ThemeRole.Background]);
        StartupTrace.Mark("renderer");
        m_loggerFactory = m_earlyLogging;
        m_log = m_loggerFactory.CreateLogger("Desktop");
        m_sprites = new SpriteCache(GraphicsDevice, GameServices.Resources, m_loggerFactory.CreateLogger("Sprites"));
        // A fault of the start-up (a table that does not read) surfaces here, as it did on this thread.
        GameReady ready = m_gameReady.GetAwaiter().GetResult();
        StartupTrace.Mark("game ready");
        m_store = ready.Store;
        m_audio = ready.Audio;
        m_device = ready.Device;
        m_analytics = ready.Analytics;
        m_fonts = ready.Fonts;
        m_fonts.ShareAtlas(m_shapes.Atlas, ShapeTextures.UsedSpace);
        m_renderer = new SpriteBatchRenderer(GraphicsDevice, m_shapes, m_sprites, m_fonts);
        m_stage = ready.Stage;
        if (!m_options.Unattended) RestoreWindow();
    }

    protected override void Update(GameTime gameTime)
    {
        if (!m_drawn) StartupTrace.Mark("update");
        if (m_quitRequested || m_scriptOver)
        {
            Exit();
            return;
        }
        if (m_script is not null && m_pendingShot is not null && ++m_shotHeld < 30)
        {
            // The window skipped the draw that was to save the last shot (it does on its first frame):
            // hold the script until a frame is drawn and saved (a window that never draws gives up).
        }
        else if (m_script is not null)
        {
            bool going = ScriptFrame(m_stage);
            if (!m_drawn) StartupTrace.Mark("first tick");
            if (!going)
            {
                Exit();
                return;
            }
        }
        else
        {
            PollInput();
            m_stage.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        (m_audio as DesktopAudio)?.Update();
        int fps = Math.Clamp(m_stage.TargetFrameRate, 10, 240);
        // A script's frames are its fixed steps: paced to the clock, one goes by per step of real time.
        TimeSpan target = m_script is not null ? s_scriptStep : TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
        if (TargetElapsedTime != target) TargetElapsedTime = target;
        base.Update(gameTime);
    }

    private static readonly TimeSpan s_scriptStep = TimeSpan.FromTicks((long)Math.Round(TimeSpan.TicksPerSecond * (double)InputScript.Step));

    // One frame of the script: its input, a tick, and the shot to save after the next draw. False
    // once the script is over.
    private bool ScriptFrame(Stage stage)
    {
        (bool tick, string? shot) = m_script!.NextFrame(stage);
        if (tick) stage.Tick(InputScript.Step);
        m_pendingShot = shot;
        return tick || shot is not null || !m_script.IsDone;
    }

    protected override void Draw(GameTime gameTime)
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        Letterbox box = Letterbox.Fit(w, h, Stage.DesignWidth, Stage.DesignHeight);
        (m_scale, m_offsetX, m_offsetY) = (box.Scale, box.OffsetX, box.OffsetY);
        if (!m_drawn)
        {
            // The surface takes the size the window asked for at its first swap: a frame drawn
            // before that lands in the old, smaller surface and shows a black block. One empty
            // frame swapped first costs a millisecond.
            GraphicsDevice.Clear(s_letterbox);
            GraphicsDevice.Present();
        }
        GraphicsDevice.Clear(s_letterbox);
        m_renderer.Begin(m_scale, m_offsetX, m_offsetY);
        m_renderer.Batch.Draw(m_shapes.Atlas, new Rectangle(0, 0, (int)Stage.DesignWidth, (int)Stage.DesignHeight), m_shapes.WhiteTexel, m_stageBackground);
        m_stage.Focus.PixelsPerUnit = m_scale;
        m_stage.Draw(m_renderer);
        m_renderer.End();
        CoverLetterbox(box, w, h);
        if (!m_drawn)
        {
            StartupTrace.Mark("first draw");
            StartupTrace.Note($"first draw made {m_renderer.GlyphsMade} glyphs ({m_renderer.GlyphTime.TotalMilliseconds:F1} ms) and {m_shapes.DiscsMade} discs ({m_shapes.DiscTime.TotalMilliseconds:F1} ms)");
        }
        if (m_pendingShot is not null)
        {
            SaveShot(m_pendingShot, w, h);
            m_pendingShot = null;
            m_shotHeld = 0;
        }
        base.Draw(gameTime);
    }

    /// <summary>
    /// Paints the bars around the stage over whatever reached into them (cards beside the pager,
    /// background discs, a dialog's dim), so the stage ends where the design does.
    /// </summary>
    private void CoverLetterbox(in Letterbox box, int w, int h)
    {
        (int x0, int y0, int x1, int y1) = (box.Left, box.Top, box.Right, box.Bottom);
        if (x0 <= 0 && y0 <= 0 && x1 >= w && y1 >= h) return;
        SpriteBatch batch = m_renderer.Batch;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (x0 > 0) batch.Draw(m_shapes.Atlas, new Rectangle(0, 0, x0, h), m_shapes.WhiteTexel, s_letterbox);
        if (x1 < w) batch.Draw(m_shapes.Atlas, new Rectangle(x1, 0, w - x1, h), m_shapes.WhiteTexel, s_letterbox);
        if (y0 > 0) batch.Draw(m_shapes.Atlas, new Rectangle(0, 0, w, y0), m_shapes.WhiteTexel, s_letterbox);
        if (y1 < h) batch.Draw(m_shapes.Atlas, new Rectangle(0, y1, w, h - y1), m_shapes.WhiteTexel, s_letterbox);
        batch.End();
    }

    protected override void EndDraw()
    {
        if (!m_drawn) StartupTrace.Mark("present");
        base.EndDraw();
        if (m_drawn)
        {
            // Glyphs asked for ahead are made between frames, a slice at a time.
            if (m_fonts.PendingPreparations > 0 && !m_fonts.PrepareSome(GraphicsDevice, GlyphSliceMs))
                m_log.LogInformation("Glyphs made ahead: {Count} in all by frame {Frame}, {Atlases} atlas textures", m_fonts.Rasterised, m_stage.FrameCount, m_fonts.AtlasTextures);
            // And so are the discs of corners met at a new size, with those their growing and shrinking will take.
            if (m_shapes.PendingDiscs > 0) m_shapes.PrepareSome(GlyphSliceMs);
            return;
        }
        m_drawn = true;
        FirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
        if (StartupTrace.On) Console.WriteLine($"first-frame-ms {FirstFrame.Value.TotalMilliseconds:F0}");
        StartupTrace.NoteCosts();
        StartupTrace.Print();
        // The first screen made the discs it needed; the rest wait until it is up.
        m_shapes.PrepareHardEdges();
        m_shapes.MakeBetweenFrames = true;
    }

    private void SaveShot(string file, int w, int h)
    {
        try
        {
            var pixels = new Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null) Directory.CreateDirectory(dir);
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(pixels);
            using FileStream fs = File.Create(file);
            tex.SaveAsPng(fs, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            m_log.LogError(e, "Could not save the screenshot {File}", LogSafe.Path(file));
            Console.Error.WriteLine($"Could not save the screenshot {file}: {e.Message}");
            ExitCode = 1;
        }
    }

    private Num.Vector2 ToStage(int x, int y) => new((x - m_offsetX) / m_scale, (y - m_offsetY) / m_scale);

    private void PollInput()
    {
        KeyboardState keys = Keyboard.GetState();
        MouseState mouse = Mouse.GetState();
        bool f11 = keys.IsKeyDown(Keys.F11);
        if (f11 && !m_fullscreenKeyDown)
        {
            ToggleFullscreen();
            RememberWindow();
        }
        m_fullscreenKeyDown = f11;

        bool back = keys.IsKeyDown(Keys.Escape) || mouse.XButton1 == ButtonState.Pressed;
        bool ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        float now = (float)m_keyClock.Elapsed.TotalSeconds;
        for (int i = 0; i < s_keyMap.Length; i++)
        {
            (Keys a, Keys b, EngineKey key) = s_keyMap[i];
            bool held = key switch
            {
                EngineKey.Back => back,
                EngineKey.Undo => ctrl && keys.IsKeyDown(Keys.Z),
                _ => keys.IsKeyDown(a) || (b != Keys.None && keys.IsKeyDown(b)),
            };
            if (held != m_keyHeld[i])
            {
                if (held) m_stage.Input.KeyDown(key);
                else m_stage.Input.KeyUp(key);
                m_keyHeld[i] = held;
                m_keyRepeatAt[i] = now + KeyRepeatDelay;
            }
            else if (held && IsRepeating(key) && now >= m_keyRepeatAt[i])
            {
                // A held arrow (or Tab) walks on, as text fields do.
                m_stage.Input.KeyUp(key);
                m_stage.Input.KeyDown(key);
                m_keyRepeatAt[i] = now + KeyRepeatInterval;
            }
        }

        if (IsActive && mouse.ScrollWheelValue != m_wheel)
        {
            m_stage.Input.Wheel(ToStage(mouse.X, mouse.Y), (mouse.ScrollWheelValue - m_wheel) / 120f);
        }
        m_wheel = mouse.ScrollWheelValue;

        if (IsActive)
        {
            bool down = mouse.LeftButton == ButtonState.Pressed;
            Num.Vector2 p = ToStage(mouse.X, mouse.Y);
            if (down && !m_mouseDown) m_stage.Input.PointerDown(0, p);
            else if (down) m_stage.Input.PointerMove(0, p);
            else if (m_mouseDown) m_stage.Input.PointerUp(0, p);
            m_mouseDown = down;
        }

        TouchCollection touches = TouchPanel.GetState();
        foreach (TouchLocation t in touches)
        {
            Num.Vector2 p = ToStage((int)t.Position.X, (int)t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    int id = 1;
                    while (m_touchIds.ContainsValue(id)) id++;
                    m_touchIds[t.Id] = id;
                    m_stage.Input.PointerDown(id, p);
                    break;
                case TouchLocationState.Moved when m_touchIds.TryGetValue(t.Id, out int moved):
                    m_stage.Input.PointerMove(moved, p);
                    break;
                case TouchLocationState.Released when m_touchIds.Remove(t.Id, out int released):
                    m_stage.Input.PointerUp(released, p);
                    break;
            }
        }
    }

    // The window comes back where and as it was at the last quit (fitted onto today's display).
    private void RestoreWindow()
    {
        DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (WindowPlacement.Load(m_store, mode.Width, mode.Height) is not { } place) return;
        Window.Position = new Point(place.X, place.Y);
        m_graphics.PreferredBackBufferWidth = place.Width;
        m_graphics.PreferredBackBufferHeight = place.Height;
        m_graphics.ApplyChanges();
        m_windowedSize = new Point(place.Width, place.Height);
        m_windowedPosition = Window.Position;
        if (place.Fullscreen) ToggleFullscreen();
    }

    private void RememberWindow()
    {
        if (m_options.Unattended || m_store is null) return;
        bool full = m_graphics.IsFullScreen;
        Point pos = full ? m_windowedPosition : Window.Position;
        Point size = full ? m_windowedSize : new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
        if (size.X <= 0 || size.Y <= 0) return;
        new WindowPlacement(pos.X, pos.Y, size.X, size.Y, full).Save(m_store);
    }

    private Point m_windowedPosition;

    private void ToggleFullscreen()
    {
        if (!m_graphics.IsFullScreen)
        {
            m_windowedPosition = Window.Position;
            m_windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
            m_graphics.IsFullScreen = true;
        }
        else
        {
            m_graphics.IsFullScreen = false;
            m_graphics.PreferredBackBufferWidth = m_windowedSize.X;
            m_graphics.PreferredBackBufferHeight = m_windowedSize.Y;
        }
        m_graphics.ApplyChanges();
    }

    private void OnResized(object? sender, EventArgs e)
    {
        if (m_resizing || m_graphics.IsFullScreen) return;
        Rectangle b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        m_resizing = true;
        m_graphics.PreferredBackBufferWidth = b.Width;
        m_graphics.PreferredBackBufferHeight = b.Height;
        m_graphics.ApplyChanges();
        TouchPanel.DisplayWidth = b.Width;
        TouchPanel.DisplayHeight = b.Height;
        m_resizing = false;
    }

    private void OnQuitSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process at once.
        if (m_quitRequested) return;
        context.Cancel = true;
        m_quitRequested = true;
    }

    private void OnExiting()
    {
        if (m_exited) return;
        m_exited = true;
        RememberWindow();
        m_device?.RaiseQuitting();
        if (Seams.CloseSave() is { } lost)
        {
            m_log?.LogError("At quit: {Lost}", lost);
            Console.Error.WriteLine($"NumberTrio: {lost}");
            ExitCode = ExitUnsaved;
        }
    }

    private bool m_exited;

    protected override void UnloadContent()
    {
        (GameServices.Http as IDisposable)?.Dispose();
        if (GameServices.Probe is IDisposable probe)
        {
            GameServices.Probe = null;
            probe.Dispose();
        }
        (m_audio as IDisposable)?.Dispose();
        m_analytics?.Dispose();
        m_renderer?.Dispose();
        m_sprites?.Dispose();
        m_shapes?.Dispose();
        m_fonts?.Dispose();
        (m_store as IDisposable)?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        // A start that never drew its first frame still says how far it got.
        StartupTrace.Print();
        base.Dispose(disposing);
        if (disposing)
        {
            try
            {
                // Made on a pool thread, a registration that failed surfaces only here, at quit:
                // the session's log is drained all the same.
                foreach (var signal in m_signals.GetAwaiter().GetResult()) signal.Dispose();
            }
            finally
            {
                m_early.LoggingReady.GetAwaiter().GetResult().Dispose();
            }
        }
    }
}
