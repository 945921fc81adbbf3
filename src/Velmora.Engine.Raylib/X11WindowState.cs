using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Asks the X server, on a connection of its own, whether the game's window is iconified: the window manager marks
/// a minimized window with WM_STATE = Iconic, and desktops that follow the newer convention add
/// _NET_WM_STATE_HIDDEN. Raylib's own flag misses it where its library never hears of the change. The game's window
/// is the top-level window that carries this process's id (_NET_WM_PID); it is looked for again until found. Where
/// there is no X server (Wayland without XWayland, Windows, macOS) or no libX11, <see cref="IsIconified"/> is null.
/// X errors on this connection (a window that went away while it was looked at) are ignored; those of other
/// connections go to the handler that was there before.
/// </summary>
internal sealed unsafe class X11WindowState : IDisposable
{
    static readonly delegate* unmanaged<byte*, nint> openDisplay;
    static readonly delegate* unmanaged<nint, int> closeDisplay;
    static readonly delegate* unmanaged<nint, nuint> defaultRoot;
    static readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> queryTree;
    static readonly delegate* unmanaged<nint, byte*, int, nuint> internAtom;
    static readonly delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> getProperty;
    static readonly delegate* unmanaged<void*, int> free;
    static readonly delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>> setErrorHandler;
    static delegate* unmanaged<nint, nint, int> previousHandler;
    static nint ownDisplay;

    static X11WindowState()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        nint Get(string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        nint[] p = [Get("XOpenDisplay"), Get("XCloseDisplay"), Get("XDefaultRootWindow"), Get("XQueryTree"), Get("XInternAtom"),
            Get("XGetWindowProperty"), Get("XFree"), Get("XSetErrorHandler")];
        if (p.Any(x => x == 0)) return;
        openDisplay = (delegate* unmanaged<byte*, nint>)p[0];
        closeDisplay = (delegate* unmanaged<nint, int>)p[1];
        defaultRoot = (delegate* unmanaged<nint, nuint>)p[2];
        queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)p[3];
        internAtom = (delegate* unmanaged<nint, byte*, int, nuint>)p[4];
        getProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)p[5];
        free = (delegate* unmanaged<void*, int>)p[6];
        setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>>)p[7];
    }

    readonly nint display;
    readonly nuint wmState, netWmState, netWmStateHidden, netWmPid;
    nuint window;
    int searches;

    X11WindowState(nint display)
    {
        this.display = display;
        wmState = Atom("WM_STATE");
        netWmState = Atom("_NET_WM_STATE");
        netWmStateHidden = Atom("_NET_WM_STATE_HIDDEN");
        netWmPid = Atom("_NET_WM_PID");
    }

    /// <summary>A connection to the display the game's window is on, or null where there is none.</summary>
    public static X11WindowState? TryOpen()
    {
        if (openDisplay == null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint d = openDisplay(null);
        if (d == 0) return null;
        if (ownDisplay == 0)
        {
            ownDisplay = d;
            previousHandler = setErrorHandler(&OnError);
        }
        return new X11WindowState(d);
    }

    [UnmanagedCallersOnly]
    static int OnError(nint display, nint errorEvent)
    {
        if (display == ownDisplay || previousHandler == null) return 0;
        return previousHandler(display, errorEvent);
    }

    nuint Atom(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return internAtom(display, b, 0);
    }

    /// <summary>The X id of the game's window, once found (0 before).</summary>
    public ulong WindowId => window;

    /// <summary>True while the window is iconified, false while it is not, null while it is not known.</summary>
    public bool? IsIconified()
    {
        if (window == 0 && !Find()) return null;
        var state = Property(window, wmState, wmState, 2);
        if (state == null)
        {
            // The window went away (or the manager let go of it): look for it again next time.
            window = 0;
            return null;
        }
        if (state.Length >= 1 && state[0] == 3) return true;   // IconicState
        var net = Property(window, netWmState, 4 /* XA_ATOM */, 32);
        return net != null && net.Contains(netWmStateHidden);
    }

    bool Find()
    {
        // A new window is reparented by its manager a moment after it opens; a few tries, then now and then.
        if (searches++ > 20 && searches % 60 != 0) return false;
        window = Search(defaultRoot(display), 0);
        return window != 0;
    }

    nuint Search(nuint parent, int depth)
    {
        nuint root, up; nuint* children; uint n;
        if (queryTree(display, parent, &root, &up, &children, &n) == 0) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var pid = Property(children[i], netWmPid, 6 /* XA_CARDINAL */, 1);
                if (pid is [var p] && p == (nuint)Environment.ProcessId && Property(children[i], wmState, wmState, 2) != null) return children[i];
            }
            if (depth < 2)
                for (uint i = 0; i < n; i++)
                    if (Search(children[i], depth + 1) is var w and not 0) return w;
            return 0;
        }
        finally { if (children != null) free(children); }
    }

    /// <summary>The 32-bit items of a window property (as C longs), or null when the window has no such property.</summary>
    nuint[]? Property(nuint w, nuint property, nuint type, int maxItems)
    {
        nuint actualType, count, after; int format; byte* data = null;
        int status = getProperty(display, w, property, 0, maxItems, 0, type, &actualType, &format, &count, &after, &data);
        try
        {
            if (status != 0 || actualType == 0 || format != 32) return null;
            var items = new nuint[(int)count];
            for (int i = 0; i < items.Length; i++) items[i] = ((nuint*)data)[i];
            return items;
        }
        finally { if (data != null) free(data); }
    }

    public void Dispose()
    {
        if (display == 0) return;
        if (display == ownDisplay) { setErrorHandler(previousHandler); ownDisplay = 0; previousHandler = null; }
        closeDisplay(display);
    }
}
