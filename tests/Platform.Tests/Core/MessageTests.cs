/*
 * Checks that GameObject.SendMessage finds a method by name on an attached behaviour, passes its
 * argument and starts an iterator method as a timed routine. Receiver records in Calls what ran
 * and in which order. Each test builds its own world, which is disposed at the end.
 */
using Platform.Core;
using Platform.Scheduling;

namespace Platform.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void OutOfTime() => Calls.Add("OutOfTime");

        public void ClosePopUpMenuEsc(string name) => Calls.Add($"close {name}");

        public IEnumerator<Wait> HideLater()
        {
            Calls.Add("hide-begin");
            yield return Wait.ForSeconds(0.2f);
            Calls.Add("hide-end");
        }
    }

    [Fact]
    public void A_message_reaches_the_method_with_its_argument()
    {
        using var world = TestWorld.Create();
        var go = new GameObject(world, "Canvas");
        var receiver = go.AddComponent<Receiver>();

        go.SendMessage("OutOfTime");
        go.SendMessage("ClosePopUpMenuEsc", "PopUpPause");

        Assert.Equal(["OutOfTime", "close PopUpPause"], receiver.Calls);
    }

    [Fact]
    public void A_message_to_an_object_without_the_method_is_silent_unless_a_receiver_is_required()
    {
        using var world = TestWorld.Create();
        var go = new GameObject(world, "Main Camera");
        go.AddComponent<Receiver>();

        // Getting past this line without an exception is the check: by default an unmatched name
        // is ignored.
        go.SendMessage("NobodyHasThis");
        var error = Assert.Throws<MissingMethodException>(() => go.SendMessage("NobodyHasThis", requireReceiver: true));
        Assert.Contains("NobodyHasThis", error.Message);
    }

    [Fact]
    public void A_routine_reached_by_message_runs_as_a_routine()
    {
        using var world = TestWorld.Create();
        var go = new GameObject(world, "Main Camera");
        var receiver = go.AddComponent<Receiver>();

        go.SendMessage("HideLater");
        // The part before the first yield has already run inside SendMessage, before the world
        // moves on.
        Assert.Equal(["hide-begin"], receiver.Calls);
        // 0.3 seconds outlast the 0.2-second wait, so the routine resumes and finishes.
        world.RunFor(0.3);
        Assert.Equal(["hide-begin", "hide-end"], receiver.Calls);
        Assert.False(receiver.IsRunningRoutine("HideLater"));
    }
}
