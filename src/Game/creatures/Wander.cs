using System.Numerics;
using Platform.Core;
using Platform.Timing;

namespace PenguinCove.Creatures;

/// <summary>
/// Wandering the fishing area in straight legs, each to a random point of it at a random pace: the way a school and
/// the octopus move. A leg's progress runs from 0 to 1 at a speed that makes every leg take its distance over the
/// drawn pace, so long legs and short ones look alike.
/// </summary>
internal struct Wander
{
    private const float SlowestPace = 0.3f;
    private const float FastestPace = 0.8f;

    private Vector3 from;
    private Vector3 to;
    private float progressPerSecond;
    private float progress;

    public Wander() => progressPerSecond = 0.4f;

    /// <summary>Where the current leg goes.</summary>
    public readonly Vector3 Target => to;

    /// <summary>Where it started.</summary>
    public readonly Vector3 Start => from;

    /// <summary>Stands still where it is until the first leg.</summary>
    public void Hold(Vector3 here)
    {
        to = here;
        from = here;
    }

    /// <summary>A new leg from here (on the sea's plane) towards a random point of the area.</summary>
    public void NextLeg(Vector3 here, AllFishesController area, GameRandom random)
    {
        to = area.RandomPointInArea();
        from = new Vector3(here.X, here.Y, 0);
        float distance = Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(from.X, from.Y));
        // A zero-length leg gets an infinite speed and so ends at once.
        progressPerSecond = random.Range(SlowestPace, FastestPace) / distance;
        progress = 0;
    }

    /// <summary>Moves along the leg by the time; false, without moving, once the leg is done.</summary>
    public bool Advance(float seconds, out Vector3 position)
    {
        if (progress >= 1f)
        {
            position = default;
            return false;
        }
        progress += seconds * progressPerSecond;
        position = Interpolate.Lerp(from, to, progress);
        return true;
    }
}
