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
            ["lone \uD800 surrogate"] = 11, ["\\u003D"] = 12, ["ünïcødé"] = 13,
        };
        var bytes = PreferenceFileFormat.Serialize(values);
        Assert.True(PreferenceFileFormat.TryParse(bytes, out var back, out var error), error);
        Assert.Equal(values.OrderBy(k => k.Key, StringComparer.Ordinal), back.OrderBy(k => k.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void The_written_form_is_plain_sorted_lines()
    {
        var bytes = PreferenceFileFormat.Serialize(new Dictionary<string, int> { ["b"] = 2, ["a"] = -1 });
        Assert.Equal("velmora-prefs 1\na=-1\nb=2\nend 2\n", Encoding.UTF8.GetString(bytes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("velmora-prefs 1\n")]                         // closing line missing
    [InlineData("velmora-prefs 1\na=1\nend 1")]               // cut off before the last newline
    [InlineData("velmora-prefs 1\na=1\n")]                    // cut off after an entry
    [InlineData("velmora-prefs 2\nend 0\n")]                  // unknown header
    [InlineData("VELMORA-PREFS 1\nend 0\n")]
    [InlineData("velmora-prefs 1\r\nend 0\r\n")]              // foreign line ends
    [InlineData("velmora-prefs 1\na\nend 1\n")]               // no '='
    [InlineData("velmora-prefs 1\na=\nend 1\n")]              // no value
    [InlineData("velmora-prefs 1\na=x\nend 1\n")]
    [InlineData("velmora-prefs 1\na=1.5\nend 1\n")]
    [InlineData("velmora-prefs 1\na= 1\nend 1\n")]
    [InlineData("velmora-prefs 1\na=+1\nend 1\n")]
    [InlineData("velmora-prefs 1\na=01\nend 1\n")]
    [InlineData("velmora-prefs 1\na=-0\nend 1\n")]
    [InlineData("velmora-prefs 1\na=2147483648\nend 1\n")]    // out of range
    [InlineData("velmora-prefs 1\na=-2147483649\nend 1\n")]
    [InlineData("velmora-prefs 1\na=99999999999999999999\nend 1\n")]
    [InlineData("velmora-prefs 1\na=1\na=2\nend 2\n")]        // duplicate key
    [InlineData("velmora-prefs 1\na=1\nend 2\n")]             // wrong count
    [InlineData("velmora-prefs 1\na=1\nend x\n")]
    [InlineData("velmora-prefs 1\na=1\n\nend 1\n")]           // blank line
    [InlineData("velmora-prefs 1\na\\=1\nend 1\n")]           // bad escape
    [InlineData("velmora-prefs 1\na\\u00=1\nend 1\n")]
    [InlineData("velmora-prefs 1\na\\u0041=1\nend 1\n")]      // escaped where no escape is needed
    [InlineData("velmora-prefs 1\na\\u003d=1\nend 1\n")]      // lower-case hex: a second spelling
    [InlineData("velmora-prefs 1\na\tb=1\nend 1\n")]          // raw control character in a key
    [InlineData("velmora-prefs 1\nend 0\nextra\n")]
    public void Malformed_files_are_rejected(string text)
    {
        Assert.False(PreferenceFileFormat.TryParse(Encoding.UTF8.GetBytes(text), out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Invalid_utf8_is_rejected()
    {
        var bytes = Encoding.UTF8.GetBytes("velmora-prefs 1\nab=1\nend 1\n");
        bytes[16] = 0xFF;
        Assert.False(PreferenceFileFormat.TryParse(bytes, out _, out _));
    }
}
