using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kestrovane.Engine.Diagnostics;

namespace Kestrovane.Engine.Scenes;

/// <summary>Runs registered hooks stage by stage; each hook at most once for the runner's life.</summary>
public sealed class StartupHookRunner
{
    private readonly List<(StartupStage Stage, string Name, Action Hook)> hooks = [];
    private readonly HashSet<string> ran = new(StringComparer.Ordinal);

    public void Add(StartupStage stage, string name, Action hook) => hooks.Add((stage, name, hook));

    /// <summary>The hooks in the order <see cref="Run"/> takes them: by stage, then as added.</summary>
    public IReadOnlyList<(StartupStage Stage, string Name)> Order =>
        [.. hooks.Select(h => (h.Stage, h.Name)).OrderBy(h => h.Stage)];

    /// <summary>
    /// Adds every <see cref="StartupHookAttribute"/> method of the assembly, in a stable order. Trimming removes
    /// what nothing names, hooks among them, so a shipped build adds its hooks with <see cref="Add"/>; this
    /// finds them for checks that the two lists agree.
    /// </summary>
    [RequiresUnreferencedCode("Finds hooks by reflection over every type; trimming may have removed them.")]
    public void Discover(Assembly assembly)
    {
        var found = new List<(StartupStage, string, MethodInfo)>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = method.GetCustomAttribute<StartupHookAttribute>();
                if (attribute is null)
                {
                    continue;
                }

                if (method.GetParameters().Length != 0)
                {
                    throw new InvalidOperationException($"Start-up hook {type.FullName}.{method.Name} must take no parameters.");
                }

                found.Add((attribute.Stage, $"{type.FullName}.{method.Name}", method));
            }
        }

        foreach (var (stage, name, method) in found.OrderBy(f => f.Item2, StringComparer.Ordinal))
        {
            Add(stage, name, () => method.Invoke(null, null));
        }
    }

    /// <summary>Runs every hook not run yet, stage by stage, registration order within a stage.</summary>
    public void Run()
    {
        foreach (var stage in Enum.GetValues<StartupStage>())
        {
            foreach (var (hookStage, name, hook) in hooks.ToArray())
            {
                if (hookStage != stage || !ran.Add(name))
                {
                    continue;
                }

                try
                {
                    hook();
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Log.Exception(e.InnerException);
                }
                catch (Exception e)
                {
                    // One broken hook must not keep the later ones from running.
                    Log.Exception(e);
                }
            }
        }
    }
}
