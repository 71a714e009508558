using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// Each class with a baseline closes with its ratios, so the comparison is the last thing printed.
foreach (var summary in summaries)
{
    var groups = summary.Reports.Where(r => r.ResultStatistics != null)
        .GroupBy(r => r.BenchmarkCase.Job.DisplayInfo + " " + r.BenchmarkCase.Parameters.DisplayInfo + " " +
            string.Join(",", r.BenchmarkCase.Descriptor.Categories));
    foreach (var group in groups)
    {
        var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
        if (baseline == null) continue;
        double baseMean = baseline.ResultStatistics!.Mean;
        foreach (var report in group.Where(r => r != baseline))
        {
            double mean = report.ResultStatistics!.Mean;
            var d = report.BenchmarkCase.Descriptor;
            Console.WriteLine($"{d.Type.Name} {report.BenchmarkCase.Parameters.DisplayInfo}".TrimEnd() +
                $": {d.WorkloadMethod.Name} / {baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name} = {mean / baseMean:0.00}" +
                $" ({mean / 1e6:0.###} ms against {baseMean / 1e6:0.###} ms)");
        }
    }
}

public partial class Program { }
