namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// The render scale that Auto settles on: full size while the frame keeps within budget; a step smaller
/// (three quarters, then half) when the median frame of the last second and a half runs over, or one frame in
/// twenty runs well over (a view that stutters); a step back up
/// when a larger view would fit with room to spare (seen only without a frame cap, or when the cap is far
/// from reached). A new window size starts again from full size.
/// </summary>
internal sealed class AutoRenderScale
{
    public static readonly float[] Steps = { 1f, 0.75f, 0.5f };
    /// <summary>A 60 Hz frame with a little slack for timing jitter.</summary>
    public const double BudgetMs = 17.5;
    /// <summary>The slowest frame in twenty may take this long; beyond it the view is seen to stutter.</summary>
    public const double SlowFrameMs = 21;
    private const int Window = 90;
    /// <summary>Frames ignored after a change: the first at a new size pay for the new render target.</summary>
    private const int Settle = 20;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count, _settle = Settle, _step;
    private int _width, _height;

    public float Factor => Steps[_step];

    /// <summary>One frame's time (from one frame's start to the next's) at the current factor and window size.</summary>
    public void Observe(double frameMs, int width, int height)
    {
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            Change(0);
            return;
        }
        if (_settle > 0) { _settle--; return; }
        _frames[_count++] = frameMs;
        if (_count < Window) return;
        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        double median = _sorted[Window / 2], p95 = _sorted[Window * 95 / 100];
        if ((median > BudgetMs || p95 > SlowFrameMs) && _step < Steps.Length - 1) Change(_step + 1);
        else if (_step > 0)
        {
            // The 3D view's cost grows with its pixels; step up only when the larger one would still fit well.
            float up = Steps[_step - 1] / Steps[_step];
            if (median * up * up < BudgetMs * 0.7 && p95 * up * up < SlowFrameMs * 0.7) Change(_step - 1);
        }
    }

    private void Change(int step)
    {
        _step = step;
        _count = 0;
        _settle = Settle;
    }
}
