namespace Tower.Platform;

public enum Ease
{
    /// <summary>Quick start, soft landing (out-quad).</summary>
    Default,
    Linear,
    /// <summary>Slow start that speeds up to the end (in-quad); tips fade with it.</summary>
    InFlash,
    /// <summary>Overshoots a little and settles; dialogs open with it.</summary>
    OutBack,
}

public static class Easing
{
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InFlash: return t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u;
                }
            default: return 1f - (1f - t) * (1f - t);
        }
    }
}
