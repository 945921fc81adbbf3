/*
 * Turns JSON text into a tree whose nodes and object keys carry 1-based line numbers. Parse
 * encodes the text as UTF-8, notes where each line begins, and hands one forward-only reader to
 * ReadValue, which calls itself for nested members and items. Comments are skipped and trailing
 * commas rejected.
 */
using System.Text;
using System.Text.Json;

namespace Velmora.courses;

/// <summary>A JSON value with the line it starts on, so that a course's errors can name their line.</summary>
internal sealed class JsonTree
{
    /// <summary>
    /// Kind tells which of the other fields holds the value; the rest keep their defaults.
    /// </summary>
    public JsonValueKind Kind;
    public int Line;
    public double Number;
    public string? Text;
    public bool Bool;
    /// <summary>
    /// A list keeps file order and repeated keys, each with its own line.
    /// </summary>
    public readonly List<(string Key, int Line, JsonTree Value)> Members = new();
    public readonly List<JsonTree> Items = new();

    /// <summary>Parses <paramref name="text"/>; a syntax error is thrown as a <see cref="JsonException"/> with its line.</summary>
    public static JsonTree Parse(string text)
    {
        // TokenStartIndex counts bytes, so line starts must too: "é" is one char but two bytes.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        int LineOf(long offset)
        {
            int idx = lineStarts.BinarySearch((int)offset);
            return (idx >= 0 ? idx : ~idx - 1) + 1;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
        if (!reader.Read()) throw new JsonException("the file is empty");
        var root = ReadValue(ref reader, LineOf);
        if (reader.Read()) throw new JsonException($"text after the end of the course (line {LineOf(reader.TokenStartIndex)})");
        return root;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last; ref makes the
    /// caller's reader advance too.
    /// </summary>
    static JsonTree ReadValue(ref Utf8JsonReader r, Func<long, int> lineOf)
    {
        var node = new JsonTree { Line = lineOf(r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = JsonValueKind.Object;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    int keyLine = lineOf(r.TokenStartIndex);
                    r.Read();
                    node.Members.Add((key, keyLine, ReadValue(ref r, lineOf)));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = JsonValueKind.Array;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, lineOf));
                break;
            case JsonTokenType.String: node.Kind = JsonValueKind.String; node.Text = r.GetString(); break;
            case JsonTokenType.Number: node.Kind = JsonValueKind.Number; node.Number = r.GetDouble(); break;
            case JsonTokenType.True: node.Kind = JsonValueKind.True; node.Bool = true; break;
            case JsonTokenType.False: node.Kind = JsonValueKind.False; break;
            default: node.Kind = JsonValueKind.Null; break;
        }
        return node;
    }
}
