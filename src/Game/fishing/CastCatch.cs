namespace PenguinCove.Fishing;

/// <summary>What a cast hit. The net can bring fish home with the octopus; the jellyfish always comes alone.</summary>
[Flags]
public enum CastCatch
{
    Nothing = 0,
    Fish = 1,
    Octopus = 2,
    Jellyfish = 4,
}
