using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>The few OpenGL and drawing-layer calls the binding does not carry as needed.</summary>
internal static partial class NativeGl
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GlGetErrorLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetStringLinux(uint name);

    /// <summary>The OpenGL renderer's name ("llvmpipe ..." for the software renderer), or "" where it cannot be asked.</summary>
    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringAnsi(GlGetStringLinux(0x1F01)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>True when the OpenGL renderer draws on the processor (no graphics card).</summary>
    public static bool IsSoftwareRenderer()
    {
        var n = RendererName().ToLowerInvariant();
        return n.Contains("llvmpipe") || n.Contains("softpipe") || n.Contains("swrast") || n.Contains("software");
    }

    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;

    /// <summary>Takes the pending OpenGL error (0 for none; 0 too where it cannot be asked).</summary>
    public static uint TakeError()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            uint first = GlGetErrorLinux();
            for (int i = 0; i < 16 && GlGetErrorLinux() != 0; i++) { }
            return first;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
