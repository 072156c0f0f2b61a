using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib.Rendering;

/// <summary>
/// One frame's model matrices for instanced draws, in draw order, sent to the GPU in one go. A draw points the
/// mesh's instance attributes at its run of matrices.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    const int MatrixBytes = 64;

    Matrix4x4[] matrices = new Matrix4x4[256];
    uint buffer;
    int capacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Appends a row-vector model matrix; returns its index.</summary>
    public int Add(in Matrix4x4 model)
    {
        if (Count == matrices.Length) Array.Resize(ref matrices, matrices.Length * 2);
        // Stored as is: the shader reads each row-vector row as a column, which is the same transform.
        matrices[Count] = model;
        return Count++;
    }

    public void Upload()
    {
        if (Count == 0) return;
        Rlgl.DisableVertexArray();
        fixed (Matrix4x4* p = matrices)
        {
            if (Count > capacity)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                capacity = matrices.Length;
                buffer = Rlgl.LoadVertexBuffer(p, capacity * MatrixBytes, true);
            }
            else Rlgl.UpdateVertexBuffer(buffer, p, Count * MatrixBytes, 0);
        }
    }

    public Matrix4x4 this[int index] => matrices[index];

    /// <summary>Points the bound vertex array's instance slots at the matrices from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(buffer);
        for (int column = 0; column < 4; column++)
        {
            uint slot = (uint)(ShaderSources.InstanceSlot + column);
            Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, MatrixBytes, first * MatrixBytes + column * 16);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
            Rlgl.EnableVertexAttribute(slot);
        }
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        capacity = 0;
    }
}
