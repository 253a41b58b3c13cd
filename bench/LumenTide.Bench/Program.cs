using BenchmarkDotNet.Running;

// Each benchmark is a class of its own in this folder; pick one with --filter, e.g.
//   dotnet run -c Release --project bench/LumenTide.Bench -- --filter '*FrameLoop*'
// "--quick NAME" runs a short hand-timed measurement and prints its figures without BenchmarkDotNet;
// "--pair A B" times two of them against each other in alternating rounds.
// Exit codes: 0 done, 1 a benchmark that did not build or run, 2 a mistake on the command line or nothing to run.
if (args.Length >= 1 && args[0] == "--pair")
{
    if (args.Length != 3)
    {
        Console.Error.WriteLine($"--pair needs the names of two quick benchmarks, e.g. --pair save-read-file save-read-file-standard; it was given {args.Length - 1}.");
        return 2;
    }
    return LumenTide.Bench.QuickPair.Run(args[1], args[2], Console.Out);
}
if (args.Length >= 1 && args[0] == "--quick")
{
    if (args.Length > 2)
    {
        Console.Error.WriteLine($"--quick takes one name (or a part of names); '{args[2]}' is one too many.");
        return 2;
    }
    return LumenTide.Bench.QuickBench.Run(args.Length > 1 ? args[1] : "all", Console.Out);
}
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
// BenchmarkDotNet prints its own word on an unknown option or a filter that matches nothing, and
// then runs nothing: that is a failure, unless only its help, list or machine information was asked for.
string[] informationOnly = ["--help", "-h", "-?", "--version", "--list", "--info"];
if (summaries.Count == 0) return args.Any(informationOnly.Contains) ? 0 : 2;
// A benchmark that did not build or run shows in its table as NA, among the others' figures.
return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Length < s.BenchmarksCases.Length || s.Reports.Any(r => !r.Success)) ? 1 : 0;
