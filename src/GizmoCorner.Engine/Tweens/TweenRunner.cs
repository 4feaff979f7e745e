namespace GizmoCorner.Engine.Tweens;

/// <summary>Advances running tweens once per frame. (Placeholder until tweens land.)</summary>
internal static class TweenRunner
{
    internal static void Tick(float dt, float unscaledDt) { }
    internal static void Reset() { }
}
