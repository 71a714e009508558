using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// Each class with a baseline closes with its ratios, so the comparison is the last thing printed.
RatioReport.Print(summaries);

public partial class Program { }
