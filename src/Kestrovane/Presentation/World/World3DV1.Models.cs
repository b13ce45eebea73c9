/*
 * Builds three launch-site models, each as one mesh in local space, standing at about y = 0. When
 * a template first needs its mesh, Model passes lists from NewLists to the matching Build method,
 * which appends boxes, branches and lobes, and then turns the lists into a mesh. Attach hangs that
 * mesh on a new child of the templated object. Heights in the Build methods are chained by hand,
 * so changing one part usually means moving those above it.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

// The three launch-area models, built from the same primitives as the dressing. Each template draws one
// vertex-coloured mesh, made once per process (whichever runtime asks first) and shared by every instance;
// nothing edits or destroys them.
public sealed partial class World3DV1
{
    /// <summary>
    /// Lazy delays the build until a template callback reads Value, so setting up the templates
    /// builds no geometry. It also caches an exception from the factory, so a failed build is
    /// rethrown on later reads, not retried.
    /// </summary>
    private static readonly Lazy<Mesh> controlBuildingMesh = new(() => Model("Control building", BuildControlBuilding));
    private static readonly Lazy<Mesh> serviceTowerMesh = new(() => Model("Service tower", BuildServiceTower));
    private static readonly Lazy<Mesh> fuelTanksMesh = new(() => Model("Fuel storage", BuildFuelTanks));

    /// <summary>A low two-storey control building with a window band and a roof unit.</summary>
    public static ObjectTemplate ControlBuildingTemplate { get; } = new("Control building", o => Attach(o, controlBuildingMesh.Value));

    /// <summary>A lattice service tower with platforms and a warning-striped top.</summary>
    public static ObjectTemplate ServiceTowerTemplate { get; } = new("Service tower", o => Attach(o, serviceTowerMesh.Value));

    /// <summary>Two horizontal fuel tanks on saddles with a connecting pipe.</summary>
    public static ObjectTemplate FuelTanksTemplate { get; } = new("Fuel storage", o => Attach(o, fuelTanksMesh.Value));

    /// <summary>
    /// Puts the mesh on a child, leaving the target's own components alone. No material is set
    /// here.
    /// </summary>
    private static void Attach(GameObject target, Mesh mesh)
    {
        var part = new GameObject("Model", target.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The callback must keep positions and colours in step, one colour per vertex, and its
    /// triangle indices must point into the same vertex list.
    /// </summary>
    private static Mesh Model(string name, Action<List<Vector3>, List<int>, List<Color>> build)
    {
        var (vertices, triangles, colors) = NewLists();
        build(vertices, triangles, colors);
        var mesh = new Mesh(name) { HideFlags = HideFlags.HideAndDontSave };
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        // Normals derive from the triangles and bounds from the vertices, so both calls come after
        // the setters.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void BuildControlBuilding(List<Vector3> v, List<int> t, List<Color> c)
    {
        var wall = new Color(0.86f, 0.84f, 0.78f, 1f);
        var glass = new Color(0.16f, 0.27f, 0.38f, 1f);
        var trim = new Color(0.3f, 0.32f, 0.34f, 1f);
        // Read as half extents, the sizes stack without gaps: plinth 0 to 0.3, main block 0.3 to
        // 3.5, upper block 3.5 to 4.7.
        AddUtilityBox(v, t, c, new Vector3(0f, 0.15f, 0f), new Vector3(5.3f, 0.15f, 3.3f), trim);
        AddUtilityBox(v, t, c, new Vector3(0f, 1.9f, 0f), new Vector3(5f, 1.6f, 3f), wall);
        AddUtilityBox(v, t, c, new Vector3(-1.2f, 4.1f, 0f), new Vector3(3.2f, 0.6f, 2.4f), wall);
        for (var storey = 0; storey < 2; storey++)
        {
            var y = 1.2f + 1.35f * storey;
            // Centred at 3.02 with half depth 0.04, the glass reaches 3.06, just proud of the wall
            // face at 3, so the two surfaces do not coincide.
            AddUtilityBox(v, t, c, new Vector3(0f, y, -3.02f), new Vector3(4.4f, 0.38f, 0.04f), glass);
            AddUtilityBox(v, t, c, new Vector3(0f, y, 3.02f), new Vector3(4.4f, 0.38f, 0.04f), glass);
        }

        AddUtilityBox(v, t, c, new Vector3(-1.2f, 4.15f, -2.42f), new Vector3(2.8f, 0.3f, 0.04f), glass);
        AddUtilityBox(v, t, c, new Vector3(0f, 3.55f, 0f), new Vector3(5.1f, 0.06f, 3.1f), trim);
        // Spans x 2.1 to 3.9, clear of the upper block, which ends at x = 2.
        AddUtilityBox(v, t, c, new Vector3(3f, 3.9f, 1f), new Vector3(0.9f, 0.35f, 0.7f), trim);
        // The mast starts at 4.7, the roof of the upper block.
        AddBranch(v, t, c, new Vector3(-3.6f, 4.7f, 1f), new Vector3(-3.6f, 7.2f, 1f), 0.06f, 0.03f, trim);
        AddLobe(v, t, c, new Vector3(-3.6f, 7.25f, 1f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.95f, 0.25f, 0.12f, 1f), 0, 6, 3);
    }

    private static void BuildServiceTower(List<Vector3> v, List<int> t, List<Color> c)
    {
        var steel = new Color(0.42f, 0.45f, 0.5f, 1f);
        var red = new Color(0.86f, 0.22f, 0.12f, 1f);
        var white = new Color(0.92f, 0.92f, 0.9f, 1f);
        const float half = 1.4f, top = 16f;
        ReadOnlySpan<Vector2> legs = [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];
        for (var i = 0; i < 4; i++)
        {
            var a = legs[i];
            // The modulo joins the last leg back to the first, closing the fourth side.
            var b = legs[(i + 1) % 4];
            AddBranch(v, t, c, new Vector3(a.X, 0f, a.Y), new Vector3(a.X, top, a.Y), 0.16f, 0.12f, steel);
            // Eight levels of 2 units reach exactly top = 16; changing top means changing this
            // count too. Each level adds one diagonal and one horizontal brace per side.
            for (var level = 0; level < 8; level++)
            {
                float y0 = 2f * level, y1 = y0 + 2f;
                AddBranch(v, t, c, new Vector3(a.X, y0, a.Y), new Vector3(b.X, y1, b.Y), 0.05f, 0.05f, steel);
                AddBranch(v, t, c, new Vector3(a.X, y1, a.Y), new Vector3(b.X, y1, b.Y), 0.05f, 0.05f, steel);
            }
        }

        AddUtilityBox(v, t, c, new Vector3(0f, 0.2f, 0f), new Vector3(2.2f, 0.2f, 2.2f), new Color(0.55f, 0.55f, 0.52f, 1f));
        for (var deck = 1; deck <= 3; deck++)
        {
            AddUtilityBox(v, t, c, new Vector3(0f, 4.5f * deck, 0f), new Vector3(1.9f, 0.08f, 1.9f), steel);
        }

        for (var band = 0; band < 4; band++)
        {
            // Bands are 0.7 tall and touch: band 0 covers 16 to 16.7 and band 3 ends at 18.8,
            // which is top + 2.8, where the mast begins.
            AddUtilityBox(v, t, c, new Vector3(0f, top + 0.35f + 0.7f * band, 0f), new Vector3(1.5f, 0.35f, 1.5f), band % 2 == 0 ? red : white);
        }

        // The arm runs from x = -4.2 to -1.4, ending at the line of the legs.
        AddUtilityBox(v, t, c, new Vector3(-2.8f, 13.6f, 0f), new Vector3(1.4f, 0.12f, 0.3f), steel);
        AddBranch(v, t, c, new Vector3(0f, top + 2.8f, 0f), new Vector3(0f, top + 4.4f, 0f), 0.06f, 0.03f, steel);
        AddLobe(v, t, c, new Vector3(0f, top + 4.45f, 0f), new Vector3(0.15f, 0.15f, 0.15f), red, 1, 6, 3);
    }

    private static void BuildFuelTanks(List<Vector3> v, List<int> t, List<Color> c)
    {
        var tank = new Color(0.9f, 0.9f, 0.88f, 1f);
        var saddle = new Color(0.36f, 0.38f, 0.4f, 1f);
        var stripe = new Color(0.2f, 0.42f, 0.72f, 1f);
        AddUtilityBox(v, t, c, new Vector3(0f, 0.1f, 0f), new Vector3(3.2f, 0.1f, 4.6f), new Color(0.55f, 0.55f, 0.52f, 1f));
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -1.4f : 1.4f;
            AddLobe(v, t, c, new Vector3(x, 1.6f, 0f), new Vector3(1.05f, 1.05f, 4f), tank, 0, 16, 10);
            // Slightly wider than the tank (1.08 against 1.05), so the stripe shows at its sides.
            AddUtilityBox(v, t, c, new Vector3(x, 1.6f, 0f), new Vector3(1.08f, 0.25f, 0.06f), stripe);
            foreach (var z in (ReadOnlySpan<float>)[-2.2f, 2.2f])
            {
                // Saddles span y 0.1 to 1, sinking into both the pad and the tank, whose lowest
                // point is 0.55.
                AddUtilityBox(v, t, c, new Vector3(x, 0.55f, z), new Vector3(0.8f, 0.45f, 0.22f), saddle);
            }
        }

        AddBranch(v, t, c, new Vector3(-1.4f, 2.75f, 3f), new Vector3(1.4f, 2.75f, 3f), 0.12f, 0.12f, saddle);
        // Drops from the middle of the cross pipe to y = 0.2, the top of the pad.
        AddBranch(v, t, c, new Vector3(0f, 2.75f, 3f), new Vector3(0f, 0.2f, 4.4f), 0.12f, 0.12f, saddle);
    }
}
