/*
 * Turns dotted text such as "BusVehicle.speedKmh" into a value read by reflection from the running
 * game. TryParse checks only the shape of the text and splits it into type, member, index and
 * rest; no type or member is looked up until Read runs, so a misspelt name passes parsing and
 * throws InvalidOperationException there. Read finds the type by class name, takes the member from
 * the class or from a live component, applies the index, then walks the rest one member at a time.
 * The name-to-type table is shared and built once, on first use.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Velmora.Engine.Core;

namespace Velmora.scenario;

/// <summary>"Component.field" or "Component.field[3]": a field (or property) of a live component or of its class,
/// optionally followed by members of what it holds: "SoundPlayTime.audioSource.PlayCount", "CameraRotate.point.Y".</summary>
public sealed record FieldPath(string TypeName, string Member, int? Index, string? Rest = null)
{
    /// <summary>
    /// "A.b[3].c.d" is cut at its first dot into "A" and "b[3].c.d", then into "b[3]" and the rest
    /// "c.d", and last into "b" and index 3. On false, path is null and error holds the reason, so
    /// test the result before using path.
    /// </summary>
    public static bool TryParse(string text, out FieldPath path, out string error)
    {
        path = null!;
        error = "";
        int dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) { error = $"expected Component.field, found '{text}'"; return false; }
        var type = text[..dot];
        var member = text[(dot + 1)..];
        string? rest = null;
        int close = member.IndexOf(']');
        // The search starts at the closing bracket, so a dot inside brackets does not split the
        // text: "A.b[1.5]" is reported as a bad index.
        int next = member.IndexOf('.', close < 0 ? 0 : close);
        if (next >= 0)
        {
            rest = member[(next + 1)..];
            member = member[..next];
            // Read splits the rest at its dots and looks up each piece, so empty pieces, as in
            // "A.b..c" or "A.b.c.", are refused here.
            if (rest.Length == 0 || rest.Split('.').Any(p => p.Length == 0)) { error = $"expected Component.field.member, found '{text}'"; return false; }
        }
        int? index = null;
        int br = member.IndexOf('[');
        if (br >= 0)
        {
            // NumberStyles.None takes digits alone, with no sign or spaces, so an index cannot be
            // negative and Read checks just the upper end.
            if (!member.EndsWith(']') || !int.TryParse(member[(br + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            { error = $"bad index in '{text}'"; return false; }
            index = i;
            member = member[..br];
        }
        // Catches what the cuts above can leave empty: "A.[3]" and "A..b" both end with no member
        // name.
        if (member.Length == 0) { error = $"expected Component.field, found '{text}'"; return false; }
        path = new FieldPath(type, member, index, rest);
        return true;
    }

    /// <summary>The game component types by their class name.</summary>
    static readonly Lazy<Dictionary<string, Type>> componentTypes = new(() =>
    {
        // Type names must match in letter case, unlike member names in Read. TryAdd keeps the
        // first type of a name, and this class's own assembly is scanned first, so its types win a
        // clash.
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(FieldPath).Assembly, typeof(Component).Assembly })
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) d.TryAdd(t.Name, t);
        return d;
    });

    public static Type? FindType(string name) => componentTypes.Value.TryGetValue(name, out var t) ? t : null;

    /// <summary>The live component of <paramref name="type"/> (or a subclass): the first one on an active object
    /// (so "BusVehicle" is the bus in play, not one of the hidden ones), else the first one at all.</summary>
    public static Component? FindLive(GameEngine engine, Type type)
    {
        Component? first = null;
        foreach (var s in engine.LiveScenes)
            foreach (var o in s.AllObjects())
                foreach (var c in o.Components)
                {
                    if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
                    if (o.ActiveInHierarchy) return c;
                    first ??= c;
                }
        return first;
    }

    /// <summary>Reads the value: an instance member of the live component, or a class-wide one.</summary>
    public object? Read(GameEngine engine)
    {
        var type = FindType(TypeName) ?? throw new InvalidOperationException($"no component type '{TypeName}'");
        // Private members can be read too, but reflection does not return those a base class
        // declares as private.
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // The exact name first; then the same name in another letter case ("BusVehicle.speedKmh").
        MemberInfo? m = (MemberInfo?)type.GetField(Member, any) ?? type.GetProperty(Member, any)
            ?? (MemberInfo?)type.GetField(Member, any | BindingFlags.IgnoreCase) ?? type.GetProperty(Member, any | BindingFlags.IgnoreCase);
        if (m == null) throw new InvalidOperationException($"{TypeName} has no field '{Member}'");
        // A property has no static flag of its own, so its getter is asked, public or not.
        // Class-wide members need no live component: "BusOnCourse.Position" reads without one,
        // while "BusOnCourse.x" throws.
        bool isStatic = m is FieldInfo fi ? fi.IsStatic : ((PropertyInfo)m).GetGetMethod(true)!.IsStatic;
        object? target = null;
        if (!isStatic)
        {
            target = FindLive(engine, type) ?? throw new InvalidOperationException($"no live {TypeName}");
        }
        object? value = m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);
        if (Index is int i)
        {
            // Arrays and List<T> both pass as IList; a null value does not, and is reported as not
            // a list.
            if (value is not IList list) throw new InvalidOperationException($"{TypeName}.{Member} is not a list");
            if (i >= list.Count) throw new InvalidOperationException($"{TypeName}.{Member} has {list.Count} entries, no [{i}]");
            value = list[i];
        }
        if (Rest == null) return value;
        // Past the first member only public instance members are found, on the value's runtime
        // type. The text in "at" grows with each step, so an error names how far the walk got.
        const BindingFlags inst = BindingFlags.Public | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
        var at = Index is int n ? $"{TypeName}.{Member}[{n}]" : $"{TypeName}.{Member}";
        foreach (var name in Rest.Split('.'))
        {
            // Null stops the walk only when another member is still to be read from it; a null at
            // the end is returned as the value.
            if (value == null) throw new InvalidOperationException($"{at} is empty");
            var t = value.GetType();
            MemberInfo? sub = (MemberInfo?)t.GetField(name, inst) ?? t.GetProperty(name, inst)
                ?? (MemberInfo?)t.GetField(name, inst | BindingFlags.IgnoreCase) ?? t.GetProperty(name, inst | BindingFlags.IgnoreCase);
            if (sub == null) throw new InvalidOperationException($"{at} ({t.Name}) has no member '{name}'");
            value = sub is FieldInfo sf ? sf.GetValue(value) : ((PropertyInfo)sub).GetValue(value);
            at += "." + name;
        }
        return value;
    }

    /// <summary>
    /// Puts the parts back into the form TryParse reads, index before rest.
    /// </summary>
    public override string ToString() => (Index is int i ? $"{TypeName}.{Member}[{i}]" : $"{TypeName}.{Member}") + (Rest != null ? "." + Rest : "");
}
