using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

using Rect = NumberTrio.Engine.Rect;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// What a player would see wrong on the screen as it stands: a control that lies outside the safe
/// area, is partly covered by another control, a panel or a toast, a text that overflows its box,
/// or a text that does not stand out from what is drawn behind it.
/// </summary>
public static class ScreenCheck
{
    private const float Tolerance = 1.5f;

    public static List<string> Problems(Stage stage, string state)
    {
        var problems = new List<string>();
        var safe = SafeArea.Current?.ScreenRect ?? new Rect(0f, 0f, stage.Width, stage.Height);
        var toasts = ToastManager.GetInstance()?.ToastList.Where(t => t.Node.ActiveInHierarchy && t.image is not null)
            .Select(t => (t, r: ScreenRects.Of(t.image!))).ToList() ?? [];

        var controls = new List<(Node Control, Rect Rect)>();
        ScreenRects.LiveControls(stage, controls);
        foreach (var (control, rect) in controls)
        {
            string name = PathOf(control);
            if (rect.X < safe.X - Tolerance || rect.Y < safe.Y - Tolerance || rect.XMax > safe.XMax + Tolerance || rect.YMax > safe.YMax + Tolerance)
            {
                problems.Add($"{state}: {name} at {Show(rect)} leaves the safe area {Show(safe)}");
            }
            // Taps anywhere well inside the control must reach it.
            foreach (var p in Samples(rect))
            {
                var hit = stage.HitTest(p);
                if (hit is null || hit == control || hit.IsDescendantOf(control) || control.IsDescendantOf(hit)) continue;
                problems.Add($"{state}: {name} is covered at {p} by {PathOf(hit)}");
                break;
            }
            foreach (var (toast, tr) in toasts)
            {
                var cut = tr.Intersect(rect);
                if (cut.Width > Tolerance && cut.Height > Tolerance) problems.Add($"{state}: the toast \"{toast.text!.Text}\" covers {name}");
            }
        }

        // The keyboard's ring reaches every control the pointer can press, and nothing hidden or disabled.
        var stops = stage.Focus.Stops().ToList();
        foreach (var stop in stops)
        {
            bool faded = false;
            for (Node? n = stop; n is not null; n = n.Parent) faded |= n.Alpha <= 0.01f;
            if (!stop.ActiveInHierarchy || faded || stop.GetBehaviour<Button>() is { Interactable: false } || stop.GetBehaviour<Toggle>() is { Interactable: false })
                problems.Add($"{state}: the focus ring can land on {PathOf(stop)}, which is hidden or disabled");
        }
        foreach (var (control, _) in controls)
        {
            if (control.GetBehaviour<Button>() is { Interactable: false } || control.GetBehaviour<Toggle>() is { Interactable: false }) continue;
            if (!stops.Any(s => s == control || control.IsDescendantOf(s))) problems.Add($"{state}: {PathOf(control)} cannot be reached by the keys");
        }

        foreach (var label in stage.Root.VisibleLabels())
        {
            // Icons drawn from the icon font are pictures, not text.
            if (label.Text.Length == 0 || label.Font == Icons.IconFont || Clipped(label)) continue;
            var size = label.Layout.Size;
            var box = label.LocalRect.Size;
            if (size.X > box.X + Tolerance || size.Y > box.Y + (label.Layout.FontSize * 0.25f) + Tolerance)
            {
                problems.Add($"{state}: \"{Short(label.Text)}\" ({PathOf(label)}) takes {size.X:0}×{size.Y:0} in a {box.X:0}×{box.Y:0} box");
            }
        }

        problems.AddRange(RaisedPanelsOverlap(stage, state));
        problems.AddRange(Contrast(stage, state));
        return problems;
    }

    // ---------------------------------------------------------------- panels

    private const float RaisedPanelMinSize = 100f;

