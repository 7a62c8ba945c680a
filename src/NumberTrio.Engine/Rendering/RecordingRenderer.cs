namespace NumberTrio.Engine.Rendering;

/// <summary>A renderer that keeps what it was asked to draw, for headless tests of screens.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<ImageCommand> Images { get; } = new();

    public List<TextCommand> Texts { get; } = new();

    public int ClipDepth { get; private set; }

    public void Clear()
    {
        Images.Clear();
        Texts.Clear();
    }

    public void DrawImage(in ImageCommand command) => Images.Add(command);

    public void DrawText(in TextCommand command) => Texts.Add(command);

    public void PushClip(Rect screenRect) => ClipDepth++;

    public void PopClip() => ClipDepth--;

    /// <summary>Every line drawn, in order, for "what does the screen say" assertions.</summary>
    public IEnumerable<string> Lines => Texts.SelectMany(t => t.Layout.Lines.Select(l => l.Text));
}
