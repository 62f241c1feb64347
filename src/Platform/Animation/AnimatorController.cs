namespace Platform.Animation;

public enum AnimatorParameterType : byte
{
    Bool,
    Trigger,
    Int,
    Float,
}

internal enum ConditionKind : byte
{
    If,
    IfNot,
    Greater,
    Less,
    EqualsInt,
}

/// <summary>A test on one animator parameter; a transition fires when all of its conditions hold.</summary>
public readonly struct Condition
{
    private Condition(string parameter, ConditionKind kind, float threshold)
    {
        Parameter = parameter;
        Kind = kind;
        Threshold = threshold;
    }

    public string Parameter { get; }

    internal ConditionKind Kind { get; }

    internal float Threshold { get; }

    /// <summary>A bool that is true, or a trigger that is set (and is then consumed).</summary>
    public static Condition If(string parameter) => new(parameter, ConditionKind.If, 0);

    public static Condition IfNot(string parameter) => new(parameter, ConditionKind.IfNot, 0);

    /// <summary>An int or float above the value.</summary>
    public static Condition Greater(string parameter, float value) => new(parameter, ConditionKind.Greater, value);

    public static Condition Less(string parameter, float value) => new(parameter, ConditionKind.Less, value);

    public static Condition EqualsInt(string parameter, int value) => new(parameter, ConditionKind.EqualsInt, value);

    public override string ToString() => $"{Kind} {Parameter} {Threshold}";
}

/// <summary>A state of a controller: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }

    internal int Index { get; }

    internal List<AnimatorTransition> Transitions { get; } = new();

    public override string ToString() => Name;
}

internal sealed class AnimatorTransition(AnimatorState? from, AnimatorState to, Condition[] conditions, bool atClipEnd)
{
    public AnimatorState? From { get; } = from;

    public AnimatorState To { get; } = to;

    public Condition[] Conditions { get; } = conditions;

    /// <summary>The controller's index of each condition's parameter, or -1 while it has none of that name.</summary>
    public int[] ParameterIndices { get; } = new int[conditions.Length];

    /// <summary>The type of each condition's parameter, beside its index, so a test needs no lookup in the controller.</summary>
    public AnimatorParameterType[] ParameterTypes { get; } = new AnimatorParameterType[conditions.Length];

    /// <summary>Waits for the from-state's clip to reach its end.</summary>
    public bool AtClipEnd { get; } = atClipEnd;
}

/// <summary>
/// Parameters, states and transitions, declared in code. One controller may drive many animators: the
/// parameter values and the current state live in each animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimatorState? _defaultState;

    internal List<AnimatorParameterType> ParameterTypes { get; } = new();

    /// <summary>Counts the parameters and transitions added, so an animator can tell its last test of the transitions is still good.</summary>
    internal int Version { get; private set; }

    internal List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set => _defaultState = value;
    }

    public AnimatorController AddBool(string name) => AddParameter(name, AnimatorParameterType.Bool);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorController AddInt(string name) => AddParameter(name, AnimatorParameterType.Int);

    public AnimatorController AddFloat(string name) => AddParameter(name, AnimatorParameterType.Float);

    private AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The controller already has a parameter {name}.", nameof(name));
        }
        int index = ParameterTypes.Count;
        Version++;
        _parameterIndex[name] = index;
        ParameterTypes.Add(type);
        // A transition may name a parameter added after it.
        foreach (var transition in _transitions)
        {
            for (int i = 0; i < transition.Conditions.Length; i++)
            {
                if (transition.Conditions[i].Parameter == name)
                {
                    transition.ParameterIndices[i] = index;
                    transition.ParameterTypes[i] = type;
                }
            }
        }
        return this;
    }

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int index) ? index : -1;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"The controller already has a state {name}.", nameof(name));
        }
        var state = new AnimatorState(name, clip, speed, _states.Count);
        _states.Add(state);
        _stateByName[name] = state;
        return state;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    /// <summary>From a state (or from any state, when null) to another when every condition holds.</summary>
    public AnimatorController AddTransition(string? from, string to, params Condition[] conditions) =>
        AddTransitionCore(from, to, conditions, atClipEnd: false);

    /// <summary>From a state to another once its clip has played to the end and every condition holds.</summary>
    public AnimatorController AddExitTransition(string from, string to, params Condition[] conditions) =>
        AddTransitionCore(from, to, conditions, atClipEnd: true);

    private AnimatorController AddTransitionCore(string? from, string to, Condition[] conditions, bool atClipEnd)
    {
        var target = FindState(to) ?? throw new ArgumentException($"No state {to} to go to.", nameof(to));
        var source = from is null ? null : FindState(from) ?? throw new ArgumentException($"No state {from} to leave.", nameof(from));
        // Names are looked up here, once, rather than by every animator every frame.
        var transition = new AnimatorTransition(source, target, conditions, atClipEnd);
        for (int i = 0; i < conditions.Length; i++)
        {
            int index = ParameterIndex(conditions[i].Parameter);
            transition.ParameterIndices[i] = index;
            if (index >= 0)
            {
                transition.ParameterTypes[i] = ParameterTypes[index];
            }
        }
        _transitions.Add(transition);
        Version++;
        (source?.Transitions ?? AnyStateTransitions).Add(transition);
        return this;
    }
}
