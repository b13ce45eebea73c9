using System.Numerics;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// A recipe for an object tree, registered in code under a resource path. Instantiating runs the recipe
/// with creation hooks held back until the whole tree is built, so components see their configured
/// fields in <see cref="Component.Awake"/>.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(position, rotation, parent, worldSpace: true);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        using var construction = EngineRuntime.Current.BeginConstruction();
        var root = new GameObject(Name, parent);
        if (worldSpace)
        {
            root.Transform.SetPositionAndRotation(position, rotation);
        }

        build(root);
        return root;
    }
}
