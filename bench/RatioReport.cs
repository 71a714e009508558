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
        var type = frame.BenchmarkCase.Descriptor.Type;
        if (!FrameTimeBenchmark.Recorded.TryGetValue((type, frame.BenchmarkCase.Descriptor.WorkloadMethod.Name), out var f) ||
            !FrameTimeBenchmark.Recorded.TryGetValue((type, bare.BenchmarkCase.Descriptor.WorkloadMethod.Name), out var b))
            return "frame times not recorded";
        var fs = Sorted(f); var bs = Sorted(b);
        static string Ms(double ms) => ms.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return $"p50 frame / bare window = {P(fs, 50) / P(bs, 50):0.00} (frame p50 {Ms(P(fs, 50))} p99 {Ms(P(fs, 99))} max {Ms(fs[^1])} ms;" +
               $" bare p50 {Ms(P(bs, 50))} p99 {Ms(P(bs, 99))} max {Ms(bs[^1])} ms; {fs.Length} frames)";
    }

    private static double[] Sorted(double[] values) { var s = (double[])values.Clone(); Array.Sort(s); return s; }

    // Nearest-rank percentile of sorted values.
    private static double P(double[] sorted, int percent) =>
        sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static long Bytes(BenchmarkReport r) => r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0;
}
