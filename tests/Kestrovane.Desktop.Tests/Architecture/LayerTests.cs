/*
 * Loads the compiled assemblies into one ArchUnitNET model and checks dependency rules on it: the
 * order of the game's layers, the engine's independence, and where Raylib and Jitter may be used.
 * The layer theory gets a row index from GameLayerRows, forbids the rows before it in GameLayers,
 * and turns both sets of names into regular expressions through Pattern. The tests share the
 * lazily built model, so the assemblies are read once.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Kestrovane.App;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Scenes;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Kestrovane.Desktop.Tests.Architecture;

/// <summary>Who may use whom, read from the compiled assemblies: the build alone would not stop a reach upward.</summary>
public class LayerTests
{
    /// <summary>
    /// The game's namespaces from top to bottom: a row may use its own row and the rows below it, never one
    /// above. A name ending in ".*" takes the namespaces below it too; a bare name is that namespace alone.
    /// </summary>
    public static readonly string[][] GameLayers =
    [
        ["Kestrovane.Scenes.*", "Kestrovane.Content.*", "Kestrovane.Performance.*"],
        ["Kestrovane.Presentation", "Kestrovane.Presentation.Ghost"],
        ["Kestrovane.Presentation.UI.*"],
        ["Kestrovane.Audio.*"],
        ["Kestrovane.Gameplay.*"],
        ["Kestrovane.Progression.*"],
    ];

    private static readonly Assembly Engine = typeof(EngineRuntime).Assembly;
    private static readonly Assembly Game = typeof(GameScenes).Assembly;
    private static readonly Assembly Desktop = typeof(SceneRenderPass).Assembly;
    private static readonly Assembly Host = typeof(AppOptions).Assembly;

    /// <summary>
    /// Raylib and Jitter2 are loaded beside the project's own assemblies because two rules name
    /// their types as forbidden targets.
    /// </summary>
    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Code = new(() => new ArchLoader()
        .LoadAssemblies(Engine, Game, Desktop, Host, typeof(Raylib_cs.Raylib).Assembly, typeof(Jitter2.World).Assembly)
        .Build());

    public static TheoryData<int> GameLayerRows()
    {
        var rows = new TheoryData<int>();
        // Starts at 1 because row 0 has nothing above it to forbid; the six rows of GameLayers
        // yield 1 to 5.
        for (var row = 1; row < GameLayers.Length; row++)
        {
            rows.Add(row);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(GameLayerRows))]
    public void A_layer_of_the_game_uses_nothing_above_it(int row)
    {
        var above = GameLayers.Take(row).SelectMany(names => names).ToArray();
        Types().That().ResideInNamespaceMatching(Pattern(GameLayers[row]))
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(Pattern(above)))
            .Because("a layer of the game uses only the layers below it")
            .Check(Code.Value);
    }

    [Fact]
    public void The_engine_uses_nothing_of_the_game_the_window_or_the_app() =>
        Types().That().ResideInAssembly(Engine)
            .Should().NotDependOnAny(Types().That().ResideInAssembly(Game, Desktop, Host))
            .Check(Code.Value);

    [Fact]
    public void Only_the_desktop_layer_uses_raylib() =>
        Types().That().ResideInAssembly(Engine, Game, Host)
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(Pattern(["Raylib_cs.*"])))
            .Check(Code.Value);

    [Fact]
    public void Only_the_engines_physics_uses_jitter() =>
        Types().That().ResideInAssembly(Engine, Game, Desktop, Host)
            .And().DoNotResideInNamespaceMatching(Pattern(["Kestrovane.Engine.Physics.*"]))
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(Pattern(["Jitter2.*"])))
            .Check(Code.Value);

    /// <summary>
    /// Anchored at both ends, so the bare "Kestrovane.Presentation" does not match
    /// Kestrovane.Presentation.UI, which has its own row. A name ending in ".*" loses those two
    /// characters and gains an optional tail: "Jitter2.*" becomes ^(Jitter2(\..+)?)$, which matches
    /// Jitter2 and Jitter2.X but not Jitter20.
    /// </summary>
    private static string Pattern(IEnumerable<string> names) =>
        "^(" + string.Join("|", names.Select(name => name.EndsWith(".*", StringComparison.Ordinal)
            ? Regex.Escape(name[..^2]) + @"(\..+)?"
            : Regex.Escape(name))) + ")$";
}
