/*
 * Compares two ways of drawing the same scene: replaying stored lines for unchanged subtrees, and
 * walking the whole tree. The test draws a small scene with KeepingRenderer until it replays,
 * applies one named action from s_changes, then draws three more frames with both renderers and
 * expects equal lists of lines. Both write their commands as text into Lines, so a stale replay
 * shows up as a differing line. Retain, EndCapture and Forget work on a slot held by the caller,
 * and only one capture runs at a time.
 */
using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tests;

// A renderer may draw an unchanged subtree again from what it kept. Whatever changes, the frame
// must be the one a full walk draws: each case changes one thing after every subtree was kept.
public class KeptSubtreeTests
{
    /// <summary>
    /// Built anew for each case, so one change can't leak into another. The public fields are the
    /// handles through which the actions in s_changes reach the tree.
    /// </summary>
    private sealed class Scene
    {
        public readonly Stage Stage;
        public readonly SwitchingMeasurer Measurer = new();
        public readonly Node Panel, Other, Clip, Stretched;
        public readonly Image Tile, Inner;
        public readonly Label Caption, Number;
        public readonly ParticleSystem Sparks;

        public Scene()
        {
            Stage = new Stage(textMeasurer: Measurer);
            Panel = Stage.Root.AddChild(new Image("panel") { Size = new Vector2(400f, 300f), LocalPosition = new Vector2(-50f, 100f), Color = new Color4(0.2f, 0.3f, 0.4f) });
            Tile = Panel.AddChild(new Image("tile") { Size = new Vector2(90f, 80f), LocalPosition = new Vector2(-100f, 50f), Shape = ImageShape.RoundedRect, CornerRadius = 12f });
            Number = Tile.AddChild(new Label("n", "128") { Size = new Vector2(90f, 80f), FontSize = 30f });
            Caption = Panel.AddChild(new Label("caption", "A caption") { Size = new Vector2(300f, 40f), LocalPosition = new Vector2(0f, -100f) });
            Clip = Panel.AddChild(new Node("clip") { Size = new Vector2(200f, 100f), LocalPosition = new Vector2(80f, 0f), ClipChildren = true });
            Inner = Clip.AddChild(new Image("inner") { Size = new Vector2(260f, 60f), Sprite = "sprite/bar" });
            Stretched = Panel.AddChild(new Node("stretched"));
            // Stretched and its "fill" child both take their size from their parent, so resizing
            // Panel has to reach "dot" through two nodes on which nothing was set.
            Stretched.Stretch(10f, 10f, 10f, 10f);
            Stretched.AddChild(new Image("fill") { Size = new Vector2(20f, 20f), AnchorMin = Vector2.Zero, AnchorMax = Vector2.One }).AddChild(new Image("dot"));
            Sparks = Panel.AddChild(new ParticleSystem("sparks") { BurstCount = 4 });
            Sparks.Seed(5);
            Other = Stage.Root.AddChild(new Node("other") { Size = new Vector2(200f, 200f), LocalPosition = new Vector2(100f, -300f) });
            Other.AddChild(new Image("mark"));
        }
    }

    // Metrics that can change under the labels, as a backend's do when fonts are loaded again.
    private sealed class SwitchingMeasurer : ITextMeasurer
    {
        public int Version { get; set; }

        /// <summary>
        /// "128" at size 30 measures 3 * 30 * 0.5 = 45 with Version 0 and 63 with any other.
        /// Setting Version touches no node, so the change has to be noticed some other way than
        /// through a label's setter.
        /// </summary>
        public float MeasureWidth(string font, float size, ReadOnlySpan<char> text) => text.Length * size * (Version == 0 ? 0.5f : 0.7f);

        public float LineHeight(string font, float size) => size * 1.2f;
    }

    // Draws every command as a line of text; kept subtrees hold the lines they drew.
    private class TextRenderer : IRenderer
    {
        public readonly List<string> Lines = new();

        public void DrawImage(in ImageCommand c) =>
            Lines.Add($"image {c.Source?.Name} {c.Transform} {c.Rect} {c.Color} {c.Sprite} {c.Uv} {c.Shape} {c.CornerRadius} {c.Shadow}");

