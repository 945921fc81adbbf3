using Velmora.Engine.Raylib;

namespace Velmora.Tests.UI;

/// <summary>The window-event hook finds what it needs in the raylib library that ships with the game, so a package
/// update that drops those symbols shows here rather than as lost taps on a player's machine.</summary>
public class WindowEventHookTests
{
    [Fact]
    public void The_shipped_raylib_library_carries_the_window_layer_setters_the_hook_installs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var syms = WindowEventHook.ElfSymbols.Read(lib, "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "NoSuchFunction");
        Assert.Equal(new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" }, syms.Keys.Order(StringComparer.Ordinal));
        Assert.All(syms.Values, v => Assert.True(v > 0));
    }

    [Fact]
    public void A_file_that_is_not_a_library_is_refused_cleanly()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not an ELF file at all, just text");
            Assert.Throws<InvalidDataException>(() => WindowEventHook.ElfSymbols.Read(path, "InitWindow"));
        }
        finally { File.Delete(path); }
    }
}
