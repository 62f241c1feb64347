using Platform.Core;

namespace PenguinCove.Fishing;

/// <summary>The pointing hand of a player's first level with a gear.</summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>The fish the hand follows: the first fish of the second school made when the sea fills.</summary>
    public static Transform? copyPositionTransform;
}
