using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tweens;

/// <summary>
/// Tweens started from a node (which must be in a stage): each plays from the property's value
/// when it starts to the given end value, with the default ease <see cref="Ease.OutQuad"/>.
/// </summary>
public static class NodeTweens
{
    public static PropertyTween LocalMoveTo(this Node node, Vector2 to, float duration) => Make(node, TweenProperty.LocalPosition, to, duration);

    public static PropertyTween LocalMoveXTo(this Node node, float to, float duration) => Make(node, TweenProperty.LocalPositionX, new Vector2(to, 0f), duration);

    public static PropertyTween LocalMoveYTo(this Node node, float to, float duration) => Make(node, TweenProperty.LocalPositionY, new Vector2(0f, to), duration);

    /// <summary>Moves to a world position (follows the path in world space whatever the parent does).</summary>
    public static PropertyTween MoveTo(this Node node, Vector2 worldTo, float duration) => Make(node, TweenProperty.WorldPosition, worldTo, duration);

    public static PropertyTween AnchorMoveTo(this Node node, Vector2 to, float duration) => Make(node, TweenProperty.AnchoredPosition, to, duration);

    public static PropertyTween ScaleTo(this Node node, float to, float duration) => Make(node, TweenProperty.Scale, new Vector2(to, to), duration);

    public static PropertyTween ScaleTo(this Node node, Vector2 to, float duration) => Make(node, TweenProperty.Scale, to, duration);

    public static PropertyTween ScaleXTo(this Node node, float to, float duration) => Make(node, TweenProperty.ScaleX, new Vector2(to, 0f), duration);

    public static PropertyTween ScaleYTo(this Node node, float to, float duration) => Make(node, TweenProperty.ScaleY, new Vector2(0f, to), duration);

    /// <summary>Turns to an absolute angle (degrees, counter-clockwise).</summary>
    public static PropertyTween RotateTo(this Node node, float degrees, float duration) => Make(node, TweenProperty.Rotation, new Vector2(degrees, 0f), duration);

    /// <summary>Turns by an angle added to the rotation it has when the tween starts.</summary>
    public static PropertyTween RotateBy(this Node node, float degrees, float duration) =>
        Make(node, TweenProperty.Rotation, new Vector2(degrees, 0f), duration).SetRelative();

    /// <summary>Fades <see cref="Node.Alpha"/>, and with it the whole subtree.</summary>
    public static PropertyTween FadeTo(this Node node, float alpha, float duration) => Make(node, TweenProperty.Alpha, new Vector2(alpha, 0f), duration);

    /// <summary>Changes the colour of an image or label.</summary>
    public static PropertyTween TintTo(this Graphic graphic, Color4 color, float duration) =>
        Register(graphic, TweenProperty.Color, PropertyTween.ToVector(color), duration);

    /// <summary>Fades only the colour alpha of an image or label (its children keep theirs).</summary>
    public static PropertyTween TintAlphaTo(this Graphic graphic, float alpha, float duration) => Make(graphic, TweenProperty.ColorAlpha, new Vector2(alpha, 0f), duration);

    public static PropertyTween FillTo(this Image image, float amount, float duration) => Make(image, TweenProperty.FillAmount, new Vector2(amount, 0f), duration);

    /// <summary>Travels to a world position in <paramref name="jumps"/> hops of <paramref name="height"/> units.</summary>
    public static PropertyTween JumpTo(this Node node, Vector2 worldTo, float height, int jumps, float duration)
    {
        PropertyTween t = Make(node, TweenProperty.Jump, worldTo, duration);
        t.SetJump(height, jumps);
        return t;
    }

    /// <summary>Kills every tween that targets this node; see <see cref="Tween.Kill"/>.</summary>
    public static int KillTweens(this Node node, bool complete = false) => node.Stage?.Tweens.Kill(node, complete) ?? 0;

    private static PropertyTween Make(Node node, TweenProperty property, Vector2 to, float duration) =>
        Register(node, property, new Vector4(to, 0f, 0f), duration);

    private static PropertyTween Register(Node node, TweenProperty property, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        Stage stage = node.Stage ?? throw new InvalidOperationException($"\"{node.Name}\" must be in a stage before it can be tweened.");
        return stage.Tweens.Add(stage.Tweens.RentProperty().Init(property, node, to, duration));
    }
}

/// <summary>Fluent settings for any tween; they keep the tween's own type so building can go on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Says what the movement means, so that reduced motion knows what to drop (see <see cref="MotionPolicy"/>).</summary>
    public static T SetMotion<T>(this T tween, MotionKind kind) where T : Tween
    {
        if (tween.HasStarted) throw new InvalidOperationException("A tween's motion is set before it starts.");
        tween.Motion = kind;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1: until killed). The delay is waited once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops is a positive count or -1 for endless.");
        if (tween.Parent is not null && loops < 0) throw new InvalidOperationException("An endlessly looping tween cannot be part of a sequence.");
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>What <see cref="TweenRunner.Kill"/> will match this tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Hands the tween (a sequence with everything in it) back to its runner once it has finished,
    /// completed or killed, so that the next tween reuses it. Only for tweens nobody keeps a
    /// reference to: after its last callback, a recycled tween may already be someone else's.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        if (tween.Parent is not null) throw new InvalidOperationException("A tween inside a sequence is recycled with its sequence.");
        tween.Recyclable = true;
        return tween;
    }

    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>Runs when the tween completes (played out, or killed with complete); replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Runs when the tween is killed without completing.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
