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

    // Engine services, as a behaviour sees them.
    protected Timing.GameTime Time => World.Time;
    protected Input.InputState Input => World.Input;
    protected Timing.GameRandom Random => World.Random;
    protected Storage.KeyValueStore Store => World.Store;
    protected Diagnostics.Log Log => World.Log;
    protected Scenes.SceneManager Scenes => World.Scenes;

    /// <summary>Starts a routine under a name (use nameof at call sites); it runs at once to its first wait.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => World.Scheduler.Start(this, name, body);

    /// <summary>The method of that name that takes no parameter or the argument's type, if this behaviour has one.</summary>
    internal MethodInfo? FindMethod(string methodName, object? argument) => MethodCache.Find(GetType(), methodName, argument);

    /// <summary>Starts the routine method of that name, with an optional argument (for scene data and messages).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = FindMethod(methodName, argument);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            World.Log.Write($"No routine {methodName} on {this}");
            return null;
        }
        var body = (IEnumerator<Wait>)MethodCache.Invoke(method, this, argument)!;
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
        foreach (var routine in _routines)
        {
            routine.Stop();
        }
        _routines.Clear();
    }

    /// <summary>Whether a routine of that name is running on this behaviour.</summary>
    public bool IsRunningRoutine(string name) => _routines?.Exists(r => r.IsRunning && r.Name == name) == true;

    /// <summary>The routine a new start runs in: an ended one of the same name if there is one, else a new one.</summary>
    internal Routine RoutineToRun(string name, IEnumerator<Wait> body)
    {
        _routines ??= new List<Routine>(2);
        Routine? ended = null;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var routine = _routines[i];
            if (routine.IsRunning)
            {
                continue;
            }
            if (ended is null && !routine.Held && routine.Name == name)
            {
                ended = routine;
                continue;
            }
            // Other ended routines are dropped here rather than every frame.
            _routines.RemoveAt(i);
        }
        if (ended is not null)
        {
            ended.Restart(body);
            return ended;
        }
        var started = new Routine(this, name, body);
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
        var call = method.CreateDelegate<Action>(this);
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

    public bool IsInvoking(string methodName) => _timedCalls?.Exists(c => !c.Cancelled && c.MethodName == methodName) == true;

    internal void ForgetTimedCall(TimedCall call) => _timedCalls?.Remove(call);

    /// <summary>Destroys an object at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(GameObject gameObject, float delaySeconds = 0) => World.Destroy(gameObject, delaySeconds);

    public void Destroy(Component component) => World.Destroy(component);

    internal void StopEverything()
    {
        StopAllRoutines();
        CancelInvoke();
    }
}

/// <summary>Reflection over behaviour methods by name, cached per type and name; nothing reflects per frame.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The method with no parameter, or with one that takes the argument's type.</summary>
    public static MethodInfo? Find([DynamicallyAccessedMembers(Kept)] Type type, string name, object? argument)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                candidates = CollectMethods(type, name);
                Cache[(type, name)] = candidates;
            }
        }
        MethodInfo? noParameter = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                noParameter ??= method;
            }
            else if (parameters.Length == 1 && argument is not null && parameters[0].ParameterType.IsInstanceOfType(argument))
            {
                return method;
            }
            else if (parameters.Length == 1 && argument is null && !parameters[0].ParameterType.IsValueType)
            {
                noParameter ??= method;
            }
        }
        return noParameter;
    }

    // The classes between a behaviour and Behaviour derive from Behaviour too, so their methods are kept as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class walked here derives from Behaviour.")]
    private static MethodInfo[] CollectMethods([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.IsGenericMethod)
                {
                    found.Add(method);
                }
            }
        }
        return found.ToArray();
    }

    public static object? Invoke(MethodInfo method, object target, object? argument)
    {
        try
        {
            return method.GetParameters().Length == 0 ? method.Invoke(target, null) : method.Invoke(target, [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
