using Platform.Core;

namespace PenguinCove.Menus;

/// <summary>
/// Hears the fish catalogue's animation events, on the object its animator plays: the clips name these moments,
/// and nothing of the catalogue waits on them.
/// </summary>
public sealed class AnimationEvents : Behaviour
{
    public void StartParticles()
    {
    }

    public void CarouselSelectedAnimationOver()
    {
    }

    public void CarouselSelectRoomShowAnimationEnded()
    {
    }

    public void CarouselSelectRoomHideAnimationEnded()
    {
    }
}
