using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// Each class with a baseline closes with its ratios, so the comparison is the last thing printed.
foreach (var summary in summaries)
{
    var reports = summary.Reports.Where(r => r.ResultStatistics != null).ToList();
    var baseline = reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
    if (baseline == null) continue;
    foreach (var report in reports.Where(r => r != baseline))
        Console.WriteLine(
            $"{report.BenchmarkCase.Descriptor.Type.Name}: {report.BenchmarkCase.Descriptor.WorkloadMethod.Name} / " +
            $"{baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name} = " +
            $"{report.ResultStatistics!.Mean / baseline.ResultStatistics!.Mean:0.00} " +
            $"({report.ResultStatistics.Mean / 1e6:0.0} ms against {baseline.ResultStatistics.Mean / 1e6:0.0} ms)");
}

public partial class Program { }
