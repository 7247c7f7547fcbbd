/*
 * Reads the screen back through raylib, enlarges it if asked and encodes it to PNG bytes, writing
 * the target file only once the encoding has succeeded.
 */
using Engine.Rendering;
using Engine.Storage;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes the frame on screen as a PNG, whole or not at all (encoded in memory, then <see cref="SafeFile"/>).</summary>
static unsafe class Screenshots
{
    /// <summary>
    /// Reading the screen goes through OpenGL, so the calling thread must have the context current.
    /// </summary>
    public static void Write(ScreenshotRequest req)
    {
        // I/O, permission and bad-path errors end in the log; other exception types reach the
        // caller.
        try
        {
            var path = Path.GetFullPath(req.Path);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = R.LoadImageFromScreen();
            // Scale 2 turns 800x600 into 1600x1200; 1 or less keeps the size.
            if (req.Scale > 1) R.ImageResize(ref image, image.Width * req.Scale, image.Height * req.Scale);
            byte[]? png = Encode(image);
            R.UnloadImage(image);
            if (png == null)
            {
                Log.Error("Render", $"Could not encode the screenshot {req.Path}");
                return;
            }
            SafeFile.Write(path, png);
            Log.Info("Render", $"Screenshot written to {req.Path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Render", $"Could not write the screenshot {req.Path}: {e.Message}");
        }
    }

    static byte[]? Encode(Raylib_cs.Image image)
    {
        int size = 0;
        // Raylib expects a zero-terminated C string and picks the format by this extension.
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var data = R.ExportImageToMemory(image, type, &size);
        if (data == null || size <= 0) return null;
        // The buffer is native memory, so it is copied out, then freed even if the copy throws.
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { R.MemFree(data); }
    }
}
