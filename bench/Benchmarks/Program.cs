/*
 * Picks the tool by argument pattern: allocations and fingerprint return their own exit codes, and
 * anything else, a malformed fingerprint call included, goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Benchmarks;

if (args is ["allocations"] or ["allocations", "window"])
{
    return FrameAllocations.Run(Console.Out, window: args.Length == 2);
}
if (args is ["fingerprint", var scene, var seconds, ..] && args.Length <= 4 && double.TryParse(seconds, System.Globalization.CultureInfo.InvariantCulture, out double limit))
{
    return FrameFingerprint.Run(Console.Out, scene, limit, args.Length == 4 ? args[3] : null);
}
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
