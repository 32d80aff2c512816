using System.Reflection;

namespace VUI;

/// <summary>
/// Unpacks the argument array of a showing call into typed parameters, for
/// <see cref="IUIShowArgsBehaviour.OnUIShowArgs"/>:
/// <code>public override void OnUIShowArgs(object[] args) => UIShowArgs.Invoke(args, (int version, string url) => ...);</code>
/// The array must hold exactly as many values as the method takes, each of its parameter's type
/// (null gives the type's default value); otherwise the call throws and the method is not run.
/// </summary>
public static class UIShowArgs
{
    public static void Invoke(object[] args, Action method)
    {
        Check(args, 0);
        method();
    }

    public static void Invoke<T1>(object[] args, Action<T1> method)
    {
        Check(args, 1);
        method(Arg<T1>(args, 0));
    }

    public static void Invoke<T1, T2>(object[] args, Action<T1, T2> method)
    {
        Check(args, 2);
        method(Arg<T1>(args, 0), Arg<T2>(args, 1));
    }

    public static void Invoke<T1, T2, T3>(object[] args, Action<T1, T2, T3> method)
    {
        Check(args, 3);
        method(Arg<T1>(args, 0), Arg<T2>(args, 1), Arg<T3>(args, 2));
    }

    public static void Invoke<T1, T2, T3, T4>(object[] args, Action<T1, T2, T3, T4> method)
    {
        Check(args, 4);
        method(Arg<T1>(args, 0), Arg<T2>(args, 1), Arg<T3>(args, 2), Arg<T4>(args, 3));
    }

    private static void Check(object[]? args, int count)
    {
        int given = args?.Length ?? 0;
        if (given != count)
            throw new TargetParameterCountException($"OnUIShowArgs takes {count} argument(s) but the showing call passed {given}");
    }

    private static T Arg<T>(object[] args, int index)
    {
        object? value = args[index];
        if (value is null) return default!;
        if (value is T typed) return typed;
        throw new ArgumentException($"OnUIShowArgs argument {index} is a {value.GetType().Name}, not a {typeof(T).Name}", nameof(args));
    }
}
