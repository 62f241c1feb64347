using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// Keyed values over time for objects under an animator (by path from the animator's object; "" is the object
/// itself), and events that call methods by name on the animator's object.
/// </summary>
public sealed class AnimationClip
{
    // Arrays, grown as the clip is built: the animators walk them every frame.
    private Track[] _tracks = [];
    private AnimationEvent[] _events = [];

    public AnimationClip(string name, float lengthSeconds, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSeconds);
        Name = name;
        LengthSeconds = lengthSeconds;
        Loop = loop;
    }

    public string Name { get; }

    public float LengthSeconds { get; }

    public bool Loop { get; }

    internal Track[] Tracks => _tracks;

    /// <summary>Sorted by time.</summary>
    internal AnimationEvent[] Events => _events;

    public AnimationClip LocalPosition(string path, params Key<Vector3>[] keys) =>
        Add(Track.Of(path, TrackProperty.LocalPosition, keys));

    /// <summary>Moves in x and y only, keeping the depth.</summary>
    public AnimationClip LocalPosition(string path, params Key<Vector2>[] keys) =>
        Add(Track.Of(path, TrackProperty.LocalPositionXY, keys));

    /// <summary>Degrees, anticlockwise.</summary>
    public AnimationClip LocalRotationZ(string path, params Key<float>[] keys) =>
        Add(Track.Of(path, TrackProperty.LocalRotationZ, keys));

    public AnimationClip LocalScale(string path, params Key<Vector3>[] keys) =>
        Add(Track.Of(path, TrackProperty.LocalScale, keys));

    /// <summary>The colour of the sprite renderer or graphic on that object.</summary>
    public AnimationClip Color(string path, params Key<Color>[] keys) =>
        Add(Track.Of(path, TrackProperty.Color, keys));

    /// <summary>A canvas group's alpha if the object has one, else the alpha of its sprite or graphic colour.</summary>
    public AnimationClip Alpha(string path, params Key<float>[] keys) =>
        Add(Track.Of(path, TrackProperty.Alpha, keys));

    public AnimationClip FillAmount(string path, params Key<float>[] keys) =>
        Add(Track.Of(path, TrackProperty.FillAmount, keys));

    /// <summary>Switches the object on and off; each key holds until the next.</summary>
    public AnimationClip Active(string path, params Key<bool>[] keys) =>
        Add(Track.Of(path, TrackProperty.Active, keys));

    public AnimationClip AnchoredPosition(string path, params Key<Vector2>[] keys) =>
        Add(Track.Of(path, TrackProperty.AnchoredPosition, keys));

    /// <summary>Calls the method on the animator's object each time playback passes the time.</summary>
    public AnimationClip AddEvent(float time, string methodName, object? argument = null)
    {
        if (time < 0 || time > LengthSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Event {methodName} at {time} s lies outside clip {Name} (0 to {LengthSeconds} s).");
        }
        int at = _events.Length;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }
        _events = [.. _events.AsSpan(0, at), new AnimationEvent(time, methodName, argument), .. _events.AsSpan(at)];
        return this;
    }

    private AnimationClip Add(Track track)
    {
        foreach (var earlier in _tracks)
        {
            if (track.ShareKeyTimesWith(earlier))
            {
                break;
            }
        }
        _tracks = [.. _tracks, track];
        return this;
    }

    public override string ToString() => $"{Name} {LengthSeconds} s{(Loop ? " loop" : "")}";
}

internal readonly record struct AnimationEvent(float Time, string MethodName, object? Argument);
