using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Plays a controller's states on its object. Advanced once a frame after the routines with scaled time, so a
/// zero time scale freezes it; state switches happen there too. A state entered in a frame shows its first pose
/// (and fires its events at time 0) in that frame; time starts to run on the next one.
/// </summary>
public sealed class Animator : Behaviour, IAnimationStep
{
    // Passes over one frame are capped so a tiny looping clip cannot spin through thousands of loops.
    private const int MaxLoopsPerFrame = 64;

    private readonly Dictionary<AnimatorState, object?[]> _bindings = new();
    private AnimatorController? _controller;
    private int[] _ints = [];
    private float[] _floats = [];
    private HashSet<string>? _warned;
    private AnimatorState? _current;
    private object?[] _currentBindings = [];
    private double _stateSeconds;
    // Whole passes of a looping clip behind _stateSeconds, as LoopTime last counted them.
    private long _passes;
    private bool _entering;
    private int _entries;
    // Counts changes of parameter values. The transitions found nothing to take for _testedState at _testedChanges
    // (and that clip end, and that shape of the controller), so until one of those moves there is nothing to test.
    private int _parameterChanges;
    private int _testedChanges = -1;
    private int _testedControllerVersion;
    private AnimatorState? _testedState;
    private bool _testedAtEnd;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _ints = new int[value?.ParameterTypes.Count ?? 0];
            _floats = new float[_ints.Length];
            _parameterChanges++;
            _bindings.Clear();
            _current = null;
        }
    }

    /// <summary>Playback speed: 2 plays clips in half their time.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _current?.Name;

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Time in the current state as a fraction of its clip (past 1 for looping clips after a loop).</summary>
    public float NormalizedTime
    {
        get
        {
            float length = _current?.Clip.LengthSeconds ?? 0;
            return length > 0 ? (float)(_stateSeconds / length) : 1f;
        }
    }

    public void SetBool(string name, bool value) => SetInt(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => GetInt(name, AnimatorParameterType.Bool) != 0;

    public void SetTrigger(string name) => SetInt(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => SetInt(name, AnimatorParameterType.Trigger, 0);

    public bool GetTrigger(string name) => GetInt(name, AnimatorParameterType.Trigger) != 0;

    public void SetInteger(string name, int value) => SetInt(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => GetInt(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value)
    {
        int index = IndexOf(name, AnimatorParameterType.Float);
        if (index >= 0 && BitConverter.SingleToInt32Bits(_floats[index]) != BitConverter.SingleToInt32Bits(value))
        {
            _floats[index] = value;
            _parameterChanges++;
        }
    }

    public float GetFloat(string name)
    {
        int index = IndexOf(name, AnimatorParameterType.Float);
        return index >= 0 ? _floats[index] : 0f;
    }

    /// <summary>Switches to the state now; it starts from its beginning when the animator next advances.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Write($"Animator on {GameObject.Path}: no state {stateName} to play");
            return;
        }
        Enter(state);
    }

    private float _builtSpeed = 1f;

    protected internal override void RememberAsBuilt() => _builtSpeed = Speed;

    /// <summary>A reused template copy's animator starts over: no state, every parameter at zero, the built speed.</summary>
    protected internal override void RestoreAsBuilt()
    {
        Speed = _builtSpeed;
        Array.Clear(_ints);
        Array.Clear(_floats);
        _parameterChanges++;
        _testedChanges = -1;
        _testedState = null;
        _current = null;
        _currentBindings = [];
        _stateSeconds = 0;
        _passes = 0;
        _entering = false;
    }

    protected internal override void OnEnable()
    {
        // Enabling starts over from the default state; parameter values are kept.
        _current = null;
    }

    void IAnimationStep.AdvanceAnimation(float deltaSeconds)
    {
        if (_controller is null)
        {
            return;
        }
        if (_current is null)
        {
            if (_controller.DefaultState is not { } initial)
            {
                return;
            }
            Enter(initial);
        }
        if (_entering)
        {
            if (!ShowEntry())
            {
                return;
            }
            if (FindTransition(atClipEnd: false) is { } first)
            {
                Take(first);
            }
            return;
        }
        var state = _current!;
        double before = _stateSeconds;
        _stateSeconds += Math.Max(0f, deltaSeconds * Speed * state.Speed);
        Sample();
        if (!FireEvents(before, _stateSeconds))
        {
            return;
        }
        bool atEnd = _stateSeconds >= state.Clip.LengthSeconds;
        if (FindTransition(atEnd) is { } transition)
        {
            Take(transition);
        }
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _stateSeconds = 0;
        _passes = 0;
        _entering = true;
        _entries++;
        if (!_bindings.TryGetValue(state, out var bindings) || HasDeadBinding(bindings))
        {
            bindings = Resolve(state);
            _bindings[state] = bindings;
        }
        _currentBindings = bindings;
    }

    /// <summary>Shows a just-entered state at time 0 and fires its events there; false if that switched it off.</summary>
    private bool ShowEntry()
    {
        _entering = false;
        Sample();
        var events = _current!.Clip.Events;
        int entries = _entries;
        for (int i = 0; i < events.Length && events[i].Time <= 0; i++)
        {
            if (!Fire(events[i], entries))
            {
                return false;
            }
        }
        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        ConsumeTriggers(transition);
        Enter(transition.To);
        ShowEntry();
    }

    private AnimatorTransition? FindTransition(bool atClipEnd)
    {
        var controller = _controller!;
        if (_testedChanges == _parameterChanges && _testedState == _current && _testedAtEnd == atClipEnd
            && _testedControllerVersion == controller.Version)
        {
            return null;
        }
        var found = TestTransitions(atClipEnd);
        if (found is null)
        {
            // Testing has no effect but to use up triggers, which counts as a change; what it found holds until then.
            _testedChanges = _parameterChanges;
            _testedState = _current;
            _testedAtEnd = atClipEnd;
            _testedControllerVersion = controller.Version;
        }
        return found;
    }

    private AnimatorTransition? TestTransitions(bool atClipEnd)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((!t.AtClipEnd || atClipEnd) && Holds(t))
            {
                if (t.To != _current)
                {
                    return t;
                }
                // It asks for the state already playing: the trigger is used up here rather than left set to
                // fire later, out of its moment, from whatever state comes next.
                ConsumeTriggers(t);
            }
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if ((!t.AtClipEnd || atClipEnd) && Holds(t))
            {
                return t;
            }
        }
        return null;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        var indices = transition.ParameterIndices;
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= 0 && transition.ParameterTypes[i] == AnimatorParameterType.Trigger && _ints[indices[i]] != 0)
            {
                _ints[indices[i]] = 0;
                _parameterChanges++;
            }
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        var indices = transition.ParameterIndices;
        var types = transition.ParameterTypes;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int index = indices[i];
            if (index < 0)
            {
                WarnOnce(c.Parameter, "a transition tests");
                return false;
            }
            EnsureStorage();
            bool isFloat = types[i] == AnimatorParameterType.Float;
            float value = isFloat ? _floats[index] : _ints[index];
            bool holds = c.Kind switch
            {
                ConditionKind.If => value != 0,
                ConditionKind.IfNot => value == 0,
                ConditionKind.Greater => value > c.Threshold,
                ConditionKind.Less => value < c.Threshold,
                _ => !isFloat && _ints[index] == (int)c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Sample()
    {
        var clip = _current!.Clip;
        float length = clip.LengthSeconds;
        float time = length <= 0 ? 0
            : clip.Loop ? LoopTime(length)
            : (float)Math.Min(_stateSeconds, length);
        var tracks = clip.Tracks;
        var spot = default(KeySpot);
        for (int i = 0; i < tracks.Length; i++)
        {
            if (_currentBindings[i] is { } target)
            {
                tracks[i].Apply(target, time, ref spot);
            }
        }
    }

    /// <summary>
    /// The time into the current pass of a looping clip: exactly the remainder of the state's time by the length,
    /// without a division each frame. Whole passes are counted off as they end; the product of a float length and a
    /// count below 2^29 is exact in a double, and so is the remainder, which a double always holds.
    /// </summary>
    private float LoopTime(double length)
    {
        double seconds = _stateSeconds;
        if (!double.IsFinite(seconds) || seconds >= length * (1L << 29))
        {
            return (float)(seconds % length);
        }
        if (seconds - ((_passes + 2) * length) >= 0)
        {
            // More than one pass behind (a tiny clip, a long frame): jump, then settle the rounding of the division.
            _passes = (long)(seconds / length);
            while (_passes > 0 && seconds - (_passes * length) < 0)
            {
                _passes--;
            }
        }
        while (seconds - ((_passes + 1) * length) >= 0)
        {
            _passes++;
        }
        return (float)(seconds - (_passes * length));
    }

    /// <summary>Fires the events whose time lies in (before, after]; false if one switched the animator off or over.</summary>
    private bool FireEvents(double before, double after)
    {
        var clip = _current!.Clip;
        var events = clip.Events;
        if (events.Length == 0 || after <= before)
        {
            return true;
        }
        double length = clip.LengthSeconds;
        int entries = _entries;
        if (!clip.Loop || length <= 0)
        {
            double from = Math.Min(before, length);
            double to = Math.Min(after, length);
            for (int i = 0; i < events.Length; i++)
            {
                if (events[i].Time > from && events[i].Time <= to && !Fire(events[i], entries))
                {
                    return false;
                }
            }
            return true;
        }
        long firstLoop = (long)(before / length);
        long lastLoop = Math.Min((long)(after / length), firstLoop + MaxLoopsPerFrame);
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = (loop * length) + events[i].Time;
                if (at > before && at <= after && !Fire(events[i], entries))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private bool Fire(AnimationEvent e, int entries)
    {
        try
        {
            if (e.Argument is null && _eventCalls is { } bound && _eventCallsFor == GameObject.ComponentChanges
                && bound.TryGetValue(e.MethodName, out var calls) && calls is not null)
            {
                foreach (var (target, call) in calls)
                {
                    if (!target.IsDestroyed)
                    {
                        call();
                    }
                }
            }
            else
            {
                GameObject.SendMessage(e.MethodName, e.Argument);
            }
        }
        catch (Exception error)
        {
            World.ReportError(this, error);
        }
        // A handler may switch the object off or play another state; the rest of this pass is then void.
        return IsActiveAndEnabled && entries == _entries;
    }

    // The calls of the clips' events, found on the object while it was built: firing one in play then calls its
    // receivers straight away, as a message would, without looking them up. Null for an event a message must
    // send (a receiver that takes an argument or is a routine); all of it void once the object's components change.
    private Dictionary<string, (Behaviour Target, Action Call)[]?>? _eventCalls;
    private int _eventCallsFor;

    /// <summary>
    /// Finds the targets of every state's tracks and the receivers of the clips' events now, while the scene or
    /// template is being built (inactive objects included), so that entering a state in play finds them ready. A
    /// state with a track whose target is not there yet is left to be resolved, and warned about, when it is entered.
    /// </summary>
    protected internal override void PrepareAhead()
    {
        if (_controller is null)
        {
            return;
        }
        _eventCalls ??= new Dictionary<string, (Behaviour, Action)[]?>(StringComparer.Ordinal);
        _eventCallsFor = GameObject.ComponentChanges;
        var states = _controller.States;
        for (int s = 0; s < states.Count; s++)
        {
            var state = states[s];
            if (_bindings.ContainsKey(state))
            {
                continue;
            }
            var tracks = state.Clip.Tracks;
            var bindings = new object?[tracks.Length];
            bool complete = true;
            for (int i = 0; i < tracks.Length && complete; i++)
            {
                bindings[i] = tracks[i].Resolve(GameObject);
                complete = bindings[i] is not null;
            }
            if (complete)
            {
                _bindings[state] = bindings;
            }
            foreach (var e in state.Clip.Events)
            {
                if (e.Argument is null && !_eventCalls.ContainsKey(e.MethodName))
                {
                    _eventCalls[e.MethodName] = BindEvent(e.MethodName);
                }
            }
        }
    }

    private (Behaviour, Action)[]? BindEvent(string methodName)
    {
        var calls = new List<(Behaviour, Action)>();
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.FindMethod(methodName, null) is not { } method)
            {
                continue;
            }
            if (method.ParameterType is not null || method.Method.ReturnType != typeof(void))
            {
                return null;
            }
            calls.Add((behaviour, method.Method.CreateDelegate<Action>(behaviour)));
        }
        return calls.ToArray();
    }

    private object?[] Resolve(AnimatorState state)
    {
        var tracks = state.Clip.Tracks;
        var bindings = new object?[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            bindings[i] = tracks[i].Resolve(GameObject);
            if (bindings[i] is null)
            {
                WarnOnce($"{state.Clip.Name}:{tracks[i].Path}:{tracks[i].Property}", "no target for track");
            }
        }
        return bindings;
    }

    private static bool HasDeadBinding(object?[] bindings)
    {
        foreach (var b in bindings)
        {
            if (b is Component { IsDestroyed: true } or GameObject { IsDestroyed: true })
            {
                return true;
            }
        }
        return false;
    }

    private void SetInt(string name, AnimatorParameterType type, int value)
    {
        int index = IndexOf(name, type);
        if (index >= 0 && _ints[index] != value)
        {
            _ints[index] = value;
            _parameterChanges++;
        }
    }

    private int GetInt(string name, AnimatorParameterType type)
    {
        int index = IndexOf(name, type);
        return index >= 0 ? _ints[index] : 0;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        int index = _controller?.ParameterIndex(name) ?? -1;
        if (index < 0 || _controller!.ParameterTypes[index] != type)
        {
            WarnOnce(name, type);
            return -1;
        }
        EnsureStorage();
        return index;
    }

    // A shared controller may gain parameters after this animator took it.
    private void EnsureStorage()
    {
        int count = _controller!.ParameterTypes.Count;
        if (_ints.Length < count)
        {
            Array.Resize(ref _ints, count);
            Array.Resize(ref _floats, count);
        }
    }

    private void WarnOnce(string name, AnimatorParameterType type)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
        {
            Log.Write($"Animator on {GameObject.Path}: no {type} parameter {name}");
        }
    }

    private void WarnOnce(string name, string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
        {
            Log.Write($"Animator on {GameObject.Path}: {what} {name}");
        }
    }
}
