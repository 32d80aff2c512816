using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace WordSearch.Engine;

/// <summary>
/// Gets the code of some types ready on a worker thread, so that the first screen that runs it
/// does not pay for it on the main thread: their types are loaded and every method prepared
/// (compiled, or its ahead-of-time code bound), nested types (lambdas' closures, iterators)
/// with them. Each prepared method's code is read as well, and what it refers to is loaded
/// ahead: the types it names (its locals, the types it creates, casts to or reads fields of,
/// generic instantiations such as a list of the game's own structs included), and the methods
/// it calls on closed generic types or with closed generic arguments are prepared too (the
/// ahead-of-time image cannot hold the generic code that crosses assemblies, so their first call
/// would compile it on the main thread). Static constructors do not run early. Generic methods
/// and methods of open generic types are prepared only where some code calls them closed.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;


    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static CodeWarmUp()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xFF00) == 0xFE00) TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Starts the work on a background thread of low priority and returns at once.</summary>
    public static Thread Start(string name, params Type[] types) => Start(name, types, null);

    /// <summary>
    /// Starts the work on a background thread of low priority and returns at once; once the
    /// types are ready, <paramref name="then"/> runs on that thread (more work to do ahead, such
    /// as running some of the code on data of its own); what it throws is logged.
    /// </summary>
    public static Thread Start(string name, Type[] types, Action? then)
    {
        var thread = new Thread(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int prepared = Prepare(types);
            Log.Info($"{name}: {prepared} methods ready in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
            if (then is null) return;
            try
            {
                then();
            }
            catch (Exception e)
            {
                Log.Warning($"{name}: {e.GetType().Name}: {e.Message}");
            }
        })
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Prepares the types' methods on the calling thread; returns how many methods were prepared.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        var walk = new Walk();
        foreach (var type in types)
            walk.PrepareType(type);
        return walk.Prepared;
    }

    private sealed class Walk
    {
        private readonly HashSet<MethodBase> _seen = new();
        public int Prepared;

        public void PrepareType(Type type)
        {
            if (type.ContainsGenericParameters) return;
            try
            {
                foreach (var method in type.GetMethods(All))
                    PrepareDeclared(method);
                foreach (var constructor in type.GetConstructors(All))
                    PrepareDeclared(constructor);
                foreach (var nested in type.GetNestedTypes(All))
                    PrepareType(nested);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException)
            {
                Log.Warning($"code warm-up of {type.Name} stopped: {e.Message}");
            }
        }

        private void PrepareDeclared(MethodBase method)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
            if (!_seen.Add(method)) return;
            if (TryPrepare(method, null)) Prepared++;
            ReadBody(method);
        }

        // A closed method some code calls: prepared (compiled when it has no ahead-of-time code)
        // when it is generic or of a generic type. Its own calls are left to its first run:
        // following them further made the first opening measured no faster and the process
        // bigger (the reflection data and code of every method reached).
        private void PrepareCalled(MethodBase method)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
            var declaring = method.DeclaringType;
            bool generic = method.IsGenericMethod || declaring is { IsGenericType: true };
            if (!generic || declaring is null) return;
            if (!_seen.Add(method)) return;
            var instantiation = new List<RuntimeTypeHandle>();
            if (declaring.IsGenericType)
                foreach (var argument in declaring.GetGenericArguments()) instantiation.Add(argument.TypeHandle);
            if (method.IsGenericMethod)
                foreach (var argument in method.GetGenericArguments()) instantiation.Add(argument.TypeHandle);
            if (TryPrepare(method, instantiation.ToArray())) Prepared++;
        }

        private static bool TryPrepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
        {
            try
            {
                if (instantiation is { Length: > 0 }) RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                return true;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException
                                          or TypeLoadException or InvalidOperationException or MissingMethodException)
            {
                return false; // left to its first call
            }
        }

        // Loads what the method's code refers to (resolving a token loads its types) and
        // prepares the closed generic methods it calls.
        private void ReadBody(MethodBase method)
        {
            MethodBody? body;
            byte[]? il;
            try
            {
                body = method.GetMethodBody();
                il = body?.GetILAsByteArray();
                if (body is null || il is null) return;
                foreach (var local in body.LocalVariables) _ = local.LocalType.TypeHandle;
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException
                                          or BadImageFormatException or InvalidOperationException)
            {
                return;
            }

            var module = method.Module;
            Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int i = 0;
            while (i < il.Length)
            {
                OpCode op;
                byte first = il[i++];
                if (first == 0xFE)
                {
                    if (i >= il.Length) return;
                    op = TwoByte[il[i++]];
                }
                else
                {
                    op = OneByte[first];
                }
                int size = OperandSize(op.OperandType, il, i);
                if (size < 0 || i + size > il.Length) return;
                if (op.OperandType is OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineField or OperandType.InlineTok)
                    Refer(module, BitConverter.ToInt32(il, i), typeArguments, methodArguments);
                i += size;
            }
        }

        private void Refer(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
        {
            try
            {
                switch (module.ResolveMember(token, typeArguments, methodArguments))
                {
                    case MethodBase called:
                        PrepareCalled(called);
                        break;
                    case FieldInfo field:
                        _ = field.FieldType.TypeHandle;
                        break;
                }
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or NotSupportedException
                                          or BadImageFormatException or MissingMemberException or InvalidOperationException)
            {
                // left to its first use
            }
        }

        private static int OperandSize(OperandType type, byte[] il, int at) => type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
            _ => 4,
        };
    }
}
