/*
 * Exercises the scene tree through its public surface: anchored layout, inherited alpha, label
 * layout, grids and particles. Each test builds its own Stage, hangs nodes under its Root, then
 * reads the computed properties directly or passes a RecordingRenderer to Draw and inspects what
 * was recorded. Sizes and text layouts are computed when read, while grids and particles advance
 * in Tick, so those tests must tick before they assert. The recorder accumulates across draws
 * until it is cleared. Expected numbers assume that a node's origin is its centre with Y pointing
 * up.
 */
using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tests;

public class NodeTests
{
    /// <summary>
    /// Anchored children are placed from the parent's current size, so a resize moves them without
    /// any call on the child. The second half contrasts the two reparenting modes: one recomputes
    /// the local transform, the other leaves it alone.
    /// </summary>
    [Fact]
    public void Anchors_follow_the_parent_and_reparenting_can_keep_the_world_placement()
    {
        var stage = new Stage();
        var panel = stage.Root.AddChild(new Node("panel") { Size = new Vector2(400f, 200f), LocalPosition = new Vector2(50f, 0f) });
        var fill = panel.AddChild(new Node("fill"));
        fill.Stretch(left: 10f, bottom: 10f, right: 10f, top: 30f);
        var corner = panel.AddChild(new Node("corner") { Size = new Vector2(20f, 20f) });
        corner.SetAnchor(new Vector2(1f, 1f));
        corner.AnchoredPosition = Vector2.Zero;
        // Insets of 10, 10, 10 and 30 in a 400 x 200 panel leave 380 x 160. LocalRect is relative
        // to the node itself, so LocalPosition is added to compare in panel space, where the lower
        // left corner is (-200 + 10, -100 + 10).
        Assert.Equal(new Rect(-190f, -90f, 380f, 160f), fill.LocalRect with { X = fill.LocalRect.X + fill.LocalPosition.X, Y = fill.LocalRect.Y + fill.LocalPosition.Y });
        Assert.Equal(new Vector2(200f, 100f), corner.LocalPosition);
        // Only the width grows, by 200: the stretched child gains all of it (380 to 580), while
        // the corner, pinned to the right edge, moves by half of it (200 to 300).
        panel.Size = new Vector2(600f, 200f);
        Assert.Equal(new Vector2(580f, 160f), fill.Size);
        Assert.Equal(new Vector2(300f, 100f), corner.LocalPosition);

        // The new parent is moved, turned and scaled, so keeping the world placement needs all
        // three undone in the child: rotation 0 - 30 = -30 and scale 1 / 2 = 0.5.
        var other = stage.Root.AddChild(new Node("other") { LocalPosition = new Vector2(-100f, 30f), LocalScale = new Vector2(2f), LocalRotation = 30f });
        Vector2 world = corner.WorldPosition;
        corner.SetParent(other, worldPositionStays: true);
        Assert.Equal(world.X, corner.WorldPosition.X, 3);
        Assert.Equal(world.Y, corner.WorldPosition.Y, 3);
        Assert.Equal(-30f, corner.LocalRotation, 3);
        Assert.Equal(0.5f, corner.LocalScale.X, 4);
        Vector2 inOther = corner.LocalPosition;
        // With worldPositionStays false the local numbers carry over untouched, so the corner
        // lands elsewhere in the world.
        corner.SetParent(panel, worldPositionStays: false);
        Assert.Equal(inOther, corner.LocalPosition);
        Assert.Same(corner, stage.Root.Find("panel/corner"));
        Assert.Null(stage.Root.Find("panel/nothing"));
        // The corner is a child of the panel here, so this would close a cycle in the tree; it
        // must be refused.
        Assert.Throws<ArgumentException>(() => panel.SetParent(corner));
    }

