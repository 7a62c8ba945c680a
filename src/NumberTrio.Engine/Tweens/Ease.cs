namespace NumberTrio.Engine.Tweens;

public enum Ease : byte
{
    Linear,
    InQuad,
    /// <summary>The default: quick start, soft landing.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    /// <summary>Pulls back before moving (in-back).</summary>
    InBack,
    /// <summary>Overshoots the end and settles (back-out).</summary>
    OutBack,
    InOutBack,
    /// <summary>Lands with bounces (bounce-out).</summary>
    OutBounce,
}

/// <summary>Easing curves as pure functions of progress: f(0) = 0 and f(1) = 1 exactly.</summary>
public static class Easing
{
    // The classic overshoot of the back curves (about 10 %).
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The curve that replaces <paramref name="ease"/> under reduced motion: the same direction of
    /// acceleration without pulling back, overshooting or bouncing; calm curves stay as they are.
    /// </summary>
    public static Ease Calm(Ease ease) => ease switch
    {
        Ease.InBack => Ease.InQuad,
        Ease.OutBack => Ease.OutCubic,
        Ease.InOutBack => Ease.InOutQuad,
        Ease.OutBounce => Ease.OutQuad,
        _ => ease,
    };

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.OutCubic:
                {
                    float u = t - 1f;
                    return (u * u * u) + 1f;
                }
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
                }
            case Ease.InOutBack:
                {
                    const float s = BackOvershoot * 1.525f;
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * (((s + 1f) * u) - s));
                    u -= 2f;
                    return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
                }
            case Ease.OutBounce:
                return BounceOut(t);
            default:
                return t;
        }
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