        public void DrawText(in TextCommand c) =>
            Lines.Add($"text {c.Source?.Name} {c.Transform} {c.Color} {c.Shadow} {c.Layout.FontSize} " +
                string.Join("|", c.Layout.Lines.Select(l => $"{l.Text}@{l.Position}")));

        public void PushClip(Rect screenRect) => Lines.Add($"clip {screenRect}");

        public void PopClip() => Lines.Add("pop");
    }

    /// <summary>
    /// Answers each Retain in one of three ways: Replayed when the slot's lines still fit the key,
    /// Capture when the coming walk is to be recorded, Walk when it is drawn without recording.
    /// </summary>
    private sealed class KeepingRenderer : TextRenderer, IRetainingRenderer
    {
        private sealed class Kept
        {
            public RetainKey Key;
            /// <summary>
            /// True only from EndCapture until the next Forget or key mismatch; a matching key
            /// alone is not enough for a replay.
            /// </summary>
            public bool Valid;
            public readonly List<string> Lines = new();
            public int Start;
        }

        /// <summary>
        /// The slot being recorded, set when Retain answers Capture and cleared by EndCapture.
        /// While it is set, inner subtrees start no capture of their own; their lines become part
        /// of this one.
        /// </summary>
        private Kept? m_capturing;

        /// <summary>
        /// Adds up over all frames, as clearing Lines does not reset it.
        /// </summary>
        public int Replays { get; private set; }

        public Retention Retain(ref object? slot, in RetainKey key, bool stable)
        {
            var kept = (Kept)(slot ??= new Kept());
            if (kept.Valid && kept.Key.SameAs(key))
            {
                // Replayed lines go to the end of Lines like drawn ones, which keeps the drawing
                // order and lets an enclosing capture pick them up too.
                Lines.AddRange(kept.Lines);
                Replays++;
                return Retention.Replayed;
            }
            // Must come before the early return: a subtree that is only walked this time would
            // otherwise keep old lines marked as usable.
            kept.Valid = false;
            if (m_capturing is not null || !stable) return Retention.Walk;
            kept.Key = key;
            kept.Start = Lines.Count;
            m_capturing = kept;
            return Retention.Capture;
        }

        public void Forget(object slot) => ((Kept)slot).Valid = false;

        public void EndCapture(object slot)
        {
            var kept = (Kept)slot;
            // The slot is reused, so lines of an earlier capture go first; Valid is set only once
            // the new ones are complete.
            kept.Lines.Clear();
            kept.Lines.AddRange(Lines.Skip(kept.Start));
            kept.Valid = true;
            m_capturing = null;
        }
    }

    /// <summary>
    /// Hands out the names only; the test looks the action up by name, so a new entry in s_changes
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Changes => new(s_changes.Keys);

