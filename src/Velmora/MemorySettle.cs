using System.Runtime.InteropServices;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;

namespace Velmora;

/// <summary>
/// After every scene change of a windowed session, behind its loading screen: the garbage of the scene that ended
/// is collected and the memory given back to the system, so that a long session does not keep the high-water mark
/// of every level it went through. One debug line a change says what the GPU and the process hold.
/// </summary>
internal static partial class MemorySettle
{
    public static void Attach(RaylibHost host, GameEngine engine)
    {
        engine.Scenes_Ended += scene =>
        {
            // Compacting and giving back what is free takes some milliseconds; the loading screen is up.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeap();
            var (meshes, textures, targets) = host.Renderer?.GpuObjects ?? default;
            engine.Log.Write(LogLevel.Debug, $"memory: scene '{scene.Name}' ended; GPU meshes {meshes}, textures {textures}, targets {targets}; " +
                $"process {Environment.WorkingSet >> 20} MB, managed heap {GC.GetTotalMemory(false) >> 20} MB " +
                $"({GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed)");
        };
    }

    static bool trimMissing;

    /// <summary>Hands the free pages of the C library's heap back to the system (the window, sound and OpenGL
    /// libraries allocate and free there at every scene change). glibc only; elsewhere nothing.</summary>
    static void TrimNativeHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
