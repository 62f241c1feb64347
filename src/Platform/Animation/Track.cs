using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Animation;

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

/// <summary>
/// One animated property: its keys flattened to plain arrays of floats, one to four per key. Sampling is then one
/// non-generic routine, where a track generic over vector types could only be compiled at run time.
/// </summary>
internal sealed class Track
{
    // Shared with an earlier track of the clip that has the same key times and eases, so that a sample can find
    // the keys once for both (a swim rocks and bobs on the same beats).
    private float[] _times;
    private Ease[] _eases;
    private readonly float[] _values;
    private readonly int _width;

    private Track(string path, TrackProperty property, int keyCount, int width)
    {
        if (keyCount == 0)
        {
            throw new ArgumentException($"A track on \"{path}\" needs at least one key.", "keys");
        }
        Path = path;
        Property = property;
        _times = new float[keyCount];
        _eases = new Ease[keyCount];
        _values = new float[keyCount * width];
        _width = width;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public static Track Of(string path, TrackProperty property, Key<float>[] keys)
    {
        var track = new Track(path, property, keys.Length, 1);
        for (int i = 0; i < keys.Length; i++)
        {
            track.Insert(i, keys[i].Time, keys[i].Ease, keys[i].Value);
        }
        return track;
    }

    public static Track Of(string path, TrackProperty property, Key<bool>[] keys)
    {
        var track = new Track(path, property, keys.Length, 1);
        for (int i = 0; i < keys.Length; i++)
        {
            track.Insert(i, keys[i].Time, keys[i].Ease, keys[i].Value ? 1 : 0);
        }
        return track;
    }

    public static Track Of(string path, TrackProperty property, Key<Vector2>[] keys)
    {
        var track = new Track(path, property, keys.Length, 2);
        for (int i = 0; i < keys.Length; i++)
        {
            var v = keys[i].Value;
            track.Insert(i, keys[i].Time, keys[i].Ease, v.X, v.Y);
        }
        return track;
    }

    public static Track Of(string path, TrackProperty property, Key<Vector3>[] keys)
    {
        var track = new Track(path, property, keys.Length, 3);
        for (int i = 0; i < keys.Length; i++)
        {
            var v = keys[i].Value;
            track.Insert(i, keys[i].Time, keys[i].Ease, v.X, v.Y, v.Z);
        }
        return track;
    }

    public static Track Of(string path, TrackProperty property, Key<Color>[] keys)
    {
        var track = new Track(path, property, keys.Length, 4);
        for (int i = 0; i < keys.Length; i++)
        {
            var c = keys[i].Value;
            track.Insert(i, keys[i].Time, keys[i].Ease, c.R, c.G, c.B, c.A);
        }
        return track;
    }

    /// <summary>
    /// Puts the key in time order among the <paramref name="count"/> before it; after any of the same time, so two
    /// keys at one time keep their written order (a jump).
    /// </summary>
    private void Insert(int count, float time, Ease ease, float x, float y = 0, float z = 0, float w = 0)
    {
        int at = count;
        while (at > 0 && _times[at - 1] > time)
        {
            _times[at] = _times[at - 1];
            _eases[at] = _eases[at - 1];
            Array.Copy(_values, (at - 1) * _width, _values, at * _width, _width);
            at--;
        }
        _times[at] = time;
        _eases[at] = ease;
        Span<float> value = [x, y, z, w];
        value[.._width].CopyTo(_values.AsSpan(at * _width, _width));
    }

    /// <summary>Takes the other track's key times and eases if they are the same to the bit; false if they differ.</summary>
    public bool ShareKeyTimesWith(Track other)
    {
        if (other._times.Length != _times.Length)
        {
            return false;
        }
        for (int i = 0; i < _times.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(other._times[i]) != BitConverter.SingleToInt32Bits(_times[i]) || other._eases[i] != _eases[i])
            {
                return false;
            }
        }
        _times = other._times;
        _eases = other._eases;
        return true;
    }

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

