namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// The render scale that Auto settles on: full size while the frame keeps within budget; a step smaller
/// (three quarters, then half) when the median frame of the last second and a half runs over; a step back up
/// when a larger view would fit with room to spare. With a frame cap the room cannot be seen (every frame
/// takes the cap's time), so after a while in budget it tries a step up, and goes back down if that runs over,
/// waiting twice as long before the next try. A new window size starts again from full size.
/// </summary>
internal sealed class AutoRenderScale
{
    public static readonly float[] Steps = { 1f, 0.75f, 0.5f };
    /// <summary>A 60 Hz frame with a little slack for timing jitter.</summary>
    public const double BudgetMs = 17.5;
    private const int Window = 90;
    /// <summary>Frames ignored after a change: the first at a new size pay for the new render target.</summary>
    private const int Settle = 20;
    /// <summary>Windows in budget before a step up is tried (about 4.5 s), and the most it grows to after failed tries.</summary>
    private const int FirstTryAfter = 3, LongestTryAfter = 48;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count, _settle = Settle, _step;
    private int _width, _height;
    private int _inBudget, _tryAfter = FirstTryAfter;
    private bool _trying;

    public float Factor => Steps[_step];

    /// <summary>One frame's time (from one frame's start to the next's) at the current factor and window size.</summary>
    public void Observe(double frameMs, int width, int height)
    {
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _tryAfter = FirstTryAfter;
            _trying = false;
            Change(0);
            return;
        }
        if (_settle > 0) { _settle--; return; }
        _frames[_count++] = frameMs;
        if (_count < Window) return;
        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        // The median, not the slowest frames: a busy machine's odd stall is no reason to blur the view.
        double median = _sorted[Window / 2];
        if (median > BudgetMs)
        {
            if (_trying) _tryAfter = Math.Min(LongestTryAfter, _tryAfter * 2); // the larger view did not fit
            _trying = false;
            _inBudget = 0;
            if (_step < Steps.Length - 1) Change(_step + 1);
            return;
        }
        if (_trying) { _trying = false; _tryAfter = FirstTryAfter; } // the step up held
        if (_step == 0) return;
        // The 3D view's cost grows with its pixels: step up at once when the larger one would still fit well.
        float up = Steps[_step - 1] / Steps[_step];
        if (median * up * up < BudgetMs * 0.7 || ++_inBudget >= _tryAfter)
        {
            _trying = median * up * up >= BudgetMs * 0.7;
            _inBudget = 0;
            Change(_step - 1);
        }
    }

    private void Change(int step)
    {
        _step = step;
        _count = 0;
        _settle = Settle;
    }
}
