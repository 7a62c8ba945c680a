using System.Globalization;
using BenchmarkDotNet.Running;

// dotnet run -c Release --project tools/NumberTrio.Benchmarks -- --filter '*'
// dotnet run -c Release --project tools/NumberTrio.Benchmarks -- descent 60
if (args is ["descent", ..])
{
    double seconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 60;
    return NumberTrio.Benchmarks.DescentCommits.Run(seconds);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
