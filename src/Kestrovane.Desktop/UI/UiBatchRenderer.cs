using System.Numerics;
using Raylib_cs;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// Sends a frame's UI vertices to the GPU in one upload and draws them as a few runs (one per change of texture
/// or clip), with raylib's default shader and the uniforms raylib's own batch gives it, so the pixels are the
/// ones immediate-mode drawing made. Buffers rotate over three frames so an upload never waits for a frame still
/// being drawn. Needs the window's GL context.
/// </summary>
internal sealed unsafe class UiBatchRenderer : IDisposable
{
    private const int Slots = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint[] arrays = new uint[Slots];
    private readonly uint[] buffers = new uint[Slots];
    private readonly int[] capacities = new int[Slots];
    private int slot;

    /// <summary>Uploads <paramref name="vertices"/> and draws each run in order; scissor rectangles are in GL's window pixels.</summary>
    public void Draw(UiVertexList vertices, ReadOnlySpan<UiDrawRun> runs)
    {
        if (vertices.Count == 0 || runs.IsEmpty)
        {
            return;
        }

        slot = (slot + 1) % Slots;
        var bytes = vertices.Bytes;
        var locations = Rlgl.GetShaderLocsDefault();
        if (capacities[slot] < bytes.Length)
        {
            Release(slot);
            capacities[slot] = Math.Max(bytes.Length, capacities[slot] * 2);
            arrays[slot] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(arrays[slot]);
            buffers[slot] = Rlgl.LoadVertexBuffer(null, capacities[slot], true);
            Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
            Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 12);
            Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 20);
        }
        else
        {
            Rlgl.EnableVertexArray(arrays[slot]);
        }

        fixed (byte* data = bytes)
        {
            Rlgl.UpdateVertexBuffer(buffers[slot], data, bytes.Length, 0);
        }

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], RaylibMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var sampler = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        var scissorOn = false;
        foreach (var run in runs)
        {
            if (run.Clipped)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(run.ScissorX, run.ScissorY, run.ScissorWidth, run.ScissorHeight);
                scissorOn = true;
            }
            else if (scissorOn)
            {
                Rlgl.DisableScissorTest();
                scissorOn = false;
            }

            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArray(run.First, run.Count);
        }

        if (scissorOn)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        for (var i = 0; i < Slots; i++)
        {
            Release(i);
        }
    }

    /// <summary>rlgl's own product (its batch uploads modelview × projection this way), term order kept so the floats agree.</summary>
    private static Matrix4x4 RaylibMultiply(Matrix4x4 left, Matrix4x4 right)
    {
        var result = default(Matrix4x4);
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                result[i, j] = left[0, j] * right[i, 0] + left[1, j] * right[i, 1] + left[2, j] * right[i, 2] + left[3, j] * right[i, 3];
            }
        }

        return result;
    }

    private static void Attribute(int location, int size, int type, bool normalised, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, size, type, normalised, UiBatchVertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Release(int index)
    {
        if (arrays[index] != 0)
        {
            Rlgl.UnloadVertexArray(arrays[index]);
            Rlgl.UnloadVertexBuffer(buffers[index]);
            arrays[index] = 0;
            buffers[index] = 0;
        }
    }
}
