using BenchmarkDotNet.Reports;

/// <summary>
/// Closing lines for benchmark classes that compare against a baseline: for each class one line
/// with every case's time over its baseline's (per set of parameters), and bytes allocated per call.
/// </summary>
public static class RatioReport
{
    public static void Print(IEnumerable<Summary> summaries)
    {
        foreach (var summary in summaries)
        {
            var reports = summary.Reports.Where(r => r.ResultStatistics != null).ToList();
            var parts = new List<string>();
            // A class may hold several baselines, one per category (each pair side by side).
            foreach (var group in reports.GroupBy(r => (r.BenchmarkCase.Parameters.DisplayInfo + " " +
                         string.Join(",", r.BenchmarkCase.Descriptor.Categories)).Trim()))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                if (baseline == null) continue;
                foreach (var r in group.Where(r => !ReferenceEquals(r, baseline)))
                {
                    if (typeof(FrameTimeBenchmark).IsAssignableFrom(r.BenchmarkCase.Descriptor.Type))
                    {
                        parts.Add(FrameLine(r, baseline));
                        continue;
                    }
                    double ratio = r.ResultStatistics!.Mean / baseline.ResultStatistics!.Mean;
                    string where = group.Key.Length > 0 ? group.Key + " " : "";
                    parts.Add($"{where}{r.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo} {ratio:0.00}x ({Bytes(r)} vs {Bytes(baseline)} B/op)");
                }
            }
            if (parts.Count == 0) continue;
            var name = summary.BenchmarksCases.FirstOrDefault()?.Descriptor.Type.Name ?? summary.Title;
            Console.WriteLine($"Ratio {name}: {string.Join("; ", parts)}");
        }
    }

    // Frame times: the typical frame against the bare window's, with the slow frames beside it.
    private static string FrameLine(BenchmarkReport frame, BenchmarkReport bare)
    {
        var f = frame.ResultStatistics!; var b = bare.ResultStatistics!;
        static string Ms(double ns) => (ns / 1e6).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return $"p50 frame / bare window = {f.Median / b.Median:0.00} (frame p50 {Ms(f.Median)} p99 {Ms(f.Percentiles.Percentile(99))} max {Ms(f.Max)} ms;" +
               $" bare p50 {Ms(b.Median)} p99 {Ms(b.Percentiles.Percentile(99))} max {Ms(b.Max)} ms; {f.N} frames)";
    }

    private static long Bytes(BenchmarkReport r) => r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0;
}
