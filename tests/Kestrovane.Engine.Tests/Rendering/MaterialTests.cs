/*
 * Checks material properties, per-renderer overrides and global shader values. A property can be
 * addressed by name or by the integer id that Shader assigns to it, and both must reach the same
 * value. Much of the rest concerns ownership: copying a material, setting a property block and
 * reading a renderer's Material each have to yield data that later edits elsewhere do not change.
 * The constructor creates a fresh host for each test.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests() => _ = new HeadlessHost();

    [Fact]
    public void NamesAndIdsAddressTheSameProperty()
    {
        var id = Shader.PropertyToId("_StageVisibility");
        Assert.Equal(id, Shader.PropertyToId("_StageVisibility"));
        Assert.NotEqual(id, Shader.PropertyToId("_CullStart"));
        Assert.Equal("_StageVisibility", Shader.PropertyName(id));

        var material = new Material(Shader.LitName);
        // Written by id and read by name below, while the colour and vector go the other way, so
        // both directions are covered.
        material.SetFloat(id, 0.25f);
        material.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));

        Assert.Equal(0.25f, material.GetFloat("_StageVisibility"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), material.GetColor(Shader.PropertyToId("_Tint")));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector(Shader.PropertyToId("_Offset")));
        Assert.True(material.HasProperty("_Tint"));
        Assert.False(material.HasProperty("_Missing"));
        // Reading a property that was never set gives zero and does not throw.
        Assert.Equal(0f, material.GetFloat("_Missing"));
    }

    [Fact]
    public void CopiesAreIndependent()
    {
        var original = new Material(Shader.UnlitTransparentName) { Color = Color.Red };
        original.SetFloat("_Fade", 1f);

        var copy = new Material(original);
        copy.SetFloat("_Fade", 0.5f);
        copy.Color = Color.Blue;

        Assert.Equal(1f, original.GetFloat("_Fade"));
        Assert.Equal(Color.Red, original.Color);
        Assert.Equal(0.5f, copy.GetFloat("_Fade"));
        // Property values are copied, but the shader is the same object in both materials.
        Assert.Same(original.Shader, copy.Shader);
        Assert.True(copy.IsTransparent);
    }

    [Fact]
    public void RenderQueueFollowsTheShaderUntilSet()
    {
        var material = new Material(Shader.LitName);
        Assert.False(material.IsTransparent);
        // Setting the queue alone makes the material count as transparent, although its shader is
        // unchanged.
        material.RenderQueue = Material.TransparentQueue;
        Assert.True(material.IsTransparent);
    }

    [Fact]
    public void RendererOverridesAreSparseCopiesAndClearable()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Fade", 0.3f);

        renderer.SetPropertyBlock(block);
        // The renderer took a copy when the block was set, so this edit must not reach it and the
        // value read back stays 0.3.
        block.SetFloat("_Fade", 0.9f);

        var read = new MaterialPropertyBlock();
        // Put there so that the read has something to clear: GetPropertyBlock replaces the
        // contents of the target block and does not merge into them.
        read.SetColor("_Stale", Color.Red);
        renderer.GetPropertyBlock(read);
        Assert.Equal(0.3f, read.GetFloat("_Fade"));
        Assert.False(read.HasProperty("_Stale"));
        Assert.False(read.HasProperty("_Color"));

        // Null removes the override, and the next read empties the target block too.
        renderer.SetPropertyBlock(null);
        renderer.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void RendererMaterialIsAPrivateCopyOfTheSharedOne()
    {
        var shared = new Material(Shader.LitName);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy and puts it in place of the shared
        // one, so the green stays off the shared material and off b. Later reads return that same
        // copy.
        a.Material!.Color = Color.Green;

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
    }

    [Fact]
    public void GlobalVectorsReadBackByNameAndId()
    {
        Shader.SetGlobalVector("_KVNCloudWake", new Vector4(1f, 2f, 3f, 4f));

        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), Shader.GetGlobalVector(Shader.PropertyToId("_KVNCloudWake")));
        // A global that was never set reads as the zero vector.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_NeverSet"));
    }
}
