using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Compiles the screens' code on a background thread once the game has started, so the first board, the first
/// tap and the first round do not wait for the JIT on the frame thread. Each method is compiled as its first
/// call would compile it; generic code is compiled for reference types (the code all of them share), over the
/// type its constraint names or object, and for the type arguments the code calls it with (<see cref="CalledMethods"/>).
/// Code already compiled ahead of time (a published game) is only looked up.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The game's code the screens run: the client, the toolkit and the rules.</summary>
    public static readonly Assembly[] ScreenAssemblies =
        [typeof(Client.Core.ClientSession).Assembly, typeof(Toolkit.Hosting.UiHost).Assembly, typeof(Rules.Game).Assembly];

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/>; answers the thread's task.</summary>
    public static Task Start(ILogger log, params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var count = 0;
            var prepared = new HashSet<MethodBase>();
            foreach (var assembly in assemblies)
                foreach (var type in Types(assembly))
                    foreach (var method in Methods(type))
                    {
                        if (Prepare(method)) count++;
                        count += PrepareCalled(method, prepared, depth: 3);
                    }
            prepared.Clear();
            // What reading the code left behind is collected now, while home stands still, not by the frame that
            // next runs out of room (the first board's).
            GC.Collect();
            log.LogInformation("Warmed up {Count} methods of the screens in {Seconds:0.00} s", count, clock.Elapsed.TotalSeconds);
            done.SetResult();
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Warm-up" };
        thread.Start();
        return done.Task;
    }

    /// <summary>The generic code <paramref name="method"/> calls, and what that calls in turn, <paramref name="depth"/> calls deep.</summary>
    private static int PrepareCalled(MethodBase method, HashSet<MethodBase> prepared, int depth)
    {
        var count = 0;
        foreach (var called in CalledMethods.GenericOf(method))
        {
            if (!prepared.Add(called)) continue;
            if (Prepare(called)) count++;
            if (depth > 1) count += PrepareCalled(called, prepared, depth - 1);
        }
        return count;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return Closed(assembly.GetTypes());
        }
        catch (ReflectionTypeLoadException e)
        {
            return Closed(e.Types.OfType<Type>());
        }
    }

    private static IEnumerable<Type> Closed(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.IsInterface) continue;
            if (!type.IsGenericTypeDefinition) yield return type;
            else if (Shared(type.GetGenericArguments()) is { } arguments && Try(() => type.MakeGenericType(arguments)) is { } closed) yield return closed;
        }
    }

    /// <summary>Reference-type arguments that meet the parameters' constraints, or null when one must be a value type.</summary>
    private static Type[]? Shared(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Any(c => c.ContainsGenericParameters || c.IsValueType)) return null;
            arguments[i] = constraints.FirstOrDefault(c => !c.IsInterface) ?? (constraints.Length == 0 ? typeof(object) : null!);
            if (arguments[i] is null) return null; // only interfaces: no type at hand that is sure to meet them
        }
        return arguments;
    }

    private static T? Try<T>(Func<T> make) where T : class
    {
        try
        {
            return make();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static IEnumerable<MethodBase> Methods(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsAbstract) continue;
            if (!method.IsGenericMethodDefinition) yield return method;
            else if (Shared(method.GetGenericArguments()) is { } arguments && Try(() => method.MakeGenericMethod(arguments)) is { } closed) yield return closed;
        }
        foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)) yield return constructor;
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            var arguments = (method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : [])
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : []).Select(t => t.TypeHandle).ToArray();
            if (arguments.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or InvalidOperationException or TypeLoadException or MissingMethodException)
        {
            return false; // a method the runtime will not compile ahead of its call (extern, or of a type that cannot load here)
        }
    }
}
