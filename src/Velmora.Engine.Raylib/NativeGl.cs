using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The few OpenGL and drawing-layer calls the binding does not carry as needed. The OpenGL 1.1 entry points come
/// straight from the system's OpenGL library; where it cannot be found they report themselves unsupported and the
/// renderer does without them.
/// </summary>
internal static unsafe partial class NativeGl
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    internal static partial void DrawVertexArrayElements(int offset, int count, void* buffer);

    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;

    static readonly delegate* unmanaged<uint> getError;
    static readonly delegate* unmanaged<uint, nint> getString;
    static readonly delegate* unmanaged<double, double, void> depthRange;
    static readonly delegate* unmanaged<void> finish;
    static readonly delegate* unmanaged<void> flush;
    static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    static readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    static readonly delegate* unmanaged<float, float, void> polygonOffset;
    static readonly delegate* unmanaged<uint, void> enable, disable;

    static NativeGl()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glGetError", out var p)) getError = (delegate* unmanaged<uint>)p;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out p)) getString = (delegate* unmanaged<uint, nint>)p;
        if (NativeLibrary.TryGetExport(lib, "glDepthRange", out p)) depthRange = (delegate* unmanaged<double, double, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out p)) finish = (delegate* unmanaged<void>)p;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out p)) flush = (delegate* unmanaged<void>)p;
        if (NativeLibrary.TryGetExport(lib, "glReadPixels", out p)) readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glBlitFramebuffer", out p)) blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out p)) texParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glPolygonOffset", out p)) polygonOffset = (delegate* unmanaged<float, float, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glEnable", out p)) enable = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glDisable", out p)) disable = (delegate* unmanaged<uint, void>)p;
    }

    /// <summary>Whether <see cref="MakeShadowSampler"/> and <see cref="DepthOffset"/> can be used.</summary>
    public static bool HasShadowCalls => texParameteri != null && polygonOffset != null && enable != null && disable != null;

    /// <summary>Makes the depth texture bound to the active unit compare its depth with the looked-up one, filtered
    /// between neighbouring texels (a shadow image read as a soft 0 to 1).</summary>
    public static void MakeShadowSampler()
    {
        if (texParameteri == null) return;
        const uint tex2D = 0x0DE1;
        texParameteri(tex2D, 0x884C /* compare mode */, 0x884E /* compare ref to texture */);
        texParameteri(tex2D, 0x884D /* compare func */, 0x0203 /* less or equal */);
        texParameteri(tex2D, 0x2801 /* min filter */, 0x2601 /* linear */);
        texParameteri(tex2D, 0x2800 /* mag filter */, 0x2601);
        texParameteri(tex2D, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
        texParameteri(tex2D, 0x2803 /* wrap t */, 0x812F);
    }

    /// <summary>Pushes the depth of the triangles drawn from here on away by a slope-scaled <paramref name="factor"/>
    /// and <paramref name="units"/> (on), or stops doing so (off).</summary>
    public static void DepthOffset(bool on, float factor = 0, float units = 0)
    {
        const uint fill = 0x8037;
        if (on) { if (polygonOffset != null) polygonOffset(factor, units); if (enable != null) enable(fill); }
        else if (disable != null) disable(fill);
    }

    /// <summary>Whether <see cref="DepthRange"/> can be used.</summary>
    public static bool HasDepthRange => depthRange != null;

    /// <summary>Maps clip-space depth into the window depth range [<paramref name="near"/>, <paramref name="far"/>].</summary>
    public static void DepthRange(double near, double far)
    {
        if (depthRange != null) depthRange(near, far);
    }

    /// <summary>Waits until OpenGL has done all the drawing asked of it so far (the bench brackets its stages with it).</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>Hands OpenGL the drawing asked of it so far without waiting for it. Software OpenGL only starts
    /// drawing at such a point, so work given then is done on its threads while this one goes on.</summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>Whether <see cref="ReadPixels"/> and <see cref="CopyFramebuffer"/> can be used.</summary>
    public static bool CanReadAndCopy => readPixels != null && blitFramebuffer != null;

    /// <summary>Reads the RGBA bytes of a part of the bound read framebuffer (rows from the bottom) into
    /// <paramref name="rgba"/>, which holds width × height × 4 bytes.</summary>
    public static void ReadPixels(int x, int y, int width, int height, byte[] rgba)
    {
        if (readPixels == null || rgba.Length < width * height * 4) return;
        fixed (byte* b = rgba) readPixels(x, y, width, height, 0x1908 /* RGBA */, 0x1401 /* unsigned byte */, b);
    }

    /// <summary>Copies the colour of the bound read framebuffer into the bound draw framebuffer, pixel for pixel.</summary>
    public static void CopyFramebuffer(int width, int height)
    {
        if (blitFramebuffer != null) blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, 0x2600 /* nearest */);
    }

    /// <summary>Takes the pending OpenGL errors and returns the first (0 for none, or where it cannot be asked).</summary>
    public static uint TakeError()
    {
        if (getError == null) return 0;
        uint first = getError();
        for (int i = 0; i < 16 && getError() != 0; i++) { }
        return first;
    }

    /// <summary>The OpenGL renderer's name ("llvmpipe ..." for the software renderer), or "".</summary>
    public static string RendererName() => getString == null ? "" : Marshal.PtrToStringAnsi(getString(0x1F01)) ?? "";

    /// <summary>How many drawing threads the software renderer runs, counted among the process's threads by their
    /// names ("llvmpipe-0", ...), else taken from LP_NUM_THREADS; null where neither tells (another renderer or
    /// system).</summary>
    public static int? SoftwareThreads()
    {
        try
        {
            int n = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var comm = Path.Combine(task, "comm");
                if (File.Exists(comm) && File.ReadAllText(comm).StartsWith("llvmpipe", StringComparison.Ordinal)) n++;
            }
            if (n > 0) return n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return int.TryParse(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), out var t) && t >= 0 ? t : null;
    }

    /// <summary>True when the OpenGL renderer draws on the processor (no graphics card).</summary>
    public static bool IsSoftwareRenderer()
    {
        var n = RendererName().ToLowerInvariant();
        return n.Contains("llvmpipe") || n.Contains("softpipe") || n.Contains("swrast") || n.Contains("software");
    }
}
