/*
 * Compares short digests of generated meshes with the tab-separated lines of a text file, one mesh
 * source per theory case. Hashes gathers the meshes of a source, either straight from builder
 * methods or by running a scene and collecting what its mesh filters hold. The Hash overloads then
 * give each mesh a unique name and digest its buffers, and the test compares the resulting
 * dictionary with the one Expected reads. Scene sources must collect their meshes while the scene
 * is alive, because SceneMeshes searches whatever objects currently exist.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Kestrovane.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Presentation.UI;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Content;

/// <summary>
/// Every mesh the game generates, hashed buffer by buffer (positions, normals, tangents, colours, UVs, each
/// sub-mesh's indices, bounds), against the hashes in GeneratedMeshBuffers.txt. Reworking how meshes are built
/// must leave every one of them bit for bit as it was.
/// </summary>
public class GeneratedMeshBufferTests
{
    /// <summary>
    /// Looked up under Content in the test output directory, so the file has to be copied there by
    /// the build.
    /// </summary>
    private const string ExpectedFile = "GeneratedMeshBuffers.txt";

    /// <summary>
    /// Each label must match both an arm of Hashes and the first column of the expected file.
    /// </summary>
    [Theory]
    [InlineData("primitives")]
    [InlineData("models")]
    [InlineData("rocket")]
    [InlineData("flight")]
    [InlineData("cloud cards")]
    [InlineData("menu")]
    public void Generated_meshes_keep_their_vertex_and_index_buffers(string source)
    {
        var actual = Hashes(source);
        var expected = Expected(source);

        var report = new StringBuilder();
        foreach (var (name, hash) in expected)
        {
            if (!actual.TryGetValue(name, out var got))
            {
                report.AppendLine($"missing: {name}");
            }
            else if (got != hash)
            {
                report.AppendLine($"changed: {name}");
            }
        }

        // The loop above walks only the expected names, so a mesh without a line in the file needs
        // this second pass to be noticed.
        foreach (var name in actual.Keys.Where(name => !expected.ContainsKey(name)))
        {
            report.AppendLine($"new: {name}");
        }

        // The message lists the actual hashes as source, name and hash split by tabs, the layout
        // Expected parses, so after an intended change the lines can go straight into the file.
        Assert.True(report.Length == 0, report + "actual:\n" + string.Join('\n', actual.Select(p => $"{source}\t{p.Key}\t{p.Value}")));
        // With no meshes and no expected lines the report would be empty too; this keeps a source
        // that yields nothing from passing.
        Assert.NotEmpty(expected);
    }

    private static Dictionary<string, string> Hashes(string source) => source switch
    {
        "primitives" => Hash(Enum.GetValues<PrimitiveType>().Select(PrimitiveMeshFor)),
        "models" => Hash(
        [
            ObstacleModels.BuildWeatherBalloon(), ObstacleModels.BuildWeatherBalloon(far: true),
            ObstacleModels.BuildOrbitalDebris(), ObstacleModels.BuildOrbitalDebris(far: true),
            ObstacleModels.BuildSpentBooster(), ObstacleModels.BuildSpentBooster(far: true),
            PickupModels.BuildFuelPickup(), PickupModels.BuildShieldPickup(), PickupModels.BuildShieldVisual(),
            .. TemplateMeshes(World3DV1.ControlBuildingTemplate, World3DV1.ServiceTowerTemplate, World3DV1.FuelTanksTemplate),
        ]),
        "rocket" => Hash(
        [
            RocketVisualGeometry.CreateNoseCone(), RocketVisualGeometry.CreateFin(-1f, "Left Fin"), RocketVisualGeometry.CreateFin(1f, "Right Fin"),
            RocketVisualGeometry.CreateEngineBell(), RocketVisualGeometry.CreateSurfaceDetails(),
        ]),
        "flight" => FlightScene(),
        "cloud cards" => CloudCards(),
        "menu" => MenuScene(),
        _ => throw new ArgumentOutOfRangeException(nameof(source), source, null),
    };

    /// <summary>
    /// The "primitives" source passes in every PrimitiveType value, so a value added without an arm
    /// here fails that case by throwing.
    /// </summary>
    private static Mesh PrimitiveMeshFor(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => PrimitiveMeshes.Cube(),
        PrimitiveType.Sphere => PrimitiveMeshes.Sphere(),
        PrimitiveType.Capsule => PrimitiveMeshes.Capsule(),
        PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(),
        PrimitiveType.Quad => PrimitiveMeshes.Quad(),
        PrimitiveType.Plane => PrimitiveMeshes.Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static IEnumerable<Mesh> TemplateMeshes(params ObjectTemplate[] templates)
    {
        using var flight = new LaunchPrototypeSceneFlight();
        // ToArray makes the templates instantiate now. A lazy sequence would run only when Hash
        // enumerates it, after the flight has been disposed.
        return templates.Select(t => t.Instantiate().GetComponentInChildren<MeshFilter>()!.SharedMesh!).ToArray();
    }

    private static Dictionary<string, string> FlightScene()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.Frame();
        flight.Frame();
        // The return value is worked out before the using declaration disposes the flight, so the
        // scene's objects still exist during the search.
        return SceneMeshes();
    }

    // The older scenery's cloud cards, which the generated world takes over in the flight scene before they are made.
    private static Dictionary<string, string> CloudCards()
    {
        var host = new HeadlessHost();
        var rocket = new GameObject("Rocket");
        var backdrop = new GameObject("Atmosphere Backdrop");
        backdrop.AddComponent<MeshFilter>();
        var backdropRenderer = backdrop.AddComponent<MeshRenderer>();
        var atmosphere = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(a =>
        {
            a.target = rocket.Transform;
            a.atmosphereRenderer = backdropRenderer;
        });
        new GameObject("Terrestrial Environment").AddComponent<TerrestrialEnvironmentVisuals>(v =>
        {
            v.altitudeTarget = rocket.Transform;
            v.visualAltitudeSource = atmosphere;
            v.atmosphereRenderer = backdropRenderer;
            v.cloudMaterial = new Material(Shader.UnlitTransparentName);
            // One texture fills all six slots; Hash reads geometry only, so the pixels never enter
            // a digest.
            v.cloudNearTextureOne = v.cloudNearTextureTwo = v.cloudMidTextureOne = v.cloudMidTextureTwo =
                v.cloudFarTextureOne = v.cloudFarTextureTwo = new Texture2D(2, 2, "card");
        });
        host.RunFrame();
        return SceneMeshes();
    }

    private static Dictionary<string, string> MenuScene()
    {
        using var menu = new MenuWorld(GameScenes.MainMenu);
        menu.World.Host.RunFrame();
        menu.World.Host.RunFrame();
        return SceneMeshes();
    }

    // Every distinct mesh a filter or a far mesh holds, in scene order.
    private static Dictionary<string, string> SceneMeshes()
    {
        var meshes = new List<Mesh>();
        foreach (var filter in GameObject.FindObjectsByType<MeshFilter>(includeInactive: true))
        {
            Add(filter.SharedMesh);
            // A filter without a renderer, or a renderer without a far mesh, gives null here,
            // which Add ignores.
            Add(filter.GetComponent<MeshRenderer>()?.FarMesh);
        }

        return Hash(meshes);

        void Add(Mesh? mesh)
        {
            // A mesh shared by several filters is kept once, at its first place. Otherwise it
            // would return from Hash under a second, numbered name.
            if (mesh is not null && !meshes.Contains(mesh))
            {
                meshes.Add(mesh);
            }
        }
    }

    /// <summary>
    /// Names must be unique keys, so repeats are numbered in the order they arrive: three meshes
    /// called "Rock" become "Rock", "Rock #2" and "Rock #3". The order of the input is therefore
    /// part of the result, and swapping two different meshes of one name shows up as two changes.
    /// </summary>
    private static Dictionary<string, string> Hash(IEnumerable<Mesh> meshes)
    {
        var result = new Dictionary<string, string>();
        foreach (var mesh in meshes)
        {
            var name = mesh.Name;
            for (var k = 2; result.ContainsKey(name); k++)
            {
                name = $"{mesh.Name} #{k}";
            }

            result[name] = Hash(mesh);
        }

        return result;
    }

    /// <summary>
    /// Feeds the buffers to SHA-256 in a fixed order and keeps the first 16 hex digits, that is 8
    /// of the 32 bytes. Changing the order, a label or the length kept alters every hash in the
    /// expected file.
    /// </summary>
    private static string Hash(Mesh mesh)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Append(sha, "positions", mesh.Vertices);
        Append(sha, "normals", mesh.Normals);
        Append(sha, "tangents", mesh.Tangents);
        Append(sha, "colors", mesh.Colors);
        Append(sha, "uv", mesh.Uv);
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            Append(sha, "sub-mesh", mesh.GetTriangles(i));
        }

        Append(sha, "bounds", [mesh.Bounds.Center, mesh.Bounds.Extents]);
        return Convert.ToHexString(sha.GetHashAndReset())[..16];
    }

    /// <summary>
    /// The label and element count go in before the raw bytes, for example "positions:24:", so data
    /// moving from the end of one buffer to the start of the next still changes the digest. Raw
    /// bytes make the comparison exact: 0 and -0 count as different.
    /// </summary>
    private static void Append<T>(IncrementalHash sha, string label, T[] values) where T : struct
    {
        sha.AppendData(Encoding.ASCII.GetBytes($"{label}:{values.Length}:"));
        sha.AppendData(MemoryMarshal.AsBytes(values.AsSpan()));
    }

    /// <summary>
    /// Keeps the lines of one source. A line without exactly three tab-separated fields is skipped,
    /// and if a name occurs twice the later line wins.
    /// </summary>
    private static Dictionary<string, string> Expected(string source)
    {
        var result = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Content", ExpectedFile)))
        {
            var parts = line.Split('\t');
            if (parts.Length == 3 && parts[0] == source)
            {
                result[parts[1]] = parts[2];
            }
        }

        return result;
    }
}
