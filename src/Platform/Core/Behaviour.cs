using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Scheduling;

namespace Platform.Core;

/// <summary>
/// A component with game logic: it can be switched off on its own, runs routines and timed calls by method name,
/// and reaches the engine's services through its world. Its methods are found by name, so an ahead-of-time build
/// keeps the methods of every class derived from it.
/// </summary>
[DynamicallyAccessedMembers(MethodCache.Kept)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;
    private List<TimedCall>? _timedCalls;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Awoken && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                World.SetEnabledState(this, value);
            }
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    /// <summary>A reused copy's behaviour takes the switch its build left, before it wakes.</summary>
    internal void RestoreEnabled(bool enabled) => _enabled = enabled;

    // Engine services, as a behaviour sees them.
    protected Timing.GameTime Time => World.Time;
    protected Input.InputState Input => World.Input;
    protected Timing.GameRandom Random => World.Random;
    protected Storage.KeyValueStore Store => World.Store;
    protected Diagnostics.Log Log => World.Log;
    protected Scenes.SceneManager Scenes => World.Scenes;

    /// <summary>Starts a routine under a name (use nameof at call sites); it runs at once to its first wait.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => World.Scheduler.Start(this, name, body);

    /// <summary>
    /// Starts a routine that waits and then makes the call, as a routine method of <c>yield return wait; then();</c>
    /// would, without making an iterator each time (keep the action in a field: a method group makes a new one).
    /// </summary>
    public Routine StartRoutine(string name, Wait wait, Action then) => StartRoutine(name, World.Scheduler.Steps(new RoutineStep(wait, then)));

    /// <summary>Starts a routine of steps, each a wait and then a call, without making an iterator each time.</summary>
    public Routine StartRoutine(string name, RoutineStep[] steps) => StartRoutine(name, World.Scheduler.Steps(steps));

    /// <summary>
    /// Starts a routine whose step function runs at once and again at each resumption: it returns what to wait for
    /// next, or null to end. A loop of waits written so allocates nothing when started.
    /// </summary>
    public Routine StartRoutine(string name, Func<Wait?> step) => StartRoutine(name, World.Scheduler.Steps(step));

    /// <summary>Notes the methods a message could name, so the first message in play finds them ready.</summary>
    internal void LearnMethods() => MethodCache.Learn(GetType());

    /// <summary>The method of that name that takes no parameter or the argument's type, if this behaviour has one.</summary>
    internal CachedMethod? FindMethod(string methodName, object? argument) => MethodCache.Find(GetType(), methodName, argument);

    /// <summary>Starts the routine method of that name, with an optional argument (for scene data and messages).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = FindMethod(methodName, argument);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.Method.ReturnType))
        {
            World.Log.Write($"No routine {methodName} on {this}");
            return null;
        }
        var body = (IEnumerator<Wait>)method.Invoke(this, argument)!;
        return StartRoutine(methodName, body);
    }

    /// <summary>Stops every running routine of this behaviour started under the name.</summary>
    public void StopRoutine(string name)
    {
        if (_routines is null)
        {
            return;
        }
        foreach (var routine in _routines)
        {
            if (routine.Name == name)
            {
                routine.Stop();
            }
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }
        // Kept, ended, for the next starts to run in (or give back): stopping and starting again allocates nothing.
        foreach (var routine in _routines)
        {
            routine.Stop();
        }
    }

    /// <summary>Whether a routine of that name is running on this behaviour.</summary>
    public bool IsRunningRoutine(string name)
    {
        if (_routines is null)
        {
            return false;
        }
        foreach (var routine in _routines)
        {
            if (routine.IsRunning && routine.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The routine a new start runs in: an ended one of the same name if there is one, else one of the scheduler's
    /// spares, else a new one.
    /// </summary>
    internal Routine RoutineToRun(string name, IEnumerator<Wait> body)
    {
        var scheduler = World.Scheduler;
        _routines ??= scheduler.RoutineList();
        Routine? ended = null;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var routine = _routines[i];
            // One the scheduler still holds (stopped while it waited) stays until it lets go of it.
            if (routine.IsRunning || routine.Held)
            {
                continue;
            }
            if (ended is null && routine.Name == name)
            {
                ended = routine;
                continue;
            }
            // Other ended routines go back to the scheduler here rather than every frame.
            _routines.RemoveAt(i);
            scheduler.Recycle(routine);
        }
        if (ended is not null)
        {
            ended.Restart(body);
            return ended;
        }
        var started = scheduler.NewRoutine(this, name, body);
        _routines.Add(started);
        return started;
    }

    /// <summary>Calls the method of that name once, after the delay in seconds of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => AddTimedCall(methodName, delaySeconds, 0f);

    /// <summary>Calls the method of that name after the delay and then every period.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), "A repeating call needs a period above zero.");
        }
        AddTimedCall(methodName, delaySeconds, periodSeconds);
    }

    private void AddTimedCall(string methodName, float delaySeconds, float periodSeconds)
    {
        var method = FindMethod(methodName, null)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var call = method.Method.CreateDelegate<Action>(this);
        _timedCalls ??= new List<TimedCall>(2);
        _timedCalls.Add(World.Scheduler.AddTimedCall(this, methodName, call, delaySeconds, periodSeconds));
    }

    public void CancelInvoke()
    {
        if (_timedCalls is null)
        {
            return;
        }
        foreach (var call in _timedCalls)
        {
            call.Cancelled = true;
        }
        _timedCalls.Clear();
    }

    public void CancelInvoke(string methodName)
    {
        if (_timedCalls is null)
        {
            return;
        }
        foreach (var call in _timedCalls)
        {
            if (call.MethodName == methodName)
            {
                call.Cancelled = true;
            }
        }
        _timedCalls.RemoveAll(c => c.Cancelled);
    }

    public bool IsInvoking(string methodName)
    {
        if (_timedCalls is null)
        {
            return false;
        }
        foreach (var call in _timedCalls)
        {
            if (!call.Cancelled && call.MethodName == methodName)
            {
                return true;
            }
        }
        return false;
    }

    internal void ForgetTimedCall(TimedCall call) => _timedCalls?.Remove(call);

    /// <summary>Destroys an object at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(GameObject gameObject, float delaySeconds = 0) => World.Destroy(gameObject, delaySeconds);

    public void Destroy(Component component) => World.Destroy(component);

    /// <summary>The behaviour is gone: its routines stop and go back to the scheduler, with their list.</summary>
    internal void StopEverything()
    {
        StopAllRoutines();
        CancelInvoke();
        if (_routines is null)
        {
            return;
        }
        var scheduler = World.Scheduler;
        foreach (var routine in _routines)
        {
            if (routine.Held)
            {
                routine.Orphaned = true;
            }
            else
            {
                scheduler.Recycle(routine);
            }
        }
        scheduler.RecycleList(_routines);
        _routines = null;
    }
}

