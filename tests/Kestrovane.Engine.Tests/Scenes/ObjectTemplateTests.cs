/*
 * Tests object templates, which pair a name with a delegate that builds an object tree under a
 * given root. The shared template makes a configured component on the root and a Part on a child.
 * The tests check that Awake runs only after the whole tree is built, and that instances land
 * correctly in world space or under a parent.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class ObjectTemplateTests
{
    private sealed class Part : Behaviour
    {
    }

    private sealed class Configured : Behaviour
    {
        public float Fuel { get; set; }

        public float FuelAtAwake { get; private set; }

        public Part? PartAtAwake { get; private set; }

        /// <summary>
        /// Copies what is visible at this moment, because the live properties alone could not tell
        /// whether they were set before or after Awake.
        /// </summary>
        protected override void Awake()
        {
            FuelAtAwake = Fuel;
            PartAtAwake = GetComponentInChildren<Part>();
        }
    }

    private static readonly ObjectTemplate template = new("Fuel Can", root =>
    {
        root.AddComponent<Configured>(c => c.Fuel = 42f);
        // The Part is added after Configured, so Configured finds it in Awake only if Awake is
        // held back until this delegate has returned.
        new GameObject("Visual", root.Transform).AddComponent<Part>();
    });

    [Fact]
    public void AwakeSeesConfiguredFieldsAndTheWholeTree()
    {
        _ = new HeadlessHost();

        var instance = template.Instantiate();

        var configured = instance.GetComponent<Configured>()!;
        Assert.Equal("Fuel Can", instance.Name);
        Assert.Equal(42f, configured.FuelAtAwake);
        Assert.NotNull(configured.PartAtAwake);
    }

    [Fact]
    public void InstantiatePlacesInWorldOrUnderAParent()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("pool").Transform;
        parent.Position = new Vector3(0f, 100f, 0f);
        var rotation = Rotations.Euler(0f, 90f, 0f);

        // Position and rotation are world values even with a parent: with the parent at height
        // 100, the instance must end up at a local Y of -98 to stand at world Y 2.
        var placed = template.Instantiate(new Vector3(1f, 2f, 3f), rotation, parent);
        // With only a parent given, the instance sits at the parent's origin: local zero, which is
        // world (0, 100, 0).
        var local = template.Instantiate(parent);

        Assert.Same(parent, placed.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), placed.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(rotation, placed.Transform.Rotation) < 0.01f);
        Assert.Same(parent, local.Transform.Parent);
        Assert.Equal(Vector3.Zero, local.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 100f, 0f), local.Transform.Position);
    }
}
