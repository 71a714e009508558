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
            foreach (var group in reports.GroupBy(r => r.BenchmarkCase.Parameters.DisplayInfo))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                if (baseline == null) continue;
                foreach (var r in group.Where(r => !ReferenceEquals(r, baseline)))
                {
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

    private static long Bytes(BenchmarkReport r) => r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0;
}
