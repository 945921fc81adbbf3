using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Velmora.app;
using Velmora.level;
using Velmora.menu;
using Velmora.platform.vehiclekit;

namespace Velmora.Tests.Frame;

/// <summary>
/// <see cref="ClassWide.Reset"/> puts every class-wide value of the game back as a fresh start of the program has
/// it: the values a fresh copy of the game library holds (loaded on its own, its classes initialised) are the
/// measure, so a class-wide value added later without its reset is found here.
/// </summary>
[Collection(GameState.Name)]
public class ClassWideTests
{
    /// <summary>The game library's writable class-wide fields (static, not read-only, not constant), by their
    /// declaring type and name; the compiler's own helper types are left out.</summary>
    static IEnumerable<FieldInfo> Writable(Assembly game) =>
        game.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.FullName!.StartsWith("System.", StringComparison.Ordinal) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    static string Key(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>What the field holds, in a form two loads of the library can compare: the value itself for numbers,
    /// flags and texts; the kind of object (or null) for everything else.</summary>
    static string Shape(object? v) => v switch
    {
        null => "null",
        string or bool or char or Enum => v.ToString()!,
        IConvertible c when v.GetType().IsPrimitive => c.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "a " + v.GetType().FullName,
    };

    /// <summary>The class-wide values of a fresh start, read from a copy of the game library loaded beside this one.</summary>
    static Dictionary<string, string> Fresh()
    {
        var dir = AppContext.BaseDirectory;
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        context.Resolving += (c, name) =>
        {
            var path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? c.LoadFromAssemblyPath(path) : null;
        };
        try
        {
            var game = context.LoadFromAssemblyPath(Path.Combine(dir, "Velmora.Game.dll"));
            var fresh = new Dictionary<string, string>();
            foreach (var f in Writable(game))
            {
                RuntimeHelpers.RunClassConstructor(f.DeclaringType!.TypeHandle);
                fresh[Key(f)] = Shape(f.GetValue(null));
            }
            return fresh;
        }
        finally { context.Unload(); }
    }

    /// <summary>A value other than <paramref name="v"/> for a field of <paramref name="type"/>, where one can be made.</summary>
    static bool TryOther(Type type, object? v, out object? other)
    {
        other = null;
        if (type == typeof(bool)) { other = !(bool)v!; return true; }
        if (type == typeof(int)) { other = (int)v! + 7; return true; }
        if (type == typeof(float)) { other = (float)v! + 1.5f; return true; }
        if (type == typeof(double)) { other = (double)v! + 1.5; return true; }
        if (type == typeof(long)) { other = (long)v! + 7; return true; }
        if (type.IsEnum)
        {
            other = Enum.GetValues(type).Cast<object>().FirstOrDefault(e => !e.Equals(v));
            return other != null;
        }
        if (type.IsValueType) return false;
        if (v != null) return true;                              // null it
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || type == typeof(string)) return false;
        other = RuntimeHelpers.GetUninitializedObject(type);
        return true;
    }

    /// <summary>A test class that names a collection of its own (an old "vehicle" one, a typo) would run beside the
    /// game-state tests and share the game's class-wide values with them.</summary>
    [Fact]
    public void Test_classes_name_only_the_game_state_and_windows_collections()
    {
        var named = typeof(ClassWideTests).Assembly.GetTypes()
            .SelectMany(t => t.GetCustomAttributesData().Where(a => a.AttributeType == typeof(CollectionAttribute))
                .Select(a => (Class: t.Name, Name: (string)a.ConstructorArguments[0].Value!)))
            .ToList();
        Assert.Contains(named, n => n.Name == GameState.Name);
        Assert.Empty(named.Where(n => n.Name is not (GameState.Name or "windows")).Select(n => $"{n.Class}: {n.Name}"));
    }

    [Fact]
    public void Reset_puts_every_class_wide_value_back_as_a_fresh_start_has_it()
    {
        var fresh = Fresh();
        var game = typeof(ClassWide).Assembly;
        var fields = Writable(game).ToList();
        Assert.Equal(fresh.Keys.Order(), fields.Select(Key).Order());
        Assert.Contains(fields, f => Key(f) == "Velmora.menu.GuiManager.totalLevel");   // the scan sees them

        int dirtied = 0;
        foreach (var f in fields)
            if (TryOther(f.FieldType, f.GetValue(null), out var other)) { f.SetValue(null, other); dirtied++; }
        Assert.True(dirtied >= 30, $"only {dirtied} class-wide values could be changed");
        ClassWide.Reset();

        var wrong = fields.Where(f => Shape(f.GetValue(null)) != fresh[Key(f)])
            .Select(f => $"{Key(f)}: {Shape(f.GetValue(null))}, fresh {fresh[Key(f)]}").ToList();
        Assert.Empty(wrong);
        Assert.Null(GuiManager.instance);
        Assert.True(PlayerCollision.startcollide);
        Assert.Equal(MobileInputMode.Buttons, VehicleKit.Mode);
    }
}
