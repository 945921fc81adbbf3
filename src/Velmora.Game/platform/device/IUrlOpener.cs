namespace Velmora.platform.device;

/// <summary>Opens a URL with the system (browser or store app).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
