using System.Globalization;
using System.Text;

namespace Velmora.Engine.Prefs;

/// <summary>
/// The text form of the progress file:
/// <code>
/// velmora-prefs 1
/// LevelPlayed=7
/// coin_collect=300
/// end 2 crc 1A2B3C4D
/// </code>
/// The writer writes one canonical form: one <c>key=value</c> line per entry (keys sorted ordinally), every line
/// ended by '\n', and a closing line with the entry count and the CRC-32 of the body (the header and entry lines as
/// written), so a cut-off or changed file is caught. Values are decimal 32-bit integers in their shortest form. In a
/// key, '\' is written "\\" and '=', control characters, surrogates and a space at either end of the key are written
/// "\uXXXX", so any string key survives and the first '=' of a line always ends the key.
/// <para>
/// The reader is tolerant of what an editor does to a text file: a byte-order mark, Windows line ends, blank lines,
/// spaces around '=' and the value, a leading '+' or zeros, hexadecimal escapes in either case, old Mac line ends
/// (CR alone), a byte-order mark written twice, UTF-16 with its byte-order mark. A line that still cannot be read
/// loses that entry only (it is reported with its line number) and every other entry is kept. A header or closing
/// line with a bit or two gone wrong is mended when the entries around it read (the closing line's count and
/// checksum then vouch for them), and the file counts as damaged. Files written before the closing line carried a
/// checksum read as they always did. Only a file that cannot be read as a whole — no header, a header of another
/// version, or no closing line because the write was cut off — is refused.
/// </para>
/// </summary>
internal static class PreferenceFileFormat
{
    public const string Header = "velmora-prefs 1";

