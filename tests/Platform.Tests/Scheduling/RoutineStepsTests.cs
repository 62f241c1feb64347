/*
 * Checks that routines given as steps, one step or a step function keep the timing of an iterator
 * method, and that stopped or destroyed ones leave no wait behind. Host holds one array of waits
 * and can run it in each form, noting frame and time at every call. Play runs one form in a world
 * of its own, so two lists of calls can be compared directly; the other tests stop, replace or
 * destroy routines by hand and look for calls that are missing, extra or early.
 */
using Platform.Core;
using Platform.Scheduling;

namespace Platform.Tests.Scheduling;

/// <summary>
/// Routines made of steps, or of a step function, run their calls at the moments a routine method with the same
/// waits would; their bodies and the routines themselves are reused, and a reused one never wakes for the wait of
/// the run before.
/// </summary>
public class RoutineStepsTests
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Tuples compare by value, so two of these lists are equal only when each call has the
        /// same name, frame and time.
        /// </summary>
        public readonly List<(string What, long Frame, double Time)> Calls = new();
        public Wait[] Waits = [];
        /// <summary>
        /// How many waits the step function has handed out since Start; the call it notes next is
        /// numbered one less.
        /// </summary>
        private int _stepped;

        private void Note(string what) => Calls.Add((what, World.Time.FrameCount, World.Time.Time));

        public IEnumerator<Wait> AsIterator()
        {
            for (int i = 0; i < Waits.Length; i++)
            {
                yield return Waits[i];
                Note("call " + i);
            }
        }

        public RoutineStep[] AsSteps() => Waits.Select((w, i) => new RoutineStep(w, () => Note("call " + i))).ToArray();

        /// <summary>
        /// Each run first notes the call for the wait just over, then hands out the next, and null
        /// ends the routine. With two waits it returns the first, notes call 0 and returns the
        /// second, then notes call 1 and returns null.
        /// </summary>
        public Wait? AsStepFunction()
        {
            if (_stepped > 0)
            {
                Note("call " + (_stepped - 1));
            }
            return _stepped < Waits.Length ? Waits[_stepped++] : null;
        }

        public void Start(string form)
        {
            // Without this a second start would carry on from the old count and skip waits.
            _stepped = 0;
            switch (form)
            {
                case "iterator":
                    StartRoutine("r", AsIterator());
                    break;
                case "steps":
                    StartRoutine("r", AsSteps());
                    break;
                case "one step":
                    // Uses the first wait only, so a case for this form must have exactly one.
                    StartRoutine("r", Waits[0], () => Note("call 0"));
                    break;
                default:
                    StartRoutine("r", AsStepFunction);
                    break;
            }
        }
    }

    private static (World World, Host Host) Make()
    {
        var world = TestWorld.Create();
        var host = new GameObject(world, "host").AddComponent<Host>();
        world.Run(1);
        return (world, host);
    }

    public static TheoryData<string, Wait[]> Forms()
    {
        Wait[] mixed = [Wait.EndOfFrame, Wait.ForSeconds(0.25f), Wait.NextFrame, Wait.FixedStep, Wait.ForSeconds(0)];
        return new()
        {
            { "steps", mixed },
            { "step function", mixed },
            { "one step", [Wait.ForSeconds(0.3f)] },
            { "one step", [Wait.EndOfFrame] },
        };
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Steps_run_on_the_frames_a_routine_method_with_the_same_waits_runs_them(string form, Wait[] waits)
    {
        var expected = Play("iterator", waits);
        var got = Play(form, waits);
        // Makes sure the iterator itself ran every call, or two equally short lists would pass.
        Assert.Equal(waits.Length, expected.Count);
        Assert.Equal(expected, got);
    }

    private static List<(string, long, double)> Play(string form, Wait[] waits)
    {
        var (world, host) = Make();
        using (world)
        {
            host.Waits = waits;
            host.Start(form);
            // 30 frames of 0.05 s come to 1.5 s, well past the longest timed wait of 0.3 s and the
            // few frames the others take.
            world.Run(30, 0.05f);
            Assert.False(host.IsRunningRoutine("r"), $"{form} still running");
            return host.Calls;
        }
    }

    [Theory]
    [InlineData("steps")]
    [InlineData("step function")]
    public void A_routine_stopped_in_the_middle_and_started_again_runs_only_its_new_steps(string form)
    {
        var (world, host) = Make();
        using (world)
        {
            host.Waits = [Wait.ForSeconds(0.1f), Wait.ForSeconds(0.5f), Wait.ForSeconds(0.5f)];
            host.Start(form);
            // By 0.3 s the 0.1 s wait is over and the next, due at about 0.6 s, is not.
            world.RunFor(0.3);
            Assert.Equal(["call 0"], host.Calls.Select(c => c.What));
            host.StopRoutine("r");
            host.Calls.Clear();

            // The old run waited 0.5 s more; the new one's first wait is longer, so an early wake would show.
            host.Waits = [Wait.ForSeconds(0.8f)];
            host.Start(form);
            double start = world.Time.Time;
            world.RunFor(2);

            var call = Assert.Single(host.Calls);
            Assert.True(call.Time - start >= 0.8 - 1e-6, $"woke after {call.Time - start} s");
        }
    }

    [Fact]
    public void A_step_that_stops_its_routine_and_starts_another_leaves_the_other_to_run_to_its_end()
    {
        var (world, host) = Make();
        using (world)
        {
            var calls = new List<string>();
            RoutineStep[] second = [new(Wait.ForSeconds(0.1f), () => calls.Add("second, 1")), new(Wait.ForSeconds(0.1f), () => calls.Add("second, 2"))];
            RoutineStep[] first =
            [
                new(Wait.NextFrame, () =>
                {
                    // Both calls come from inside a step of the routine they replace, under the
                    // same name: the rest of the first list must be dropped without touching the
                    // second.
                    host.StopRoutine("r");
                    host.StartRoutine("r", second);
                }),
                new(Wait.NextFrame, () => calls.Add("first, 2")),
            ];
            host.StartRoutine("r", first);

            world.RunFor(1);

            Assert.Equal(["second, 1", "second, 2"], calls);
        }
    }

    [Fact]
    public void The_routines_of_a_behaviour_gone_while_they_waited_never_resume_nor_wake_later_ones_early()
    {
        var (world, host) = Make();
        using (world)
        {
            host.Waits = [Wait.ForSeconds(0.3f)];
            host.Start("steps");
            host.StartRoutine("w", host.AsIterator());
            world.Destroy(host.GameObject);
            world.Run(1);

            // Later routines wait longer than the ones gone did: a wait of theirs left behind would wake them early.
            var later = new GameObject(world, "later").AddComponent<Host>();
            later.Waits = [Wait.ForSeconds(0.8f)];
            double start = world.Time.Time;
            later.Start("steps");
            later.StartRoutine("w", later.AsIterator());
            world.RunFor(2);

            Assert.Empty(host.Calls);
            // One call from each of the two routines, "r" and "w", which share one list of calls.
            Assert.Equal(["call 0", "call 0"], later.Calls.Select(c => c.What));
            Assert.All(later.Calls, c => Assert.True(c.Time - start >= 0.8 - 1e-6, $"woke after {c.Time - start} s"));
        }
    }
}
