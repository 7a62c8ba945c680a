using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace NumberTrio.FrameBench;

/// <summary>
/// The bare counterpart of the game's first frame: a MonoGame window that loads one font and draws
/// as many sprites and glyphs as the demo scene with one SpriteBatch, reports when that frame was
/// presented, and exits.
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private const int Sprites = 1077;
    private const int Glyphs = 768;

    private readonly GraphicsDeviceManager m_graphics;
    private SpriteBatch m_batch = null!;
    private Texture2D m_white = null!;
    private SpriteFontBase m_font = null!;
    private string[] m_lines = [];
    private bool m_swapped;

    private static readonly bool s_trace = Environment.GetEnvironmentVariable("NUMBERTRIO_REPORT_STARTUP") == "1";

    // The same steps as the game's start-up trace, so the two can be read side by side.
    internal static void Mark(string step)
    {
        if (s_trace) Console.WriteLine($"startup {step} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms [t{Environment.CurrentManagedThreadId}]");
    }

    public BareWindow()
    {
        Mark("sdl");
        m_graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 720, PreferredBackBufferHeight = 1280, SynchronizeWithVerticalRetrace = false };
    }

    protected override void Initialize()
    {
        Mark("window");
        base.Initialize();
    }

    protected override void LoadContent()
    {
        m_batch = new SpriteBatch(GraphicsDevice);
        m_white = new Texture2D(GraphicsDevice, 1, 1);
        m_white.SetData([Color.White]);
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        m_font = fonts.GetFont(32f);
        const string text = "Achievement 0123456789 / 300 Lv. Toast";
        m_lines = Enumerable.Range(0, (Glyphs / text.Length) + 1).Select(_ => text).ToArray();
        Mark("content");
    }

    protected override void Draw(GameTime gameTime)
    {
        // As the game does: the surface still has MonoGame's first size (800 x 480) until the first
        // swap, and a frame drawn before it comes out five eighths black. One empty frame swapped
        // first makes the first frame whole, on both sides of the comparison.
        if (!m_swapped)
        {
            GraphicsDevice.Clear(Color.Black);
            GraphicsDevice.Present();
            m_swapped = true;
        }
        GraphicsDevice.Clear(Color.CornflowerBlue);
        m_batch.Begin();
        var rnd = new Random(1);
        for (int i = 0; i < Sprites; i++) m_batch.Draw(m_white, new Rectangle(rnd.Next(0, 640), rnd.Next(0, 1200), 60, 60), Color.Orange);
        for (int i = 0; i < m_lines.Length; i++) m_font.DrawText(m_batch, m_lines[i], new Vector2(10f, 10f + (i * 40f)), Color.White);
        m_batch.End();
        Mark("first draw");
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first-frame-ms {since.TotalMilliseconds:F0}");
        if (s_trace)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"startup   by then: collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), "
                + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, "
                + $"{GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB allocated, {self.TotalProcessorTime.TotalMilliseconds:F0} ms of processor time");
        }
        Exit();
    }
}
