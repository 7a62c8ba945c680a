/*
 * Runs a small game that draws fixed scenes through the desktop renderer and compares its
 * shortcuts with the plain way of drawing. LoadContent builds the renderer and the clip scene, and
 * the second Draw call runs the checks one after another and then exits. Compare has to come
 * first, because it assigns Passed and Report while the later checks only narrow the one and
 * append to the other. The checks share one renderer and steer it with switches such as
 * ScissorOnly, UncachedText and KeepNothing, so a switch left on would change what the next check
 * measures.
 */
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Desktop.Rendering;
using NumberTrio.Engine;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace NumberTrio.RenderCheck;

/// <summary>
/// Draws a scene full of clipped content twice, once with the renderer's CPU clipping and once
/// with every clip done by the scissor test, and compares the two frames pixel by pixel. Trimming
/// by whole texels may move an edge by a pixel, so a pixel may differ only within two pixels of a
/// clip's edge; anywhere else the frames must be the same.
/// </summary>
internal sealed class ClipCheck : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// Capture and Save size their pixel arrays from these, so the back buffer must have exactly
    /// this size.
    /// </summary>
    private const int Width = 720, Height = 1280;
    private readonly GraphicsDeviceManager m_graphics;
    private readonly string? m_dumpDir;
    /// <summary>
    /// Filled by EdgeRecorder during Render and not cleared between frames. The scene stays put, so
    /// repeated entries cost time in NearEdge but do not change its answer.
    /// </summary>
    private readonly List<Rectangle> m_clipEdges = [];
    private Stage m_stage = null!;
    private SpriteBatchRenderer m_renderer = null!;
    private ShapeTextures m_shapes = null!;
    private FontLibrary m_fonts = null!;
    private int m_frame;

    public ClipCheck(string? dumpDir)
    {
        m_dumpDir = dumpDir;
        m_graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height, SynchronizeWithVerticalRetrace = false };
    }

    public string Report { get; private set; } = "";

    /// <summary>
    /// Stays false until Compare has run, so a run that ends early does not count as a pass.
    /// </summary>
    public bool Passed { get; private set; }

    protected override void LoadContent()
    {
        var resources = new FileResources(AppContext.BaseDirectory);
        var shapes = m_shapes = new ShapeTextures(GraphicsDevice);
        // The fonts receive the atlas of the shapes, so glyphs and shapes can share a texture; the
        // shapes must therefore exist first.
        var fonts = m_fonts = new FontLibrary(resources, NullLogger.Instance, FontLibrary.MachineFallbacks(), shapes.Atlas, ShapeTextures.UsedSpace);
        var sprites = new SpriteCache(GraphicsDevice, resources, NullLogger.Instance);
        m_renderer = new SpriteBatchRenderer(GraphicsDevice, shapes, sprites, fonts);
        m_stage = new Stage(textMeasurer: fonts);
        m_stage.Root.AddChild(BuildScene());
        // The clip scene is ticked only this once, so nothing moves between the draws and any
        // difference comes from the renderer.
        m_stage.Tick(1f / 60f);
    }

    // Clips with content across every edge: rounded tiles with shadows, circles, long and tall
    // text, a mirrored bar, rotated tiles (inside, across the edge, outside), and a nested clip.
    private Node BuildScene()
    {
        var root = new Node("check");
        root.Stretch();
        root.AddChild(new Image("back") { Size = new Vector2(Width, Height), Color = Color4.FromHex("#FFF3E3") });
        AddClip(root, new Vector2(-120f, 300f), new Vector2(430f, 330f), rotatedAcross: true);
        // The odd size gives half extents of 166.5 and 205.5, where the first clip has whole ones.
        AddClip(root, new Vector2(150f, -200f), new Vector2(333f, 411f), rotatedAcross: false);
        // Glyphs of other fonts between the shapes: they belong in the same texture as the rest.
        root.AddChild(new Label("icon", "\uE838") { LocalPosition = new Vector2(-250f, -450f), Size = new Vector2(80f, 80f), Font = "font/icons", FontSize = 96f, Color = Color4.FromHex("#FFC83D") });
        root.AddChild(new Label("ru", "Настройки") { LocalPosition = new Vector2(-250f, -540f), Size = new Vector2(300f, 60f), Font = "font/font_ru", FontSize = 40f, Color = Color4.FromHex("#2E3558") });
        // Text turned, scaled unevenly and shadowed: drawn from the glyph quads kept with its layout.
        var shadowed = new ShadowStyle(new Color4(0f, 0f, 0f, 0.5f), new Vector2(2f, -3f), 0f);
        root.AddChild(new Label("turned", "Turned 17°, two\nlines") { LocalPosition = new Vector2(180f, -470f), Size = new Vector2(300f, 90f), FontSize = 34f, LocalRotation = 17f, Color = Color4.FromHex("#C8346B"), Shadow = shadowed });
        var stretched = root.AddChild(new Node("stretched") { LocalPosition = new Vector2(180f, -590f), Size = new Vector2(200f, 50f), LocalScale = new Vector2(1.37f, 0.83f) });
        stretched.AddChild(new Label("wide", "Stretched 1024") { Size = new Vector2(200f, 50f), FontSize = 27.5f, Color = Color4.FromHex("#2E3558"), Shadow = shadowed });
        root.AddChild(new Image("after") { LocalPosition = new Vector2(-250f, -600f), Size = new Vector2(120f, 40f), Shape = ImageShape.RoundedRect, CornerRadius = 14f, Color = Color4.FromHex("#5BC96B") });
        return root;
    }

    /// <summary>
    /// Children are placed relative to the middle of the clip, so its edges lie at plus and minus
    /// half of size.
    /// </summary>
    private static void AddClip(Node parent, Vector2 at, Vector2 size, bool rotatedAcross)
    {
        var clip = parent.AddChild(new Image("clip") { LocalPosition = at, Size = size, Color = Color4.FromHex("#2E3558"), ClipChildren = true });
        var shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.35f), new Vector2(0f, -6f), 10f);
        string[] colours = ["#FFD56B", "#FF8A6B", "#C86BFA", "#3CC6E8", "#7BD65B", "#F2A93B"];
        int i = 0;
        // The grid starts and ends outside the clip so that tiles get cut or culled. For the 430 ×
        // 330 clip, y runs -205, -108, -11, 86, 183 and x runs from -260 to 245, which makes 5
        // rows of 6 tiles. The first row reaches only 2 units into the clip.
        for (float y = -size.Y / 2f - 40f; y <= size.Y / 2f + 40f; y += 97f)
        {
            for (float x = -size.X / 2f - 45f; x <= size.X / 2f + 45f; x += 101f)
            {
                // CompareKeptSubtrees looks up the tile t3 and its label n by name, so these names
                // and the numbering must stay in step with it.
                var tile = clip.AddChild(new Image($"t{i}")
                {
                    LocalPosition = new Vector2(x, y),
                    Size = new Vector2(90f, 84f),
                    Shape = i % 3 == 2 ? ImageShape.Circle : ImageShape.RoundedRect,
                    CornerRadius = 20f,
                    Color = Color4.FromHex(colours[i % colours.Length]),
                    Shadow = shadow,
                });
                // Powers of two from 1 to 1024, starting over after eleven tiles, give labels of
                // one to four digits.
                tile.AddChild(new Label("n", (1 << (i % 11)).ToString(System.Globalization.CultureInfo.InvariantCulture)) { Size = new Vector2(90f, 84f), FontSize = 40f, Color = Color4.FromHex("#4B2E1E") });
                i++;
            }
        }
        clip.AddChild(new Label("wide", "A line of text far wider than its clip, cut on both sides")
        {
            LocalPosition = new Vector2(0f, 30f), Size = new Vector2(size.X * 2f, 50f), FontSize = 36f, Color = Color4.FromHex("#FFFFFF"),
        });
        clip.AddChild(new Label("tall", "Tall\nwords\ncut\nat\nthe\nedges") { LocalPosition = new Vector2(-30f, size.Y / 2f), Size = new Vector2(120f, 400f), FontSize = 44f, Color = Color4.FromHex("#FFFFFF") });
        // Centred on the clip's edge, so half of it is cut while its vertical scale is negative.
        clip.AddChild(new Image("mirrored") { LocalPosition = new Vector2(60f, -size.Y / 2f), Size = new Vector2(160f, 60f), Shape = ImageShape.RoundedRect, CornerRadius = 24f, Color = Color4.FromHex("#5BC96B"), LocalScale = new Vector2(1f, -1f) });
        clip.AddChild(new Image("rot_inside") { LocalPosition = new Vector2(40f, -20f), Size = new Vector2(60f, 60f), Shape = ImageShape.RoundedRect, CornerRadius = 12f, Color = Color4.FromHex("#FF5D5D"), LocalRotation = 30f });
        // A turned quad that crosses an upright edge cannot be trimmed by shortening its sides, as
        // the unrotated tiles can.
        if (rotatedAcross)
            clip.AddChild(new Image("rot_across") { LocalPosition = new Vector2(size.X / 2f, 0f), Size = new Vector2(90f, 90f), Shape = ImageShape.RoundedRect, CornerRadius = 16f, Color = Color4.FromHex("#FF5D5D"), LocalRotation = 20f });
        // The clip's corner lies at half of size, so this tile, centred at the full size, is
        // wholly outside and must leave no trace.
        clip.AddChild(new Image("rot_outside") { LocalPosition = new Vector2(size.X, size.Y), Size = new Vector2(60f, 60f), Color = Color4.FromHex("#000000"), LocalRotation = 45f });
        // For the 430 × 330 clip this one sticks out by 35 units sideways and 15 vertically, so
        // its content must be cut by both clips and not just by the inner one.
        var inner = clip.AddChild(new Image("inner") { LocalPosition = new Vector2(size.X / 2f - 40f, size.Y / 2f - 50f), Size = new Vector2(150f, 130f), Color = Color4.FromHex("#FFFFFF80"), ClipChildren = true });
        inner.AddChild(new Image("dot") { LocalPosition = new Vector2(50f, 40f), Size = new Vector2(120f, 120f), Shape = ImageShape.Circle, Color = Color4.FromHex("#38B6FF") });
        inner.AddChild(new Label("txt", "nested clip") { Size = new Vector2(260f, 40f), FontSize = 30f, Color = Color4.FromHex("#4B2E1E") });
    }

    protected override void Draw(GameTime gameTime)
    {
        // Frame 0 warms the glyph atlas (new glyphs are rasterised on first use); frames 1 and 2 compare.
        XnaColor[]? cpu = null, scissor = null;
        m_renderer.ScissorOnly = false;
        Render();
        m_frame++;
        // The first call leaves here with its glyphs rasterised. The second call draws both frames
        // to compare by itself.
        if (m_frame < 2)
        {
            base.Draw(gameTime);
            return;
        }
        // The pixels and the counters must be taken now, because the next Render clears the back
        // buffer and changes the counters.
        cpu = Capture();
        int flushes = m_renderer.ScissorFlushes, culled = m_renderer.Culled, textures = m_renderer.Batches;
        // Stays on after this method's own drawing; CompareKeptGlyphs turns it off again before
        // the later checks.
        m_renderer.ScissorOnly = true;
        Render();
        scissor = Capture();
        int scissorFlushes = m_renderer.ScissorFlushes;
        Compare(cpu, scissor, flushes, scissorFlushes, culled, textures);
        CompareKeptGlyphs();
        CompareKeptSubtrees();
        CheckDiscsBetweenFrames();
        Exit();
        base.Draw(gameTime);
    }

    // The frame's quads with the glyph quads kept with each layout and with FontStashSharp placing
    // every glyph afresh: they must be the same, float for float.
    private void CompareKeptGlyphs()
    {
        // The loop below reads up to the smaller of the two counts, so these arrays must be long
        // enough for all the quads of a frame.
        var kept = new SpriteDraw[8192];
        var fresh = new SpriteDraw[8192];
        m_renderer.ScissorOnly = false;
        // The target has to be set before the frame is drawn, and Recorded read before Record is
        // called again for the next one.
        m_renderer.Record(kept);
        Render();
        int keptCount = m_renderer.Recorded;
        m_renderer.UncachedText = true;
        m_renderer.Record(fresh);
        Render();
        int freshCount = m_renderer.Recorded;
        m_renderer.UncachedText = false;
        m_renderer.Record(null);
        // Starts from the difference in length, so quads missing at the end of one list count too:
        // 100 against 98, equal as far as both go, gives 2.
        int differing = Math.Abs(keptCount - freshCount);
        for (int i = 0; i < Math.Min(keptCount, freshCount); i++)
        {
            if (kept[i] != fresh[i]) differing++;
        }
        // The check on keptCount stops two empty recordings from passing as equal.
        Passed &= differing == 0 && keptCount > 0;
        Report += $"; kept glyph quads: {differing} of {freshCount} quads differ from FontStashSharp's";
    }

    // The frame drawn with unchanged subtrees replayed from their kept quads, against the same
    // frame walked whole: float for float, before and after a change inside a kept subtree.
    private void CompareKeptSubtrees()
    {
        var kept = new SpriteDraw[8192];
        var walked = new SpriteDraw[8192];
        int differing = 0, replayed = 0, total = 0;
        // The first round compares the untouched scene. The second changes a tile's colour and its
        // label from 8 to 7, so a subtree wrongly replayed from before the change would differ
        // from the walk.
        for (int round = 0; round < 2; round++)
        {
            if (round == 1)
            {
                var tile = m_stage.Root.Find("check/clip/t3") as Image;
                tile!.Color = Color4.FromHex("#000000");
                ((Label)tile.Find("n")!).Text = "7";
            }
            m_renderer.Record(null);
            // Draws without recording, to give the unchanged subtrees frames in which to be kept
            // before the one that is recorded.
            for (int i = 0; i < 3; i++) RenderKeeping();
            m_renderer.Record(kept);
            RenderKeeping();
            int keptCount = m_renderer.Recorded;
            replayed += m_renderer.Replayed;
            // Makes the renderer walk the whole tree, which gives the frame that the replayed one
            // is measured against.
            m_renderer.KeepNothing = true;
            m_renderer.Record(walked);
            RenderKeeping();
            m_renderer.KeepNothing = false;
            int walkedCount = m_renderer.Recorded;
            m_renderer.Record(null);
            total += walkedCount;
            differing += Math.Abs(keptCount - walkedCount);
            for (int i = 0; i < Math.Min(keptCount, walkedCount); i++)
            {
                if (kept[i] != walked[i]) differing++;
            }
        }
        // With nothing replayed, both recordings would be full walks and agree without testing
        // anything, so at least one replay over the two rounds is required.
        Passed &= differing == 0 && replayed > 0;
        Report += $"; kept subtrees: {differing} of {total} quads differ from a full walk ({replayed} replayed)";
    }

    // A shadowed badge shown at half size and popped to 1.1, once discs are made between frames:
    // no draw may make one, the first draws take stand-ins, and once the discs are made the
    // badge's subtree draws what a full walk draws (nothing kept from a stand-in frame) and the
    // whole pop finds its discs ready.
    private void CheckDiscsBetweenFrames()
    {
        // Holds for all the draws of this check and is switched off again at its end.
        m_shapes.MakeBetweenFrames = true;
        // A stage of its own: the clip scene's rotated clip keeps its root from ever being kept.
        var stage = new Stage(textMeasurer: m_fonts);
        var popper = stage.Root.AddChild(new Node("popper") { LocalPosition = new Vector2(0f, -300f), LocalScale = new Vector2(0.5f) });
        var badge = popper.AddChild(new Image("badge")
        {
            Size = new Vector2(230f, 100f), Shape = ImageShape.RoundedRect, CornerRadius = 50f, Color = Color4.FromHex("#38B6FF"),
            Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.4f), new Vector2(0f, -6f), 16f),
        });
        badge.AddChild(new Label("txt", "x3") { Size = new Vector2(120f, 60f), FontSize = 40f, Color = Color4.FromHex("#FFFFFF") });
        stage.Tick(1f / 60f);
        void Draw()
        {
            GraphicsDevice.Clear(XnaColor.Black);
            m_renderer.Begin(1f, 0f, 0f);
            stage.Draw(m_renderer);
            m_renderer.End();
        }
        // DiscsMade is a running total that includes discs from the earlier checks, so only its
        // growth from here counts.
        int made = m_shapes.DiscsMade, standIns = 0;
        for (int i = 0; i < 2; i++)
        {
            Draw();
            standIns += m_renderer.StandIns;
        }
        int madeInDraws = m_shapes.DiscsMade - made;
        // With no limit on the work, the discs still waiting are made in this one call, outside
        // any draw; the pop below depends on that.
        m_shapes.PrepareSome(double.PositiveInfinity);
        var kept = new SpriteDraw[8192];
        var walked = new SpriteDraw[8192];
        m_renderer.Record(kept);
        Draw();
        int keptCount = m_renderer.Recorded;
        m_renderer.KeepNothing = true;
        m_renderer.Record(walked);
        Draw();
        m_renderer.KeepNothing = false;
        int walkedCount = m_renderer.Recorded;
        m_renderer.Record(null);
        int differing = Math.Abs(keptCount - walkedCount);
        for (int i = 0; i < Math.Min(keptCount, walkedCount); i++)
        {
            if (kept[i] != walked[i]) differing++;
        }
        // A new starting count, so that the discs just prepared are not charged to the pop.
        made = m_shapes.DiscsMade;
        int popStandIns = 0;
        for (int step = 0; step <= 12; step++)
        {
            // Thirteen draws from 0.5 to 1.1 in steps of 0.05: step 0 gives 0.5, step 6 gives 0.8
            // and step 12 gives 1.1.
            popper.LocalScale = new Vector2(0.5f + (0.6f * step / 12f));
            Draw();
            popStandIns += m_renderer.StandIns;
        }
        int madeInPop = m_shapes.DiscsMade - made;
        m_shapes.MakeBetweenFrames = false;
        Passed &= madeInDraws == 0 && standIns > 0 && differing == 0 && popStandIns == 0 && madeInPop == 0;
        Report += $"; discs between frames: {madeInDraws} made in the draws, {standIns} stand-ins, {differing} of {walkedCount} quads differ from a full walk after; " +
            $"then {popStandIns} stand-ins and {madeInPop} made over a pop from 0.5 to 1.1";
    }

    // Straight to the renderer, so that it may keep subtrees (the edge recorder keeps none).
    private void RenderKeeping()
    {
        GraphicsDevice.Clear(XnaColor.Black);
        m_renderer.Begin(1f, 0f, 0f);
        m_stage.Draw(m_renderer);
        m_renderer.End();
    }

    /// <summary>
    /// Draws through the recorder, so each call also adds the clip rectangles that Compare needs.
    /// Comparing kept subtrees needs RenderKeeping instead.
    /// </summary>
    private void Render()
    {
        GraphicsDevice.Clear(XnaColor.Black);
        m_renderer.Begin(1f, 0f, 0f);
        m_stage.Draw(new EdgeRecorder(m_renderer, m_clipEdges));
        m_renderer.End();
    }

    /// <summary>
    /// Returns the pixels row by row, so the pixel at x, y is at y * Width + x. It has to be called
    /// before the next Clear.
    /// </summary>
    private XnaColor[] Capture()
    {
        var data = new XnaColor[Width * Height];
        GraphicsDevice.GetBackBufferData(data);
        return data;
    }

    private void Compare(XnaColor[] cpu, XnaColor[] scissor, int flushes, int scissorFlushes, int culled, int textures)
    {
        int differing = 0, farFromEdge = 0, maxDiff = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                XnaColor a = cpu[(y * Width) + x], b = scissor[(y * Width) + x];
                // The largest difference of the three colour channels, without alpha: (100, 50,
                // 20) against (101, 55, 20) gives 5.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                // Differences of 1 or 2 levels are let through as equal; 3 is the first that
                // counts.
                if (d <= 2) continue;
                differing++;
                maxDiff = Math.Max(maxDiff, d);
                if (!NearEdge(x, y)) farFromEdge++;
            }
        }
        // Besides matching pixels, CPU clipping must need fewer batch restarts than the scissor
        // test. Equal numbers fail, since the clipping would then have saved nothing.
        Passed = farFromEdge == 0 && flushes < scissorFlushes;
        Report = $"clip check: {differing} pixels differ (max {maxDiff}), {farFromEdge} of them away from a clip edge; " +
            $"batch restarts {flushes} with CPU clipping vs {scissorFlushes} with the scissor test; {culled} quads culled; " +
            $"texture changes {textures}";
        // Both frames are written whether the comparison passed or not, so a failure can be looked
        // at.
        if (m_dumpDir is not null)
        {
            Directory.CreateDirectory(m_dumpDir);
            Save(cpu, Path.Combine(m_dumpDir, "cpu.png"));
            Save(scissor, Path.Combine(m_dumpDir, "scissor.png"));
        }
    }

    /// <summary>
    /// True within two pixels of a clip's outline. The inside tests limit each side to its own
    /// length: for a clip from x 100 to 300 and y 50 to 90, the point (98, 70) is near, but (98,
    /// 200) only lies on the continuation of the left side and is not.
    /// </summary>
    private bool NearEdge(int x, int y)
    {
        foreach (Rectangle r in m_clipEdges)
        {
            bool nearX = Math.Abs(x - r.Left) <= 2 || Math.Abs(x - r.Right) <= 2;
            bool nearY = Math.Abs(y - r.Top) <= 2 || Math.Abs(y - r.Bottom) <= 2;
            bool insideX = x >= r.Left - 2 && x <= r.Right + 2, insideY = y >= r.Top - 2 && y <= r.Bottom + 2;
            if ((nearX && insideY) || (nearY && insideX)) return true;
        }
        return false;
    }

    /// <summary>
    /// Goes through a temporary texture because the PNG writer works on textures; an existing file
    /// of that name is overwritten.
    /// </summary>
    private void Save(XnaColor[] pixels, string path)
    {
        using var tex = new Texture2D(GraphicsDevice, Width, Height);
        tex.SetData(pixels);
        using var file = File.Create(path);
        tex.SaveAsPng(file, Width, Height);
    }

    // Passes every call on and notes each clip rectangle (in pixels, at scale 1) for the comparison.
    private sealed class EdgeRecorder(SpriteBatchRenderer inner, List<Rectangle> edges) : IRenderer
    {
        public void DrawImage(in ImageCommand command) => inner.DrawImage(command);

        public void DrawText(in TextCommand command) => inner.DrawText(command);

        public void PushClip(Rect screenRect)
        {
            // Position and size are rounded separately, and halves go to the even number, so the
            // right or bottom edge can be a pixel off: x 10.5 with width 20.5 is stored as 10 to
            // 30, not 31. The two-pixel margin in NearEdge takes that in.
            edges.Add(new Rectangle((int)MathF.Round(screenRect.X), (int)MathF.Round(screenRect.Y), (int)MathF.Round(screenRect.Width), (int)MathF.Round(screenRect.Height)));
            inner.PushClip(screenRect);
        }

        /// <summary>
        /// The noted rectangle stays in the list, because the comparison happens after the frame is
        /// finished.
        /// </summary>
        public void PopClip() => inner.PopClip();
    }
}
