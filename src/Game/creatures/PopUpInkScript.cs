using PenguinCove.Audio;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Creatures;

/// <summary>The ink popup's animation events: they drive the octopus and the penguin drawn in it and play the ink sound.</summary>
public sealed class PopUpInkScript : Behaviour
{
    public Animator octopusAnim = null!;
    public Animator penguinAnim = null!;

    public void AnimEvent_OctopusStartAnim()
    {
        penguinAnim.SetTrigger("tIdle");
        octopusAnim.SetTrigger("tCaught");
    }

    public void AnimEvent_OctopusStartInk()
    {
        penguinAnim.SetTrigger("tIdle");
        octopusAnim.SetTrigger("tInk");
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Play_Sound(sounds.OctopusInk);
        }
    }

    public void AnimEvent_PenguinInk() => penguinAnim.SetTrigger("tInk");

    public void AnimEvent_OctopusStopInk() => octopusAnim.SetTrigger("tEscape");
}
