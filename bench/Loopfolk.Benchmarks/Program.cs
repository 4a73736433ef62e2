// Picks the tool by first argument: grid and draw return their own exit codes, and anything else
// goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "grid") return Loopfolk.Benchmarks.GridCheck.Run(args[1..]);
if (args.Length > 0 && args[0] == "draw") return Loopfolk.Benchmarks.DrawBenchmark.Run(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
