using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// Compiles the physics code ahead of the first step, on a worker thread, so a window's first physics step
/// does not hold a frame for the compiler. It only compiles: no world is made and nothing runs (the physics
/// library keeps shared state, such as its id counter, that a second world would touch).
/// </summary>
public static class PhysicsCodeWarmUp
{
    /// <summary>Starts compiling; the task ends when every method that can be compiled ahead is.</summary>
    public static Task Start()
    {
        // A native build was compiled ahead as a whole: there is nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            Prepare(typeof(World).Assembly, onlyNamespace: null);
            Prepare(typeof(PhysicsWorld).Assembly, typeof(PhysicsWorld).Namespace);
        });
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A method trimmed away needs no compiling.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A method trimmed away needs no compiling.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "A method trimmed away needs no compiling.")]
    private static void Prepare(Assembly assembly, string? onlyNamespace)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || (onlyNamespace is not null && type.Namespace != onlyNamespace))
            {
                continue;
            }

            foreach (var method in type.GetMethods(declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
                {
                    // Compiled on its first call instead, as without the warm-up.
                }
            }
        }
    }
}
