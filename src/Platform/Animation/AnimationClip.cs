using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Animation;

/// <summary>
/// Keyed values over time for objects under an animator (by path from the animator's object; "" is the object
/// itself), and events that call methods by name on the animator's object.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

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

    internal IReadOnlyList<Track> Tracks => _tracks;

    /// <summary>Sorted by time.</summary>
    internal IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip LocalPosition(string path, params Key<Vector3>[] keys) =>
        Add(new Track<Vector3>(path, TrackProperty.LocalPosition, keys, Vector3.Lerp));

    /// <summary>Moves in x and y only, keeping the depth.</summary>
    public AnimationClip LocalPosition(string path, params Key<Vector2>[] keys) =>
        Add(new Track<Vector2>(path, TrackProperty.LocalPositionXY, keys, Vector2.Lerp));

    /// <summary>Degrees, anticlockwise.</summary>
    public AnimationClip LocalRotationZ(string path, params Key<float>[] keys) =>
        Add(new Track<float>(path, TrackProperty.LocalRotationZ, keys, Lerp));

    public AnimationClip LocalScale(string path, params Key<Vector3>[] keys) =>
        Add(new Track<Vector3>(path, TrackProperty.LocalScale, keys, Vector3.Lerp));

    /// <summary>The colour of the sprite renderer or graphic on that object.</summary>
    public AnimationClip Color(string path, params Key<Color>[] keys) =>
        Add(new Track<Color>(path, TrackProperty.Color, keys, LerpColor));

    /// <summary>A canvas group's alpha if the object has one, else the alpha of its sprite or graphic colour.</summary>
    public AnimationClip Alpha(string path, params Key<float>[] keys) =>
        Add(new Track<float>(path, TrackProperty.Alpha, keys, Lerp));

    public AnimationClip FillAmount(string path, params Key<float>[] keys) =>
        Add(new Track<float>(path, TrackProperty.FillAmount, keys, Lerp));

    /// <summary>Switches the object on and off; each key holds until the next.</summary>
    public AnimationClip Active(string path, params Key<bool>[] keys) =>
        Add(new Track<bool>(path, TrackProperty.Active, keys, static (a, _, _) => a));

    public AnimationClip AnchoredPosition(string path, params Key<Vector2>[] keys) =>
        Add(new Track<Vector2>(path, TrackProperty.AnchoredPosition, keys, Vector2.Lerp));

    /// <summary>Calls the method on the animator's object each time playback passes the time.</summary>
    public AnimationClip AddEvent(float time, string methodName, object? argument = null)
    {
        if (time < 0 || time > LengthSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Event {methodName} at {time} s lies outside clip {Name} (0 to {LengthSeconds} s).");
        }
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }
        _events.Insert(at, new AnimationEvent(time, methodName, argument));
        return this;
    }

    private AnimationClip Add(Track track)
    {
        _tracks.Add(track);
        return this;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static Color LerpColor(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    public override string ToString() => $"{Name} {LengthSeconds} s{(Loop ? " loop" : "")}";
}

internal readonly record struct AnimationEvent(float Time, string MethodName, object? Argument);

internal enum TrackProperty : byte
{
    LocalPosition,
    LocalPositionXY,
    LocalRotationZ,
    LocalScale,
    Color,
    Alpha,
    FillAmount,
    Active,
    AnchoredPosition,
}

internal abstract class Track(string path, TrackProperty property)
{
    public string Path { get; } = path;

    public TrackProperty Property { get; } = property;

    /// <summary>The component (or object) the track writes to, found once per state entry.</summary>
    public object? Resolve(GameObject root)
    {
        var transform = Path.Length == 0 ? root.Transform : root.Transform.Find(Path);
        if (transform is null)
        {
            return null;
        }
        var gameObject = transform.GameObject;
        return Property switch
        {
            TrackProperty.LocalPosition or TrackProperty.LocalPositionXY or TrackProperty.LocalRotationZ or TrackProperty.LocalScale => transform,
            TrackProperty.AnchoredPosition => transform as RectTransform,
            TrackProperty.Color => (object?)gameObject.GetComponent<SpriteRenderer>() ?? gameObject.GetComponent<Graphic>(),
            TrackProperty.Alpha => (object?)gameObject.GetComponent<CanvasGroup>() ?? (object?)gameObject.GetComponent<SpriteRenderer>() ?? gameObject.GetComponent<Graphic>(),
            TrackProperty.FillAmount => gameObject.GetComponent<Image>(),
            TrackProperty.Active => gameObject,
            _ => null,
        };
    }

    public abstract void Apply(object target, float time);
}

internal sealed class Track<T> : Track
{
    private readonly Key<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;

    public Track(string path, TrackProperty property, Key<T>[] keys, Func<T, T, float, T> lerp)
        : base(path, property)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"A track on \"{path}\" needs at least one key.", nameof(keys));
        }
        _keys = (Key<T>[])keys.Clone();
        // Stable, so two keys at one time keep their written order (a jump).
        for (int i = 1; i < _keys.Length; i++)
        {
            var key = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > key.Time)
            {
                _keys[j + 1] = _keys[j];
                j--;
            }
            _keys[j + 1] = key;
        }
        _lerp = lerp;
    }

    public T Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            var next = keys[i];
            if (time < next.Time)
            {
                var previous = keys[i - 1];
                float span = next.Time - previous.Time;
                float t = span <= 0 ? 1 : (time - previous.Time) / span;
                return _lerp(previous.Value, next.Value, Easing.Apply(next.Ease, t));
            }
        }
        return keys[^1].Value;
    }

    public override void Apply(object target, float time)
    {
        var value = Evaluate(time);
        switch (Property)
        {
            case TrackProperty.LocalPosition:
                ((Transform)target).LocalPosition = As<Vector3>(value);
                break;
            case TrackProperty.LocalPositionXY:
                var transform = (Transform)target;
                transform.LocalPosition = new Vector3(As<Vector2>(value), transform.LocalPosition.Z);
                break;
            case TrackProperty.LocalRotationZ:
                var rotated = (Transform)target;
                rotated.LocalEulerAngles = rotated.LocalEulerAngles with { Z = As<float>(value) };
                break;
            case TrackProperty.LocalScale:
                ((Transform)target).LocalScale = As<Vector3>(value);
                break;
            case TrackProperty.AnchoredPosition:
                ((RectTransform)target).AnchoredPosition = As<Vector2>(value);
                break;
            case TrackProperty.Color:
                SetColor(target, As<Color>(value));
                break;
            case TrackProperty.Alpha:
                float alpha = As<float>(value);
                if (target is CanvasGroup group)
                {
                    group.Alpha = alpha;
                }
                else
                {
                    SetColor(target, ColorOf(target) with { A = alpha });
                }
                break;
            case TrackProperty.FillAmount:
                ((Image)target).FillAmount = As<float>(value);
                break;
            case TrackProperty.Active:
                ((GameObject)target).SetActive(As<bool>(value));
                break;
        }
    }

    // The property fixes T, so this reinterpretation never changes the type and never boxes.
    private static TValue As<TValue>(T value) => System.Runtime.CompilerServices.Unsafe.As<T, TValue>(ref value);

    private static Color ColorOf(object target) => target switch
    {
        SpriteRenderer s => s.Color,
        Graphic g => g.Color,
        _ => Rendering.Color.White,
    };

    private static void SetColor(object target, Color color)
    {
        switch (target)
        {
            case SpriteRenderer s:
                s.Color = color;
                break;
            case Graphic g:
                g.Color = color;
                break;
        }
    }
}
