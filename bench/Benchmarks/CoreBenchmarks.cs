/*
 * Times a world step under two separate loads, each in its own world so that neither adds to the
 * other's figure. Setup fills one world with updating objects and the other with waiting routines,
 * then runs both past their start-up before the benchmarks step them.
 */
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Scheduling;

namespace Benchmarks;

/// <summary>The engine's own cost per frame: many objects with a per-frame behaviour, many waiting routines.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private World _objects = null!;
    private World _routines = null!;

    private sealed class Spinner : Behaviour, IUpdate
    {
        public float Angle;

        public void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        public float PeriodSeconds;

        protected internal override void Start() => StartRoutine(nameof(Loop), Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.ForSeconds(PeriodSeconds);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _objects = new World();
        for (int i = 0; i < 1000; i++)
        {
            new GameObject(_objects, $"spinner{i}").AddComponent<Spinner>();
        }
        _routines = new World();
        var host = new GameObject(_routines, "host");
        for (int i = 0; i < 10_000; i++)
        {
            // Periods run from 0.5 s to 2.48 s in steps of 0.02, shared by 100 waiters each, so
            // the wake-ups are spread over many frames.
            float period = 0.5f + (i % 100 / 50f);
            host.AddComponent<Waiter>(w => w.PeriodSeconds = period);
        }
        // Five seconds of steps, enough for even the longest period to have passed twice.
        for (int i = 0; i < 300; i++)
        {
            _objects.Step(1 / 60f);
            _routines.Step(1 / 60f);
        }
    }

    [Benchmark(Description = "frame, 1000 objects with a per-frame behaviour")]
    public void ThousandObjects() => _objects.Step(1 / 60f);

    [Benchmark(Description = "frame, 10000 routines waiting for seconds")]
    public void TenThousandRoutines() => _routines.Step(1 / 60f);
}
