/*
 * Adds three columns to the summary of the start-up benchmark. The nested config registers one
 * instance per kind, and the kind alone decides an instance's id, heading, position, legend and
 * value. When the summary is rendered, each cell is worked out afresh from the report's means and
 * from a small text file per back end. That file is the only link to the benchmark's own process,
 * so it has to be written before the table is built.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// The start-up benchmark's differences, in milliseconds: a row's mean less the bare start's mean of the same back
/// end, the launcher's waiting frames (what the player reported), and the first less the second.
/// </summary>
public sealed class StartupColumns : IColumn
{
    public sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new StartupColumns(Kind.OverBare), new StartupColumns(Kind.Waits), new StartupColumns(Kind.OverBareWithoutWaits));
        }
    }

    /// <summary>
    /// The numeric order is also the column order, through PriorityInCategory.
    /// </summary>
    public enum Kind { OverBare, Waits, OverBareWithoutWaits }

    private readonly Kind _kind;

    private StartupColumns(Kind kind) => _kind = kind;

    /// <summary>Where a run of the sample start leaves the mean of its waiting frames (milliseconds) for the summary.</summary>
    public static string WaitsFile(string backend) => Path.Combine(BenchScratch.Root, "startup-bench-waits-" + backend + ".txt");

    /// <summary>
    /// BenchmarkDotNet shows just one of several columns that share an id, so the kind keeps the
    /// three apart.
    /// </summary>
    public string Id => "Startup" + _kind;

    public string ColumnName => _kind switch
    {
        Kind.OverBare => "Over bare",
        Kind.Waits => "Waiting frames",
        _ => "Over bare, waits excluded",
    };

    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => (int)_kind;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => _kind switch
    {
        Kind.OverBare => "Mean less the bare start's mean (ms)",
        Kind.Waits => "Time the launcher's frames after the first spent presenting, reported by the player (ms)",
        _ => "Over bare less the waiting frames (ms): the start-up target",
    };

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // The bare start is the reference itself, so it gets a dash; "?" is kept for a figure that
        // could not be worked out.
        if (benchmarkCase.Descriptor.Baseline) return "-";
        string backend = benchmarkCase.Parameters["Backend"]?.ToString() ?? "";
        // Each back end has a bare start of its own, so a window row must not be compared with a
        // headless one.
        var bare = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.Baseline
            && (c.Parameters["Backend"]?.ToString() ?? "") == backend);
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        double? bareMean = bare == null ? null : summary[bare]?.ResultStatistics?.Mean;
        // BenchmarkDotNet's means are in nanoseconds: 1.45e9 less 0.4e9, divided by 1e6, gives
        // 1050 ms. With 300 ms of waits, the last column then shows 750.
        double? over = mean.HasValue && bareMean.HasValue ? (mean.Value - bareMean.Value) / 1e6 : null;
        double? waits = ReadWaits(backend);
        double? value = _kind switch
        {
            Kind.OverBare => over,
            Kind.Waits => waits,
            _ => over.HasValue && waits.HasValue ? over - waits : null,
        };
        return value.HasValue ? value.Value.ToString("F0", CultureInfo.InvariantCulture) : "?";
    }

    /// <summary>
    /// A missing file is an IOException, so it yields null and the cell shows "?" instead of the
    /// whole summary failing. The invariant culture has to match the one the number was written
    /// with.
    /// </summary>
    private static double? ReadWaits(string backend)
    {
        try
        {
            return double.Parse(File.ReadAllText(WaitsFile(backend)), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            return null;
        }
    }

    public override string ToString() => ColumnName;
}
