/*
 * Picks a hand-written measure by the first argument and returns its exit code; arguments that fit
 * none of them, such as a fingerprint whose seconds do not parse, go on to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Benchmarks;

if (args is ["allocations"] or ["allocations", "window"])
{
    return FrameAllocations.Run(Console.Out, window: args.Length == 2);
}
if (args is ["allocations", "session", ..] && args.Length <= 3)
{
    return SessionAllocations.Run(Console.Out, args.Length == 3 ? args[2] : SessionAllocations.DefaultScript);
}
if (args is ["fingerprint", var scene, var seconds, ..] && args.Length <= 5 && double.TryParse(seconds, System.Globalization.CultureInfo.InvariantCulture, out double limit))
{
    // fingerprint SCENE SECONDS [SCRIPT|-] [SEED]
    string? script = args.Length >= 4 && args[3] != "-" ? args[3] : null;
    // The dash holds the script's place, so "fingerprint SCENE 60 - 7" runs seed 7 without a
    // script.
    int seed = args.Length == 5 && int.TryParse(args[4], out int given) ? given : 1;
    return FrameFingerprint.Run(Console.Out, scene, limit, script, seed);
}
// A count below 10 or unreadable falls back to 2000 rounds.
if (args is ["flushes", ..] && args.Length <= 2)
{
    // flushes [ROUNDS]
    return StoreFlushTurns.Run(Console.Out, args.Length == 2 && int.TryParse(args[1], out int rounds) && rounds >= 10 ? rounds : 2000);
}
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
