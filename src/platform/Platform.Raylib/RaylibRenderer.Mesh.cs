/*
 * Draws UI meshes with the renderer's own vertex buffer and shader programs, beside raylib's
 * batch. DrawMesh expands the indexed triangles into _gpuVerts, picks the program and textures,
 * flushes the batch, uploads the vertices, sets the uniforms, draws and unbinds what it bound.
 * Programs are compiled on first use by ProgramFor and cached, and the buffer grows in
 * EnsureBuffer; both live until ReleasePrograms. Textures are resolved before any binding, because
 * an upload changes the bound texture. The layout of GpuVertex, the offsets in BindAttributes and
 * the attribute names in GpuProgram must be changed together.
 */
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineShader = Engine.Shader;
using EngineTexture = Engine.Texture;
using EngineTexture2D = Engine.Texture2D;
using NativeShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// UI meshes go to the GPU through one vertex buffer of the renderer's own (every channel of the UI vertex),
/// drawn as a triangle list by the program of the batch's shader name (<see cref="ShaderLibrary"/>), with the
/// material's float and vector properties set as uniforms of the same name. Raylib's own batch is flushed first
/// so draws keep their order.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>
    /// Type codes for Rlgl.SetUniform, numbered by raylib's own uniform enum and not by OpenGL's
    /// constants.
    /// </summary>
    private const int UniformVec2 = 1, UniformFloat = 0, UniformVec4 = 3, UniformInt = 4;

    private static readonly int s_detailTexId = EngineShader.PropertyToId("_DetailTex");

    private readonly Dictionary<(string Name, string? Source), GpuProgram> _programs = new();
    /// <summary>
    /// Scratch lists that SetMaterialUniforms passes to the material, kept as fields so a draw does
    /// not allocate new ones.
    /// </summary>
    private readonly List<KeyValuePair<int, float>> _floatProps = new();
    private readonly List<KeyValuePair<int, Vector4>> _vectorProps = new();
    private GpuVertex[] _gpuVerts = new GpuVertex[1024];
    private uint _vao, _vbo;
    /// <summary>
    /// Capacity of _vbo in bytes, which may exceed what the last mesh used.
    /// </summary>
    private int _vboBytes;

    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state)
    {
        if (!_inFrame || vertices.Length == 0 || indices.Length < 3)
            return;
        // Drops an incomplete last triangle: 8 indices give 6 vertices.
        int count = indices.Length - indices.Length % 3;
        // At least doubles, so slowly growing meshes do not reallocate each time: from 1024, a
        // need of 1500 gives 2048 and a need of 5000 gives 5000.
        if (_gpuVerts.Length < count)
            _gpuVerts = new GpuVertex[Math.Max(count, _gpuVerts.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            int at = indices[i];
            // The mesh is drawn without an index buffer, so shared vertices are copied once per
            // use. The cast to uint turns a negative index into a huge one, so a single comparison
            // catches both ends; a bad index takes vertex 0, which exists as an empty mesh
            // returned earlier.
            _gpuVerts[i] = new GpuVertex(vertices[(uint)at < (uint)vertices.Length ? at : 0]);
        }
        EngineShader? shader = state.Material is { } m && !m.IsDestroyed ? m.Shader : null;
        GpuProgram? program = ProgramFor(shader);
        // Happens only when even the built-in "UI/Default" program did not compile; the mesh is
        // then skipped.
        if (program is null)
            return;
        // raylib's default texture is a single white pixel, which serves meshes whose texture is
        // missing, destroyed, of another kind or not uploadable.
        uint textureId = Rlgl.GetTextureIdDefault();
        if (state.Texture is { IsDestroyed: false } tex && (tex is EngineTexture2D || tex is RenderTexture) && Upload(tex) is { } gpu)
            textureId = gpu.Native.Id;
        uint detailId = DetailTextureId(program, state.Material);

        // Draws what raylib has queued before the mesh state is set, so earlier shapes land
        // beneath this mesh and keep their own state.
        Rlgl.DrawRenderBatchActive();
        BeginMeshState(state);
        int bytes = count * sizeof(GpuVertex);
        EnsureBuffer(bytes);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (GpuVertex* p = _gpuVerts)
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        // Attribute pointers refer to the vertex buffer bound at this moment, so _vbo must already
        // be bound. They are set on each draw because programs differ in their locations and
        // EnsureBuffer may have replaced the buffer.
        program.BindAttributes();
        // Uniform calls act on the program in use, so this comes before the first Set.
        Rlgl.EnableShader(program.Native.Id);
        var target = new System.Numerics.Vector2(_frameWidth, _frameHeight);
        program.Set("uTargetSize", &target, UniformVec2);
        SetMaterialUniforms(program, state.Material);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        int slot = 0;
        program.Set("texture0", &slot, UniformInt);
        if (detailId != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(detailId);
            int detailSlot = 1;
            Rlgl.SetUniform(program.Location(s_detailTexId), &detailSlot, UniformInt, 1);
            // Back to slot 0, since later texture calls act on whichever slot is active.
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DrawVertexArray(0, count);
        if (detailId != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // Unbinds everything so that raylib's next batch does not start with this mesh's texture,
        // program or vertex array.
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        EndMeshState(state);
    }

    /// <summary>
    /// The texture for slot 1 of a program with a "_DetailTex" sampler: the material's texture of that name, else
    /// white; 0 for a program without one. Resolved before the draw binds anything (an upload rebinds textures).
    /// </summary>
    private uint DetailTextureId(GpuProgram program, Engine.Material? material)
    {
        // A negative location means the program has no such sampler; the 0 returned makes DrawMesh
        // leave slot 1 alone.
        if (program.Location(s_detailTexId) < 0)
            return 0;
        if (material is { IsDestroyed: false } && material.GetTexture(s_detailTexId) is { IsDestroyed: false } tex
            && (tex is EngineTexture2D || tex is RenderTexture) && Upload(tex) is { } gpu)
            return gpu.Native.Id;
        return Rlgl.GetTextureIdDefault();
    }

    private void SetMaterialUniforms(GpuProgram program, Engine.Material? material)
    {
        // A program keeps its uniform values between draws, so the tint is first set to white;
        // otherwise a mesh without a material would take the colour of the one before. A "_Color"
        // vector of the material overrides it below.
        var white = new System.Numerics.Vector4(1f, 1f, 1f, 1f);
        program.Set("_Color", &white, UniformVec4);
        if (material is null || material.IsDestroyed)
            return;
        material.GetProperties(_floatProps, _vectorProps);
        foreach (var kv in _floatProps)
        {
            // Properties the program does not use have location -1 and are passed over.
            if (program.Location(kv.Key) is int loc and >= 0)
            {
                float f = kv.Value;
                Rlgl.SetUniform(loc, &f, UniformFloat, 1);
            }
        }
        foreach (var kv in _vectorProps)
        {
            if (program.Location(kv.Key) is int loc and >= 0)
            {
                var v = new System.Numerics.Vector4(kv.Value.x, kv.Value.y, kv.Value.z, kv.Value.w);
                Rlgl.SetUniform(loc, &v, UniformVec4, 1);
            }
        }
    }

    private void EnsureBuffer(int bytes)
    {
        if (_vao == 0)
            _vao = Rlgl.LoadVertexArray();
        if (_vbo != 0 && bytes <= _vboBytes)
            return;
        Rlgl.EnableVertexArray(_vao);
        if (_vbo != 0)
            Rlgl.UnloadVertexBuffer(_vbo);
        // Never below 64 KiB, which holds 606 vertices of 108 bytes, and at least double the old
        // size: a need of 70000 bytes after 65536 allocates 131072. Old contents are not carried
        // over, as DrawMesh rewrites the vertices it draws.
        _vboBytes = Math.Max(bytes, Math.Max(64 * 1024, _vboBytes * 2));
        _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
        Rlgl.DisableVertexArray();
    }

    private GpuProgram? ProgramFor(EngineShader? shader)
    {
        // The source is part of the key, so two shaders with one name but different source get a
        // program each. No shader at all maps to "UI/Default" with null source.
        var key = (shader?.Name ?? "UI/Default", shader?.Source);
        if (_programs.TryGetValue(key, out GpuProgram? p))
            return p;
        NativeShader native = RL.LoadShaderFromMemory(ShaderLibrary.VertexSource, ShaderLibrary.FragmentFor(shader));
        // raylib can answer a failed compile with its own default shader, which counts as valid
        // but does not fit this vertex layout, hence the comparison of ids.
        if (!RL.IsShaderValid(native) || native.Id == Rlgl.GetShaderIdDefault())
        {
            // A program that does not compile draws with the default one (logged once per name).
            EngineLog.Error($"Shader \"{key.Item1}\" did not compile for the window; drawing with \"UI/Default\".");
            // Ends the recursion: the call with null below arrives here with exactly this key if
            // the built-in shader fails as well.
            if (key.Item1 == "UI/Default" && key.Item2 is null)
                return null;
            p = ProgramFor(null);
            // Stored under the failing key too, so the shader is not compiled again on its next
            // draw.
            _programs[key] = p!;
            return p;
        }
        p = new GpuProgram(native);
        _programs[key] = p;
        return p;
    }

    private void ReleasePrograms()
    {
        // Failed shaders share the fallback's program under several keys, so ids are remembered to
        // unload each program once.
        var seen = new HashSet<uint>();
        foreach (GpuProgram p in _programs.Values)
            if (seen.Add(p.Native.Id))
                RL.UnloadShader(p.Native);
        _programs.Clear();
        if (_vbo != 0)
            Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0)
            Rlgl.UnloadVertexArray(_vao);
        // Zero handles make EnsureBuffer create a new array and buffer if drawing starts again.
        _vbo = _vao = 0;
        _vboBytes = 0;
    }

    /// <summary>One UI vertex as the GPU reads it (108 bytes).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct GpuVertex
    {
        /// <summary>
        /// Field order and Pack = 1 fix the byte offsets: position 0, colour 12, the four uv sets
        /// 16 to 79, normal 80, tangent 92, end 108.
        /// </summary>
        public readonly float X, Y, Z;
        public readonly Color32 Color;
        public readonly Vector4 Uv0, Uv1, Uv2, Uv3;
        public readonly float Nx, Ny, Nz;
        public readonly Vector4 Tangent;

        public GpuVertex(in UIVertex v)
        {
            X = v.position.x; Y = v.position.y; Z = v.position.z;
            Color = v.color;
            Uv0 = v.uv0; Uv1 = v.uv1; Uv2 = v.uv2; Uv3 = v.uv3;
            Nx = v.normal.x; Ny = v.normal.y; Nz = v.normal.z;
            Tangent = v.tangent;
        }
    }

    /// <summary>A compiled program with its attribute and uniform locations.</summary>
    private sealed class GpuProgram
    {
        private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
        private readonly Dictionary<int, int> _byId = new();
        /// <summary>
        /// Attribute locations in the order of the names array in the constructor; BindAttributes
        /// uses the same indices.
        /// </summary>
        private readonly int[] _attributes = new int[8];

        public GpuProgram(NativeShader native)
        {
            Native = native;
            string[] names = { "vertexPosition", "vertexColor", "vertexUv0", "vertexUv1", "vertexUv2", "vertexUv3", "vertexNormal", "vertexTangent" };
            for (int i = 0; i < names.Length; i++)
                _attributes[i] = RL.GetShaderLocationAttrib(native, names[i]);
        }

        public NativeShader Native { get; }

        public void BindAttributes()
        {
            int stride = sizeof(GpuVertex);
            Attribute(0, 3, GlFloat, false, stride, 0);
            // Normalized, so colour bytes 0 to 255 reach the shader as 0 to 1.
            Attribute(1, 4, GlUnsignedByte, true, stride, 12);
            Attribute(2, 4, GlFloat, false, stride, 16);
            Attribute(3, 4, GlFloat, false, stride, 32);
            Attribute(4, 4, GlFloat, false, stride, 48);
            Attribute(5, 4, GlFloat, false, stride, 64);
            Attribute(6, 3, GlFloat, false, stride, 80);
            Attribute(7, 4, GlFloat, false, stride, 92);
        }

        private void Attribute(int which, int size, int type, bool normalized, int stride, int offset)
        {
            int loc = _attributes[which];
            // The program does not use this input, so the channel is left out.
            if (loc < 0)
                return;
            Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)loc);
        }

        public void Set(string name, void* value, int type)
        {
            // A missing name is cached as -1 as well, so raylib is asked only once per name.
            if (!_byName.TryGetValue(name, out int loc))
                _byName[name] = loc = RL.GetShaderLocation(Native, name);
            if (loc >= 0)
                Rlgl.SetUniform(loc, value, type, 1);
        }

        public int Location(int propertyId)
        {
            if (_byId.TryGetValue(propertyId, out int loc))
                return loc;
            string? name = EngineShader.PropertyName(propertyId);
            // An id without a known name counts as a uniform the program lacks, and that answer is
            // cached too.
            loc = name is null ? -1 : RL.GetShaderLocation(Native, name);
            _byId[propertyId] = loc;
            return loc;
        }
    }
}
