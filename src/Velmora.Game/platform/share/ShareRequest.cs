namespace Velmora.platform.share;

/// <summary>A share request as the desktop share sheet received it.</summary>
public sealed record ShareRequest(string ChooserTitle, string? Action, string? Type, string? Subject, string? Title, string? Text)
{
    /// <summary>The first web link in the text, if any.</summary>
    public string? Link
    {
        get
        {
            if (Text == null) return null;
            foreach (var word in Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                if (Uri.TryCreate(word, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp))
                    return u.AbsoluteUri;
            return null;
        }
    }
}
