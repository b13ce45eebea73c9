using System.Numerics;
using System.Security.Cryptography;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

/// <summary>
/// SHA-256 over the exact bits of what the generated world builds and sets: every mesh buffer, and per object
/// under the root its pose, renderer settings, material and property block. Two worlds with the same digest
/// draw the same.
/// </summary>
internal sealed class GeneratedWorldFingerprint : IDisposable
{
    // Every property the world writes on its materials, blocks and sky.
    private static readonly int[] PropertyIds = [.. new[]
    {
        "_StageVisibility", "_FormationLighting", "_DistantProjection", "_CullStart", "_CullEnd", "_CullViewDepth",
        "_Detail", "_Tint", "_SkyTint", "_AtmosphereThickness", "_GroundColor", "_SpaceBlend", "_StarsVisibility",
    }.Select(Shader.PropertyToId)];

    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly MaterialPropertyBlock block = new();

    /// <summary>The digest of the world's meshes, in creation order, and of the model meshes under its root.</summary>
    public static string Geometry(World3DV1 world)
    {
        using var print = new GeneratedWorldFingerprint();
        foreach (var mesh in world.Meshes)
        {
            print.Add(mesh);
        }

        foreach (var filter in world.Root!.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (!world.Meshes.Contains(filter.SharedMesh!))
            {
                print.Add(filter.SharedMesh!);
            }
        }

        return print.Digest();
    }

    /// <summary>The digest of the scene state one frame leaves: objects, renderers, materials, blocks, the sky and the lighting.</summary>
    public static string State(World3DV1 world, Light sun)
    {
        using var print = new GeneratedWorldFingerprint();
        foreach (var transform in world.Root!.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            print.Add(transform);
        }

        print.Add(world.RuntimeSky);
        var lighting = RenderSettings.Capture();
        print.Write(lighting).Write(ReferenceEquals(lighting.Skybox, world.RuntimeSky));
        print.Write(sun.Color).Write(sun.Intensity).Write(sun.Transform.Rotation);
        print.Write(world.CloudWakePosition);
        return print.Digest();
    }

    public void Dispose() => hash.Dispose();

    // 64 bits of it: plenty to tell two worlds apart, short enough to read in a failed assertion.
    private string Digest() => Convert.ToHexString(hash.GetHashAndReset(), 0, 8);

    private void Add(Mesh mesh)
    {
        Write(mesh.Name).Write(mesh.VertexCount);
        foreach (var v in mesh.Vertices)
        {
            Write(v);
        }

        foreach (var n in mesh.Normals)
        {
            Write(n);
        }

        foreach (var c in mesh.Colors)
        {
            Write(c);
        }

        foreach (var uv in mesh.Uv)
        {
            Write(uv);
        }

        Write(mesh.SubMeshCount);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var index in mesh.GetTriangles(s))
            {
                Write(index);
            }
        }

        Write(mesh.Bounds.Center).Write(mesh.Bounds.Extents);
    }

    private void Add(Transform transform)
    {
        Write(transform.GameObject.Name).Write(transform.GameObject.ActiveSelf);
        Write(transform.LocalPosition).Write(transform.LocalRotation).Write(transform.LocalScale);
        if (transform.GetComponent<MeshFilter>() is { } filter)
        {
            Write(filter.SharedMesh?.Name ?? "");
        }

        if (transform.GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }

        Write(renderer.Enabled).Write((int)renderer.ShadowCasting).Write(renderer.ReceiveShadows).Write(renderer.SortingOrder);
        Write(renderer.HasBoundsOverride).Write(renderer.Bounds.Center).Write(renderer.Bounds.Extents);
        Add(renderer.SharedMaterial);
        block.Clear();
        renderer.GetPropertyBlock(block);
        foreach (var id in PropertyIds)
        {
            Write(block.HasProperty(id)).Write(block.GetVector(id));
        }
    }

    private void Add(Material? material)
    {
        Write(material is null);
        if (material is null)
        {
            return;
        }

        Write(material.Name).Write(material.Shader.Name).Write(material.RenderQueue);
        foreach (var id in PropertyIds)
        {
            Write(material.HasProperty(id)).Write(material.GetVector(id));
        }
    }

    private GeneratedWorldFingerprint Write(RenderSettingsSnapshot l) =>
        Write(l.Fog).Write(l.FogColor).Write((int)l.FogMode).Write(l.FogDensity).Write(l.FogStartDistance).Write(l.FogEndDistance)
            .Write((int)l.AmbientMode).Write(l.AmbientSkyColor).Write(l.AmbientEquatorColor).Write(l.AmbientGroundColor).Write(l.AmbientIntensity);

    private GeneratedWorldFingerprint Write(string text) => Write(System.Text.Encoding.UTF8.GetBytes(text + "\0"));

    private GeneratedWorldFingerprint Write(bool value) => Write(value ? 1 : 0);

    private GeneratedWorldFingerprint Write(int value) => Write(BitConverter.GetBytes(value));

    private GeneratedWorldFingerprint Write(float value) => Write(BitConverter.GetBytes(value));

    private GeneratedWorldFingerprint Write(Vector2 value) => Write(value.X).Write(value.Y);

    private GeneratedWorldFingerprint Write(Vector3 value) => Write(value.X).Write(value.Y).Write(value.Z);

    private GeneratedWorldFingerprint Write(Vector4 value) => Write(value.X).Write(value.Y).Write(value.Z).Write(value.W);

    private GeneratedWorldFingerprint Write(Quaternion value) => Write(value.X).Write(value.Y).Write(value.Z).Write(value.W);

    private GeneratedWorldFingerprint Write(Color value) => Write(value.R).Write(value.G).Write(value.B).Write(value.A);

    private GeneratedWorldFingerprint Write(byte[] bytes)
    {
        hash.AppendData(bytes);
        return this;
    }
}
