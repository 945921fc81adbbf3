namespace Velmora.platform.share;

/// <summary>A clipboard that only remembers (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
