using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux and the BSDs the library
/// needs an X display (under Wayland the X compatibility server provides one) and OpenGL 3.3, and without them it
/// crashes inside instead of failing. The check opens its own short connection to the display, makes a throwaway
/// OpenGL 3.3 core context on a 1×1 off-screen buffer and reads the version the driver gives it, with an X error
/// handler in place so that a refusal is an answer, not the end of the process.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>False when the machine plainly has no graphics card for OpenGL (Linux without render devices): the
    /// drawing then runs on the processor, where multisampling costs close to half the frame rate.</summary>
    public static bool LikelyHasGraphicsCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    public static bool CanOpenWindow() => WhyNoWindow() == null;

    /// <summary>Null when a window with OpenGL 3.3 can be had, else what is missing, in a few words.</summary>
    public static string? WhyNoWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            var display = ((delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay"))(null);
            if (display == 0) return $"the display '{name}' refused the connection";
            var oldHandler = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)Export(x11, "XSetErrorHandler"))(&OnXError);
            try { return CheckGl(x11, display); }
            finally
            {
                ((delegate* unmanaged<nint, int, int>)Export(x11, "XSync"))(display, 0);
                ((delegate* unmanaged<nint, nint>)Export(x11, "XSetErrorHandler"))(oldHandler);
                ((delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay"))(display);
            }
        }
        catch (EntryPointNotFoundException e) { return "the X11 library is incomplete: " + e.Message; }
        // The libraries stay loaded: the OpenGL driver hooks the display's closing, and the window library loads
        // both again at once anyway.
    }

    static int xErrors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 1;
    const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfile = 0x9126, GlxCoreProfileBit = 1;
    const int GlVersion = 0x1F02;

    static nint Export(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? f : throw new EntryPointNotFoundException(name);

    static string? CheckGl(nint x11, nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1) is installed";
        try
        {
            var sync = (delegate* unmanaged<nint, int, int>)Export(x11, "XSync");
            var xfree = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
            int screen = ((delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen"))(display);
            int major = 0, minor = 0;
            if (((delegate* unmanaged<nint, int*, int*, int>)Export(gl, "glXQueryVersion"))(display, &major, &minor) == 0)
                return "the display offers no OpenGL (GLX)";
            if (major < 1 || (major == 1 && minor < 3)) return $"the display offers GLX {major}.{minor} only";

            var getProc = (delegate* unmanaged<byte*, nint>)Export(gl, "glXGetProcAddressARB");
            nint createAttribs;
            fixed (byte* n = "glXCreateContextAttribsARB"u8) createAttribs = getProc(n);
            if (createAttribs == 0) return "the OpenGL driver cannot make OpenGL 3.3 contexts";

            var choose = (delegate* unmanaged<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
            int count = 0;
            int* fbAttribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
            nint* configs = choose(display, screen, fbAttribs, &count);
            bool pbuffers = configs != null && count > 0;
            if (!pbuffers)
            {
                if (configs != null) xfree(configs);
                int* anyAttribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, 0 };
                configs = choose(display, screen, anyAttribs, &count);
                if (configs == null || count == 0) return "the display offers no OpenGL framebuffer";
            }
            try
            {
                int* ctxAttribs = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfile, GlxCoreProfileBit, 0 };
                int errorsBefore = Volatile.Read(ref xErrors);
                var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createAttribs)(display, configs[0], 0, 1, ctxAttribs);
                sync(display, 0);
                if (context == 0 || Volatile.Read(ref xErrors) != errorsBefore)
                {
                    if (context != 0) ((delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyContext"))(display, context);
                    return "OpenGL 3.3 is not available";
                }
                try { return pbuffers ? CheckVersion(gl, display, configs[0], context, sync) : null; }
                finally { ((delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyContext"))(display, context); }
            }
            finally { xfree(configs); }
        }
        catch (EntryPointNotFoundException e) { return "the OpenGL library is incomplete: " + e.Message; }
    }

    /// <summary>Makes the context current on a 1×1 off-screen buffer and reads the version it reports.</summary>
    static string? CheckVersion(nint gl, nint display, nint config, nint context, delegate* unmanaged<nint, int, int> sync)
    {
        int* pbAttribs = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        int errorsBefore = Volatile.Read(ref xErrors);
        var pbuffer = ((delegate* unmanaged<nint, nint, int*, nint>)Export(gl, "glXCreatePbuffer"))(display, config, pbAttribs);
        sync(display, 0);
        if (pbuffer == 0 || Volatile.Read(ref xErrors) != errorsBefore) return null;   // the context itself was made: enough
        var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)Export(gl, "glXMakeContextCurrent");
        try
        {
            if (makeCurrent(display, pbuffer, pbuffer, context) == 0) return "an OpenGL 3.3 context cannot be used";
            var text = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)Export(gl, "glGetString"))(GlVersion));
            makeCurrent(display, 0, 0, 0);
            return VersionProblem(text);
        }
        finally { ((delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyPbuffer"))(display, pbuffer); }
    }

    /// <summary>Null when the version string names OpenGL 3.3 or later, else what the driver offers.</summary>
    internal static string? VersionProblem(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return "the OpenGL driver reports no version";
        var number = version.Split(' ', 2)[0].Split('.');
        if (number.Length < 2 || !int.TryParse(number[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(number[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
            return $"the OpenGL driver reports an unknown version '{version}'";
        return major > 3 || (major == 3 && minor >= 3) ? null : $"the OpenGL driver offers OpenGL {major}.{minor} only";
    }
}
