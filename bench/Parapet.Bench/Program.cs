using BenchmarkDotNet.Running;
using Parapet.Bench.FrameTime;

// "frametime" and "frametime-levels" run the window benchmarks (they need a display); everything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "frametime")
{
    return FrameTimeBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "frametime-levels")
{
    return LevelFrameBench.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
