using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tests;

public class InputTests
{
    // A board rotated 90° and scaled 2 at world (100, 0); its 20 × 10 cell sits at local (20, 0),
    // so in world space the cell covers x 90..110, y 20..60 (screen x 450..470, y 580..620).
    // A later 10 × 10 sibling at local (25, 0) covers world y 40..60 and wins where they overlap.
    [Theory]
    [InlineData(460f, 610f, "cell")]
    [InlineData(468f, 618f, "cell")]
    [InlineData(460f, 590f, "top")]
    [InlineData(460f, 575f, null)] // beyond the cell's far end (world y 65)
    [InlineData(445f, 610f, null)] // inside the unrotated rectangle only
    [InlineData(300f, 300f, null)] // the board itself lets the pointer through
    public void Hit_testing_walks_children_last_to_first_in_their_local_space(float x, float y, string? expected)
    {
        var stage = new Stage();
        var board = stage.Root.AddChild(new Node("board") { LocalPosition = new Vector2(100f, 0f), LocalRotation = 90f, LocalScale = new Vector2(2f), Size = new Vector2(400f, 400f) });
        board.AddChild(new Image("cell") { LocalPosition = new Vector2(20f, 0f), Size = new Vector2(20f, 10f) });
        board.AddChild(new Image("top") { LocalPosition = new Vector2(25f, 0f), Size = new Vector2(10f, 10f) });
        board.AddChild(new Image("ghost") { Size = new Vector2(400f, 400f), Touchable = Touchable.Disabled });
        Assert.Equal(expected, stage.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Screen_local_and_world_conversions_agree()
    {
        var stage = new Stage();
        var board = stage.Root.AddChild(new Node("board") { LocalPosition = new Vector2(100f, 0f), LocalRotation = 90f, LocalScale = new Vector2(2f) });
        Vector2 local = board.ScreenToLocal(new Vector2(460f, 600f));
        Assert.Equal(20f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Vector2 back = board.LocalToScreen(local);
        Assert.Equal(460f, back.X, 3);
        Assert.Equal(600f, back.Y, 3);
    }

    private sealed class Recorder(List<string> log) : Behaviour,
        IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnPointerDown(PointerEvent e) => log.Add("down");
        public void OnPointerUp(PointerEvent e) => log.Add("up");
        public void OnPointerClick(PointerEvent e) => log.Add("click");
        public void OnBeginDrag(PointerEvent e) => log.Add("begin");
        public void OnDrag(PointerEvent e) => log.Add("drag");
        public void OnEndDrag(PointerEvent e) => log.Add("end");
    }

    [Fact]
    public void A_press_reports_down_drag_up_click_and_end_drag_in_order()
    {
        var stage = new Stage();
        var log = new List<string>();
        var pad = stage.Root.AddChild(new Image("pad") { Size = new Vector2(720f, 1280f) });
        pad.AddChild(new Label("caption", "press")).Touchable = Touchable.Enabled; // events rise from the label to the pad
        pad.AddBehaviour(new Recorder(log));
        stage.Tick(0.016f);

        stage.Input.Tap(new Vector2(360f, 640f));
        stage.Tick(0.016f);
        Assert.Equal(["down", "up", "click"], log);
        log.Clear();

        stage.Input.PointerDown(0, new Vector2(360f, 640f));
        stage.Input.PointerMove(0, new Vector2(360f, 645f)); // under the threshold: no drag yet
        stage.Input.PointerMove(0, new Vector2(360f, 660f));
        stage.Input.PointerMove(0, new Vector2(360f, 700f));
        stage.Input.PointerUp(0, new Vector2(360f, 700f));
        stage.Tick(0.016f);
        // The click still comes (the pad took its own drag) and before the end of the drag,
        // so a handler can tell a drag from a tap by what it saw during the drag.
        Assert.Equal(["down", "begin", "drag", "drag", "up", "click", "end"], log);
    }

    [Fact]
    public void A_drag_that_a_scroll_area_takes_cancels_the_click_of_the_button_pressed()
    {
        var stage = new Stage();
        var view = stage.Root.AddChild(new Image("view") { Size = new Vector2(400f, 400f) });
        var content = view.AddChild(new Node("content") { Size = new Vector2(400f, 1200f), Pivot = new Vector2(0.5f, 1f), AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(0.5f, 1f) });
        var scroll = view.AddBehaviour(new ScrollArea { Content = content, Inertia = false });
        var buttonImage = content.AddChild(new Image("btn") { LocalPosition = new Vector2(0f, -200f), Size = new Vector2(200f, 100f) });
        var button = buttonImage.AddBehaviour(new Button());
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        stage.Tick(0.016f);

        Vector2 onButton = buttonImage.LocalToScreen(Vector2.Zero);
        stage.Input.Tap(buttonImage);
        stage.Tick(0.016f);
        Assert.Equal(1, clicks);

        stage.Input.Drag(onButton, onButton - new Vector2(0f, 100f)); // finger moves up: content scrolls up
        stage.Tick(0.016f);
        Assert.Equal(1, clicks);
        Assert.Equal(80f, content.AnchoredPosition.Y, 2); // the drag counts from where it crossed the threshold
        Assert.Equal(1f, buttonImage.LocalScale.X * 1f); // press feedback released
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored()
    {
        var stage = new Stage();
        var log = new List<string>();
        stage.Root.AddChild(new Image("pad") { Size = new Vector2(720f, 1280f) }).AddBehaviour(new Recorder(log));
        stage.Tick(0.016f);
        stage.Input.PointerDown(0, new Vector2(100f, 100f));
        stage.Input.Tap(new Vector2(200f, 200f), pointerId: 1);
        stage.Input.PointerUp(0, new Vector2(100f, 100f));
        stage.Tick(0.016f);
        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void Layers_draw_above_the_tree_and_are_hit_first()
    {
        var stage = new Stage();
        var mask = stage.Root.AddChild(new Image("mask") { Size = new Vector2(720f, 1280f) });
        var board = stage.Root.AddChild(new Node("board"));
        var life = board.AddChild(new Image("life") { Size = new Vector2(100f, 100f) });
        board.SetAsFirstSibling(); // under the mask in the tree ...
        Assert.Equal("mask", stage.HitTest(new Vector2(360f, 640f))?.Name);
        life.OverrideSorting = true; // ... but its own layer lifts it above
        life.SortingOrder = 13;
        Assert.Equal("life", stage.HitTest(new Vector2(360f, 640f))?.Name);
        var r = new Rendering.RecordingRenderer();
        stage.Draw(r);
        Assert.Equal(["mask", "life"], r.Images.Select(i => i.Source!.Name));
    }
}
