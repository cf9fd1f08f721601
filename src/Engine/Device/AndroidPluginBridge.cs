/*
 * Stands in for the Java side by looking up delegates in a table and keeping a log of calls. The
 * public call methods all funnel into Invoke, which records the call, picks the answer and
 * converts its result to the asked type; NewObject only records and hands out a numbered instance.
 * Answers have to be set before the call that needs them, since the lookup happens at call time.
 * One lock guards the log, the table and the instance counter.
 */
namespace Mirovan.Engine.Device;

/// <summary>
/// The calls the program makes into native Android classes, by class and method name. Every
/// call is recorded; a call with a result is answered from the answer table (which tests and
/// the device fill). A call without an answer, or whose answer has another type than asked,
/// logs a warning and returns the type's default. An answer that throws reaches the caller, as a
/// Java exception would.
/// </summary>
public sealed class AndroidPluginBridge
{
    private readonly Lock _gate = new();
    private readonly List<AndroidPluginCall> _calls = [];
    /// <summary>
    /// The flag is part of the key, so a static and an instance answer for the same class and
    /// method name stand side by side. Setting a key again replaces its answer.
    /// </summary>
    private readonly Dictionary<(string ClassName, string Method, bool Static), Func<AndroidPluginObject?, object?[], object?>> _answers = [];
    private readonly DeviceLog _log;
    private int _lastInstanceId;

    public AndroidPluginBridge(DeviceLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Every call, in order.</summary>
    public IReadOnlyList<AndroidPluginCall> Calls
    {
        get
        {
            lock (_gate)
            {
                // A copy taken under the lock: a caller can enumerate it while other threads add
                // calls, but it won't show those later calls.
                return [.. _calls];
            }
        }
    }

    public void SetStaticAnswer(string className, string method, Func<object?[], object?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        SetAnswer(className, method, isStatic: true, (_, args) => answer(args));
    }

    public void SetStaticAnswer(string className, string method, object? value) =>
        SetAnswer(className, method, isStatic: true, (_, _) => value);

    public void SetInstanceAnswer(string className, string method, Func<AndroidPluginObject, object?[], object?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // The instance is not null here, because Invoke looks up a non-static key only when it was
        // given an instance.
        SetAnswer(className, method, isStatic: false, (instance, args) => answer(instance!, args));
    }

    public void RemoveAnswers(string className, string method)
    {
        lock (_gate)
        {
            _answers.Remove((className, method, true));
            _answers.Remove((className, method, false));
        }
    }

    public T CallStatic<T>(string className, string method, params object?[] args) =>
        Invoke<T>(className, method, null, args, wantsResult: true);

    public void CallStatic(string className, string method, params object?[] args) =>
        Invoke<object?>(className, method, null, args, wantsResult: false);

    public AndroidPluginObject NewObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (_gate)
        {
            // Numbering and recording share one lock, so constructor entries stand in the log in
            // the order of their ids.
            var instance = new AndroidPluginObject(className, ++_lastInstanceId, [.. args ?? []]);
            _calls.Add(new AndroidPluginCall(className, AndroidPluginCall.Constructor, instance.ConstructorArguments, null));
            return instance;
        }
    }

    public T Call<T>(AndroidPluginObject instance, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Invoke<T>(instance.ClassName, method, instance, args, wantsResult: true);
    }

    public void Call(AndroidPluginObject instance, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(instance);
        Invoke<object?>(instance.ClassName, method, instance, args, wantsResult: false);
    }

    private void SetAnswer(string className, string method, bool isStatic, Func<AndroidPluginObject?, object?[], object?> answer)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        lock (_gate)
        {
            _answers[(className, method, isStatic)] = answer;
        }
    }

    private T Invoke<T>(string className, string method, AndroidPluginObject? instance, object?[]? args, bool wantsResult)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        // Copied so that a caller who changes its array afterwards doesn't alter the log; an
        // explicit null array counts as no arguments.
        object?[] arguments = [.. args ?? []];
        Func<AndroidPluginObject?, object?[], object?>? answer;
        lock (_gate)
        {
            _calls.Add(new AndroidPluginCall(className, method, arguments, instance));
            _answers.TryGetValue((className, method, instance is null), out answer);
        }

        string name = $"{className}.{method}";
        if (answer is null)
        {
            if (wantsResult)
            {
                _log.Warning($"Android plugin: no answer for {name}; it returns the default");
            }

            return default!;
        }

        // Runs outside the lock, so a slow answer doesn't hold up other threads. It gets its own
        // copy of the arguments, and the call stays recorded even if it throws.
        object? result = answer(instance, [.. arguments]);
        if (!wantsResult)
        {
            return default!;
        }

        // The match is by runtime type without numeric conversion: an answer of a boxed int 5
        // asked for as long warns "Int32, not Int64" and gives 0.
        if (result is T typed)
        {
            return typed;
        }

        // A null answer is silent where T's default is null (string, int?) but warns for a plain
        // int.
        if (result is not null || default(T) is not null)
        {
            _log.Warning($"Android plugin: the answer for {name} is {result?.GetType().Name ?? "null"}, not {typeof(T).Name}; it returns the default");
        }

        return default!;
    }
}
