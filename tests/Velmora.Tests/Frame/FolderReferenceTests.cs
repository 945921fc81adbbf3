using System.Text.RegularExpressions;

namespace Velmora.Tests.Frame;

/// <summary>
/// The game library's folders reference each other one way, bottom to top, as CONTRIBUTING lists them; the only
/// references upward are the three the game's rules make.
/// </summary>
public partial class FolderReferenceTests
{
    /// <summary>Bottom first: a folder may use the folders before it.</summary>
    static readonly string[] Layers =
        ["art", "ui", "platform", "frame", "view", "courses", "buses", "services", "menu", "level", "scenario", "content", "app"];

    static readonly (string From, string To)[] Upward =
    [
        ("frame", "services"),   // the boot enables the ad service
        ("view", "level"),       // the cameras follow the level's bus
        ("services", "menu"),    // the ad and share services answer the menu
    ];

    static string GameSource => Path.GetFullPath(Path.Combine(CourseGen.Program.DefaultDirectory, "..", ".."));

    [GeneratedRegex(@"^using (?:static )?Velmora\.([a-z]+)[.;]", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])Velmora\.([a-z]+)\.")]
    private static partial Regex QualifiedName();

    /// <summary>Every use of another folder's namespace in <paramref name="text"/>, by its using lines and by names
    /// written out in full.</summary>
    static IEnumerable<string> Uses(string text)
    {
        foreach (Match m in UsingLine().Matches(text)) yield return m.Groups[1].Value;
        foreach (var line in text.Split('\n').Where(l => !l.StartsWith("using ", StringComparison.Ordinal) && !l.StartsWith("namespace ", StringComparison.Ordinal)))
            foreach (Match m in QualifiedName().Matches(line)) yield return m.Groups[1].Value;
    }

    static bool Allowed(string from, string to)
    {
        int f = Array.IndexOf(Layers, from), t = Array.IndexOf(Layers, to);
        return from == to || (f >= 0 && t >= 0 && t < f) || Upward.Contains((from, to));
    }

    [Fact]
    public void Each_folder_uses_only_the_folders_below_it()
    {
        var folders = Directory.GetDirectories(GameSource).Select(Path.GetFileName).Where(d => d is not ("bin" or "obj")).ToList();
        Assert.Equal(Layers.Order(), folders.Order());          // a new folder takes its place in the table
        var wrong = new List<string>();
        foreach (var file in Directory.GetFiles(GameSource, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(GameSource, file);
            string from = rel.Split(Path.DirectorySeparatorChar)[0];
            if (from is "bin" or "obj") continue;
            foreach (var to in Uses(File.ReadAllText(file)).Distinct())
                if (!Allowed(from, to)) wrong.Add($"{rel} uses {to}/");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("using Velmora.menu;\nnamespace Velmora.platform.ads;\n", "menu")]
    [InlineData("namespace Velmora.art;\nclass A { object x = Velmora.level.GameManager.instance; }\n", "level")]
    [InlineData("using static Velmora.ui.UiKit;\n", "ui")]
    [InlineData("using Velmora.Engine.Core;\nusing Velmora.level;\nnamespace Velmora.view.cameras;\n", "level")]
    public void A_use_is_found_by_its_using_line_or_its_full_name(string text, string folder)
        => Assert.Equal([folder], Uses(text).Distinct());
}
