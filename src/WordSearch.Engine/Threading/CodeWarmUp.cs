using System.Reflection;
using System.Runtime.CompilerServices;

namespace WordSearch.Engine;

/// <summary>
/// Gets the code of some types ready on a worker thread: their types loaded and every method
/// prepared (compiled, or its ahead-of-time code bound), so that the first screen that runs them
/// does not pay for it on the main thread. Nested types (lambdas' closures, iterators) come
/// along. Generic methods and methods of open generic types are left to their first call.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts the work on a background thread of low priority and returns at once.</summary>
    public static Thread Start(string name, params Type[] types)
    {
        var thread = new Thread(() => Prepare(types))
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Prepares the types' methods on the calling thread; returns how many were prepared.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        int prepared = 0;
        foreach (var type in types)
            prepared += PrepareType(type);
        return prepared;
    }

    private static int PrepareType(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        int prepared = 0;
        try
        {
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
                {
                    // left to its first call
                }
            }
            foreach (var nested in type.GetNestedTypes(All))
                prepared += PrepareType(nested);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException)
        {
            Log.Warning($"code warm-up of {type.Name} stopped: {e.Message}");
        }
        return prepared;
    }
}
