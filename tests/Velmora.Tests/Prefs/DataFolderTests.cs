/*
 * Checks which folder DataFolder.Resolve picks for saved data and for settings. The explicit
 * folder, environment, home folder and system are passed in as arguments, so the Unix and macOS
 * rules can be checked on any machine. The path cases pass create: false and compare strings; the
 * last two tests use a temporary folder to see a folder made, or refused with a reason.
 */
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

public class DataFolderTests
{
    /// <summary>
    /// A name not in vars gives null, because FirstOrDefault falls back to a tuple of two nulls;
    /// that is how an unset variable reads.
    /// </summary>
    static Func<string, string?> Env(params (string, string)[] vars) => name => vars.FirstOrDefault(v => v.Item1 == name).Item2;

    [Theory]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/velmora")]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/velmora")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/velmora")]   // not absolute: ignored
    [InlineData("", "/home/ann", "/home/ann/.local/share/velmora")]
    [InlineData("/data/xdg", null, "/data/xdg/velmora")]
    public void Unix_data_folder(string? xdg, string? home, string expected)
    {
        // A null row leaves the variable unset while the "" row sets it to empty; both must end in
        // the home default.
        var env = xdg == null ? Env() : Env(("XDG_DATA_HOME", xdg));
        var got = DataFolder.Resolve(DataFolder.Kind.Data, null, env, home, DataFolder.Os.Unix, create: false, out var problem);
        Assert.Equal(expected, got);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(null, "/home/ann", "/home/ann/.config/velmora")]
    [InlineData("/cfg", "/home/ann", "/cfg/velmora")]
    [InlineData("cfg", "/home/ann", "/home/ann/.config/velmora")]
    public void Unix_settings_folder(string? xdg, string? home, string expected)
    {
        var env = xdg == null ? Env() : Env(("XDG_CONFIG_HOME", xdg));
        Assert.Equal(expected, DataFolder.Resolve(DataFolder.Kind.Config, null, env, home, DataFolder.Os.Unix, create: false, out _));
    }

    [Fact]
    public void MacOS_uses_application_support()
    {
        // XDG_DATA_HOME is absolute here, so on Unix it would win; on macOS it must have no
        // effect.
        Assert.Equal("/Users/ann/Library/Application Support/velmora",
            DataFolder.Resolve(DataFolder.Kind.Data, null, Env(("XDG_DATA_HOME", "/x")), "/Users/ann", DataFolder.Os.MacOS, create: false, out _));
    }

    [Fact]
    public void No_home_folder_gives_null_and_a_reason()
    {
        Assert.Null(DataFolder.Resolve(DataFolder.Kind.Data, null, Env(), null, DataFolder.Os.Unix, create: false, out var problem));
        Assert.Contains("home", problem);
    }

    [Fact]
    public void The_command_line_folder_wins_and_is_created()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.Path, "a", "b");
        var got = DataFolder.Resolve(DataFolder.Kind.Data, wanted, Env(("XDG_DATA_HOME", "/nowhere")), null, DataFolder.Os.Unix, create: true, out var problem);
        Assert.Equal(wanted, got);
        Assert.Null(problem);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_null_and_a_reason()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so creation fails on any system.
        File.WriteAllText(dir["file"], "x");
        Assert.Null(DataFolder.Resolve(Path.Combine(dir["file"], "velmora"), out var problem));
        Assert.Contains("cannot create", problem);
    }
}
