using System.Diagnostics.Metrics;

namespace Zelq.Server.Storage;

/// <summary>
/// What the SQLite writer and its checkpoints spend their time on, for any metrics listener
/// (dotnet-counters, OpenTelemetry, the load benchmark): per batch its units, its pages and how long
/// it held the writer; per checkpoint step how long it took and whether the writer waited for it.
/// </summary>
public static class StorageMetrics
{
    public const string MeterName = "Zelq.Server.Storage";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>Milliseconds from a batch's first statement to its commit.</summary>
    internal static readonly Histogram<double> BatchDuration = Meter.CreateHistogram<double>("zelq.storage.batch.duration", "ms");

    internal static readonly Histogram<int> BatchUnits = Meter.CreateHistogram<int>("zelq.storage.batch.units", "{unit}");

    /// <summary>Pages a batch's commit appended to the log.</summary>
    internal static readonly Histogram<long> BatchPages = Meter.CreateHistogram<long>("zelq.storage.batch.pages", "{page}");

    /// <summary>Milliseconds a unit waited in the queue before its batch began.</summary>
    internal static readonly Histogram<double> QueueWait = Meter.CreateHistogram<double>("zelq.storage.queue.wait", "ms");

    /// <summary>Milliseconds the writer spent between batches on the log's behalf (its pauses).</summary>
    internal static readonly Histogram<double> WriterPause = Meter.CreateHistogram<double>("zelq.storage.writer.pause", "ms");

    /// <summary>Milliseconds of a background checkpoint pass, beside the writer.</summary>
    internal static readonly Histogram<double> PassDuration = Meter.CreateHistogram<double>("zelq.storage.checkpoint.pass", "ms");

    /// <summary>Milliseconds of flushing the database file after a background pass, beside the writer.</summary>
    internal static readonly Histogram<double> DatabaseFlush = Meter.CreateHistogram<double>("zelq.storage.checkpoint.flush", "ms");

    internal static readonly Counter<long> LogRestarts = Meter.CreateCounter<long>("zelq.storage.log.restarts", "{restart}");
}
