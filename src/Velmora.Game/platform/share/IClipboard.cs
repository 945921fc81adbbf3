namespace Velmora.platform.share;

/// <summary>The system clipboard (the windowed host's), for the share sheet's "Copy link".</summary>
public interface IClipboard
{
    void SetText(string text);
}
