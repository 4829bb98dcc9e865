using System.Diagnostics.Metrics;
using Ironclash.Server.Storage;

namespace Ironclash.Server.Hosting;

/// <summary>
/// The server's own instruments (meter "Ironclash.Server"): refused abuse attempts by kind, the database work
/// gate's depth and wait, and the work in flight against its width (pool use). ASP.NET Core's instrumentation adds
/// the request counts, latencies and statuses per route when metrics are switched on.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Ironclash.Server";
    private readonly Meter _meter = new(MeterName);

    public ServerMetrics()
    {
        Refusals = _meter.CreateCounter<long>("ironclash.refusals", description: "Refused abuse attempts (login throttle, mail limit, repeat or capped wins)");
        GateWait = _meter.CreateHistogram<double>("ironclash.db.gate.wait", unit: "s", description: "Time a request waited for the database work gate");
    }

    public Counter<long> Refusals { get; }

    public Histogram<double> GateWait { get; }

    /// <summary>Publishes the gate's live figures as observable gauges.</summary>
    public void Observe(WorkGate gate)
    {
        _meter.CreateObservableGauge("ironclash.db.gate.queued", () => gate.Waiting, description: "Requests waiting for the database work gate");
        _meter.CreateObservableGauge("ironclash.db.gate.running", () => gate.Running, description: "Database work in flight (connections in use on PostgreSQL)");
        _meter.CreateObservableGauge("ironclash.db.gate.width", () => gate.Concurrent, description: "Database work allowed at once");
        _meter.CreateObservableCounter("ironclash.db.gate.refused", () => gate.Refused, description: "Requests answered 503 because the database work was at its bound");
        gate.WaitMeasured = GateWait.Record;
    }

    public void Dispose() => _meter.Dispose();
}
