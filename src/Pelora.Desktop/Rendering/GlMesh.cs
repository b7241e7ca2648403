using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Pelora.Host.Graphics;
using Silk.NET.OpenGL;

namespace Pelora.Desktop.Rendering;

/// <summary>Per-instance data: the model matrix in rows, a tint, and (grayscale, shading, merged, 0).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct Instance
{
    public Matrix4x4 Model;
    public Vector4 Tint;
    public Vector4 Extra;

    public static readonly unsafe uint Stride = (uint)sizeof(Instance);
}

/// <summary>A mesh on the GPU with its own instance buffer, drawn in one call for all its instances.</summary>
internal sealed unsafe class GlMesh : IDisposable
{
    private readonly GL _gl;
    private readonly uint _vao, _vbo, _ebo, _instances;
    private int _capacity, _vertexCount;

    public GlMesh(GL gl, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<uint> indices, bool streamed = false)
    {
        _gl = gl;
        var usage = streamed ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw;
        IndexCount = (uint)indices.Length;
        _vertexCount = vertices.Length;
        _vao = gl.GenVertexArray();
        gl.BindVertexArray(_vao);
        _vbo = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        gl.BufferData(BufferTargetARB.ArrayBuffer, vertices, usage);
        uint stride = (uint)sizeof(Vertex);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)12);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)24);
        _ebo = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        gl.BufferData(BufferTargetARB.ElementArrayBuffer, indices, usage);

        _instances = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instances);
        for (uint i = 0; i < 6; i++)
        {
            gl.EnableVertexAttribArray(3 + i);
            gl.VertexAttribPointer(3 + i, 4, VertexAttribPointerType.Float, false, Instance.Stride, (void*)(i * 16));
            gl.VertexAttribDivisor(3 + i, 1);
        }
        gl.BindVertexArray(0);
    }

    public uint IndexCount { get; private set; }

    private int _vertexCapacity, _indexCapacity;

    /// <summary>
    /// New geometry for a streamed mesh, whose batch is gathered again every frame. Its buffers keep their
    /// size, so that a software renderer does not allocate and fault in new storage every frame.
    /// </summary>
    public void Replace(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<uint> indices)
    {
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        Fill(BufferTargetARB.ArrayBuffer, vertices, ref _vertexCapacity);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        Fill(BufferTargetARB.ElementArrayBuffer, indices, ref _indexCapacity);
        _gl.BindVertexArray(0);
        IndexCount = (uint)indices.Length;
        _vertexCount = vertices.Length;
    }

    /// <summary>
    /// Puts the triangles whose front faces a direction first, by their winding as culling sees it, and returns
    /// how many indices they take. Seen along that direction the rest are backs, whose corners a software
    /// renderer would shade before throwing them away.
    /// </summary>
    public uint FacingFirst(Vector3 towards)
    {
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        var vertices = (Vertex*)_gl.MapBufferRange(BufferTargetARB.ArrayBuffer, 0, (nuint)(_vertexCount * sizeof(Vertex)), MapBufferAccessMask.ReadBit);
        var indices = (uint*)_gl.MapBufferRange(BufferTargetARB.ElementArrayBuffer, 0, IndexCount * sizeof(uint), MapBufferAccessMask.ReadBit | MapBufferAccessMask.WriteBit);
        var backs = ArrayPool<uint>.Shared.Rent((int)IndexCount);
        uint front = 0;
        int back = 0;
        for (uint i = 0; i + 2 < IndexCount; i += 3)
        {
            uint a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var pa = vertices[a].Position;
            bool faces = Vector3.Dot(Vector3.Cross(vertices[b].Position - pa, vertices[c].Position - pa), towards) > 0;
            if (faces)
            {
                // Never ahead of the triangle being read, so the fronts pack down in place.
                indices[front++] = a;
                indices[front++] = b;
                indices[front++] = c;
            }
            else
            {
                backs[back++] = a;
                backs[back++] = b;
                backs[back++] = c;
            }
        }
        backs.AsSpan(0, back).CopyTo(new Span<uint>(indices + front, back));
        ArrayPool<uint>.Shared.Return(backs);
        _gl.UnmapBuffer(BufferTargetARB.ElementArrayBuffer);
        _gl.UnmapBuffer(BufferTargetARB.ArrayBuffer);
        _gl.BindVertexArray(0);
        return front;
    }

    private void Fill<T>(BufferTargetARB target, ReadOnlySpan<T> data, ref int capacity) where T : unmanaged
    {
        int bytes = data.Length * sizeof(T);
        if (bytes > capacity)
        {
            capacity = Math.Max(bytes, capacity * 2);
            _gl.BufferData(target, (nuint)capacity, null, BufferUsageARB.StreamDraw);
        }
        _gl.BufferSubData(target, 0, data);
    }

    /// <summary>Frames since the mesh last drew; long-unused meshes are let go.</summary>
    public int Idle;

    public void Upload(ReadOnlySpan<Instance> instances)
    {
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instances);
        Fill(BufferTargetARB.ArrayBuffer, instances, ref _capacity);
    }

    public void Draw(int instanceCount) => Draw(instanceCount, IndexCount);

    /// <summary>Draws the first of the indices only, such as the fronts that <see cref="FacingFirst"/> put there.</summary>
    public void Draw(int instanceCount, uint indexCount)
    {
        if (instanceCount <= 0 || indexCount == 0) return;
        _gl.BindVertexArray(_vao);
        _gl.DrawElementsInstanced(PrimitiveType.Triangles, Math.Min(indexCount, IndexCount), DrawElementsType.UnsignedInt, (void*)0, (uint)instanceCount);
    }

    public void Dispose()
    {
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
        _gl.DeleteBuffer(_instances);
    }
}

internal static class GlProgram
{
    public static uint Build(GL gl, string vertex, string fragment)
    {
        uint vs = Compile(gl, ShaderType.VertexShader, vertex);
        uint fs = Compile(gl, ShaderType.FragmentShader, fragment);
        uint p = gl.CreateProgram();
        gl.AttachShader(p, vs);
        gl.AttachShader(p, fs);
        gl.LinkProgram(p);
        gl.GetProgram(p, ProgramPropertyARB.LinkStatus, out int ok);
        if (ok == 0) throw new InvalidOperationException("Shader link failed: " + gl.GetProgramInfoLog(p));
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        return p;
    }

    private static uint Compile(GL gl, ShaderType type, string source)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0) throw new InvalidOperationException($"{type} failed: " + gl.GetShaderInfoLog(s));
        return s;
    }
}
