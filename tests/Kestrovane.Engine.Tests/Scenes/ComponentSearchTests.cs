/*
 * Covers component and object lookup on an object itself, up its parents, down its children and
 * across the scene. The constructor builds a fresh chain of root, middle and leaf for each test,
 * with a Marker at both ends and an Other in the middle, so results show both which match is found
 * and in what order. Most tests then deactivate or destroy something and search again, with and
 * without inactive objects.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class ComponentSearchTests
{
    private sealed class Marker : Behaviour
    {
    }

    private sealed class Other : Behaviour
    {
    }

    /// <summary>
    /// The chain is root, then middle, then leaf. Deactivating middle therefore hides leaf as well,
    /// while root stays active.
    /// </summary>
    private readonly GameObject root;
    private readonly GameObject middle;
    private readonly GameObject leaf;
    private readonly Marker onRoot;
    private readonly Marker onLeaf;

    public ComponentSearchTests()
    {
        _ = new HeadlessHost();
        root = new GameObject("root");
        middle = new GameObject("middle", root.Transform);
        leaf = new GameObject("leaf", middle.Transform);
        onRoot = root.AddComponent<Marker>();
        onLeaf = leaf.AddComponent<Marker>();
        middle.AddComponent<Other>();
    }

    [Fact]
    public void FindsOnSelf()
    {
        Assert.Same(onLeaf, leaf.GetComponent<Marker>());
        // The search accepts a base type, so asking for Behaviour returns the Marker.
        Assert.Same(onLeaf, leaf.GetComponent<Behaviour>());
        Assert.Same(leaf.Transform, leaf.GetComponent<Transform>());
        Assert.Null(leaf.GetComponent<Other>());
        Assert.True(onLeaf.TryGetComponent<Marker>(out var found));
        Assert.Same(onLeaf, found);
        Assert.False(onLeaf.TryGetComponent<Other>(out _));
    }

    [Fact]
    public void FindsInParentsNearestFirst()
    {
        // The search starts at the object itself: leaf returns its own Marker and not the one on
        // root.
        Assert.Same(onLeaf, leaf.GetComponentInParent<Marker>());
        Assert.Same(onRoot, middle.GetComponentInParent<Marker>());
        Assert.NotNull(leaf.GetComponentInParent<Other>());

        middle.SetActive(false);
        // With middle off, leaf is inactive through its parent, so its own Marker is skipped and
        // the first active match is on root.
        Assert.Same(onRoot, leaf.GetComponentInParent<Marker>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Null(leaf.GetComponentInParent<Other>());
        Assert.NotNull(leaf.GetComponentInParent<Other>(includeInactive: true));
    }

    [Fact]
    public void FindsInChildrenOnlyWhenActiveUnlessAsked()
    {
        Assert.Same(onRoot, root.GetComponentInChildren<Marker>());
        Assert.Same(onLeaf, middle.GetComponentInChildren<Marker>());
        Assert.Equal([onRoot, onLeaf], root.GetComponentsInChildren<Marker>());

        middle.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Other>());
        // The Marker on leaf drops out although only middle was switched off, since activity is
        // judged through the hierarchy.
        Assert.Equal([onRoot], root.GetComponentsInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Other>(includeInactive: true));
        Assert.Equal([onRoot, onLeaf], root.GetComponentsInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void FindsInTheSceneInCreationOrder()
    {
        Assert.Same(onRoot, GameObject.FindFirstObjectByType<Marker>());
        Assert.Equal([onRoot, onLeaf], GameObject.FindObjectsByType<Marker>());
        Assert.Same(leaf, GameObject.Find("leaf"));

        // Switching off root hides the whole chain, so both the type search and the name search
        // come back null.
        root.SetActive(false);
        Assert.Null(GameObject.FindFirstObjectByType<Marker>());
        Assert.Null(GameObject.Find("leaf"));
        Assert.Same(onRoot, GameObject.FindFirstObjectByType<Marker>(includeInactive: true));
        Assert.Equal(2, GameObject.FindObjectsByType<Marker>(includeInactive: true).Length);
    }

    [Fact]
    public void DestroyedComponentsAreNotFound()
    {
        // Root still exists after this; only its Marker is gone, so the scene search moves on to
        // the next one in creation order.
        EngineObject.DestroyImmediate(onRoot);

        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(onLeaf, GameObject.FindFirstObjectByType<Marker>());
    }
}
