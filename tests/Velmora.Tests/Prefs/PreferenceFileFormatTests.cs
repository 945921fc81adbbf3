using System.Text;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

public class PreferenceFileFormatTests
{
    [Fact]
    public void Any_key_and_any_int_round_trip()
    {
        var values = new Dictionary<string, int>
        {
            ["coin_collect"] = 300, ["Player1"] = 1, [""] = 5, ["a=b"] = -7, ["back\\slash"] = int.MinValue,
            ["line\nbreak\r"] = int.MaxValue, ["end 3"] = 0, ["tab\tand\u0000nul"] = 42, ["bus \U0001F68C"] = 9,
            ["lone \uD800 surrogate"] = 11, ["\\u003D"] = 12, ["ünïcødé"] = 13, [" spaced "] = 14, [" "] = 15, ["end"] = 16,
        };
        var bytes = PreferenceFileFormat.Serialize(values);
        var read = PreferenceFileFormat.Read(bytes);
        Assert.Null(read.Refused);
        Assert.Empty(read.LostLines);
        Assert.Empty(read.Damage);
        Assert.True(read.Canonical);
        Assert.True(read.HadChecksum);
        Assert.Equal(values.OrderBy(k => k.Key, StringComparer.Ordinal), read.Values.OrderBy(k => k.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void The_written_form_is_plain_sorted_lines_closed_by_the_count_and_the_crc32_of_the_body()
    {
        var bytes = PreferenceFileFormat.Serialize(new Dictionary<string, int> { ["b"] = 2, ["a"] = -1 });
        // 784344C3 is the standard CRC-32 of "velmora-prefs 1\na=-1\nb=2\n".
        Assert.Equal("velmora-prefs 1\na=-1\nb=2\nend 2 crc 784344C3\n", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>Files that cannot be read as a whole: nothing is taken from them.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n  \n")]
    [InlineData("garbage")]
    [InlineData("velmora-prefs 1\n")]                         // closing line missing
    [InlineData("velmora-prefs 1\na=1\n")]                    // cut off after an entry
    [InlineData("velmora-prefs 1\ncoin_collect=3\u0000\u0000\n")]   // cut off inside a write
    [InlineData("velmora-prefs 1\ncoin_collect=300\nLevelPla")]
    [InlineData("velmora-prefs 1\na=1\nend x\n")]             // broken closing line
    [InlineData("velmora-prefs 1\na=1\nend 1 crc zz\n")]
    [InlineData("velmora-prefs 2\nend 0\n")]                  // unknown header
    [InlineData("VELMORA-PREFS 1\nend 0\n")]
    [InlineData("coin_collect=300\nend 1\n")]                 // no header
    public void Files_that_cannot_be_read_as_a_whole_are_refused(string text)
    {
        var read = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text));
        Assert.NotNull(read.Refused);
        Assert.NotEmpty(read.Refused);
        Assert.Empty(read.Values);
    }

    /// <summary>
    /// What editors and small accidents do to a file: each form keeps every entry that can be read. "kept" lists
    /// the entries read, "lost" the line numbers whose entry was lost, "damaged" whether the file counts as changed
    /// since it was written (a copy is then kept).
    /// </summary>
    [Theory]
    [InlineData("velmora-prefs 1\r\ncoin_collect=300\r\nLevelPlayed=7\r\nend 2\r\n", "coin_collect=300 LevelPlayed=7", "", false)]
    [InlineData("\uFEFFvelmora-prefs 1\ncoin_collect=300\nLevelPlayed=7\nend 2\n", "coin_collect=300 LevelPlayed=7", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=300\nend 1\n\n\n", "coin_collect=300", "", false)]
    [InlineData("\nvelmora-prefs 1\n\ncoin_collect=300\n   \nLevelPlayed=7\nend 2\n", "coin_collect=300 LevelPlayed=7", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect = 300\n\tLevelPlayed=  7  \nend 2\n", "coin_collect=300 LevelPlayed=7", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=+300\nLevelPlayed=007\nSound=-0\nend 3\n", "coin_collect=300 LevelPlayed=7 Sound=0", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=300\nend 1", "coin_collect=300", "", false)]          // no newline at the end
    [InlineData("velmora-prefs 1\na\\u003d=1\nb\\u0041=2\nend 2\n", "a==1 bA=2", "", false)]           // escapes spelled otherwise
    [InlineData(" velmora-prefs 1 \ncoin_collect=300\n end  1 \n", "coin_collect=300", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=x\nLevelPlayed=7\nend 2\n", "LevelPlayed=7", "2", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=1.5\nLevelPlayed=7\nPlayer1=\nend 3\n", "LevelPlayed=7", "2 4", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=2147483648\nLevelPlayed=7\nend 2\n", "LevelPlayed=7", "2", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=-2147483649\nLevelPlayed=99999999999999999999\nSound=1\nend 3\n", "Sound=1", "2 3", false)]
    [InlineData("velmora-prefs 1\ncoin_collect 300\nLevelPlayed=7\nend 2\n", "LevelPlayed=7", "2", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=300\ncoin_collect=450\nend 2\n", "coin_collect=450", "2", false)]
    [InlineData("velmora-prefs 1\na\\=1\nb\\u00=2\nc=3\nend 3\n", "c=3", "2 3", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=300\nLevelPlayed=7\nend 3\n", "coin_collect=300 LevelPlayed=7", "", true)]  // a line deleted by hand
    [InlineData("velmora-prefs 1\ncoin_collect=300\nend 1\nLevelPlayed=7\n", "coin_collect=300 LevelPlayed=7", "", true)]  // one added after the end
    [InlineData("velmora-prefs 1\ncoin_collect=300\nLevelPlayed=7\nend 2 crc 00000000\n", "coin_collect=300 LevelPlayed=7", "", true)]
    [InlineData("velmora-prefs 1\rcoin_collect=300\rLevelPlayed=7\rend 2 crc 4E87C219\r", "coin_collect=300 LevelPlayed=7", "", false)]   // old Mac line ends
    [InlineData("\uFEFF\uFEFFvelmora-prefs 1\ncoin_collect=300\nLevelPlayed=7\nend 2\n", "coin_collect=300 LevelPlayed=7", "", false)]
    [InlineData("velmora-prefs 1\ncoin_collect=300\nLevelPlayed=7\nend 2 crc 4E87C219\n\n\n", "coin_collect=300 LevelPlayed=7", "", false)]
    public void Damaged_forms_keep_every_entry_that_can_be_read(string text, string kept, string lost, bool damaged)
    {
        var read = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text));
        Assert.Null(read.Refused);
        var want = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => (Key: kv[..kv.LastIndexOf('=')], Value: int.Parse(kv[(kv.LastIndexOf('=') + 1)..])))
            .ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(want.OrderBy(k => k.Key, StringComparer.Ordinal), read.Values.OrderBy(k => k.Key, StringComparer.Ordinal));
        var lostLines = lost.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => "line " + n + " ").ToArray();
        Assert.Equal(lostLines.Length, read.LostLines.Count);
        foreach (var l in lostLines) Assert.Contains(read.LostLines, x => x.StartsWith(l, StringComparison.Ordinal));
        Assert.Equal(damaged, read.Damage.Count > 0);
        Assert.Equal(lostLines.Length > 0 || damaged, read.Repaired);
        Assert.False(read.Canonical);
    }

    [Fact]
    public void A_line_that_is_not_valid_utf8_loses_that_entry_only()
    {
        var bytes = Encoding.UTF8.GetBytes("velmora-prefs 1\nab=1\ncoin_collect=300\nend 2\n");
        bytes[16] = 0xFF;
        var read = PreferenceFileFormat.Read(bytes);
        Assert.Null(read.Refused);
        Assert.Equal(new[] { "line 2 is not valid text" }, read.LostLines);
        Assert.Equal(300, read.Values["coin_collect"]);
        Assert.Single(read.Values);
    }

    /// <summary>A flipped bit anywhere in a written file's entries is caught by the checksum, and what can be read is kept.</summary>
    [Fact]
    public void A_flipped_bit_in_a_key_or_value_is_caught_by_the_checksum()
    {
        var values = new Dictionary<string, int> { ["coin_collect"] = 2000, ["LevelPlayed"] = 7, ["Player1"] = 1 };
        var good = PreferenceFileFormat.Serialize(values);
        string text = Encoding.UTF8.GetString(good);
        int body = text.IndexOf("end ", StringComparison.Ordinal);
        int caught = 0, places = 0;
        for (int at = Encoding.UTF8.GetByteCount(PreferenceFileFormat.Header) + 1; at < body; at++)
        {
            if (good[at] is (byte)'\n' or (byte)'=') continue;
            foreach (int bit in new[] { 0, 1, 2, 3, 4, 5 })
            {
                var bad = (byte[])good.Clone();
                bad[at] ^= (byte)(1 << bit);
                if (bad[at] is (byte)'\n' or (byte)'\r' or (byte)'=' or (byte)' ' or (byte)'\t' or (byte)'+' or (byte)'\\') continue;
                places++;
                var read = PreferenceFileFormat.Read(bad);
                Assert.Null(read.Refused);
                if (read.Repaired) caught++;
                Assert.True(read.Values.Count >= values.Count - 1, "at most the changed entry is lost");
            }
        }
        Assert.True(places > 100);
        Assert.Equal(places, caught);

        // The key of the coin balance, one bit off: the balance reads 0, but the file is known to be damaged.
        var flipped = Encoding.UTF8.GetBytes(text.Replace("coin_collect", "coin_conlect"));
        var r = PreferenceFileFormat.Read(flipped);
        Assert.True(r.Repaired);
        Assert.Contains("the checksum does not match the entries", r.Damage);
        Assert.Equal(2000, r.Values["coin_conlect"]);
    }

    /// <summary>
    /// Every single flipped bit of the first and the last line of a written file (their line breaks included): the
    /// entries are all kept and the file counts as damaged, so a copy is kept and the player told.
    /// </summary>
    [Fact]
    public void A_flipped_bit_in_the_header_or_the_closing_line_keeps_every_entry()
    {
        var values = new Dictionary<string, int> { ["coin_collect"] = 2450, ["LevelPlayed"] = 17, ["Player1"] = 1, ["Sound"] = 1 };
        var good = PreferenceFileFormat.Serialize(values);
        int header = PreferenceFileFormat.Header.Length + 1;
        int trailer = Encoding.UTF8.GetString(good).IndexOf("\nend ", StringComparison.Ordinal);
        var places = Enumerable.Range(0, header).Concat(Enumerable.Range(trailer, good.Length - trailer)).ToArray();
        foreach (int at in places)
            for (int bit = 0; bit < 8; bit++)
            {
                var bad = (byte[])good.Clone();
                bad[at] ^= (byte)(1 << bit);
                var read = PreferenceFileFormat.Read(bad);
                Assert.True(read.Refused == null, $"byte {at} bit {bit}: refused ({read.Refused})");
                Assert.Equal(values.OrderBy(k => k.Key, StringComparer.Ordinal), read.Values.OrderBy(k => k.Key, StringComparer.Ordinal));
                // A checksum digit in the other letter case reads the same and is no damage.
                bool sameHex = bit == 5 && char.IsAsciiHexDigit((char)good[at]) && char.IsAsciiLetter((char)good[at]);
                Assert.True(read.Repaired || sameHex, $"byte {at} bit {bit}: not seen as damaged");
            }
        Assert.True(places.Length > 35);

        // Two lines damaged at once is more than a mended line can vouch for: an entry flipped too.
        var twice = (byte[])good.Clone();
        twice[trailer + 2] ^= 0x10;
        twice[header + 3] ^= 0x01;
        Assert.NotNull(PreferenceFileFormat.Read(twice).Refused);
    }

    /// <summary>A file of another version, checksum and all, is not read as ours although its first line is
    /// one bit away from ours.</summary>
    [Fact]
    public void A_file_of_another_version_is_refused_even_with_its_own_checksum()
    {
        var body = "velmora-prefs 3\ncoin_collect=300\n";
        var crc = Crc32.Of(Encoding.UTF8.GetBytes(body));
        var read = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes($"{body}end 1 crc {crc:X8}\n"));
        Assert.Equal("unknown header", read.Refused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_saved_as_utf16_with_its_byte_order_mark_reads_whole(bool bigEndian)
    {
        var values = new Dictionary<string, int> { ["coin_collect"] = 300, ["bus \U0001F68C"] = 2 };
        var text = Encoding.UTF8.GetString(PreferenceFileFormat.Serialize(values)).Replace("\n", "\r\n");
        var bytes = new UnicodeEncoding(bigEndian, byteOrderMark: true).GetPreamble().Concat(new UnicodeEncoding(bigEndian, false).GetBytes(text)).ToArray();
        var read = PreferenceFileFormat.Read(bytes);
        Assert.Null(read.Refused);
        Assert.False(read.Repaired);
        Assert.Equal(values.OrderBy(k => k.Key, StringComparer.Ordinal), read.Values.OrderBy(k => k.Key, StringComparer.Ordinal));

        // A character that cannot be decoded (a lone half of a pair) loses its line, not the file.
        var broken = (byte[])bytes.Clone();
        int at = 2 + 2 * text.IndexOf("coin", StringComparison.Ordinal);
        (broken[at], broken[at + 1]) = bigEndian ? ((byte)0xDC, (byte)0x00) : ((byte)0x00, (byte)0xDC);
        var r = PreferenceFileFormat.Read(broken);
        Assert.Null(r.Refused);
        Assert.Contains(r.LostLines, l => l.EndsWith("is not valid text", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_file_without_a_checksum_reads_as_before_and_is_not_canonical()
    {
        var read = PreferenceFileFormat.Read(Encoding.UTF8.GetBytes("velmora-prefs 1\nLevelPlayed=7\ncoin_collect=300\nend 2\n"));
        Assert.Null(read.Refused);
        Assert.False(read.HadChecksum);
        Assert.False(read.Repaired);
        Assert.False(read.Canonical);
        Assert.Equal(300, read.Values["coin_collect"]);
    }
}
