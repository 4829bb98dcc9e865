namespace Ironclash.Desktop.Backend;

/// <summary>
/// The debug overlay's figures: wall time of the engine update, the drawing (with the buffer swap),
/// the frame limiter's wait and the whole frame, each the mean over the last <see cref="Window"/> frames.
/// The fps shown is the same mean frame time turned round, so the two figures always agree.
/// </summary>
public sealed class FrameTimes
{
    public const int Window = 10;

    private double _update, _render, _wait, _frame;

    public int Count { get; private set; }
    public double Update => Mean(_update);
    public double Render => Mean(_render);
    public double Wait => Mean(_wait);
    public double Frame => Mean(_frame);
    public double Fps => Frame > 0 ? 1000.0 / Frame : 0;

    /// <summary>One frame, all in milliseconds.</summary>
    public void Add(double update, double render, double wait, double frame)
    {
        _update += update;
        _render += render;
        _wait += wait;
        _frame += frame;
        Count++;
    }

    public void Clear()
    {
        _update = _render = _wait = _frame = 0;
        Count = 0;
    }

    /// <summary>The overlay's timing lines.</summary>
    public void Describe(List<string> lines)
    {
        lines.Add(FormattableString.Invariant($"frame {Frame:0.0} ms  ({Fps:0} fps)"));
        lines.Add(FormattableString.Invariant($"update {Update:0.00} ms  render {Render:0.00} ms  wait {Wait:0.00} ms"));
    }

    private double Mean(double sum) => Count == 0 ? 0 : sum / Count;
}