    private static readonly Dictionary<string, Action<Scene>> s_changes = new()
    {
        ["nothing"] = _ => { },
        ["alpha"] = s => s.Panel.Alpha = 0.5f,
        ["colour"] = s => s.Tile.Color = new Color4(1f, 0f, 0f),
        ["scale"] = s => s.Tile.LocalScale = new Vector2(1.1f, 0.9f),
        ["rotation"] = s => s.Tile.LocalRotation = 15f,
        ["anchored position"] = s => s.Tile.AnchoredPosition += new Vector2(3f, 0f),
        ["local position"] = s => s.Number.LocalPosition = new Vector2(0f, 4f),
        ["size"] = s => s.Number.Size = new Vector2(60f, 80f),
        ["size delta"] = s => s.Tile.SizeDelta = new Vector2(70f, 70f),
        ["pivot"] = s => s.Number.Pivot = Vector2.Zero,
        ["anchors"] = s => s.Number.AnchorMin = new Vector2(0.2f, 0.5f),
        ["stretch"] = s => s.Number.Stretch(5f, 5f, 5f, 5f),
        ["set anchor"] = s => s.Number.SetAnchor(Vector2.One),
        ["a parent's size under stretched anchors"] = s => s.Panel.Size = new Vector2(500f, 320f),
        ["sprite"] = s => s.Inner.Sprite = "sprite/other",
        ["shape"] = s => s.Tile.Shape = ImageShape.Circle,
        ["corner radius"] = s => s.Tile.CornerRadius = 20f,
        ["image shadow"] = s => s.Tile.Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.5f), new Vector2(0f, -4f), 6f),
        ["fill"] = s => s.Inner.Fill = FillMethod.Horizontal,
        ["fill amount"] = s =>
        {
            s.Inner.Fill = FillMethod.Vertical;
            // Drawing here makes FillAmount change on an image already drawn with its fill method,
            // instead of both changes landing in one draw.
            s.Stage.Draw(new TextRenderer());
            s.Inner.FillAmount = 0.25f;
        },
        ["fill from the end"] = s =>
        {
            s.Inner.Fill = FillMethod.Horizontal;
            s.Inner.FillAmount = 0.5f;
            s.Stage.Draw(new TextRenderer());
            s.Inner.FillFromEnd = true;
        },
        ["text"] = s => s.Number.Text = "256",
        ["text as characters"] = s => s.Number.SetText("512".AsSpan()),
        ["font"] = s => s.Caption.Font = "font/other",
        ["font size"] = s => s.Caption.FontSize = 20f,
        ["line spacing"] = s =>
        {
            // Spacing needs a second line to show, so the text is changed and drawn before
            // LineSpacing is set.
            s.Caption.Text = "two\nlines";
            s.Stage.Draw(new TextRenderer());
            s.Caption.LineSpacing = 1.5f;
        },
        ["alignment"] = s => s.Caption.Alignment = TextAlign.UpperLeft,
        ["wrap"] = s =>
        {
            s.Caption.Text = "a caption far too long for one line of its label";
            s.Caption.Wrap = true;
        },
        ["best fit"] = s =>
        {
            s.Caption.Text = "a caption far too long for one line of its label";
            s.Caption.BestFit = true;
        },
        ["text shadow"] = s => s.Caption.Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 1f), new Vector2(2f, -2f), 0f),
        ["the fonts' metrics"] = s => s.Measurer.Version = 1,
        ["clipping"] = s => s.Clip.ClipChildren = false,
        ["hidden"] = s => s.Tile.SetActive(false),
        ["destroyed"] = s =>
        {
            s.Tile.Destroy();
            // Destroy leaves the node in the tree until the frame ends, so a tick is needed to
            // remove it.
            s.Stage.Tick(0.016f);
        },
        ["moved to another parent"] = s => s.Tile.SetParent(s.Other, worldPositionStays: false),
        ["sibling order"] = s => s.Tile.SetAsLastSibling(),
        ["a new child"] = s => s.Tile.AddChild(new Image("new") { Size = new Vector2(10f, 10f) }),
        ["own layer"] = s => s.Tile.OverrideSorting = true,
        ["particles"] = s =>
        {
            s.Sparks.Play();
            // Draws the burst once before time moves on, so the case covers particles that change
            // through Tick alone.
            s.Stage.Draw(new TextRenderer());
            s.Stage.Tick(0.1f);
        },
        ["press feedback"] = s => s.Tile.FeedbackScale = 0.95f,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_from_kept_subtrees_is_the_frame_a_full_walk_draws(string change)
    {
        var scene = new Scene();
        var keeping = new KeepingRenderer();
        // Several frames are needed because Retain captures only when told the subtree is stable,
        // and inner subtrees can't be captured while an outer one is.
        for (int i = 0; i < 3; i++)
        {
            scene.Stage.Tick(0.016f);
            keeping.Lines.Clear();
            scene.Stage.Draw(keeping);
        }
        // Everything is kept by now and the next frame draws it all again.
        keeping.Lines.Clear();
        scene.Stage.Draw(keeping);
        // Guards against an empty success: a renderer that never replayed would match the full
        // walk in every case.
        Assert.True(keeping.Replays > 0);

        s_changes[change](scene);
        // The first frame shows whether the change was noticed; the later ones also cover lines
        // captured after it. No Tick runs here, so both renderers see the same state.
        for (int frame = 0; frame < 3; frame++)
        {
            var walked = new TextRenderer();
            scene.Stage.Draw(walked);
            keeping.Lines.Clear();
            scene.Stage.Draw(keeping);
            Assert.Equal(walked.Lines, keeping.Lines);
        }
    }
}