    /// <summary>
    /// Writes the track's value at the time (seconds into the clip) to its target. <paramref name="spot"/> carries the
    /// keys found by the track before it in the same sample, reused when this one shares its key times.
    /// </summary>
    public void Apply(object target, float time, ref KeySpot spot)
    {
        if (Property == TrackProperty.Active)
        {
            // Each key holds until the next, so no easing is needed to find the value.
            ((GameObject)target).SetActive(_values[KeyAt(time)] != 0);
            return;
        }
        if (spot.Times != _times)
        {
            Locate(time, out spot.From, out spot.To, out spot.T);
            spot.Times = _times;
        }
        int from = spot.From, to = spot.To;
        float t = spot.T;
        bool fuses;
        switch (Property)
        {
            case TrackProperty.LocalPosition:
                fuses = Interpolate.LanesFuse;
                ((Transform)target).LocalPosition = new Vector3(VectorLane(from, to, 0, t, fuses), VectorLane(from, to, 1, t, fuses), VectorLane(from, to, 2, t, fuses));
                break;
            case TrackProperty.LocalPositionXY:
                fuses = Interpolate.LanesFuse;
                var transform = (Transform)target;
                transform.LocalPosition = new Vector3(VectorLane(from, to, 0, t, fuses), VectorLane(from, to, 1, t, fuses), transform.LocalPosition.Z);
                break;
            case TrackProperty.LocalRotationZ:
                var rotated = (Transform)target;
                rotated.LocalEulerAngles = rotated.LocalEulerAngles with { Z = Scalar(from, to, 0, t) };
                break;
            case TrackProperty.LocalScale:
                fuses = Interpolate.LanesFuse;
                ((Transform)target).LocalScale = new Vector3(VectorLane(from, to, 0, t, fuses), VectorLane(from, to, 1, t, fuses), VectorLane(from, to, 2, t, fuses));
                break;
            case TrackProperty.AnchoredPosition:
                fuses = Interpolate.LanesFuse;
                ((RectTransform)target).AnchoredPosition = new Vector2(VectorLane(from, to, 0, t, fuses), VectorLane(from, to, 1, t, fuses));
                break;
            case TrackProperty.Color:
                SetColor(target, new Color(Scalar(from, to, 0, t), Scalar(from, to, 1, t), Scalar(from, to, 2, t), Scalar(from, to, 3, t)));
                break;
            case TrackProperty.Alpha:
                float alpha = Scalar(from, to, 0, t);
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
                ((Image)target).FillAmount = Scalar(from, to, 0, t);
                break;
        }
    }

    /// <summary>The key whose value holds at the time: the last one not after it, or the first for a time before it.</summary>
    private int KeyAt(float time)
    {
        var times = _times;
        if (time <= times[0])
        {
            return 0;
        }
        int key = 0;
        while (key < times.Length - 1 && !(time < times[key + 1]))
        {
            key++;
        }
        return key;
    }

    /// <summary>
    /// The keys the time lies between and the eased fraction from one to the other; on or before the first key,
    /// and from the last on, both are that key.
    /// </summary>
    private void Locate(float time, out int from, out int to, out float t)
    {
        var times = _times;
        t = 0;
        if (time <= times[0])
        {
            from = to = 0;
            return;
        }
        // A clip that has played past its last key holds it: nothing to search or ease.
        int last = times.Length - 1;
        if (time >= times[last])
        {
            from = to = last;
            return;
        }
        for (int i = 1; i < times.Length; i++)
        {
            if (time < times[i])
            {
                from = i - 1;
                to = i;
                float span = times[i] - times[from];
                t = Easing.Apply(_eases[i], span <= 0 ? 1 : (time - times[from]) / span);
                return;
            }
        }
        from = to = times.Length - 1;
    }

    // Inlined, as is VectorLane: called for every lane of every track each frame, they cost less than the calls.
    /// <summary>Floats, rotations and colour channels: a + (b − a)·t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Scalar(int from, int to, int lane, float t)
    {
        float a = _values[(from * _width) + lane];
        if (from == to)
        {
            return a;
        }
        float b = _values[(to * _width) + lane];
        return a + ((b - a) * t);
    }

    /// <summary>Positions and scales, as the library's vector lerp blends them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float VectorLane(int from, int to, int lane, float t, bool fuses)
    {
        float a = _values[(from * _width) + lane];
        return from == to ? a : Interpolate.LerpLane(a, _values[(to * _width) + lane], t, fuses);
    }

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

/// <summary>The keys one sample found on a set of key times, and the eased fraction between them.</summary>
internal struct KeySpot
{
    public float[]? Times;
    public int From;
    public int To;
    public float T;
}