/// <summary>
/// Reflection over behaviour methods by name, learnt a whole type at a time when a behaviour of it is first added
/// (while a scene or template is built), so that a message or an animation event in play looks up and calls its
/// method without allocating; nothing reflects per frame.
/// </summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), CachedMethod[]> Cache = new();
    private static readonly HashSet<Type> Learnt = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Notes every method of the type that a message could name (its own and those of its bases below Behaviour).</summary>
    public static void Learn([DynamicallyAccessedMembers(Kept)] Type type)
    {
        lock (Cache)
        {
            if (Learnt.Add(type))
            {
                CollectMethods(type);
            }
        }
    }

    /// <summary>The method with no parameter, or with one that takes the argument's type.</summary>
    public static CachedMethod? Find([DynamicallyAccessedMembers(Kept)] Type type, string name, object? argument)
    {
        Learn(type);
        CachedMethod[]? candidates;
        lock (Cache)
        {
            Cache.TryGetValue((type, name), out candidates);
        }
        if (candidates is null)
        {
            return null;
        }
        CachedMethod? noParameter = null;
        foreach (var method in candidates)
        {
            if (method.ParameterType is null)
            {
                noParameter ??= method;
            }
            else if (argument is not null && method.ParameterType.IsInstanceOfType(argument))
            {
                return method;
            }
            else if (argument is null && !method.ParameterType.IsValueType)
            {
                noParameter ??= method;
            }
        }
        return noParameter;
    }

    // The classes between a behaviour and Behaviour derive from Behaviour too, so their methods are kept as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class walked here derives from Behaviour.")]
    private static void CollectMethods([DynamicallyAccessedMembers(Kept)] Type type)
    {
        var byName = new Dictionary<string, List<CachedMethod>>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                var parameters = method.GetParameters();
                if (parameters.Length <= 1 && !method.IsGenericMethod && !method.ContainsGenericParameters)
                {
                    if (!byName.TryGetValue(method.Name, out var list))
                    {
                        byName[method.Name] = list = new List<CachedMethod>(1);
                    }
                    list.Add(new CachedMethod(method, parameters.Length == 0 ? null : parameters[0].ParameterType));
                }
            }
        }
        foreach (var (name, methods) in byName)
        {
            Cache[(type, name)] = methods.ToArray();
        }
    }
}

/// <summary>A behaviour method found by name, with what calling it needs.</summary>
internal sealed class CachedMethod(MethodInfo method, Type? parameterType)
{
    private MethodInvoker? _invoker;

    public MethodInfo Method { get; } = method;

    /// <summary>The type of its one parameter; null when it takes none.</summary>
    public Type? ParameterType { get; } = parameterType;

    public object? Invoke(object target, object? argument)
    {
        var invoker = _invoker ??= MethodInvoker.Create(Method);
        try
        {
            return ParameterType is null ? invoker.Invoke(target) : invoker.Invoke(target, argument);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
