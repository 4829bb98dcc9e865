namespace Ironclash.Desktop.Backend;

/// <summary>
/// The debug overlay's figures: wall time of the engine update, the drawing (with the buffer swap),
/// the frame limiter's wait and the whole frame, each the mean over the last <see cref="Window"/> frames.
/// </summary>
internal sealed class FrameTimes
{
    public const int Window = 10;

    private double _update, _render, _wait, _frame;

    public int Count { get; private set; }
    public double Update => Mean(_update);
    public double Render => Mean(_render);
    public double Wait => Mean(_wait);
    public double Frame => Mean(_frame);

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

    private double Mean(double sum) => Count == 0 ? 0 : sum / Count;
}
