namespace GizmoCorner.Engine.Tweens;

public enum Ease
{
    OutQuad, // the default: quick start, soft landing
    Linear,
    InQuad,
    InOutQuad,
    OutBack,
    InOutSine,
}

public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Plays alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>How a rotation given as Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation; a 360° turn goes nowhere.</summary>
    Fast,
    /// <summary>The Euler angles themselves are interpolated, so 360° is one full turn.</summary>
    FullTurns,
}

public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps linear progress 0..1 to eased progress; every ease maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutSine:
                return t <= 0f ? 0f : t >= 1f ? 1f : 0.5f * (1f - MathF.Cos(MathF.PI * t));
            default: // OutQuad
                return t * (2f - t);
        }
    }
}
