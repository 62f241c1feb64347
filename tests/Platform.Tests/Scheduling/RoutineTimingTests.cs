/*
 * Checks the timing of routines and timed calls by stepping a test world frame by frame. Make
 * builds a world with one Host, whose routine bodies append a tag, frame number and time to
 * Resumed when they wake. A test starts work on the host, advances the world with Run, RunFor or
 * Step, then reads that list to see what woke, in which order and when. An absent entry is
 * evidence too: it shows that a stopped or cancelled wait never came back.
 */
using Platform.Core;
using Platform.Scheduling;

namespace Platform.Tests.Scheduling;

public class RoutineTimingTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<(string What, long Frame, double Time)> Resumed = new();

        /// <summary>
        /// The entry is added only after the yield, so a tag in Resumed means the wait ended and
        /// the body ran on, while a missing tag means the routine was stopped or is still waiting.
        /// </summary>
        public IEnumerator<Wait> WaitSeconds(float seconds, string tag)
        {
            yield return Wait.ForSeconds(seconds);
            Resumed.Add((tag, World.Time.FrameCount, World.Time.Time));
        }

        public IEnumerator<Wait> Outer()
        {
            Resumed.Add(("outer-begin", World.Time.FrameCount, World.Time.Time));
            yield return Wait.ForRoutine(Inner());
            Resumed.Add(("outer-end", World.Time.FrameCount, World.Time.Time));
        }

        private IEnumerator<Wait> Inner()
        {
            yield return Wait.ForSeconds(0.05f);
            Resumed.Add(("inner-end", World.Time.FrameCount, World.Time.Time));
        }

        /// <summary>
        /// Takes a ready-made Wait, so one test body can be run over the different kinds of wait in
        /// OldWaits.
        /// </summary>
        public IEnumerator<Wait> WaitFor(Wait wait, string tag)
        {
            yield return wait;
            Resumed.Add((tag, World.Time.FrameCount, World.Time.Time));
        }

        /// <summary>Restarts itself under its own name from inside its body, once.</summary>
        public IEnumerator<Wait> RestartsItself()
        {
            yield return Wait.NextFrame;
            // Stopping the routine here does not abort the C# method that is executing: an
            // iterator runs on to its next yield or its end. The lines below are therefore still
            // reached, and the last one logs that.
            StopRoutine(nameof(RestartsItself));
            StartRoutine(nameof(RestartsItself), WaitSeconds(0.1f, "new"));
            Resumed.Add(("old-body-ran-on", World.Time.FrameCount, World.Time.Time));
        }

        /// <summary>
        /// Counts calls to Once, apart from Resumed, so a test can tell the single call from the
        /// repeating Tick.
        /// </summary>
        public int Ticks;

        public void Tick() => Resumed.Add(("tick", World.Time.FrameCount, World.Time.Time));

        public void Once() => Ticks++;
    }

    /// <summary>
    /// Runs one frame before handing the host over, so tests must measure from the current frame
    /// and time, not from zero. The caller owns the world and disposes it.
    /// </summary>
    private static (World World, Host Host) Make()
    {
        var world = TestWorld.Create();
        var host = new GameObject(world, "host").AddComponent<Host>();
        world.Run(1);
        return (world, host);
    }

    // (wait, frame length) -> the frame, counted from the one after the start, on which the routine resumes.
    [Theory]
    [InlineData(1.0f, 0.1f, 10)]
    [InlineData(1.0f, 0.09f, 12)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.0f, 0.1f, 1)]
    [InlineData(-1.0f, 0.1f, 1)]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_its_time(float seconds, float frame, int expectedFrame)
    {
        // With frames of 0.09, eleven of them reach only 0.99, so a wait of 1.0 ends on frame 12
        // at 1.08. With frames of 0.1, a wait of 0.25 passes 0.2 and ends on frame 3. Zero and
        // negative waits still cost one frame.
        var (world, host) = Make();
        using (world)
        {
            long startFrame = world.Time.FrameCount;
            double startTime = world.Time.Time;
            host.StartRoutine("w", host.WaitSeconds(seconds, "w"));

            // Two frames more than needed: a routine that wakes late is then reported with its
            // wrong frame, and one that wakes twice breaks the Single check.
            world.Run(expectedFrame + 2, frame);

            var resumed = Assert.Single(host.Resumed);
            Assert.Equal(startFrame + expectedFrame, resumed.Frame);
            Assert.True(resumed.Time - startTime >= seconds - 1e-6, $"resumed early at {resumed.Time - startTime}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var (world, host) = Make();
        using (world)
        {
            host.StartRoutine(nameof(Host.Outer), host.Outer());
            // No frame has been run since the start, so this entry can only come from StartRoutine
            // itself running the body to its first yield.
            Assert.Equal("outer-begin", Assert.Single(host.Resumed).What);
        }
    }

    [Fact]
    public void A_nested_routine_resumes_its_caller_when_it_ends()
    {
        var (world, host) = Make();
        using (world)
        {
            host.StartRoutine(nameof(Host.Outer), host.Outer());
            world.Run(10);
            Assert.Equal(["outer-begin", "inner-end", "outer-end"], host.Resumed.Select(r => r.What));
            // The outer routine goes on in the very frame the inner one ends; nesting must not
            // cost an extra frame.
            Assert.Equal(host.Resumed[1].Frame, host.Resumed[2].Frame);
        }
    }

    [Fact]
    public void Stopping_by_name_stops_every_copy_and_only_those()
    {
        var (world, host) = Make();
        using (world)
        {
            var a = host.StartRoutine("Same", host.WaitSeconds(0.1f, "a"));
            var b = host.StartRoutine("Same", host.WaitSeconds(0.1f, "b"));
            var other = host.StartRoutine("Other", host.WaitSeconds(0.1f, "other"));

            host.StopRoutine("Same");
            // Twenty frames let the untouched routine finish. IsRunning is false for a finished
            // routine as well, so it is the Resumed list that tells stopped from completed.
            world.Run(20);

            Assert.False(a.IsRunning);
            Assert.False(b.IsRunning);
            Assert.Equal(["other"], host.Resumed.Select(r => r.What));
            Assert.False(other.IsRunning);
        }
    }

    [Fact]
    public void A_cancel_in_the_middle_of_a_wait_means_it_never_resumes()
    {
        var (world, host) = Make();
        using (world)
        {
            host.StartRoutine("w", host.WaitSeconds(0.5f, "w"));
            world.RunFor(0.25);
            host.StopAllRoutines();
            // Goes well past the 0.5 seconds at which the wait was due, so a wait left behind by
            // the cancel would show up.
            world.RunFor(1);
            Assert.Empty(host.Resumed);
        }
    }

    /// <summary>
    /// The label selects the special case and names the failing row. In the "ended" row the old
    /// routine is allowed to finish; in the others it is stopped while still waiting.
    /// </summary>
    public static TheoryData<string, Wait> OldWaits => new()
    {
        { "seconds", Wait.ForSeconds(0.2f) },
        { "next frame", Wait.NextFrame },
        { "end of frame", Wait.EndOfFrame },
        { "fixed step", Wait.FixedStep },
        { "until", Wait.Until(() => true) },
        { "ended", Wait.ForSeconds(0) },
    };

    // A stopped or ended routine's place may be reused by the next start of its name: what it waited for must
    // never wake the new run.
    [Theory]
    [MemberData(nameof(OldWaits))]
    public void A_routine_started_again_under_its_name_wakes_only_for_its_own_wait(string old, Wait oldWait)
    {
        var (world, host) = Make();
        using (world)
        {
            host.StartRoutine("r", host.WaitFor(oldWait, "old"));
            if (old == "ended")
            {
                // A wait of zero seconds ends on the next frame, so two frames are enough. The
                // list is then cleared so that the final Single sees only the new run.
                world.Run(2);
                Assert.Equal("old", Assert.Single(host.Resumed).What);
                host.Resumed.Clear();
            }
            host.StopRoutine("r");
            double start = world.Time.Time;
            host.StartRoutine("r", host.WaitSeconds(0.5f, "new"));

            world.RunFor(1);

            var resumed = Assert.Single(host.Resumed);
            Assert.Equal("new", resumed.What);
            // If the old 0.2 second wait woke the new run, the elapsed time would be about 0.2 and
            // fail here, although the tag would still read "new".
            Assert.True(resumed.Time - start >= 0.5 - 1e-6, $"{old}: resumed early at {resumed.Time - start}");
            Assert.False(host.IsRunningRoutine("r"));
        }
    }

    [Fact]
    public void A_routine_that_starts_itself_again_from_its_body_runs_the_new_body_to_its_end()
    {
        var (world, host) = Make();
        using (world)
        {
            host.StartRoutine(nameof(Host.RestartsItself), host.RestartsItself());

            world.RunFor(1);

            // The replacement starts inside the old body and stops at its own 0.1 second wait, so
            // the old body logs first. The old body's end must not take down the new run that
            // shares its name.
            Assert.Equal(["old-body-ran-on", "new"], host.Resumed.Select(r => r.What));
            Assert.False(host.IsRunningRoutine(nameof(Host.RestartsItself)));
        }
    }

    [Fact]
    public void A_repeating_call_comes_first_at_its_delay_then_every_period()
    {
        var (world, host) = Make();
        using (world)
        {
            double start = world.Time.Time;
            host.InvokeRepeating(nameof(Host.Tick), 0.5f, 1f);
            // 35 frames of 0.1 make 3.5 seconds, so the fourth call falls on the last frame. Times
            // are rounded to three decimals because the frame lengths are summed as floating-point
            // numbers.
            world.Run(35, 0.1f);

            var times = host.Resumed.Select(r => Math.Round(r.Time - start, 3)).ToArray();
            Assert.Equal([0.5, 1.5, 2.5, 3.5], times);
        }
    }

    [Fact]
    public void A_repeating_call_at_zero_delay_fires_in_the_frame_it_was_set_up()
    {
        var (world, host) = Make();
        using (world)
        {
            host.InvokeRepeating(nameof(Host.Tick), 0f, 1f);
            world.Run(1);
            Assert.Single(host.Resumed);
        }
    }

    [Fact]
    public void Timed_calls_are_cancelled_by_name_or_all_at_once()
    {
        var (world, host) = Make();
        using (world)
        {
            host.Invoke(nameof(Host.Once), 0.1f);
            host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
            Assert.True(host.IsInvoking(nameof(Host.Tick)));

            // Cancelling Tick by name must leave the pending Once alone, which is why Ticks is
            // expected to reach 1 while Resumed stays empty.
            host.CancelInvoke(nameof(Host.Tick));
            world.RunFor(0.5);
            Assert.Equal(1, host.Ticks);
            Assert.Empty(host.Resumed);

            host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
            host.CancelInvoke();
            world.RunFor(0.5);
            Assert.Empty(host.Resumed);
        }
    }

    [Fact]
    public void An_unknown_method_name_for_a_timed_call_is_an_error_naming_it()
    {
        var (world, host) = Make();
        using (world)
        {
            // The error comes from Invoke itself, with no frame run, and not later when the call
            // would be due.
            var error = Assert.Throws<MissingMethodException>(() => host.Invoke("NoSuchMethod", 1));
            Assert.Contains("NoSuchMethod", error.Message);
        }
    }

    [Fact]
    public void Waits_follow_scaled_time()
    {
        var (world, host) = Make();
        using (world)
        {
            world.Time.TimeScale = 0.5f;
            host.StartRoutine("w", host.WaitSeconds(1f, "w"));
            // At half speed 19 frames of 0.1 give 0.95 seconds of game time, just short of the
            // wait; two more give 1.05. The exact boundary at frame 20 is stepped over, so
            // rounding cannot decide the result.
            world.Run(19, 0.1f);
            Assert.Empty(host.Resumed);
            world.Run(2, 0.1f);
            Assert.Single(host.Resumed);
        }
    }

    [Fact]
    public void A_long_frame_is_capped()
    {
        var (world, host) = Make();
        using (world)
        {
            double before = world.Time.Time;
            world.Step(5f);
            // The last argument is the number of decimals compared, not seconds. A step of 5
            // seconds may move the clock by MaxFrameSeconds only.
            Assert.Equal(Platform.Timing.GameTime.MaxFrameSeconds, world.Time.Time - before, 5);
            Assert.Empty(host.Resumed);
        }
    }
}
