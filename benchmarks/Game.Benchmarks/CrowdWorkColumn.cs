/*
 * Adds crowd figures to the benchmark summary by reading back what each case's cleanup stored
 * through CrowdWorkLog. ArenaFrameBenchmarks registers the shared column set in its config; for
 * each case a column looks up the stored work by method name and enemy count, then picks its own
 * figure with the delegate it was built with.
 */
using System.Globalization;
using Arena.Game.Crowd;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Arena.Game.Benchmarks;

/// <summary>A summary column showing one figure of the <see cref="CrowdWork"/> a case counted over its frames.</summary>
public sealed class CrowdWorkColumn(string name, string legend, Func<CrowdWork, double> figure) : IColumn
{
    public static readonly IColumn[] All =
    [
        new CrowdWorkColumn("Arrows/frame", "Arrows back on the free list and launched again, a frame", w => w.ArrowsPerFrame),
        new CrowdWorkColumn("Particles", "Live particles of the playing systems, a frame", w => w.Particles),
        new CrowdWorkColumn("Systems", "Playing particle systems, a frame", w => w.ParticleSystems),
        new CrowdWorkColumn("Contacts/step", "Contact pairs a physics step: solids pushed apart and trigger contacts begun", w => w.ContactPairsPerStep),
    ];

    /// <summary>
    /// The name keeps the ids distinct, since the columns share one type.
    /// </summary>
    public string Id => nameof(CrowdWorkColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without an integer Enemies parameter has no key to look up, so it shows a dash.
        if (benchmarkCase.Parameters[nameof(ArenaFrameBenchmarks.Enemies)] is not int enemies) return "-";
        // The method name must match the one the cleanup wrote under: Frame with 200 enemies reads
        // Frame-200.txt.
        var work = CrowdWorkLog.Read(benchmarkCase.Descriptor.WorkloadMethod.Name, enemies);
        // Null means no readable work was stored; otherwise 5000 prints as 5,000.0 under any
        // system culture.
        return work is { } w ? figure(w).ToString("N1", CultureInfo.InvariantCulture) : "-";
    }

    public override string ToString() => ColumnName;
}
