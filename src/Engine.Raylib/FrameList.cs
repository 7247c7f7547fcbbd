/*
 * Records graphics calls as small value entries and replays them later in the same order. A
 * recorder calls Add for each operation and fills the returned entry, putting data of variable
 * length into the shared byte blob through Copy and storing the offset. Play walks the entries and
 * turns each into its raylib, rlgl or function pointer call. Playing leaves the list intact, so
 * Clear has to run before the next frame is recorded. Recording and playing share the arrays
 * without a lock, so the two must not overlap on one list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// One frame's GL work as the renderer, the painter and the presenter asked for it: each call kept with copies of
/// its values (matrices, colours, uniform data, vertex uploads, text), never a game object, so it can be played on
/// the thread that owns the context while the next frame is simulated. The arrays grow to the largest frame seen
/// and are reused.
/// </summary>
internal sealed unsafe class FrameList
{
    /// <summary>
    /// Play's switch has no default branch, so a value added here without a matching case would be
    /// skipped with no error.
    /// </summary>
    internal enum Op : byte
    {
        Swap, BeginDrawing, ClearBackground, BeginTextureMode, EndTextureMode, BeginShaderMode, EndShaderMode,
        DrawTextureRec, DrawTexturePro, DrawSky, SetShaderValue,
        DrawRenderBatchActive, Viewport, EnableScissorTest, DisableScissorTest, Scissor, ColorMask, ClearScreenBuffers,
        MatrixMode, PushMatrix, PopMatrix, SetMatrixProjection, SetMatrixModelView, LoadIdentity,
        EnableDepthTest, DisableDepthTest, EnableBackfaceCulling, DisableBackfaceCulling, SetCullFace,
        EnableColorBlend, DisableColorBlend, EnableDepthMask, DisableDepthMask, DepthFunc,
        EnableShader, DisableShader, ActiveTextureSlot, EnableTexture, DisableTexture, SetUniform, SetUniformMatrix,
        EnableVertexArray, DisableVertexArray, EnableVertexBuffer, UpdateVertexBuffer, BufferData, UnloadVertexBuffer,
        EnableVertexAttribute, SetVertexAttribute, SetVertexAttributeDivisor,
        DrawVertexArray, DrawVertexArrayElements, DrawVertexArrayInstanced, DrawVertexArrayElementsInstanced,
        MultiDrawElements, Flush, CheckRenderBatchLimit, Begin, End, Color4ub, ColorVertex, TexCoordVertex, SetTexture,
        FillRect, FillRoundedRect, RectLines, RoundedRectLines, Line, Circle, CircleSector, RectPro, Text,
        BeginScissorMode, EndScissorMode, Screenshot,
    }

    /// <summary>
    /// The operation decides what each field means, so the code that fills an entry and its case in
    /// Play must agree. Viewport reads A to D as four plain integers, while UpdateVertexBuffer
    /// reads A as the buffer id, B as the offset in that buffer, D as the start in the blob and E
    /// as the byte count.
    /// </summary>
    internal struct Cmd
    {
        public Op Op;
        public int A, B, C, D, E, F;
        /// <summary>
        /// An unmanaged address: a function to call for DepthFunc, BufferData, MultiDrawElements
        /// and Flush, or the shader's location table for BeginShaderMode. It is used at playback,
        /// so it must still be valid then.
        /// </summary>
        public nint P;
        /// <summary>A matrix, or up to sixteen floats of other calls.</summary>
        public Matrix4x4 M;
        /// <summary>
        /// Managed objects that playback needs, such as the sky shader and its mesh or a screenshot
        /// request. The entry keeps them reachable until Clear.
        /// </summary>
        public object? O, O2;
    }

    Cmd[] _cmds = new Cmd[4096];
    int _count;
    byte[] _blob = new byte[64 * 1024];
    int _blobUsed;

    public int Count => _count;

    /// <summary>
    /// Keeps both arrays at their grown size, so a later frame of similar size allocates nothing
    /// here. Offsets returned by Copy mean nothing after this call.
    /// </summary>
    public void Clear()
    {
        // Drop the references the last frame held.
        for (int i = 0; i < _count; i++) _cmds[i].O = _cmds[i].O2 = null;
        _count = 0;
        _blobUsed = 0;
    }

    /// <summary>
    /// The returned reference points into the array, so fill the entry before calling Add again: a
    /// resize moves the entries to a new array, and later writes through the old reference would
    /// not reach the list.
    /// </summary>
    public ref Cmd Add(Op op)
    {
        if (_count == _cmds.Length) Array.Resize(ref _cmds, _count * 2);
        ref var c = ref _cmds[_count++];
        // Slots are reused between frames, so without this reset a field the caller leaves unset
        // would carry a value from an earlier frame.
        c = default;
        c.Op = op;
        return ref c;
    }

    /// <summary>Copies <paramref name="size"/> bytes into the frame's data and returns where they start.</summary>
    public int Copy(void* data, int size)
    {
        // Rounds the start up to a multiple of 16, so with 20 bytes used the next block starts at
        // 32. This keeps typed arrays, such as the pointer-sized ones of MultiDrawElements, at
        // aligned offsets.
        int at = (_blobUsed + 15) & ~15;
        // Doubling is enough for small blocks, while a block larger than that sets the size
        // itself: 200,000 bytes put into an empty 65,536 byte blob grow it to exactly 200,000.
        if (at + size > _blob.Length) Array.Resize(ref _blob, Math.Max(at + size, _blob.Length * 2));
        new ReadOnlySpan<byte>(data, size).CopyTo(_blob.AsSpan(at));
        _blobUsed = at + size;
        // An offset is returned instead of a pointer because a later resize replaces the array;
        // Play adds it to the blob's address at that time.
        return at;
    }

    /// <summary>
    /// Treats the matrix as sixteen consecutive floats in row order, so index 3 is M14 and index 4
    /// is M21. The index is not checked and must stay within 0 to 15, or it reaches into
    /// neighbouring memory.
    /// </summary>
    public static ref float Float(ref Cmd c, int i) => ref Unsafe.Add(ref c.M.M11, i);

    /// <summary>
    /// Red goes in the lowest byte and alpha in the highest, so (1, 2, 3, 4) becomes 0x04030201. An
    /// alpha of 128 or more makes the integer negative, which does no harm because Unpack keeps
    /// just eight bits after each shift.
    /// </summary>
    public static int Pack(Color c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

    static Color Unpack(int v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>
    /// Uses A to E, which leaves F free for the tint in the two texture drawing operations.
    /// </summary>
    static Texture2D Texture(in Cmd c) => new() { Id = (uint)c.A, Width = c.B, Height = c.C, Mipmaps = c.D, Format = (PixelFormat)c.E };

    static Rectangle Rect(ref Cmd c, int at) => new(Float(ref c, at), Float(ref c, at + 1), Float(ref c, at + 2), Float(ref c, at + 3));

    static Vector2 V2(ref Cmd c, int at) => new(Float(ref c, at), Float(ref c, at + 1));

    /// <summary>
    /// No window has a negative size, so the first BeginDrawing entry played sets the projection.
    /// </summary>
    int _screenWidth = -1, _screenHeight = -1;

    /// <summary>Plays the list on the thread that owns the context.</summary>
    public void Play(Fonts fonts)
    {
        // Pins the blob for the whole playback, so the addresses built from offsets below stay
        // valid while native code reads them.
        fixed (byte* blob = _blob)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var c = ref _cmds[i];
                switch (c.Op)
                {
                    case Op.Swap: R.SwapScreenBuffer(); break;
                    case Op.BeginDrawing:
                        R.BeginDrawing();
                        // The window's own resize handling sets the 2D projection on the input thread, where the
                        // context is not: set it here, where it is, whenever the size changes.
                        if (c.A != _screenWidth || c.B != _screenHeight)
                        {
                            _screenWidth = c.A;
                            _screenHeight = c.B;
                            Rlgl.MatrixMode(MatrixMode.Projection);
                            Rlgl.LoadIdentity();
                            // Bottom is the height and top is 0, so y grows downwards: at 1280 by
                            // 720, (0, 0) is the top left corner and (1280, 720) the bottom right.
                            Rlgl.Ortho(0, c.A, c.B, 0, 0, 1);
                            // Leaves the model-view matrix selected, so matrix calls that follow
                            // do not change the projection just set.
                            Rlgl.MatrixMode(MatrixMode.ModelView);
                            Rlgl.LoadIdentity();
                        }
                        break;
                    case Op.ClearBackground: R.ClearBackground(Unpack(c.A)); break;
                    case Op.BeginTextureMode:
                        R.BeginTextureMode(new RenderTexture2D { Id = (uint)c.A, Texture = new Texture2D { Width = c.B, Height = c.C } });
                        break;
                    case Op.EndTextureMode: R.EndTextureMode(); break;
                    case Op.BeginShaderMode: R.BeginShaderMode(new Shader { Id = (uint)c.A, Locs = (int*)c.P }); break;
                    case Op.EndShaderMode: R.EndShaderMode(); break;
                    case Op.DrawTextureRec: R.DrawTextureRec(Texture(c), Rect(ref c, 0), V2(ref c, 4), Unpack(c.F)); break;
                    case Op.DrawTexturePro:
                        // Floats 0 to 3 are the source rectangle, 4 to 7 the destination, 8 and 9
                        // the origin, and 10 the rotation.
                        R.DrawTexturePro(Texture(c), Rect(ref c, 0), Rect(ref c, 4), V2(ref c, 8), Float(ref c, 10), Unpack(c.F));
                        break;
                    case Op.DrawSky:
                        {
                            var sky = (SkyShader)c.O!;
                            // The material is shared, so its texture is put in place at playback,
                            // just before the draw; setting it while recording could change a sky
                            // that has yet to be played.
                            sky.Material.Maps[0].Texture = new Texture2D { Id = (uint)c.A, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                            R.DrawMesh(((GpuCache.GpuMesh)c.O2!).Mesh, sky.Material, c.M);
                            break;
                        }
                    case Op.SetShaderValue:
                        {
                            // The entry lives in an array that is not pinned, so the value is
                            // copied to the stack to get a fixed address. That limits a uniform
                            // sent this way to the matrix's 64 bytes.
                            var m = c.M;
                            R.SetShaderValue(new Shader { Id = (uint)c.A }, c.B, &m, (ShaderUniformDataType)c.C);
                            break;
                        }
                    case Op.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
                    case Op.Viewport: Rlgl.Viewport(c.A, c.B, c.C, c.D); break;
                    case Op.EnableScissorTest: Rlgl.EnableScissorTest(); break;
                    case Op.DisableScissorTest: Rlgl.DisableScissorTest(); break;
                    case Op.Scissor: Rlgl.Scissor(c.A, c.B, c.C, c.D); break;
                    case Op.ColorMask: Rlgl.ColorMask(c.A != 0, c.B != 0, c.C != 0, c.D != 0); break;
                    case Op.ClearScreenBuffers: Rlgl.ClearScreenBuffers(); break;
                    case Op.MatrixMode: Rlgl.MatrixMode((MatrixMode)c.A); break;
                    case Op.PushMatrix: Rlgl.PushMatrix(); break;
                    case Op.PopMatrix: Rlgl.PopMatrix(); break;
                    case Op.SetMatrixProjection: Rlgl.SetMatrixProjection(c.M); break;
                    case Op.SetMatrixModelView: Rlgl.SetMatrixModelView(c.M); break;
                    case Op.LoadIdentity: Rlgl.LoadIdentity(); break;
                    case Op.EnableDepthTest: Rlgl.EnableDepthTest(); break;
                    case Op.DisableDepthTest: Rlgl.DisableDepthTest(); break;
                    case Op.EnableBackfaceCulling: Rlgl.EnableBackfaceCulling(); break;
                    case Op.DisableBackfaceCulling: Rlgl.DisableBackfaceCulling(); break;
                    case Op.SetCullFace: Rlgl.SetCullFace(c.A); break;
                    case Op.EnableColorBlend: Rlgl.EnableColorBlend(); break;
                    case Op.DisableColorBlend: Rlgl.DisableColorBlend(); break;
                    case Op.EnableDepthMask: Rlgl.EnableDepthMask(); break;
                    case Op.DisableDepthMask: Rlgl.DisableDepthMask(); break;
                    case Op.DepthFunc: ((delegate* unmanaged<int, void>)c.P)(c.A); break;
                    case Op.EnableShader: Rlgl.EnableShader((uint)c.A); break;
                    case Op.DisableShader: Rlgl.DisableShader(); break;
                    case Op.ActiveTextureSlot: Rlgl.ActiveTextureSlot(c.A); break;
                    case Op.EnableTexture: Rlgl.EnableTexture((uint)c.A); break;
                    case Op.DisableTexture: Rlgl.DisableTexture(); break;
                    // A is the uniform's location, B its type and C the element count; the values
                    // start at D in the blob and must cover that many elements.
                    case Op.SetUniform: Rlgl.SetUniform(c.A, blob + c.D, c.B, c.C); break;
                    case Op.SetUniformMatrix: Rlgl.SetUniformMatrix(c.A, c.M); break;
                    case Op.EnableVertexArray: Rlgl.EnableVertexArray((uint)c.A); break;
                    case Op.DisableVertexArray: Rlgl.DisableVertexArray(); break;
                    case Op.EnableVertexBuffer: Rlgl.EnableVertexBuffer((uint)c.A); break;
                    case Op.UpdateVertexBuffer: Rlgl.UpdateVertexBuffer((uint)c.A, blob + c.D, c.E, c.B); break;
                    case Op.UnloadVertexBuffer: Rlgl.UnloadVertexBuffer((uint)c.A); break;
                    // The data pointer is null, so the call passes a size in B but no contents;
                    // those have to come from another operation, such as UpdateVertexBuffer.
                    case Op.BufferData: ((delegate* unmanaged<int, nint, void*, int, void>)c.P)(c.A, c.B, null, c.C); break;
                    case Op.EnableVertexAttribute: Rlgl.EnableVertexAttribute((uint)c.A); break;
                    case Op.SetVertexAttribute: Rlgl.SetVertexAttribute((uint)c.A, c.B, c.C, c.D != 0, c.E, c.F); break;
                    case Op.SetVertexAttributeDivisor: Rlgl.SetVertexAttributeDivisor((uint)c.A, c.B); break;
                    case Op.DrawVertexArray: Rlgl.DrawVertexArray(c.A, c.B); break;
                    // With a null pointer the indices are read from the bound element buffer,
                    // starting at index A, for B indices.
                    case Op.DrawVertexArrayElements: Rlgl.DrawVertexArrayElements(c.A, c.B, null); break;
                    case Op.DrawVertexArrayInstanced: Rlgl.DrawVertexArrayInstanced(c.A, c.B, c.C); break;
                    case Op.DrawVertexArrayElementsInstanced: Rlgl.DrawVertexArrayElementsInstanced(c.A, c.B, null, c.C); break;
                    // D and E are the starts of two parallel arrays in the blob, 32-bit integers
                    // and pointer-sized values. C is passed as the number of draws, so each array
                    // needs at least C elements.
                    case Op.MultiDrawElements:
                        ((delegate* unmanaged<int, int*, int, nint*, int, void>)c.P)(c.A, (int*)(blob + c.D), c.B, (nint*)(blob + c.E), c.C);
                        break;
                    case Op.Flush: ((delegate* unmanaged<void>)c.P)(); break;
                    case Op.CheckRenderBatchLimit: Rlgl.CheckRenderBatchLimit(c.A); break;
                    case Op.Begin: Rlgl.Begin((DrawMode)c.A); break;
                    case Op.End: Rlgl.End(); break;
                    case Op.Color4ub:
                        {
                            var col = Unpack(c.A);
                            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                            break;
                        }
                    case Op.ColorVertex:
                        {
                            var col = Unpack(c.A);
                            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                            Rlgl.Vertex3f(c.M.M11, c.M.M12, c.M.M13);
                            break;
                        }
                    // Floats 0 to 2 are the position, 3 and 4 the texture coordinate. The
                    // coordinate goes first because rlgl gives each vertex the one current when
                    // the vertex is issued.
                    case Op.TexCoordVertex:
                        Rlgl.TexCoord2f(c.M.M14, c.M.M21);
                        Rlgl.Vertex3f(c.M.M11, c.M.M12, c.M.M13);
                        break;
                    case Op.SetTexture: Rlgl.SetTexture((uint)c.A); break;
                    case Op.FillRect: R.DrawRectangleRec(Rect(ref c, 0), Unpack(c.F)); break;
                    case Op.FillRoundedRect: R.DrawRectangleRounded(Rect(ref c, 0), Float(ref c, 4), c.A, Unpack(c.F)); break;
                    case Op.RectLines: R.DrawRectangleLinesEx(Rect(ref c, 0), Float(ref c, 4), Unpack(c.F)); break;
                    case Op.RoundedRectLines:
                        // Floats 0 to 3 are the rectangle, 4 the roundness and 5 the line
                        // thickness, while A is the segment count.
                        R.DrawRectangleRoundedLinesEx(Rect(ref c, 0), Float(ref c, 4), c.A, Float(ref c, 5), Unpack(c.F));
                        break;
                    case Op.Line: R.DrawLineEx(V2(ref c, 0), V2(ref c, 2), Float(ref c, 4), Unpack(c.F)); break;
                    case Op.Circle: R.DrawCircleV(V2(ref c, 0), Float(ref c, 2), Unpack(c.F)); break;
                    case Op.CircleSector:
                        R.DrawCircleSector(V2(ref c, 0), Float(ref c, 2), Float(ref c, 3), Float(ref c, 4), c.A, Unpack(c.F));
                        break;
                    case Op.RectPro: R.DrawRectanglePro(Rect(ref c, 0), V2(ref c, 4), Float(ref c, 6), Unpack(c.F)); break;
                    case Op.Text:
                        // The font is chosen here, so the entry carries just the size and a bold
                        // flag. Drawing reads bytes until a zero, so the copied text must include
                        // its terminator, or it would run on into whatever follows in the blob.
                        R.DrawTextEx(fonts.Pick(Float(ref c, 2), c.A != 0), (sbyte*)(blob + c.D), V2(ref c, 0), Float(ref c, 2), Float(ref c, 3), Unpack(c.F));
                        break;
                    case Op.BeginScissorMode: R.BeginScissorMode(c.A, c.B, c.C, c.D); break;
                    case Op.EndScissorMode: R.EndScissorMode(); break;
                    // Runs at its place in the list, after the calls of the entries before it have
                    // been made.
                    case Op.Screenshot: Screenshots.Write((ScreenshotRequest)c.O!); break;
                }
            }
        }
    }
}
