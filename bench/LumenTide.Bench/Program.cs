using BenchmarkDotNet.Running;

// Each benchmark is a class of its own in this folder; pick one with --filter, e.g.
//   dotnet run -c Release --project bench/LumenTide.Bench -- --filter '*FrameLoop*'
// "--quick NAME" runs a short hand-timed measurement and prints its figures without BenchmarkDotNet;
// "--pair A B" times two of them against each other in alternating rounds.
if (args.Length >= 3 && args[0] == "--pair")
{
    return LumenTide.Bench.QuickPair.Run(args[1], args[2], Console.Out);
}
if (args.Length >= 1 && args[0] == "--quick")
{
    return LumenTide.Bench.QuickBench.Run(args.Length > 1 ? args[1] : "all", Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