    /// <summary>
    /// The largest progress file, for the writer and the reader alike: the writer refuses a change that would make
    /// the file bigger, and the reader sets a bigger file aside unread. A real one is a few hundred bytes.
    /// </summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var body = Body(values);
        var sb = new StringBuilder(body.Length + 32);
        sb.Append(body).Append(Trailer(values.Count, Crc32.Of(Utf8Strict.GetBytes(body))));
        return Utf8Strict.GetBytes(sb.ToString());
    }

    /// <summary>The header and entry lines in canonical form, each ended by '\n'.</summary>
    static string Body(IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder(64 + values.Count * 24);
        sb.Append(Header).Append('\n');
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys) AppendEntry(sb, key, values[key]);
        return sb.ToString();
    }

    static string Trailer(int count, uint crc) => string.Create(CultureInfo.InvariantCulture, $"end {count} crc {crc:X8}\n");

    static void AppendEntry(StringBuilder sb, string key, int value)
    {
        EscapeKey(sb, key);
        sb.Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>Bytes of the header and the closing line of a file of <paramref name="count"/> entries.</summary>
    public static long FrameBytes(int count) => Header.Length + 1 + Trailer(count, 0).Length;

    /// <summary>Bytes of the entry line of <paramref name="key"/> = <paramref name="value"/> as written.</summary>
    public static long EntryBytes(string key, int value)
    {
        var sb = new StringBuilder(key.Length + 16);
        AppendEntry(sb, key, value);
        return Utf8Strict.GetByteCount(sb.ToString());
    }

    static void EscapeKey(StringBuilder sb, string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            bool edgeSpace = c == ' ' && (i == 0 || i == key.Length - 1);
            if (c == '\\') sb.Append("\\\\");
            else if (c == '=' || char.IsControl(c) || char.IsSurrogate(c) || edgeSpace)
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
    }

    const string HeaderDamaged = "the first line is damaged";
    const string TrailerDamaged = "the closing line is damaged";
    const string ChecksumMismatch = "the checksum does not match the entries";
    /// <summary>How many bits of a header or closing line may be wrong for it to be mended.</summary>
    const int MendableBits = 2;

    /// <summary>Reads a whole file as tolerantly as it can be read; see <see cref="PreferenceFileRead"/>.</summary>
    public static PreferenceFileRead Read(ReadOnlySpan<byte> file)
    {
        var bytes = Decode(file);
        var read = Parse(bytes);
        if (read.RefusedAt == PreferenceFileRead.Part.Header && MendHeader(bytes) is { } mended)
        {
            var again = Parse(mended);
            if (again.RefusedAt == PreferenceFileRead.Part.Trailer) again = MendTrailer(mended) ?? again;
            bool vouched = again.HadChecksum && !again.Damage.Contains(ChecksumMismatch);
            // "velmora-prefs 2" is a bit away from our header too: a file of another version is never read as ours
            // unless its checksum shows that it is ours with the digit gone wrong.
            if (again.Refused == null && (vouched || !OnlyTheVersionDiffers(bytes)))
            {
                again.Damage.Insert(0, HeaderDamaged);
                read = again;
            }
        }
        else if (read.RefusedAt == PreferenceFileRead.Part.Trailer) read = MendTrailer(bytes) ?? read;
        read.Canonical = file.SequenceEqual(Serialize(read.Values));
        return read;
    }

    /// <summary>The file as UTF-8 with '\n' line ends: byte-order marks (one or more) dropped, UTF-16 with its
    /// mark turned into UTF-8 (a character that cannot be decoded becomes a byte that is not valid UTF-8, so that
    /// its line is lost, not misread), CR LF and CR alone made LF.</summary>
    static byte[] Decode(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        while (file.StartsWith(bom)) file = file[3..];
        byte[] bytes;
        bool le = file.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]), be = file.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]);
        if (le || be)
        {
            var utf16 = new UnicodeEncoding(bigEndian: be, byteOrderMark: false, throwOnInvalidBytes: false);
            var text = utf16.GetString(file[2..]).TrimStart('\uFEFF');
            var parts = text.Split('\uFFFD');
            var list = new List<byte>(text.Length);
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) list.Add(0xFF);
                list.AddRange(Encoding.UTF8.GetBytes(parts[i]));
            }
            bytes = list.ToArray();
        }
        else bytes = file.ToArray();
        if (bytes.AsSpan().IndexOf((byte)'\r') < 0) return bytes;
        bool anyLf = bytes.AsSpan().IndexOf((byte)'\n') >= 0;
        var o = new List<byte>(bytes.Length);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != '\r') { o.Add(bytes[i]); continue; }
            if (i + 1 < bytes.Length && bytes[i + 1] == '\n') continue;   // CR LF: the LF ends the line
            o.Add(anyLf ? (byte)'\r' : (byte)'\n');                        // CR alone ends a line only in a file without LF
        }
        return o.ToArray();
    }

    static ReadOnlySpan<byte> HeaderLine => "velmora-prefs 1\n"u8;

    /// <summary>The file with its first line put right when that line is at most <see cref="MendableBits"/> bits
    /// away from the header (its line end included); null when it is further away.</summary>
    static byte[]? MendHeader(byte[] bytes)
    {
        if (bytes.Length < HeaderLine.Length || BitDistance(bytes.AsSpan(0, HeaderLine.Length), HeaderLine) > MendableBits) return null;
        var mended = (byte[])bytes.Clone();
        HeaderLine.CopyTo(mended);
        return mended;
    }

    /// <summary>True when the first line differs from the header only in its version digit, and by another digit.</summary>
    static bool OnlyTheVersionDiffers(byte[] bytes)
    {
        int at = HeaderLine.Length - 2;
        for (int i = 0; i < HeaderLine.Length; i++)
            if (i != at && bytes[i] != HeaderLine[i]) return false;
        return bytes[at] is >= (byte)'0' and <= (byte)'9';
    }

    /// <summary>
    /// A file whose closing line does not read: when its last line is at most <see cref="MendableBits"/> bits away
    /// from the closing line that the entries above it make (their count and checksum, the line break before it
    /// included), that line was damaged and the entries are vouched for. Null when no such line fits.
    /// </summary>
    static PreferenceFileRead? MendTrailer(byte[] bytes)
    {
        // As written (the closing line ends the file with its line break, which may be the damaged byte), and
        // without what follows the last printable byte (blank lines after it, or no line break at the end).
        var trimmed = bytes.AsSpan().TrimEnd(" \t\n"u8).ToArray();
        foreach (var (source, lineBreak) in new[] { (bytes, true), (trimmed, false) })
            foreach (bool withCrc in new[] { true, false })
                for (int digits = 1; digits <= 7; digits++)
                {
                    // "\n" + "end " + the count + " crc " + 8 digits + "\n"
                    int length = 1 + 4 + digits + (withCrc ? 13 : 0) + (lineBreak ? 1 : 0);
                    if (source.Length <= HeaderLine.Length + length) continue;
                    var head = source.AsSpan(0, source.Length - length);
                    var entries = Parse([.. head, .. "\nend 0\n"u8]);
                    if (entries.Refused != null || Digits(entries.EntryLines) != digits) continue;
                    string line = withCrc
                        ? Trailer(entries.EntryLines, Crc32.Of(Utf8Strict.GetBytes(Body(entries.Values))))
                        : string.Create(CultureInfo.InvariantCulture, $"end {entries.EntryLines}\n");
                    var expected = Encoding.UTF8.GetBytes("\n" + (lineBreak ? line : line.TrimEnd('\n')));
                    if (expected.Length != length || BitDistance(source.AsSpan(source.Length - length), expected) > MendableBits) continue;
                    var mended = Parse([.. head, .. "\n"u8, .. Encoding.UTF8.GetBytes(line)]);
                    if (mended.Refused != null) continue;
                    mended.Damage.Insert(0, TrailerDamaged);
                    return mended;
                }
        return null;
    }

    static int Digits(int n) => n.ToString(CultureInfo.InvariantCulture).Length;

    static int BitDistance(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        int bits = 0;
        for (int i = 0; i < a.Length; i++) bits += System.Numerics.BitOperations.PopCount((uint)(a[i] ^ b[i]));
        return bits;
    }

    /// <summary>Reads decoded bytes as they stand; see <see cref="Read"/>.</summary>
    static PreferenceFileRead Parse(ReadOnlySpan<byte> bytes)
    {
        var read = new PreferenceFileRead();

        // Non-blank lines by '\n', each without a '\r' before its end; the text is null where a line is not valid UTF-8.
        var lines = new List<(int Number, string? Text)>();
        for (int n = 1; bytes.Length > 0; n++)
        {
            int nl = bytes.IndexOf((byte)'\n');
            var raw = nl < 0 ? bytes : bytes[..nl];
            bytes = nl < 0 ? default : bytes[(nl + 1)..];
            string? text;
            try { text = Utf8Strict.GetString(raw); }
            catch (DecoderFallbackException) { text = null; }
            if (text != null && string.IsNullOrWhiteSpace(text)) continue;
            lines.Add((n, text));
        }
        if (lines.Count == 0) return read.Refuse("the file is empty");
        if (lines[0].Text?.Trim() != Header)
            return read.Refuse(lines[0].Text is { } h && h.TrimStart().StartsWith("velmora-prefs", StringComparison.OrdinalIgnoreCase) ? "unknown header" : "no header",
                PreferenceFileRead.Part.Header);

        // The closing line is the last line that reads as one; a file cut off in its write has none.
        int trailerAt = -1;
        int count = 0;
        uint? crc = null;
        for (int i = lines.Count - 1; i > 0 && trailerAt < 0; i--)
            if (lines[i].Text is { } t && IsTrailer(t, out count, out crc)) trailerAt = i;
        if (trailerAt < 0)
            return read.Refuse(lines[^1].Text is { } last && !last.Contains('=') && last.TrimStart().StartsWith("end", StringComparison.Ordinal)
                ? "the closing line is broken" : "the closing line is missing (the file was cut off)", PreferenceFileRead.Part.Trailer);
        read.HadChecksum = crc != null;

        var lineOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Count; i++)
        {
            if (i == trailerAt) continue;
            var (number, text) = lines[i];
            if (text == null) { read.Lose(number, "is not valid text"); continue; }
            int eq = text.IndexOf('=');
            if (eq < 0) { read.Lose(number, "has no '='"); continue; }
            if (!TryUnescapeKey(text.AsSpan(0, eq).Trim(" \t"), out var key)) { read.Lose(number, "has a badly escaped key"); continue; }
            if (!TryParseValue(text.AsSpan(eq + 1), out int value))
            { read.Lose(number, $"has a value that is not a 32-bit integer ('{Shown(text[(eq + 1)..].Trim())}')"); continue; }
            if (lineOf.TryGetValue(key, out int earlier)) read.Lose(earlier, $"is repeated on line {number}, whose value is kept");
            lineOf[key] = number;
            read.Values[key] = value;
        }

        int entryLines = read.EntryLines = trailerAt - 1;
        if (trailerAt < lines.Count - 1) read.Damage.Add($"{lines.Count - 1 - trailerAt} line(s) follow the closing line");
        if (count != entryLines) read.Damage.Add($"the closing line counts {count} entries, the file holds {entryLines}");
        if (crc != null && crc != Crc32.Of(Utf8Strict.GetBytes(Body(read.Values))))
            read.Damage.Add(ChecksumMismatch);
        return read;
    }

    static string Shown(string s) => s.Length <= 24 ? s : s[..24] + "…";

    static bool IsTrailer(string line, out int count, out uint? crc)
    {
        count = 0;
        crc = null;
        var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (2 or 4) || parts[0] != "end") return false;
        if (!TryParseValue(parts[1], out count) || count < 0) return false;
        if (parts.Length == 2) return true;
        if (parts[2] != "crc" || parts[3].Length != 8 ||
            !uint.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint c)) return false;
        crc = c;
        return true;
    }

    /// <summary>A decimal 32-bit integer: spaces around it, a '+' or '-' and leading zeros allowed.</summary>
    static bool TryParseValue(ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        var t = s.Trim(" \t");
        int start = t.Length > 0 && (t[0] == '-' || t[0] == '+') ? 1 : 0;
        if (start == t.Length) return false;
        long v = 0;
        for (int i = start; i < t.Length; i++)
        {
            if (t[i] < '0' || t[i] > '9') return false;
            v = v * 10 + (t[i] - '0');
            if (v > 1L << 31) return false;
        }
        if (t[0] == '-') v = -v;
        if (v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    /// <summary>Undoes the writer's escapes: "\\" and "\uXXXX" (hexadecimal digits in either case).</summary>
    static bool TryUnescapeKey(ReadOnlySpan<char> s, out string key)
    {
        var sb = new StringBuilder(s.Length);
        key = "";
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (i + 1 >= s.Length) return false;
            char n = s[++i];
            if (n == '\\') { sb.Append('\\'); continue; }
            if (n != 'u' || i + 4 >= s.Length) return false;
            var hex = s.Slice(i + 1, 4);
            foreach (var h in hex) if (!char.IsAsciiHexDigit(h)) return false;
            sb.Append((char)int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
            i += 4;
        }
        key = sb.ToString();
        return true;
    }
}