    /// <summary>
    /// Raised panels (opaque rounded cards with a shadow, the board, the queue, a prop card) stand
    /// side by side: one running under another's edge looks like a slip of the layout. A panel
    /// inside another (a card on its page, a ribbon on its card) is a different thing and passes.
    /// </summary>
    public static IEnumerable<string> RaisedPanelsOverlap(Stage stage, string state)
    {
        var panels = new List<(Image Panel, Rect Rect)>();
        CollectRaisedPanels(stage.Root, panels);
        for (int i = 0; i < panels.Count; i++)
        {
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, ra) = panels[i];
                var (b, rb) = panels[j];
                if (a.IsDescendantOf(b) || b.IsDescendantOf(a) || !Neighbours(a, b)) continue;
                var cut = ra.Intersect(rb);
                if (cut.Width <= Tolerance || cut.Height <= Tolerance) continue;
                // Entirely on top of the other: a panel laid on a card, not a slip.
                if (cut.Width >= MathF.Min(ra.Width, rb.Width) - Tolerance && cut.Height >= MathF.Min(ra.Height, rb.Height) - Tolerance) continue;
                yield return $"{state}: {PathOf(a)} {Show(ra)} and {PathOf(b)} {Show(rb)} overlap by {cut.Width:0}×{cut.Height:0}";
            }
        }
    }

    // Panels of one layout (a screen, a dialog): both within a few levels of a common parent.
    // A dialog over a page, or a page's card over another screen, has only the scene in common.
    private static bool Neighbours(Node a, Node b)
    {
        const int Levels = 3;
        Node? up = a.Parent;
        for (int i = 0; i < Levels && up is not null; i++, up = up.Parent)
        {
            Node? other = b.Parent;
            for (int j = 0; j < Levels && other is not null; j++, other = other.Parent)
            {
                if (other == up) return true;
            }
        }
        return false;
    }

    private static void CollectRaisedPanels(Node node, List<(Image, Rect)> panels)
    {
        if (!node.ActiveInHierarchy || node.Alpha <= 0.01f) return;
        if (node is Image { Shape: ImageShape.RoundedRect } image && image.Shadow.Color.A > 0f && image.Color.A >= 0.99f)
        {
            var r = ScreenRects.Of(image);
            if (r.Width >= RaisedPanelMinSize && r.Height >= RaisedPanelMinSize && !Clipped(image)) panels.Add((image, r));
        }
        foreach (var child in node.Children) CollectRaisedPanels(child, panels);
    }

    // ---------------------------------------------------------------- contrast

    /// <summary>Every drawn text against the colours composited behind the middle of each of its lines.</summary>
    public static IEnumerable<string> Contrast(Stage stage, string state)
    {
        var record = new OrderedRenderer();
        stage.Draw(record);
        for (int i = 0; i < record.Ops.Count; i++)
        {
            if (record.Ops[i].Text is not { } text || text.Source is not Label label || label.Font == Icons.IconFont) continue;
            if (text.Color.A < 0.6f || text.Layout.Lines.Count == 0) continue;
            float needed = IsNumber(label.Text) && text.Layout.FontSize >= Palette.LARGE_NUMBER_SIZE ? Palette.LARGE_NUMBER_CONTRAST : Palette.TEXT_CONTRAST;
            foreach (var line in text.Layout.Lines)
            {
                if (line.Text.Trim().Length == 0) continue;
                var local = new Vector2(line.Position.X + (line.Width * 0.5f), line.Position.Y - (text.Layout.LineStep * 0.5f));
                var p = Vector2.Transform(local, text.Transform);
                var back = Behind(record.Ops, i, p);
                float ratio = Palette.Contrast(Palette.Over(text.Color, back), back);
                if (ratio >= needed - 0.01f) continue;
                yield return $"{state}: \"{Short(line.Text)}\" ({PathOf(label)}) reads {ratio:0.00}:1 on {Hex(back)} (needs {needed}:1)";
                break;
            }
        }
    }

    private static Color4 Behind(List<Op> ops, int index, Vector2 p)
    {
        var color = new Color4(0f, 0f, 0f, 1f);
        for (int i = 0; i < index; i++)
        {
            if (ops[i].Image is not { } image || image.Color.A <= 0f) continue;
            if (!Matrix3x2.Invert(image.Transform, out var inverse)) continue;
            var local = Vector2.Transform(p, inverse);
            if (!Inside(image, local)) continue;
            color = Palette.Over(image.Color, color);
        }
        return color;
    }

    private static bool Inside(in ImageCommand image, Vector2 local)
    {
        var r = image.Rect;
        if (!r.Contains(local)) return false;
        if (image.Shape == ImageShape.Circle)
        {
            var d = (local - r.Center) / (r.Size * 0.5f);
            return d.LengthSquared() <= 1f;
        }
        if (image.Shape != ImageShape.RoundedRect || image.CornerRadius <= 0f) return true;
        float radius = MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        float dx = MathF.Max(0f, MathF.Max(r.X + radius - local.X, local.X - (r.XMax - radius)));
        float dy = MathF.Max(0f, MathF.Max(r.Y + radius - local.Y, local.Y - (r.YMax - radius)));
        return (dx * dx) + (dy * dy) <= radius * radius;
    }

    private static bool IsNumber(string text) => text.Length > 0 && text.All(c => char.IsDigit(c) || c is '+' or '-' or '×' or 'x' or '/' or ',' or '.' or ':' or ' ' or '%');

    // ---------------------------------------------------------------- helpers

    private static IEnumerable<Vector2> Samples(Rect r)
    {
        foreach (float fy in (float[])[0.25f, 0.5f, 0.75f])
        {
            foreach (float fx in (float[])[0.25f, 0.5f, 0.75f]) yield return new Vector2(r.X + (r.Width * fx), r.Y + (r.Height * fy));
        }
    }

    // A label in a scroll viewport that shows none of it is not on the screen.
    private static bool Clipped(Node node)
    {
        var r = ScreenRects.Of(node);
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            if (!p.ClipChildren) continue;
            var cut = ScreenRects.Of(p).Intersect(r);
            if (cut.Width <= 0f || cut.Height <= 0f) return true;
        }
        return r.XMax < 0f || r.YMax < 0f || r.X > node.Stage!.Width || r.Y > node.Stage.Height;
    }

    public static string PathOf(Node node)
    {
        var names = new List<string>();
        for (Node? n = node; n is not null && names.Count < 5; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})";

    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private static string Hex(Color4 c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    public readonly record struct Op(ImageCommand? Image, TextCommand? Text);

    /// <summary>Keeps images and texts in the one order they were drawn in.</summary>
    private sealed class OrderedRenderer : IRenderer
    {
        public List<Op> Ops { get; } = new();

        public void DrawImage(in ImageCommand command) => Ops.Add(new Op(command, null));

        public void DrawText(in TextCommand command) => Ops.Add(new Op(null, command));

        public void PushClip(Rect screenRect)
        {
        }

        public void PopClip()
        {
        }
    }
}
