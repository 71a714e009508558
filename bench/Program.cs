using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
RatioReport.Print(summaries);

public partial class Program { }
