using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// The real game on a headless stage: the shipped tables, an in-memory store, a manual clock that
/// moves with the frames, and the main scene built by <see cref="GameBoot"/>. Frames run at a fixed
/// 1/60 s; pointer events go through the stage's hit testing.
/// </summary>
public abstract class MainSceneFixture : ServiceFixture
{
    public const float Step = 1f / 60f;

    protected MainSceneFixture() : this(null)
    {
    }

    /// <param name="measurer">Text metrics for the stage (the real fonts' for layout checks); monospace without.</param>
    protected MainSceneFixture(Engine.Text.ITextMeasurer? measurer)
    {
        Services.Resources = new ShippedResources();
        Device = new HeadlessDevice();
        Services.Device = Device;
        Stage = new Stage(textMeasurer: measurer);
    }

    protected Stage Stage { get; }

    protected HeadlessDevice Device { get; }

    protected MainScene Main => MainScene.instance ?? throw new InvalidOperationException("The main scene has not started.");

    protected DialogManager Dialogs => DialogManager.GetInstance()!;

    protected ToastManager Toasts => ToastManager.GetInstance()!;

    protected Node Scene => Stage.Scene!;

    /// <summary>
    /// Boots the game. Without the splash scene the main scene is running after two frames, and
    /// after its half-second splash image (which takes every tap) it is ready for input.
    /// </summary>
    protected void Boot(bool splash = false, GameBootOptions? options = null)
    {
        GameBoot.Start(Stage, (options ?? new GameBootOptions()) with { SkipSplash = !splash });
        if (splash) return;
        Frames(2);
        Seconds(0.55f);
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Step));
            Stage.Tick(Step);
        }
    }

    protected void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>The centre of a node on the screen.</summary>
    protected static Vector2 ScreenCentre(Node node) => node.LocalToScreen(node.LocalRect.Center);

    /// <summary>Taps the centre of a node and runs the frame that dispatches the tap.</summary>
    protected void Tap(Node node)
    {
        var at = ScreenCentre(node);
        Assert.True(Stage.HitTest(at) is { } hit && (hit == node || hit.IsDescendantOf(node)),
            $"{node} is covered at {at} by {Stage.HitTest(at)}");
        Stage.Input.Tap(at);
        Frames(1);
    }

    protected void Back()
    {
        Stage.Input.PressKey(Key.Back);
        Frames(1);
    }

    protected T Find<T>(string path) where T : Node => Scene.Find<T>(path) ?? throw new InvalidOperationException("No " + path);

    /// <summary>The top dialog's node, or null.</summary>
    protected Node? TopDialog => Dialogs.Top;

    public override void Dispose()
    {
        Services.Device = new HeadlessDevice();
        Services.Resources = new FileResources(AppContext.BaseDirectory);
        DialogManager.ResetForTests();
        ToastManager.ResetForTests();
        MainScene.ResetForTests();
        NumberTrio.Game.Progression.DotManager.ResetForTests();
        NumberTrio.Game.Progression.LevelUpQueue.ResetForTests();
        SafeArea.ResetForTests();
        ParticlesControl.psControl = null;
        base.Dispose();
    }
}

/// <summary>The shipped resources; the Game 03 tables read as empty while they do not ship yet.</summary>
public sealed class ShippedResources : IResources
{
    private readonly FileResources m_files = new(AppContext.BaseDirectory);

    public string? LoadText(string path) => m_files.LoadText(path) ?? (path is "Config/G003" or "Config/G00301" ? "[]" : null);

    public byte[]? LoadBytes(string path) => m_files.LoadBytes(path) ?? (path is "Config/G003" or "Config/G00301" ? "[]"u8.ToArray() : null);

    public string? Locate(string path) => m_files.Locate(path);
}

internal static class NodeTestExtensions
{
    /// <summary>Every label under <paramref name="root"/> that is drawn now.</summary>
    public static IEnumerable<Label> VisibleLabels(this Node root)
    {
        if (!root.ActiveInHierarchy) yield break;
        if (root is Label l) yield return l;
        foreach (var child in root.Children)
        {
            foreach (var inner in child.VisibleLabels()) yield return inner;
        }
    }

    public static IEnumerable<Label> AllLabels(this Node root)
    {
        if (root is Label l) yield return l;
        foreach (var child in root.Children)
        {
            foreach (var inner in child.AllLabels()) yield return inner;
        }
    }
}