    [Fact]
    public void A_size_read_once_still_follows_every_later_change_up_the_tree()
    {
        // Sizes are kept between reads: each read below comes after a change two levels up, to
        // an anchor, or of parent, and must see it.
        var stage = new Stage();
        var outer = stage.Root.AddChild(new Node("outer") { Size = new Vector2(400f, 300f) });
        var middle = outer.AddChild(new Node("middle"));
        middle.Stretch(left: 20f, right: 20f);
        var inner = middle.AddChild(new Node("inner"));
        inner.Stretch(top: 50f);
        var other = stage.Root.AddChild(new Node("other") { Size = new Vector2(100f, 280f) });
        // The middle is 400 - 20 - 20 = 360 wide and the full 300 high; the inner node then loses
        // 50 at the top. This read is what fills any kept size that the later steps must
        // invalidate.
        Assert.Equal(new Vector2(360f, 250f), inner.Size);

        outer.Size = new Vector2(500f, 300f);
        Assert.Equal(new Vector2(460f, 250f), inner.Size);
        // The anchors now span half the parent while the insets still take 40 off: 500 x 0.5 - 40
        // = 210.
        middle.AnchorMax = new Vector2(0.5f, 1f);
        Assert.Equal(new Vector2(210f, 250f), inner.Size);
        // Replacing the size delta drops the 40 inset, giving 250 wide and 300 - 100 = 200 high,
        // of which the inner node gets 150.
        middle.SizeDelta = new Vector2(0f, -100f);
        Assert.Equal(new Vector2(250f, 150f), inner.Size);
        // Half of the new parent's 100 is 50, and 280 - 100 - 50 = 130. The anchors and size delta
        // survive the move because the local values are kept.
        middle.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(50f, 130f), inner.Size);
        other.Size = new Vector2(200f, 280f);
        Assert.Equal(new Vector2(100f, 130f), inner.Size);
        // Anchored to a point, the middle keeps its size whatever its parent's.
        middle.SetAnchor(new Vector2(0.5f, 0.5f));
        other.Size = new Vector2(10f, 10f);
        Assert.Equal(new Vector2(100f, 130f), inner.Size);
    }

    /// <summary>
    /// Alpha is the product along the path: 0.5 from the group times 0.5 from the image's colour is
    /// 0.25. The inactive image and the one below a zero-alpha node must not reach the renderer at
    /// all, hence a single recorded command.
    /// </summary>
    [Fact]
    public void Alpha_multiplies_down_the_tree_and_hidden_or_transparent_branches_draw_nothing()
    {
        var stage = new Stage();
        var group = stage.Root.AddChild(new Node("group") { Alpha = 0.5f });
        group.AddChild(new Image("a") { Color = new Color4(1f, 0f, 0f, 0.5f) });
        group.AddChild(new Image("hidden")).SetActive(false);
        stage.Root.AddChild(new Node("clear") { Alpha = 0f }).AddChild(new Image("b"));
        var r = new RecordingRenderer();
        stage.Draw(r);
        ImageCommand only = Assert.Single(r.Images);
        Assert.Equal(0.25f, only.Color.A);
    }

    [Fact]
    public void Labels_wrap_at_their_width_and_keep_their_layout_until_something_changes()
    {
        var stage = new Stage(); // monospace metrics: 10 units per character at size 20
        // "one two" takes 70 of the 75 units and the full text 130, so the break falls before
        // "three".
        var label = stage.Root.AddChild(new Label("txt", "one two three") { FontSize = 20f, Size = new Vector2(75f, 100f), Wrap = true, Alignment = TextAlign.UpperLeft });
        var r = new RecordingRenderer();
        stage.Draw(r);
        stage.Draw(r);
        Assert.Equal(["one two", "three", "one two", "three"], r.Lines);
        // Two draws share one layout; a second build would mean the text is laid out again on each
        // frame.
        Assert.Equal(1, label.Layout.Builds);
        Assert.Equal(new Vector2(-37.5f, 50f), label.Layout.Lines[0].Position);
        label.Text = "one two three"; // same text: nothing to rebuild
        label.Text = "日本語のテキスト";
        Assert.Equal(["日本語", "のテキ", "スト"], label.Layout.Lines.Select(l => l.Text));
        label.Wrap = false;
        // Eight characters as wide as the font size need 8 x 9 = 72 units at size 9 but 80 at size
        // 10, so 9 is the largest whole size that fits on the single line.
        label.BestFit = true; // eight full-width characters in 75 units: size 9
        label.MinFontSize = 8f;
        Assert.Equal((9f, 1), (label.Layout.FontSize, label.Layout.Lines.Count));
    }

    [Fact]
    public void Text_set_as_characters_draws_glyph_by_glyph_where_the_whole_string_would_and_reads_back_as_a_string()
    {
        var stage = new Stage(); // monospace: "1" and "," are 10 units at size 20, "万" is 20
        var chars = stage.Root.AddChild(new Label("chars") { FontSize = 20f, Size = new Vector2(200f, 40f), Alignment = TextAlign.MiddleRight });
        var whole = stage.Root.AddChild(new Label("whole", "1,2万") { FontSize = 20f, Size = new Vector2(200f, 40f), Alignment = TextAlign.MiddleRight });
        chars.SetText("1,2万");
        TextLayout glyphs = chars.Layout;
        Assert.Equal(["1", ",", "2", "万"], glyphs.Lines.Select(l => l.Text));
        Assert.Equal(whole.Layout.Lines[0].Position, glyphs.Lines[0].Position);
        // The text is 10 + 10 + 10 + 20 = 50 units wide and right-aligned to an edge at 100, so it
        // starts at 50 and each glyph follows by the width of the one before.
        Assert.Equal([50f, 60f, 70f, 80f], glyphs.Lines.Select(l => l.Position.X));
        Assert.Equal(whole.Layout.Size, glyphs.Size);

        int builds = glyphs.Builds;
        chars.SetText("1,2万"); // the same characters: nothing to lay out again
        _ = chars.Layout;
        Assert.Equal(builds, glyphs.Builds);
        Assert.Equal("1,2万", chars.Text);
        chars.SetText("1,2万"); // the string it made is the same text, still nothing to do
        _ = chars.Layout;
        Assert.Equal(builds, glyphs.Builds);

        chars.SetText("");
        var r = new RecordingRenderer();
        stage.Draw(r);
        Assert.Equal(["1,2万"], r.Lines); // the empty label draws nothing
        chars.Text = "back to a string";
        Assert.Equal(["back to a string"], chars.Layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Wrapped_east_asian_text_never_starts_a_line_with_closing_punctuation()
    {
        var stage = new Stage(); // monospace: a wide character is 20 units at size 20, three to a 75-unit line
        var label = stage.Root.AddChild(new Label("txt") { FontSize = 20f, Size = new Vector2(75f, 200f), Wrap = true });
        label.Text = "続けか？新しい"; // three a line would put "？" first on the second
        // The character before the question mark moves down with it, since a line may not start
        // with the mark; the first line is therefore one short.
        Assert.Equal(["続け", "か？新", "しい"], label.Layout.Lines.Select(l => l.Text));
        label.Text = "これ「本」です"; // nor end one on "「", nor start one on "」"
        Assert.Equal(["これ", "「本」", "です"], label.Layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_grid_places_active_children_row_by_row_and_relayouts_when_they_change()
    {
        var stage = new Stage();
        var grid = stage.Root.AddChild(new Node("grid") { Size = new Vector2(300f, 300f) });
        var layout = grid.AddBehaviour(new GridLayout { CellSize = new Vector2(100f, 100f), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3 });
        var cells = Enumerable.Range(0, 4).Select(i => grid.AddChild(new Node($"c{i}"))).ToArray();
        stage.Tick(0.016f);
        // Three 100-unit columns fill the 300-unit grid, so the first cell's centre is one cell
        // left of and above the middle. The fourth child starts the second row, at the same X and
        // 100 lower.
        Assert.Equal(new Vector2(-100f, 100f), cells[0].LocalPosition);
        Assert.Equal(new Vector2(-100f, 0f), cells[3].LocalPosition);
        cells[0].SetActive(false);
        stage.Tick(0.016f);
        // An inactive child gives up its slot rather than leaving a gap: the second child takes
        // the first place, and the remaining three fit in one row.
        Assert.Equal(new Vector2(-100f, 100f), cells[1].LocalPosition);
        Assert.Equal(1, layout.Rows);
    }
}

public class ParticleTests
{
    [Fact]
    public void A_burst_takes_its_colour_flies_and_is_gone_after_its_longest_life()
    {
        var stage = new Stage();
        var fx = stage.Root.AddChild(new ParticleSystem("eff_comp") { BurstCount = 12, MinLifetime = 0.4f, MaxLifetime = 0.5f, StartColor = new Color4(1f, 0f, 0f) });
        // A fixed seed makes the particles' random values the same on each run.
        fx.Seed(3);
        stage.Tick(0.016f);
        fx.Play();
        var r = new RecordingRenderer();
        stage.Draw(r);
        // The burst exists as soon as Play returns, before any tick.
        Assert.Equal(12, r.Images.Count);
        Assert.All(r.Images, i => Assert.Equal(1f, i.Color.R));
        stage.Tick(0.1f);
        r.Clear();
        stage.Draw(r);
        Assert.Contains(r.Images, i => i.Transform.Translation != r.Images[0].Transform.Translation);
        // With the tick above, 0.6 s have now passed, beyond the longest lifetime of 0.5 s.
        for (int i = 0; i < 5; i++) stage.Tick(0.1f);
        Assert.False(fx.IsAlive);
    }
}
