using BenchmarkDotNet.Running;
using Benchmarks;

if (args is ["allocations"] or ["allocations", "window"])
{
    return FrameAllocations.Run(Console.Out, window: args.Length == 2);
}
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
