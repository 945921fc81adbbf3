using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Compiles the game's code before its first call, on background threads of low priority, while the splash screen
/// shows: the game's code is compiled fully optimised when first called (see the project file), which made the
/// session's first level take most of a second to build and start. Compiling calls no method of the game, but it may
/// run the static initialisers of the types it compiles (as their first call would, only earlier and on a warm-up
/// thread): those of the game and the engine set up tables and constants, and the desktop backend's only looks up
/// OpenGL entry points in the library the window has loaded; none draws or touches the window, and none added later
/// may. A method the game calls meanwhile is simply compiled by whichever thread asks first.
/// </summary>
public static class CodeWarmup
{
    /// <summary>The assemblies whose code is compiled: the game library, the engine, its desktop backend, the
    /// physics library and this program.</summary>
    public static Assembly[] Assemblies() =>
        new[] { typeof(GameEngine).Assembly, typeof(app.GameSetup).Assembly, typeof(Engine.Raylib.RaylibHost).Assembly, typeof(Jitter2.World).Assembly, typeof(CodeWarmup).Assembly };

    /// <summary>Every method and constructor with a body of the non-generic types of <paramref name="assemblies"/>
    /// (methods with type parameters of their own and the members of generic types are compiled per use).</summary>
    public static List<RuntimeMethodHandle> Methods(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var list = new List<RuntimeMethodHandle>();
        foreach (var a in assemblies)
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.ContainsGenericParameters || t.IsInterface) continue;
                foreach (var m in t.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) list.Add(m.MethodHandle);
                foreach (var c in t.GetConstructors(all))
                    if (!c.IsStatic && c.GetMethodBody() != null) list.Add(c.MethodHandle);
            }
        }
        return list;
    }

    /// <summary>Starts compiling on <paramref name="threads"/> background threads, the first of which runs
    /// <paramref name="preload"/> first (what the game makes ahead: course files, sounds); the task ends when all is
    /// compiled, with the number of methods. A method that cannot be compiled ahead is left to its first call.</summary>
    public static Task<int> Start(int threads, Log log, Action? preload = null)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var starter = new Thread(() =>
        {
            try
            {
                var methods = Methods(Assemblies());
                int next = -1, left = Math.Max(1, threads);
                for (int i = 0; i < Math.Max(1, threads); i++)
                {
                    bool first = i == 0;
                    var worker = new Thread(() =>
                    {
                        if (first && preload != null)
                        {
                            try { preload(); }
                            catch (Exception e) { log.Write(LogLevel.Debug, $"preload stopped: {e.GetType().Name}: {e.Message}"); }
                        }
                        for (int k; (k = Interlocked.Increment(ref next)) < methods.Count;)
                        {
                            try { RuntimeHelpers.PrepareMethod(methods[k]); }
                            catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or InvalidProgramException) { }
                        }
                        if (Interlocked.Decrement(ref left) == 0) done.TrySetResult(methods.Count);
                    })
                    { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
                    worker.Start();
                }
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Debug, $"code warm-up stopped: {e.GetType().Name}: {e.Message}");
                done.TrySetResult(0);
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        starter.Start();
        return done.Task;
    }
}
