using System.Numerics;
using Kestrovane.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Kestrovane.Engine.Rendering.Shader;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// One compiled program and the raylib material that draws with it. Engine properties reach uniforms of
/// the same name: floats as float, colours and vectors as vec4, "_MainTex" as texture0, and every other
/// texture property as the sampler of its own name ("_TextureA", "_TextureB", "_BaseMap", …), each given a
/// texture unit of its own the first time the program sees it.
/// </summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly Dictionary<int, int> locations = [];
    private readonly Dictionary<string, int> namedLocations = new(StringComparer.Ordinal);
    private readonly Dictionary<int, MaterialPropertyKind> uploadedByMaterial = [];
    private readonly List<KeyValuePair<int, MaterialPropertyKind>> toReset = [];
    // Raylib binds its maps to units by index and treats 7, 8 and 9 as cube maps: named samplers use the rest.
    private static readonly int[] SamplerUnits = [1, 2, 3, 4, 5, 6, 10, 11];

    private readonly Dictionary<int, int> samplerUnits = [];
    private readonly int hasMainTexId = Shader.PropertyToId("_HasMainTex");
    private RlMaterial material;
    private Engine.Rendering.Material? boundMaterial;
    private int boundVersion = -1;
    private bool overridesApplied;

    public GpuProgram(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        Program = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Program;
    }

    public string Name { get; }

    public RlShader Program { get; }

    public bool IsValid => Program.Id != 0 && Program.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The uniform's location, looked up once per name (the scene's uniforms are set every camera).</summary>
    public int Location(string name)
    {
        if (!namedLocations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(Program, name);
            namedLocations[name] = location;
        }

        return location;
    }

    public void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Program, location, value, ShaderUniformDataType.Float);
        }
    }

    public void SetInt(int location, int value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Program, location, value, ShaderUniformDataType.Int);
        }
    }

    public void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Program, location, value, ShaderUniformDataType.Vec3);
        }
    }

    public void SetVector4(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Program, location, value, ShaderUniformDataType.Vec4);
        }
    }

    public void SetVector4Array(int location, Span<Vector4> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            Raylib.SetShaderValueV(Program, location, values, ShaderUniformDataType.Vec4, values.Length);
        }
    }

    public void SetVector3Array(int location, Span<Vector3> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            Raylib.SetShaderValueV(Program, location, values, ShaderUniformDataType.Vec3, values.Length);
        }
    }

    /// <summary>Global shader vectors whose names this program declares.</summary>
    public void ApplyGlobals()
    {
        var globals = Shader.EnumerateGlobals();
        while (globals.MoveNext())
        {
            SetVector4(LocationOf(globals.Current.Key), globals.Current.Value);
        }
    }

    /// <summary>Forgets what was bound, so the next draw uploads its material in full (a new camera or frame).</summary>
    public void Invalidate()
    {
        boundMaterial = null;
        boundVersion = -1;
    }

    /// <summary>Makes the uniforms hold <paramref name="source"/>'s values with <paramref name="overrides"/> on top, uploading only what changed.</summary>
    public void Bind(Engine.Rendering.Material source, MaterialPropertyBlock? overrides, GpuTextures textures)
    {
        if (!ReferenceEquals(source, boundMaterial) || source.Version != boundVersion || overridesApplied)
        {
            toReset.Clear();
            toReset.AddRange(uploadedByMaterial);
            uploadedByMaterial.Clear();
            var mainTexture = source.MainTexture;
            foreach (var pair in source.Properties)
            {
                Upload(pair.Key, pair.Value, textures);
                uploadedByMaterial[pair.Key] = pair.Value.Kind;
            }

            // A value the previous material set but this one lacks reads as zero (a texture as white), as on the engine side.
            foreach (var (id, kind) in toReset)
            {
                if (!uploadedByMaterial.ContainsKey(id))
                {
                    Upload(id, new MaterialProperty(kind, Vector4.Zero, null), textures);
                }
            }

            SetTexture(mainTexture, textures);
            boundMaterial = source;
            boundVersion = source.Version;
            overridesApplied = false;
        }

        if (overrides is { IsEmpty: false })
        {
            foreach (var pair in overrides.Properties)
            {
                Upload(pair.Key, pair.Value, textures);
                if (pair.Key == Engine.Rendering.Material.MainTexId)
                {
                    SetTexture(pair.Value.Texture, textures);
                }
            }

            overridesApplied = true;
        }
    }

    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 engineLocalToWorld) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(engineLocalToWorld));

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Program);
        }

        unsafe
        {
            Raylib.MemFree(material.Maps);
        }
    }

    private int LocationOf(int propertyId)
    {
        if (!locations.TryGetValue(propertyId, out var location))
        {
            location = Raylib.GetShaderLocation(Program, Shader.PropertyName(propertyId));
            locations[propertyId] = location;
        }

        return location;
    }

    private void Upload(int id, MaterialProperty value, GpuTextures textures)
    {
        switch (value.Kind)
        {
            case MaterialPropertyKind.Float:
                SetFloat(LocationOf(id), value.Value.X);
                break;
            case MaterialPropertyKind.Color:
            case MaterialPropertyKind.Vector:
                SetVector4(LocationOf(id), value.Value);
                break;
            case MaterialPropertyKind.Texture when id != Engine.Rendering.Material.MainTexId:
                SetNamedTexture(id, value.Texture, textures);
                break;
        }
    }

    // The sampler named like the property reads its own unit; a missing texture reads white.
    private unsafe void SetNamedTexture(int id, Texture? texture, GpuTextures textures)
    {
        var location = LocationOf(id);
        if (location < 0)
        {
            return;
        }

        if (!samplerUnits.TryGetValue(id, out var unit))
        {
            if (samplerUnits.Count == SamplerUnits.Length)
            {
                return;
            }

            unit = SamplerUnits[samplerUnits.Count];
            samplerUnits[id] = unit;
            SetInt(location, unit);
        }

        material.Maps[unit].Texture = texture is { IsDestroyed: false } ? textures.Get(texture) : GpuTextures.White;
    }

    private unsafe void SetTexture(Texture? texture, GpuTextures textures)
    {
        RlTexture gpu = texture is { IsDestroyed: false } ? textures.Get(texture) : GpuTextures.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        SetFloat(LocationOf(hasMainTexId), texture is { IsDestroyed: false } ? 1f : 0f);
    }
}
