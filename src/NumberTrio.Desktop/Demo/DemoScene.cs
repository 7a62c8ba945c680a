/*
 * Composes a demonstration screen from the engine's nodes and widgets. Install registers a builder
 * with the stage and loads it; Build creates the tree from top bar to list, wires the button and
 * the toggle through listeners, and attaches a behaviour that runs the idle animation. The
 * listeners hold on to the nodes and the toast counter of their own build, so two builds do not
 * affect each other. Positions are fixed numbers in stage units, with y growing upwards.
 */
using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Desktop.Demo;

/// <summary>
/// A scene that shows the toolkit at work until the game's own scenes are plugged in: a top bar,
/// a board of rounded number tiles with shadows, a pulsing icon, a button that raises toasts, a
/// toggle and a scrolling list. Also the scene the frame benchmark measures.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// A tile showing n uses entry n - 1, so the length must cover the numbers 1 to 8 drawn in
    /// Build.
    /// </summary>
    private static readonly Color4[] s_tileColours =
    [
        Color4.FromHex("#F6C85F"), Color4.FromHex("#F08A5D"), Color4.FromHex("#B83B5E"), Color4.FromHex("#6A2C70"),
        Color4.FromHex("#3FC1C9"), Color4.FromHex("#5BBA6F"), Color4.FromHex("#4D80E4"), Color4.FromHex("#9D65C9"),
    ];

    /// <summary>
    /// Registration has to come before the load, which looks the scene up by name. The builder is a
    /// delegate, so the tree is made when the scene is loaded and not when it is registered.
    /// </summary>
    public static void Install(Stage stage)
    {
        stage.Scenes.Register("Demo", () => Build(stage, 5, 5, listRows: 20));
        stage.Scenes.Load("Demo");
    }

    /// <summary>The scene root, to be attached by a scene load (or directly under the stage root).</summary>
    /// <param name="countingCounter">Whether the diamond counter counts up every second (which composes a new string).</param>
    public static Node Build(Stage stage, int rows, int cols, int listRows, bool countingCounter = true)
    {
        var root = new Node("Demo");
        root.Stretch();
        // Shared by the larger panels; the gem derives a smaller variant from it with a "with"
        // expression, which leaves this one unchanged.
        var shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.35f), new Vector2(0f, -6f), 14f);

        var top = root.AddChild(new Image("Top") { Color = Color4.FromHex("#2E3558"), Shape = ImageShape.RoundedRect, CornerRadius = 28f, Shadow = shadow });
        // Anchored to the middle of the top edge, so the bar stays 24 units below it whatever the
        // height of the root.
        top.SetAnchor(new Vector2(0.5f, 1f));
        top.Size = new Vector2(680f, 110f);
        top.AnchoredPosition = new Vector2(0f, -24f);
        top.AddChild(new Label("txt_lv", "Lv. 12") { LocalPosition = new Vector2(-250f, -40f), Size = new Vector2(140f, 40f), FontSize = 30f, Alignment = TextAlign.MiddleLeft });
        var expBack = top.AddChild(new Image("exp_back") { LocalPosition = new Vector2(-200f, -78f), Size = new Vector2(240f, 18f), Shape = ImageShape.RoundedRect, CornerRadius = 9f, Color = new Color4(0f, 0f, 0f, 0.35f) });
        // Starts one tenth full; each press of the toast button fills it further.
        var exp = expBack.AddChild(new Image("img_exp") { Size = new Vector2(240f, 18f), Shape = ImageShape.RoundedRect, CornerRadius = 9f, Color = Color4.FromHex("#5BE37D"), Fill = FillMethod.Horizontal, FillAmount = 0.1f });
        var gem = top.AddChild(new Image("icon_gem") { LocalPosition = new Vector2(150f, -55f), Size = new Vector2(54f, 54f), Shape = ImageShape.Circle, Color = Color4.FromHex("#4FD1FF"), Shadow = shadow with { Blur = 8f, Offset = new Vector2(0f, -3f) } });
        var diamonds = top.AddChild(new Label("txt_diamond", "1,250") { LocalPosition = new Vector2(245f, -55f), Size = new Vector2(130f, 50f), FontSize = 34f, Alignment = TextAlign.MiddleLeft });

        // Cells are 120 apart and 24 is added for the rim: 5 columns give a width of 5 * 120 + 24
        // = 624.
        var board = root.AddChild(new Image("Board") { LocalPosition = new Vector2(0f, 170f), Size = new Vector2((cols * 120f) + 24f, (rows * 120f) + 24f), Shape = ImageShape.RoundedRect, CornerRadius = 36f, Color = Color4.FromHex("#232946"), Shadow = shadow });
        // The fixed seed deals the same numbers on each build, so repeated measurements draw the
        // same board.
        var rnd = new Random(7);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // The upper bound is exclusive, which gives 1 to 8 and matches the colour table.
                int n = rnd.Next(1, 9);
                // Tiles are centred on the board: with 5 columns, c = 0 lies at -240, c = 2 at 0
                // and c = 4 at 240. At 108 wide on a step of 120 they leave gaps of 12. Row 0 is
                // the lowest.
                var tile = board.AddChild(new Image($"cell{(r * cols) + c}")
                {
                    LocalPosition = new Vector2((c * 120f) - ((cols - 1) * 60f), (r * 120f) - ((rows - 1) * 60f)),
                    Size = new Vector2(108f, 108f),
                    Shape = ImageShape.RoundedRect,
                    CornerRadius = 24f,
                    Color = s_tileColours[n - 1],
                    Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.3f), new Vector2(0f, -4f), 6f),
                });
                tile.AddChild(new Label("txt", n.ToString(CultureInfo.InvariantCulture)) { Size = new Vector2(108f, 108f), FontSize = 56f, Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.25f), new Vector2(0f, -3f), 0f) });
            }
        }

        var button = root.AddChild(new Image("btn_toast") { LocalPosition = new Vector2(-170f, -290f), Size = new Vector2(280f, 96f), Shape = ImageShape.RoundedRect, CornerRadius = 48f, Color = Color4.FromHex("#FF8C42"), Shadow = shadow });
        button.AddChild(new Label("txt", "Toast") { Size = new Vector2(280f, 96f), FontSize = 38f });
        // An empty parent placed above the button, so a toast can start at its origin and rise
        // from there.
        var toasts = root.AddChild(new Node("Toasts") { LocalPosition = new Vector2(0f, -120f) });
        // Captured by the click listener, so the numbering continues from toast to toast for the
        // life of this scene.
        int toastCount = 0;
        var burst = root.AddChild(new ParticleSystem("eff_comp") { LocalPosition = button.LocalPosition, StartColor = Color4.FromHex("#FFD166"), BurstCount = 30 });
        button.AddBehaviour(new Button()).OnClick.AddListener(() =>
        {
            burst.Play();
            var toast = toasts.AddChild(new Image("toast") { Size = new Vector2(420f, 70f), Shape = ImageShape.RoundedRect, CornerRadius = 35f, Color = new Color4(0.08f, 0.09f, 0.15f, 0.9f) });
            toast.AddChild(new Label("text", $"Toast {++toastCount}") { Size = new Vector2(420f, 70f), FontSize = 30f });
            toast.LocalMoveYTo(80f, 0.2f);
            // The toast stays for 0.5 s, fades over 2 s and is then destroyed; without that last
            // step each click would leave an invisible node behind. Rapid clicks simply overlap,
            // each toast having its own sequence.
            stage.Tweens.Sequence().SetTarget(toast).AppendInterval(0.5f).Append(toast.FadeTo(0f, 2f)).OnComplete(toast.Destroy);
            // Adds 0.15 to the fill shown at the moment of the click, capped at 1. From 0.1, six
            // presses that each run to their end fill the bar. A press during the animation counts
            // from the value reached so far.
            exp.FillTo(MathF.Min(1f, exp.FillAmount + 0.15f), 0.4f).SetEase(Ease.OutBack);
        });

        var toggleBack = root.AddChild(new Image("tgl_music") { LocalPosition = new Vector2(170f, -290f), Size = new Vector2(150f, 80f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Color = Color4.FromHex("#3A3F5C") });
        // At 35 either side of the centre, the 64-wide knob leaves 8 units to the end of the
        // 150-wide track, the same margin as above and below it. The listener uses the same two
        // positions.
        var knob = toggleBack.AddChild(new Image("knob") { LocalPosition = new Vector2(-35f, 0f), Size = new Vector2(64f, 64f), Shape = ImageShape.Circle, Color = Color4.White });
        var toggle = toggleBack.AddBehaviour(new Toggle());
        toggle.OnValueChanged.AddListener(on =>
        {
            knob.LocalMoveXTo(on ? 35f : -35f, 0.15f);
            toggleBack.TintTo(on ? Color4.FromHex("#5BBA6F") : Color4.FromHex("#3A3F5C"), 0.15f);
        });

        var view = root.AddChild(new Image("list") { LocalPosition = new Vector2(0f, -495f), Size = new Vector2(680f, 250f), Shape = ImageShape.RoundedRect, CornerRadius = 24f, Color = Color4.FromHex("#1B1F36") });
        // Pivot and anchors sit at the top centre, so the content hangs from the upper edge of the
        // view and extra height extends downwards.
        var content = view.AddChild(new Node("content") { Pivot = new Vector2(0.5f, 1f), AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(0.5f, 1f), Size = new Vector2(680f, 10f) });
        // A cell of 640 plus 20 of padding on each side makes up the full width of 680, which
        // leaves one column.
        content.AddBehaviour(new GridLayout { CellSize = new Vector2(640f, 64f), Spacing = new Vector2(0f, 10f), PaddingTop = 12f, PaddingBottom = 12f, PaddingLeft = 20f, PaddingRight = 20f, FitContent = true });
        for (int i = 0; i < listRows; i++)
        {
            // Rows get no position or size of their own, since the grid lays them out. Even and
            // odd rows differ in shade.
            var row = content.AddChild(new Image($"row{i}") { Shape = ImageShape.RoundedRect, CornerRadius = 16f, Color = i % 2 == 0 ? Color4.FromHex("#2E3558") : Color4.FromHex("#283052") });
            // Name and value split the 640-wide row without touching: the name spans -300 to 60
            // and the value 140 to 300, both 20 from the row's edge.
            row.AddChild(new Label("name", $"Achievement {i + 1}") { LocalPosition = new Vector2(-120f, 0f), Size = new Vector2(360f, 64f), FontSize = 26f, Alignment = TextAlign.MiddleLeft });
            row.AddChild(new Label("value", $"{(i + 1) * 10} / 300") { LocalPosition = new Vector2(220f, 0f), Size = new Vector2(160f, 64f), FontSize = 26f, Alignment = TextAlign.MiddleRight, Color = Color4.FromHex("#A9B4FF") });
        }
        // Twenty rows need 20 * 64 + 19 * 10 + 24 = 1494 units of height, and the view shows 250
        // of them.
        view.AddBehaviour(new ScrollArea { Content = content });

        // Passing null for the label switches off only the counter; the gem goes on pulsing.
        root.AddBehaviour(new DemoAnimations(gem, countingCounter ? diamonds : null));
        return root;
    }

    // Looping decorations started once the scene is live.
    private sealed class DemoAnimations(Node gem, Label? diamonds) : Behaviour
    {
        private float m_clock;
        /// <summary>
        /// Has to agree with the text the diamond label is created with, or the first step would
        /// jump.
        /// </summary>
        private int m_shown = 1250;

        protected override void Start()
        {
            // One second of growing and one of shrinking, repeated without end. The gem is set as
            // the target of the whole sequence.
            Tweens.Sequence().SetTarget(gem)
                .Append(gem.ScaleTo(1.1f, 1f).SetEase(Ease.Linear))
                .Append(gem.ScaleTo(1f, 1f).SetEase(Ease.Linear))
                .SetLoops(-1);
        }

        protected override void Update(float deltaTime)
        {
            // Time adds up across frames, and the label gets a new string only when a full second
            // has passed, not on each frame.
            m_clock += deltaTime;
            if (diamonds is null || m_clock < 1f) return;
            // Subtracting keeps the remainder, so the pace does not drift: 1.02 leaves 0.02 for
            // the next second. A single frame of 3 s still counts one step, and the following
            // frames catch up one step each.
            m_clock -= 1f;
            m_shown += 5;
            // The invariant culture fixes the comma as separator, so 1255 reads "1,255" on any
            // machine.
            diamonds.Text = m_shown.ToString("#,0", CultureInfo.InvariantCulture);
        }
    }
}
