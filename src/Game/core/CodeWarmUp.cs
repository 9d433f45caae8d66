using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vexaldin.Game.Core;

/// <summary>
/// Compiles the code of the screens on a background thread a little after start-up, so that the first opening
/// of a panel in a session does not compile it on the main thread (it would take a few milliseconds there).
/// Methods of generic types and generic methods are left to the first call.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The namespaces whose code the screens run when they open.</summary>
    public static readonly string[] Namespaces =
    {
        "Vexaldin.Game.Screens", "Vexaldin.Game.Presentation", "Vexaldin.Engine.UI", "Vexaldin.Engine.Scenes",
    };

    private static readonly object Gate = new();
    private static Task<int>? started;

    /// <summary>
    /// Compiles, after <paramref name="delay"/>, the methods of <see cref="Namespaces"/>, once per process; the task
    /// gives how many.
    /// </summary>
    public static Task<int> Begin(TimeSpan delay)
    {
        lock (Gate)
        {
            return started ??= Task.Run(async () =>
            {
                await Task.Delay(delay).ConfigureAwait(false);
                return Prepare();
            });
        }
    }

    /// <summary>Compiles the methods now; a method the runtime will not prepare is skipped.</summary>
    public static int Prepare()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var count = 0;
        foreach (var assembly in new[] { typeof(CodeWarmUp).Assembly, typeof(Platform).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || Array.IndexOf(Namespaces, type.Namespace) < 0)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(all))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                    {
                        // left to its first call
                    }
                }
            }
        }
        return count;
    }
}
