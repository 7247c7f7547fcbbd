using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Engine.Raylib.FrameList;

namespace Engine.Raylib;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// The frame's GL calls as the renderer, the painter and the presenter make them: each is written into the frame's
/// list (<see cref="FrameList"/>) and played where the context lives, after the frame is handed over. Work that must
/// answer at once (uploads, shader builds, read-backs, deletes) goes through <see cref="Now"/>, which runs it on the
/// context's thread between two frames' lists and waits.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>The list the frame being built writes into.</summary>
    internal static FrameList List = new();
    /// <summary>The thread that owns the context; null while the context stays on the main thread.</summary>
    internal static RenderThread? Thread;

    /// <summary>What the lists' text is drawn in.</summary>
    internal static Fonts? Fonts;

    /// <summary>
    /// Ends the frame's list: hands it to the render thread, or plays it here where the context stayed on this
    /// thread.
    /// </summary>
    public static void Submit()
    {
        if (Thread is { } t)
        {
            // The next frame records into the list given back even when the one before failed to play.
            List = t.Submit(List, out var fault);
            fault?.Throw();
        }
        else
        {
            try { List.Play(Fonts!); }
            finally { List.Clear(); }
        }
    }

    /// <summary>Runs <paramref name="work"/> where the context is current and returns when it is done.</summary>
    public static void Now(Action work)
    {
        if (Thread is { } t) t.Run(work);
        else work();
    }

    static ref Cmd Add(Op op) => ref List.Add(op);

    static void Rect(ref Cmd c, int at, Rectangle r)
    {
        Float(ref c, at) = r.X;
        Float(ref c, at + 1) = r.Y;
        Float(ref c, at + 2) = r.Width;
        Float(ref c, at + 3) = r.Height;
    }

    static void V2(ref Cmd c, int at, Vector2 v)
    {
        Float(ref c, at) = v.X;
        Float(ref c, at + 1) = v.Y;
    }

    static void Texture(ref Cmd c, Texture2D t)
    {
        c.A = (int)t.Id;
        c.B = t.Width;
        c.C = t.Height;
        c.D = t.Mipmaps;
        c.E = (int)t.Format;
    }

    // The frame and its targets.
    public static void SwapScreenBuffer() => Add(Op.Swap);

    public static void BeginDrawing(int screenWidth, int screenHeight)
    {
        ref var c = ref Add(Op.BeginDrawing);
        c.A = screenWidth;
        c.B = screenHeight;
    }

    public static void ClearBackground(Color colour) => Add(Op.ClearBackground).A = Pack(colour);

    public static void BeginTextureMode(RenderTexture2D target)
    {
        ref var c = ref Add(Op.BeginTextureMode);
        c.A = (int)target.Id;
        c.B = target.Texture.Width;
        c.C = target.Texture.Height;
    }

    public static void EndTextureMode() => Add(Op.EndTextureMode);

    public static void BeginShaderMode(Shader shader)
    {
        ref var c = ref Add(Op.BeginShaderMode);
        c.A = (int)shader.Id;
        c.P = (nint)shader.Locs;
    }

    public static void EndShaderMode() => Add(Op.EndShaderMode);

    public static void DrawTextureRec(Texture2D texture, Rectangle source, Vector2 position, Color tint)
    {
        ref var c = ref Add(Op.DrawTextureRec);
        Texture(ref c, texture);
        Rect(ref c, 0, source);
        V2(ref c, 4, position);
        c.F = Pack(tint);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle destination, Vector2 origin, float degrees, Color tint)
    {
        ref var c = ref Add(Op.DrawTexturePro);
        Texture(ref c, texture);
        Rect(ref c, 0, source);
        Rect(ref c, 4, destination);
        V2(ref c, 8, origin);
        Float(ref c, 10) = degrees;
        c.F = Pack(tint);
    }

    /// <summary>The sky sphere through the sky shader's own material, its first map showing <paramref name="texture"/>.</summary>
    public static void DrawSky(GpuCache.GpuMesh mesh, SkyShader sky, uint texture, Matrix4x4 model)
    {
        ref var c = ref Add(Op.DrawSky);
        c.O = sky;
        c.O2 = mesh;
        c.A = (int)texture;
        c.M = model;
    }

    /// <summary>A uniform of up to four floats or ints, set through the program it belongs to.</summary>
    public static void SetShaderValue(Shader shader, int location, void* value, ShaderUniformDataType type)
    {
        int size = UniformSize(type);
        ref var c = ref Add(Op.SetShaderValue);
        c.A = (int)shader.Id;
        c.B = location;
        c.C = (int)type;
        fixed (Matrix4x4* m = &c.M) Buffer.MemoryCopy(value, m, sizeof(Matrix4x4), size);
    }

    static int UniformSize(ShaderUniformDataType type) => type switch
    {
        ShaderUniformDataType.Float or ShaderUniformDataType.Int => 4,
        ShaderUniformDataType.Vec2 or ShaderUniformDataType.IVec2 => 8,
        ShaderUniformDataType.Vec3 or ShaderUniformDataType.IVec3 => 12,
        _ => 16,
    };

    // Rlgl's state and draws.
    public static void DrawRenderBatchActive() => Add(Op.DrawRenderBatchActive);

    public static void Viewport(int x, int y, int w, int h)
    {
        ref var c = ref Add(Op.Viewport);
        (c.A, c.B, c.C, c.D) = (x, y, w, h);
    }

    public static void EnableScissorTest() => Add(Op.EnableScissorTest);
    public static void DisableScissorTest() => Add(Op.DisableScissorTest);

    public static void Scissor(int x, int y, int w, int h)
    {
        ref var c = ref Add(Op.Scissor);
        (c.A, c.B, c.C, c.D) = (x, y, w, h);
    }

    public static void ColorMask(bool r, bool g, bool b, bool a)
    {
        ref var c = ref Add(Op.ColorMask);
        (c.A, c.B, c.C, c.D) = (r ? 1 : 0, g ? 1 : 0, b ? 1 : 0, a ? 1 : 0);
    }

    public static void ClearScreenBuffers() => Add(Op.ClearScreenBuffers);
    public static void MatrixMode(MatrixMode mode) => Add(Op.MatrixMode).A = (int)mode;
    public static void PushMatrix() => Add(Op.PushMatrix);
    public static void PopMatrix() => Add(Op.PopMatrix);
    public static void SetMatrixProjection(Matrix4x4 m) => Add(Op.SetMatrixProjection).M = m;
    public static void SetMatrixModelView(Matrix4x4 m) => Add(Op.SetMatrixModelView).M = m;
    public static void LoadIdentity() => Add(Op.LoadIdentity);
    public static void EnableDepthTest() => Add(Op.EnableDepthTest);
    public static void DisableDepthTest() => Add(Op.DisableDepthTest);
    public static void EnableBackfaceCulling() => Add(Op.EnableBackfaceCulling);
    public static void DisableBackfaceCulling() => Add(Op.DisableBackfaceCulling);
    public static void SetCullFace(int face) => Add(Op.SetCullFace).A = face;
    public static void EnableColorBlend() => Add(Op.EnableColorBlend);
    public static void DisableColorBlend() => Add(Op.DisableColorBlend);
    public static void EnableDepthMask() => Add(Op.EnableDepthMask);
    public static void DisableDepthMask() => Add(Op.DisableDepthMask);

    public static void DepthFunc(delegate* unmanaged<int, void> function, int func)
    {
        ref var c = ref Add(Op.DepthFunc);
        c.P = (nint)function;
        c.A = func;
    }

    /// <summary>Deletes a buffer once the draws recorded before this have played.</summary>
    public static void UnloadVertexBuffer(uint id) => Add(Op.UnloadVertexBuffer).A = (int)id;

    public static void EnableShader(uint id) => Add(Op.EnableShader).A = (int)id;
    public static void DisableShader() => Add(Op.DisableShader);
    public static void ActiveTextureSlot(int slot) => Add(Op.ActiveTextureSlot).A = slot;
    public static void EnableTexture(uint id) => Add(Op.EnableTexture).A = (int)id;
    public static void DisableTexture() => Add(Op.DisableTexture);

    /// <summary>A uniform of <paramref name="count"/> values, copied now.</summary>
    public static void SetUniform(int location, void* value, int type, int count)
    {
        int size = UniformSize((ShaderUniformDataType)type) * count;
        int at = List.Copy(value, size);
        ref var c = ref Add(Op.SetUniform);
        (c.A, c.B, c.C, c.D) = (location, type, count, at);
    }

    public static void SetUniformMatrix(int location, Matrix4x4 m)
    {
        ref var c = ref Add(Op.SetUniformMatrix);
        c.A = location;
        c.M = m;
    }

    /// <summary>Binds a mesh's vertex array (always there on the contexts this backend makes).</summary>
    public static bool EnableVertexArray(uint vao)
    {
        Add(Op.EnableVertexArray).A = (int)vao;
        return true;
    }

    public static void DisableVertexArray() => Add(Op.DisableVertexArray);
    public static void EnableVertexBuffer(uint id) => Add(Op.EnableVertexBuffer).A = (int)id;

    /// <summary>Writes <paramref name="size"/> bytes, copied now, into a buffer at <paramref name="offset"/>.</summary>
    public static void UpdateVertexBuffer(uint id, void* data, int size, int offset)
    {
        int at = List.Copy(data, size);
        ref var c = ref Add(Op.UpdateVertexBuffer);
        (c.A, c.B, c.D, c.E) = ((int)id, offset, at, size);
    }

    /// <summary>A fresh, empty store of <paramref name="size"/> bytes for the bound buffer.</summary>
    public static void BufferData(delegate* unmanaged<int, nint, void*, int, void> function, int target, int size, int usage)
    {
        ref var c = ref Add(Op.BufferData);
        c.P = (nint)function;
        (c.A, c.B, c.C) = (target, size, usage);
    }

    public static void EnableVertexAttribute(uint index) => Add(Op.EnableVertexAttribute).A = (int)index;

    public static void SetVertexAttribute(uint index, int components, int type, bool normalized, int stride, int offset)
    {
        ref var c = ref Add(Op.SetVertexAttribute);
        (c.A, c.B, c.C, c.D, c.E, c.F) = ((int)index, components, type, normalized ? 1 : 0, stride, offset);
    }

    public static void SetVertexAttributeDivisor(uint index, int divisor)
    {
        ref var c = ref Add(Op.SetVertexAttributeDivisor);
        (c.A, c.B) = ((int)index, divisor);
    }

    public static void DrawVertexArray(int offset, int count)
    {
        ref var c = ref Add(Op.DrawVertexArray);
        (c.A, c.B) = (offset, count);
    }

    public static void DrawVertexArrayElements(int offset, int count)
    {
        ref var c = ref Add(Op.DrawVertexArrayElements);
        (c.A, c.B) = (offset, count);
    }

    public static void DrawVertexArrayInstanced(int offset, int count, int instances)
    {
        ref var c = ref Add(Op.DrawVertexArrayInstanced);
        (c.A, c.B, c.C) = (offset, count, instances);
    }

    public static void DrawVertexArrayElementsInstanced(int offset, int count, int instances)
    {
        ref var c = ref Add(Op.DrawVertexArrayElementsInstanced);
        (c.A, c.B, c.C) = (offset, count, instances);
    }

    /// <summary>Several index ranges of the bound array in one call; the counts and offsets are copied now.</summary>
    public static void MultiDrawElements(delegate* unmanaged<int, int*, int, nint*, int, void> function, int mode, int* counts, int type, nint* offsets, int n)
    {
        int countsAt = List.Copy(counts, n * sizeof(int));
        int offsetsAt = List.Copy(offsets, n * sizeof(nint));
        ref var c = ref Add(Op.MultiDrawElements);
        c.P = (nint)function;
        (c.A, c.B, c.C, c.D, c.E) = (mode, type, n, countsAt, offsetsAt);
    }

    public static void Flush(delegate* unmanaged<void> function) => Add(Op.Flush).P = (nint)function;
    public static void CheckRenderBatchLimit(int vertices) => Add(Op.CheckRenderBatchLimit).A = vertices;
    public static void Begin(DrawMode mode) => Add(Op.Begin).A = (int)mode;
    public static void End() => Add(Op.End);

    /// <summary>The colour of the immediate batch's next vertices.</summary>
    public static void Color4ub(Color colour) => Add(Op.Color4ub).A = Pack(colour);

    /// <summary>A vertex of the immediate batch with its colour.</summary>
    public static void Vertex(Vector3 p, Color colour)
    {
        ref var c = ref Add(Op.ColorVertex);
        c.A = Pack(colour);
        (c.M.M11, c.M.M12, c.M.M13) = (p.X, p.Y, p.Z);
    }

    /// <summary>A vertex of the immediate batch with its texture coordinate.</summary>
    public static void Vertex(Vector3 p, float u, float v)
    {
        ref var c = ref Add(Op.TexCoordVertex);
        (c.M.M11, c.M.M12, c.M.M13, c.M.M14, c.M.M21) = (p.X, p.Y, p.Z, u, v);
    }

    public static void SetTexture(uint id) => Add(Op.SetTexture).A = (int)id;

    // The painter's shapes and text.
    public static void FillRect(Rectangle r, Color colour)
    {
        ref var c = ref Add(Op.FillRect);
        Rect(ref c, 0, r);
        c.F = Pack(colour);
    }

    public static void FillRoundedRect(Rectangle r, float roundness, int segments, Color colour)
    {
        ref var c = ref Add(Op.FillRoundedRect);
        Rect(ref c, 0, r);
        Float(ref c, 4) = roundness;
        c.A = segments;
        c.F = Pack(colour);
    }

    public static void RectLines(Rectangle r, float thickness, Color colour)
    {
        ref var c = ref Add(Op.RectLines);
        Rect(ref c, 0, r);
        Float(ref c, 4) = thickness;
        c.F = Pack(colour);
    }

    public static void RoundedRectLines(Rectangle r, float roundness, int segments, float thickness, Color colour)
    {
        ref var c = ref Add(Op.RoundedRectLines);
        Rect(ref c, 0, r);
        Float(ref c, 4) = roundness;
        Float(ref c, 5) = thickness;
        c.A = segments;
        c.F = Pack(colour);
    }

    public static void Line(Vector2 a, Vector2 b, float thickness, Color colour)
    {
        ref var c = ref Add(Op.Line);
        V2(ref c, 0, a);
        V2(ref c, 2, b);
        Float(ref c, 4) = thickness;
        c.F = Pack(colour);
    }

    public static void Circle(Vector2 centre, float radius, Color colour)
    {
        ref var c = ref Add(Op.Circle);
        V2(ref c, 0, centre);
        Float(ref c, 2) = radius;
        c.F = Pack(colour);
    }

    public static void CircleSector(Vector2 centre, float radius, float startDeg, float endDeg, int segments, Color colour)
    {
        ref var c = ref Add(Op.CircleSector);
        V2(ref c, 0, centre);
        (Float(ref c, 2), Float(ref c, 3), Float(ref c, 4)) = (radius, startDeg, endDeg);
        c.A = segments;
        c.F = Pack(colour);
    }

    public static void RectPro(Rectangle r, Vector2 origin, float degrees, Color colour)
    {
        ref var c = ref Add(Op.RectPro);
        Rect(ref c, 0, r);
        V2(ref c, 4, origin);
        Float(ref c, 6) = degrees;
        c.F = Pack(colour);
    }

    /// <summary>Text of <paramref name="length"/> UTF-8 bytes (copied now, with its terminator) in the font picked for its size.</summary>
    public static void Text(byte* utf8, int length, Vector2 position, float size, float spacing, bool bold, Color colour)
    {
        utf8[length] = 0;
        int at = List.Copy(utf8, length + 1);
        ref var c = ref Add(Op.Text);
        V2(ref c, 0, position);
        (Float(ref c, 2), Float(ref c, 3)) = (size, spacing);
        c.A = bold ? 1 : 0;
        c.D = at;
        c.F = Pack(colour);
    }

    public static void BeginScissorMode(int x, int y, int w, int h)
    {
        ref var c = ref Add(Op.BeginScissorMode);
        (c.A, c.B, c.C, c.D) = (x, y, w, h);
    }

    public static void EndScissorMode() => Add(Op.EndScissorMode);

    /// <summary>Reads the frame drawn so far back and writes it as a PNG.</summary>
    public static void Screenshot(ScreenshotRequest request) => Add(Op.Screenshot).O = request;
}
