using System.Collections.Concurrent;

namespace Velmora.Engine.Render;

/// <summary>
/// Ids of shader property names, the same for the whole run of the process: a name always gives the same id, and
/// materials accept either. Safe from any thread.
/// </summary>
public static class ShaderProperty
{
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<int, string> names = new();
    static int next;
    static readonly object gate = new();

    /// <summary>The id of <paramref name="name"/>, made on first use.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out var id)) return id;
        lock (gate)
        {
            if (ids.TryGetValue(name, out id)) return id;
            id = ++next;
            names[id] = name;
            ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind an id; throws for an id that no name was given.</summary>
    public static string NameOf(int id) =>
        names.TryGetValue(id, out var n) ? n : throw new ArgumentException($"no shader property has id {id}", nameof(id));
}
