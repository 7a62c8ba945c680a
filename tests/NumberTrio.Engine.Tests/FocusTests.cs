/*
 * Exercises keyboard focus on a stage without a window: which controls are stops, how keys move
 * the ring between them, and when the focus is dropped or restored. Most tests build the same
 * four-button page, send keys through Press and read the stage's focus after a frame has run.
 * Changes to nodes also need a frame before the focus reflects them. The first key after the ring
 * was hidden only shows it, so tests that need a given starting point press a key first or set the
 * focus directly. Later tests cover drawing the ring, its allocations and scrolling lists.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tests;

public class FocusTests
{
    // Three buttons in a row and one below the middle one; world x -200/0/200 at y 100, and (0, -100).
    private static (Stage Stage, Dictionary<string, Button> Buttons, List<string> Clicks) Page()
    {
        var stage = new Stage();
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>();
        // The order here is also the Tab order that the tests expect, since the buttons are added
        // to the stage in this order.
        foreach ((string name, float x, float y) in new[] { ("left", -200f, 100f), ("middle", 0f, 100f), ("right", 200f, 100f), ("below", 0f, -100f) })
        {
            var node = stage.Root.AddChild(new Image(name) { LocalPosition = new Vector2(x, y), Size = new Vector2(120f, 60f) });
            var b = node.AddBehaviour<Button>();
            // Each pass has its own name variable, so every listener records its own button.
            b.OnClick.AddListener(() => clicks.Add(name));
            buttons[name] = b;
        }
        stage.RunFrames(1);
        return (stage, buttons, clicks);
    }

    /// <summary>
    /// Shift goes down before the key and up after it, so it applies to this key alone. The frame
    /// at the end lets the focus react before the caller reads it.
    /// </summary>
    private static void Press(Stage stage, Key key, bool shift = false)
    {
        if (shift) stage.Input.KeyDown(Key.Shift);
        stage.Input.PressKey(key);
        if (shift) stage.Input.KeyUp(Key.Shift);
        stage.RunFrames(1);
    }

    /// <summary>
    /// Right is pressed first, yet the ring appears on the left button and not the middle one: a
    /// key that reveals the ring does not move it as well.
    /// </summary>
    [Fact]
    public void The_first_key_shows_the_ring_on_the_first_stop_then_keys_move_and_press_it()
    {
        var (stage, _, clicks) = Page();
        Assert.False(stage.Focus.Visible);
        Press(stage, Key.Right);
        Assert.True(stage.Focus.Visible);
        Assert.Equal("left", stage.Focus.Current?.Name);
        var steps = new (Key Key, bool Shift, string Expected)[]
        {
            (Key.Right, false, "middle"),
            (Key.Down, false, "below"),
            (Key.Down, false, "below"), // nothing further down: the ring stays
            (Key.Up, false, "middle"),
            (Key.Tab, false, "right"),
            (Key.Tab, false, "below"),
            (Key.Tab, false, "left"), // Tab wraps
            (Key.Tab, true, "below"), // Shift+Tab goes back
        };
        Assert.Equal(["left", "middle", "right", "below"], stage.Focus.Stops().Select(n => n.Name));
        var seen = new List<string?>();
        foreach (var (key, shift, _) in steps)
        {
            Press(stage, key, shift);
            seen.Add(stage.Focus.Current?.Name);
        }
        Assert.Equal(steps.Select(s => s.Expected), seen);
        Press(stage, Key.Enter);
        stage.RunFrames(1); // the tap is queued for the next frame, as a pointer's would be
        // From below at (0, -100), the left button is 200 to the side and 200 up. That is still
        // near enough to the arrow's direction to be reached.
        Press(stage, Key.Left);
        Press(stage, Key.Space);
        stage.RunFrames(1);
        Assert.Equal(["below", "left"], clicks);
    }

    /// <summary>
    /// Each of the four buttons is ruled out for a different reason: not interactable, inactive,
    /// fully transparent, or covered by another image.
    /// </summary>
    [Fact]
    public void The_ring_never_lands_on_a_hidden_disabled_faded_or_covered_control()
    {
        var (stage, buttons, _) = Page();
        buttons["left"].Interactable = false;
        buttons["right"].Node.SetActive(false);
        buttons["below"].Node.Alpha = 0f;
        // A card over the middle one swallows its taps, so the ring may not press it either.
        var card = stage.Root.AddChild(new Image("card") { LocalPosition = new Vector2(0f, 100f), Size = new Vector2(200f, 100f) });
        // The one control in reach shows that the list is filtered and not simply empty.
        var free = stage.Root.AddChild(new Image("free") { LocalPosition = new Vector2(0f, -300f), Size = new Vector2(100f, 50f) });
        free.AddBehaviour<Button>();
        stage.RunFrames(1);
        Assert.Equal(["free"], stage.Focus.Stops().Select(n => n.Name));
        card.SetActive(false);
        stage.RunFrames(1);
        Assert.Equal(["middle", "free"], stage.Focus.Stops().Select(n => n.Name));
        Press(stage, Key.Tab);
        Press(stage, Key.Tab);
        Assert.Equal("free", stage.Focus.Current?.Name);
        // The focused control disappears: the ring moves to a stop near where it was.
        free.SetActive(false);
        // After this frame there is no focus at all; the ring moves only with the next key. That
        // key is Down although the middle button lies above, because it only brings the ring back.
        stage.RunFrames(1);
        Assert.Null(stage.Focus.Current);
        Press(stage, Key.Down);
        Assert.Equal("middle", stage.Focus.Current?.Name);
    }

    /// <summary>
    /// While the scope returns a node, only stops under it can take the focus; null means the whole
    /// stage.
    /// </summary>
    [Fact]
    public void A_scope_keeps_the_ring_inside_it_and_the_focus_beneath_comes_back()
    {
        var (stage, _, clicks) = Page();
        Node? dialog = null;
        // The function reads the local variable each time it is called, so it can be set before
        // the dialog exists and follows the dialog being opened and closed.
        stage.Focus.Scope = () => dialog is { ActiveSelf: true } ? dialog : null;
        Press(stage, Key.Tab);
        Press(stage, Key.Tab);
        Assert.Equal("middle", stage.Focus.Current?.Name);
        dialog = stage.Root.AddChild(new Image("dialog") { Size = new Vector2(720f, 1280f), Touchable = Touchable.Enabled });
        var ok = dialog.AddChild(new Image("ok") { LocalPosition = new Vector2(0f, -400f), Size = new Vector2(100f, 50f) });
        ok.AddBehaviour<Button>().OnClick.AddListener(() => clicks.Add("ok"));
        // One frame is enough to move the focus into the dialog, without a key.
        stage.RunFrames(1);
        Assert.Equal("ok", stage.Focus.Current?.Name);
        // The page's buttons lie above this one, but they are outside the scope, so Up has nowhere
        // to go.
        Press(stage, Key.Up);
        Assert.Equal("ok", stage.Focus.Current?.Name);
        Press(stage, Key.Enter);
        stage.RunFrames(1);
        Assert.Equal(["ok"], clicks);
        dialog.SetActive(false);
        stage.RunFrames(1);
        // The focus held before the dialog opened returns by itself, without a key.
        Assert.Equal("middle", stage.Focus.Current?.Name);
    }

    [Fact]
    public void A_control_lifted_onto_a_closing_layer_keeps_the_ring_when_it_goes_home()
    {
        var (stage, buttons, _) = Page();
        Node? layer = null;
        stage.Focus.Scope = () => layer is { ActiveSelf: true } ? layer : null;
        var middle = buttons["middle"].Node;
        layer = stage.Root.AddChild(new Image("guide") { Size = new Vector2(720f, 1280f) });
        // The button keeps its place on the screen while its parent changes, and becomes the only
        // stop inside the scope.
        middle.SetParent(layer, worldPositionStays: true);
        stage.RunFrames(1);
        Press(stage, Key.Down);
        Assert.Same(middle, stage.Focus.Current);
        // The button goes home before the layer is switched off, and no frame runs in between. The
        // focus therefore sees one change: the same node, still active, under another parent.
        middle.SetParent(stage.Root, worldPositionStays: true);
        layer.SetActive(false);
        stage.RunFrames(1);
        Assert.Same(middle, stage.Focus.Current);
    }

    [Fact]
    public void A_focusable_stop_takes_its_keys_first_and_a_pointer_press_hides_the_ring()
    {
        var (stage, _, _) = Page();
        var board = stage.Root.AddChild(new Image("board") { LocalPosition = new Vector2(0f, -400f), Size = new Vector2(300f, 100f) });
        // An order of -1 puts the board ahead of the buttons, so the first key shows the ring
        // there although the board was added last.
        var cursor = board.AddBehaviour(new CursorStop { Order = -1 });
        stage.RunFrames(1);
        Press(stage, Key.Down);
        Assert.Equal("board", stage.Focus.Current?.Name);
        Press(stage, Key.Right);
        Press(stage, Key.Right);
        Press(stage, Key.Left);
        // Two steps right and one left give 0 + 1 + 1 - 1 = 1. The ring stays on the board
        // meanwhile, because the board reports those keys as handled.
        Assert.Equal(1, cursor.Column);
        Press(stage, Key.Up); // not the board's: the ring moves on
        Assert.Equal("below", stage.Focus.Current?.Name);
        stage.Input.Tap(new Vector2(360f, 740f));
        stage.RunFrames(1);
        Assert.False(stage.Focus.Visible);
    }

    /// <summary>
    /// With CheckedWhileHidden off, being covered goes unnoticed until a key arrives, but being
    /// switched off is noticed on the next frame.
    /// </summary>
    [Fact]
    public void A_stop_that_leaves_its_hit_test_to_the_next_key_is_looked_at_by_that_key_and_let_go_at_once_when_removed()
    {
        var (stage, _, _) = Page();
        var board = stage.Root.AddChild(new Image("board") { LocalPosition = new Vector2(0f, -400f), Size = new Vector2(300f, 100f) });
        board.AddBehaviour(new CursorStop { Order = -1, CheckedWhileHidden = false });
        stage.RunFrames(1);
        stage.Focus.Focus(board);
        // Covered while the ring is hidden: it keeps the focus until a key looks.
        var cover = stage.Root.AddChild(new Image("cover") { LocalPosition = new Vector2(0f, -400f), Size = new Vector2(400f, 200f) });
        stage.RunFrames(2);
        Assert.Same(board, stage.Focus.Current);
        // That key finds it covered and shows the ring where a board checked every frame would have left it.
        Press(stage, Key.Tab);
        // The ring lands on the button nearest to the board, 300 units above it, and not on the
        // first stop in Tab order.
        Assert.Equal("below", stage.Focus.Current?.Name);

        // Uncovered, refocused and hidden again, then switched off: let go at once, without a key.
        cover.Destroy();
        // This tap is in a corner away from the buttons and the board. It only hides the ring, so
        // that the board is next removed while the ring is hidden.
        stage.Input.Tap(new Vector2(700f, 20f));
        stage.RunFrames(1);
        Assert.False(stage.Focus.Visible);
        stage.Focus.Focus(board);
        stage.RunFrames(1);
        board.SetActive(false);
        stage.RunFrames(1);
        Assert.Null(stage.Focus.Current);
    }

    [Fact]
    public void Drawing_the_ring_and_gathering_nothing_allocate_nothing_in_a_warm_frame()
    {
        var (stage, _, _) = Page();
        // The ring must be visible, or the measured frames would not include drawing it.
        Press(stage, Key.Tab);
        var renderer = new RecordingRenderer();
        // These frames let one-time work, such as first calls and growing buffers, happen before
        // the count starts.
        for (int i = 0; i < 3; i++)
        {
            stage.Tick(1f / 60f);
            renderer.Clear();
            stage.Draw(renderer);
        }
        // The counter covers this thread only and does not go down when garbage is collected.
        // Anything added to the loop below that allocates, such as an assertion message, would
        // make the test fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            stage.Tick(1f / 60f);
            renderer.Clear();
            stage.Draw(renderer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_arrow_does_not_jump_to_a_stop_far_more_to_the_side_than_ahead()
    {
        // A bottom bar's first button, and a button high up that is a little further left.
        var stage = new Stage();
        // Seen from the corner button, the high one is 10 to the left but 740 up, the diagonal one
        // 100 right and 160 up, and the one beside it 200 right and level.
        foreach ((string name, float x, float y) in new[] { ("corner", -300f, -560f), ("high", -310f, 180f), ("beside", -100f, -560f), ("diagonal", -200f, -400f) })
        {
            stage.Root.AddChild(new Image(name) { LocalPosition = new Vector2(x, y), Size = new Vector2(80f, 80f) }).AddBehaviour<Button>();
        }
        stage.RunFrames(1);
        // The ring is shown first; otherwise the Left below would only reveal it, and the test
        // would pass without trying to move.
        Press(stage, Key.Tab);
        stage.Focus.Focus(stage.Root.Find("corner"));
        Press(stage, Key.Left);
        Assert.Equal("corner", stage.Focus.Current?.Name);
        // Up still reaches a stop up and to the side, and Right the one beside.
        Press(stage, Key.Up);
        Assert.Equal("diagonal", stage.Focus.Current?.Name);
        stage.Focus.Focus(stage.Root.Find("corner"));
        Press(stage, Key.Right);
        Assert.Equal("beside", stage.Focus.Current?.Name);
    }

    [Fact]
    public void A_stop_past_the_screen_s_edge_for_a_moment_gets_the_ring_back_and_one_taken_off_the_stage_is_let_go()
    {
        var (stage, buttons, _) = Page();
        Node middle = buttons["middle"].Node;
        Press(stage, Key.Tab);
        stage.Focus.Focus(middle);
        // It overshoots the top edge for a frame, as a dialog's corner button does while the dialog pops in.
        middle.LocalPosition = new Vector2(0f, 660f);
        stage.RunFrames(1);
        Assert.Null(stage.Focus.Current);
        middle.LocalPosition = new Vector2(0f, 600f);
        stage.RunFrames(1);
        Assert.Same(middle, stage.Focus.Current);

        // Taken off the stage while out of reach, it is let go: the next key shows the ring near where it was.
        middle.LocalPosition = new Vector2(0f, 660f);
        stage.RunFrames(1);
        middle.SetParent(null);
        // Several frames pass to show that a node taken off the stage does not get the focus back
        // later.
        stage.RunFrames(3);
        Assert.Null(stage.Focus.Current);
        Press(stage, Key.Right); // the first key shows the ring near where it was
        Assert.NotNull(stage.Focus.Current);
    }

    /// <summary>
    /// The width is 4 units, or more where 4 units would be under 3 pixels: at 0.25 pixels per
    /// unit, 3 / 0.25 = 12 units.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)] // a full-size window: 4 units
    [InlineData(0.25f, 12f)] // a window a quarter the size: still 3 pixels
    public void The_ring_keeps_a_readable_width_in_a_shrunk_window(float pixelsPerUnit, float bandUnits)
    {
        var (stage, _, _) = Page();
        Press(stage, Key.Tab);
        stage.Focus.PixelsPerUnit = pixelsPerUnit;
        var renderer = new RecordingRenderer();
        stage.Draw(renderer);
        // The ring is drawn as four bars, one for each side, picked out here by their colour. The
        // shorter side of a bar is the ring's width, whichever way the bar runs.
        var bars = renderer.Images.Where(c => c.Color == stage.Focus.RingColor).ToList();
        Assert.Equal(4, bars.Count);
        Assert.All(bars, b => Assert.Equal(bandUnits, MathF.Min(b.Rect.Width, b.Rect.Height), 3));
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_focus_scrolls_its_stop_into_view()
    {
        var stage = new Stage();
        var view = stage.Root.AddChild(new Image("view") { Size = new Vector2(400f, 300f) });
        // The content is 1200 high in a view of 300, so its centre can move (1200 - 300) / 2 = 450
        // either way. At -450 the first row is at the top.
        var content = view.AddChild(new Node("content") { Size = new Vector2(400f, 1200f), LocalPosition = new Vector2(0f, -450f) });
        var scroll = view.AddBehaviour(new ScrollArea { Content = content, Elastic = false, Inertia = false });
        for (int i = 0; i < 10; i++)
        {
            var row = content.AddChild(new Image("row" + i) { LocalPosition = new Vector2(0f, 540f - (i * 120f)), Size = new Vector2(300f, 100f) });
            row.AddBehaviour<Button>();
        }
        stage.RunFrames(1);
        float top = content.LocalPosition.Y;
        // A negative wheel step moves the content up to show later rows.
        stage.Input.Wheel(new Vector2(360f, 640f), -1f);
        stage.RunFrames(1);
        Assert.Equal(top + scroll.WheelStep, content.LocalPosition.Y, 2);
        // Five steps back are more than the one step scrolled. With elastic movement off, the
        // content stops at its top position.
        stage.Input.Wheel(new Vector2(360f, 640f), 5f);
        stage.RunFrames(1);
        Assert.Equal(top, content.LocalPosition.Y, 2);
        Press(stage, Key.Tab);
        // Tab shows the ring on the first row, and eight Downs reach row8. That row starts far
        // below the view, so the list must have scrolled to bring it inside.
        for (int i = 0; i < 8; i++) Press(stage, Key.Down);
        Assert.Equal("row8", stage.Focus.Current?.Name);
        Rect shown = FocusManager.ScreenRect(stage.Focus.Current!);
        Rect viewport = FocusManager.ScreenRect(view);
        // The half unit on each side allows for rounding in the scroll position.
        Assert.True(shown.Y >= viewport.Y - 0.5f && shown.YMax <= viewport.YMax + 0.5f, $"{shown} outside {viewport}");
    }

    /// <summary>
    /// A stop with a cursor of its own: it uses Left and Right to change the column and returns
    /// false for other keys, which leaves them to move the ring. The column has no limits.
    /// </summary>
    private sealed class CursorStop : Focusable
    {
        public int Column;

        public override bool OnKey(Key key)
        {
            if (key == Key.Left) Column--;
            else if (key == Key.Right) Column++;
            else return false;
            return true;
        }
    }
}
