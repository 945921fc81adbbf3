using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Hears every key and mouse-button event the window system delivers, in order, between two frames. raylib keeps
/// only the state at the end of its event poll, so a press that is let go again within one frame (a touchpad tap, a
/// fast finger, automation, a remote desktop) never shows in it; the window layer inside raylib does report each
/// event to a callback. This class puts its own callbacks in front of raylib's (and hands every event on to them, so
/// raylib's state stays as it was), finding the window layer's setters in the symbol table of the raylib library
/// this process loaded. Where they cannot be found (another build of the library, another system) <see
/// cref="Installed"/> stays false and <see cref="RaylibInput"/> reads raylib's state as before.
/// Keys listed in <see cref="Swallowed"/> are not handed to raylib (F12: raylib's own screenshot key, which would
/// write into the working folder; the game takes its own screenshot). Main thread, window open.
/// </summary>
internal static unsafe class WindowEventHook
{
    /// <summary>One event: a key (by raylib's key number, which is the window layer's) or a mouse button.</summary>
    public readonly record struct Event(bool IsMouse, int Code, bool Down);

    static readonly List<Event> events = new();
    static delegate* unmanaged<nint, int, int, int, int, void> nextKey;
    static delegate* unmanaged<nint, int, int, int, void> nextMouse;

    /// <summary>GLFW's key number of F12, also raylib's.</summary>
    const int KeyF12 = 301;
    public static readonly HashSet<int> Swallowed = new() { KeyF12 };

    static nint window;
    static delegate* unmanaged<nint> getContext;
    static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>> setKey;
    static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setMouse;

    /// <summary>The callbacks are on the window that is current now.</summary>
    public static bool Installed => window != 0 && getContext != null && getContext() == window;
    /// <summary>Why the hook is not installed, for the log.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Installs the callbacks on the current window (again after a new window opened). Safe to call more than once.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (getContext == null && !Resolve()) return false;
            nint current = getContext();
            if (current == 0) { Problem = "no current window"; return false; }
            events.Clear();
            nextKey = setKey(current, &OnKey);
            nextMouse = setMouse(current, &OnMouse);
            window = current;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            Problem = e.Message;
            return false;
        }
    }

    /// <summary>Finds the window layer's setters in the loaded raylib library, once.</summary>
    static bool Resolve()
    {
        if (!OperatingSystem.IsLinux()) { Problem = "event hook only on Linux"; return false; }
        var path = LoadedRaylibPath();
        if (path == null) { Problem = "raylib library not found among the loaded files"; return false; }
        var syms = ElfSymbols.Read(path, "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow");
        if (syms.Count < 4) { Problem = "window-layer symbols not in " + path; return false; }
        if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow))
        { Problem = "cannot load " + path; return false; }
        nint baseAddr = initWindow - (nint)syms["InitWindow"];
        setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)(baseAddr + (nint)syms["glfwSetKeyCallback"]);
        setMouse = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddr + (nint)syms["glfwSetMouseButtonCallback"]);
        getContext = (delegate* unmanaged<nint>)(baseAddr + (nint)syms["glfwGetCurrentContext"]);
        return true;
    }

    /// <summary>The events heard since the last call, oldest first.</summary>
    public static Event[] Take()
    {
        var a = events.ToArray();
        events.Clear();
        return a;
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // action: 0 release, 1 press, 2 repeat (repeats are not presses)
        if (action != 2 && events.Count < 512) events.Add(new Event(false, key, action == 1));
        if (Swallowed.Contains(key)) return;
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnMouse(nint window, int button, int action, int mods)
    {
        if (events.Count < 512) events.Add(new Event(true, button, action == 1));
        if (nextMouse != null) nextMouse(window, button, action, mods);
    }

    static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..].Trim();
            if (Path.GetFileName(p) is "libraylib.so" or "libraylib.so.550" or "libraylib.so.5.5.0" || Path.GetFileName(p).StartsWith("libraylib.so", StringComparison.Ordinal))
                return p;
        }
        return null;
    }

    /// <summary>Reads the values of named symbols from a 64-bit ELF file's full symbol table.</summary>
    internal static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var want = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (r.ReadUInt32() != 0x464C457F || r.ReadByte() != 2 || r.ReadByte() != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
            f.Position = 0x28; ulong shoff = r.ReadUInt64();
            f.Position = 0x3A; int shentsize = r.ReadUInt16(); int shnum = r.ReadUInt16();
            if (shentsize < 64 || shnum == 0 || shnum > 4096) throw new InvalidDataException("bad section table");
            for (int i = 0; i < shnum; i++)
            {
                f.Position = (long)shoff + (long)i * shentsize + 4;
                uint type = r.ReadUInt32();
                if (type != 2) continue;                                  // the full symbol table
                f.Position = (long)shoff + (long)i * shentsize + 0x18;
                ulong off = r.ReadUInt64(), size = r.ReadUInt64(); uint link = r.ReadUInt32();
                f.Position = (long)shoff + (long)link * shentsize + 0x18;
                ulong strOff = r.ReadUInt64(), strSize = r.ReadUInt64();
                if (strSize > 64 << 20 || size > 256 << 20) throw new InvalidDataException("symbol table too large");
                f.Position = (long)strOff;
                var strings = r.ReadBytes((int)strSize);
                f.Position = (long)off;
                var table = r.ReadBytes((int)size);
                for (int at = 0; at + 24 <= table.Length; at += 24)
                {
                    int name = BitConverter.ToInt32(table, at);
                    ulong value = BitConverter.ToUInt64(table, at + 8);
                    if (name <= 0 || name >= strings.Length || value == 0) continue;
                    int end = Array.IndexOf(strings, (byte)0, name);
                    if (end < 0) continue;
                    var s = Encoding.ASCII.GetString(strings, name, end - name);
                    if (want.Contains(s) && (table[at + 4] & 0xF) == 2) found[s] = value;    // functions only
                }
            }
            return found;
        }
    }
}
