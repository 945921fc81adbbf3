using System.Globalization;
using System.Text;

namespace Velmora.Engine.Prefs;

/// <summary>
/// The text form of the progress file:
/// <code>
/// velmora-prefs 1
/// coin_collect=300
/// LevelPlayed=7
/// end 2
/// </code>
/// One <c>key=value</c> line per entry (keys sorted ordinally), every line ended by '\n', and a closing line with
/// the entry count, so a cut-off file is caught. Values are decimal 32-bit integers in their canonical form. In a
/// key, '\' is written "\\" and '=', control characters and surrogates are written "\uXXXX", so any string key
/// survives and the first '=' of a line always ends the key. The reader is strict: anything else is corrupt.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string Header = "velmora-prefs 1";
    static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder(64 + values.Count * 24);
        sb.Append(Header).Append('\n');
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            EscapeKey(sb, key);
            sb.Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        sb.Append("end ").Append(keys.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Utf8Strict.GetBytes(sb.ToString());
    }

    static void EscapeKey(StringBuilder sb, string key)
    {
        foreach (char c in key)
        {
            if (c == '\\') sb.Append("\\\\");
            else if (c == '=' || char.IsControl(c) || char.IsSurrogate(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
    }

    /// <summary>Parses a whole file. Returns false with a reason for anything that is not exactly this format.</summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, int> values, out string error)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        string text;
        try { text = Utf8Strict.GetString(bytes); }
        catch (DecoderFallbackException) { error = "not valid UTF-8"; return false; }

        if (text.Length == 0) { error = "the file is empty"; return false; }
        if (text[^1] != '\n') { error = "the file does not end with a complete line"; return false; }
        var lines = text[..^1].Split('\n');
        if (lines[0] != Header) { error = "unknown header"; return false; }
        if (lines.Length < 2) { error = "the closing line is missing"; return false; }

        for (int i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            int eq = line.IndexOf('=');
            if (eq < 0) { error = $"line {i + 1} has no '='"; return false; }
            if (!TryUnescapeKey(line.AsSpan(0, eq), out var key)) { error = $"line {i + 1} has a badly escaped key"; return false; }
            if (!TryParseValue(line.AsSpan(eq + 1), out int value)) { error = $"line {i + 1} has a value that is not a 32-bit integer"; return false; }
            if (!values.TryAdd(key, value)) { error = $"line {i + 1} repeats a key"; return false; }
        }

        var last = lines[^1];
        if (!last.StartsWith("end ", StringComparison.Ordinal) || !TryParseValue(last.AsSpan(4), out int count))
        { error = "the closing line is missing"; return false; }
        if (count != values.Count) { error = $"the closing line counts {count} entries, the file holds {values.Count}"; return false; }
        error = "";
        return true;
    }

    static bool TryParseValue(ReadOnlySpan<char> s, out int value)
    {
        // Canonical decimal only: optional '-', digits, no leading zeros, no spaces, no '+'.
        value = 0;
        if (s.Length == 0 || s.Length > 11) return false;
        int start = s[0] == '-' ? 1 : 0;
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++) if (s[i] < '0' || s[i] > '9') return false;
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return false;
        return s.SequenceEqual(value.ToString(CultureInfo.InvariantCulture));
    }

    static bool TryUnescapeKey(ReadOnlySpan<char> s, out string key)
    {
        var sb = new StringBuilder(s.Length);
        key = "";
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsControl(c) || char.IsSurrogate(c)) return false;
            if (c != '\\') { sb.Append(c); continue; }
            if (i + 1 >= s.Length) return false;
            char n = s[++i];
            if (n == '\\') { sb.Append('\\'); continue; }
            if (n != 'u' || i + 4 >= s.Length) return false;
            var hex = s.Slice(i + 1, 4);
            foreach (var h in hex) if (!char.IsAsciiHexDigitUpper(h) && !char.IsAsciiDigit(h)) return false;
            char u = (char)int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            // Only what the writer escapes may appear escaped, so every key has exactly one spelling.
            if (!(u == '=' || char.IsControl(u) || char.IsSurrogate(u))) return false;
            sb.Append(u);
            i += 4;
        }
        key = sb.ToString();
        return true;
    }
}
