using System.Runtime.InteropServices;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// GL entry points raylib does not wrap, read from the GL loader inside raylib's library (its exported function
/// pointers, filled once the window's context is up). Zero where the library does not export one; callers then do
/// without.
/// </summary>
internal static unsafe class GlExports
{
    const int GlMaxTextureMaxAnisotropy = 0x84FF;

    static nint _library;
    static bool _loaded;
    static float _maxAnisotropy = -1f;

    /// <summary>The function pointer behind the loader's slot <paramref name="name"/> (such as "glad_glFlush"), or 0.</summary>
    public static nint Function(string name)
    {
        if (!_loaded)
        {
            _loaded = true;
            NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out _library);
        }
        return _library != 0 && NativeLibrary.TryGetExport(_library, name, out var slot) ? *(nint*)slot : 0;
    }

    /// <summary>The driver's largest anisotropic filtering level (1 where it has none).</summary>
    public static float MaxAnisotropy
    {
        get
        {
            if (_maxAnisotropy >= 0f) return _maxAnisotropy;
            var getFloat = (delegate* unmanaged<int, float*, void>)Function("glad_glGetFloatv");
            float max = 0f;
            if (getFloat != null) getFloat(GlMaxTextureMaxAnisotropy, &max);
            return _maxAnisotropy = MathF.Max(max, 1f);
        }
    }
}
