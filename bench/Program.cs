using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// Each class with a baseline closes with its ratios, so the comparison is the last thing printed.
foreach (var summary in summaries)
{
    var groups = summary.Reports.Where(r => r.ResultStatistics != null)
        .GroupBy(r => r.BenchmarkCase.Job.DisplayInfo + " " + r.BenchmarkCase.Parameters.DisplayInfo);
    foreach (var group in groups)
    {
        var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
        if (baseline == null) continue;
        double baseMean = baseline.ResultStatistics!.Mean;
        foreach (var report in group.Where(r => r != baseline))
        {
            if (typeof(FrameTimeBenchmark).IsAssignableFrom(report.BenchmarkCase.Descriptor.Type))
            {
                // Frame times: the typical frame against the bare window's, with the slow frames beside it.
                var f = report.ResultStatistics!; var b = baseline.ResultStatistics!;
                static string Ms(double ns) => (ns / 1e6).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
                Console.WriteLine($"{report.BenchmarkCase.Descriptor.Type.Name}: p50 frame / bare window = {f.Median / b.Median:0.00}" +
                    $" (frame p50 {Ms(f.Median)} p99 {Ms(f.Percentiles.Percentile(99))} max {Ms(f.Max)} ms;" +
                    $" bare p50 {Ms(b.Median)} p99 {Ms(b.Percentiles.Percentile(99))} max {Ms(b.Max)} ms; {f.N} frames)");
                continue;
            }
            double mean = report.ResultStatistics!.Mean;
            var d = report.BenchmarkCase.Descriptor;
            Console.WriteLine($"{d.Type.Name} {report.BenchmarkCase.Parameters.DisplayInfo}".TrimEnd() +
                $": {d.WorkloadMethod.Name} / {baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name} = {mean / baseMean:0.00}" +
                $" ({mean / 1e6:0.###} ms against {baseMean / 1e6:0.###} ms)");
        }
    }
}

public partial class Program { }
