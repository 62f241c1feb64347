using BenchmarkDotNet.Running;
using Benchmarks;

if (args is ["allocations"])
{
    return FrameAllocations.Run(Console.Out);
}
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
