namespace PenguinCove.Fishing;

/// <summary>
/// Where a cast is: waiting for a tap, the line going out, holding at full length while the hook closes, coming
/// back, and settling its angle at rest before the catch is landed.
/// </summary>
public enum CastPhase
{
    Idle,
    Extending,
    Holding,
    Retracting,
    Settling,
}
