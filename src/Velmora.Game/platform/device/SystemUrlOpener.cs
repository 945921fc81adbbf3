using System.Diagnostics;

namespace Velmora.platform.device;

/// <summary>
/// Opens a URL with the system's opener: xdg-open on Linux, open on macOS, the shell's start on Windows. The URL
/// is passed as one argument, never through a shell; only http and https URLs are opened.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly Engine.Core.Log log;
    public SystemUrlOpener(Engine.Core.Log log) { this.log = log; }

    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Error($"not opening '{url}': only web links are opened");
            return;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                // ShellExecute hands the URL to the default browser; no command line is built from it.
                psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) { log.Error($"could not open a link: {e.Message}"); }
    }
}
