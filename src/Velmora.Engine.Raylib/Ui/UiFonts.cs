using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// The game's font (Lato, bold and regular, from assets/fonts), rasterised once at a large size with mipmaps and
/// trilinear filtering so that it stays crisp from small HUD labels to big titles. A missing or broken font file is
/// reported and raylib's built-in font is used instead, so the game still runs. Needs an open window; main thread.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Size the glyphs are rasterised at, in pixels.</summary>
    public const int BaseSize = 72;
    readonly List<Font> owned = new();

    public UiFonts(Action<string> error)
    {
        var codepoints = Codepoints();
        Bold = Load("Lato-Bold.ttf", codepoints, error, out bool boldOk);
        Regular = Load("Lato-Regular.ttf", codepoints, error, out bool regularOk);
        if (!regularOk && boldOk) Regular = Bold;
        if (!boldOk && regularOk) Bold = Regular;
        IsDefault = !boldOk && !regularOk;
    }

    public Font Bold { get; }
    public Font Regular { get; }
    /// <summary>True when neither font file could be used and raylib's built-in font stands in.</summary>
    public bool IsDefault { get; }

    Font Load(string file, int[] codepoints, Action<string> error, out bool ok)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        ok = false;
        if (!File.Exists(path))
        {
            error($"UI font missing: {path}; using the built-in font");
            return Rl.GetFontDefault();
        }
        var font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            error($"UI font could not be loaded: {path}; using the built-in font");
            return Rl.GetFontDefault();
        }
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned.Add(font);
        ok = true;
        return font;
    }

    /// <summary>Dashes, quotes, bullet, ellipsis, euro, trade mark and arrows.</summary>
    static readonly int[] TypographicMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 };

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(TypographicMarks);
        return list.ToArray();
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Letter spacing for a size in pixels.</summary>
    public static float Spacing(float size) => size * 0.01f;

    public float Measure(Font font, string text, float size) =>
        string.IsNullOrEmpty(text) ? 0f : Rl.MeasureTextEx(font, text, size, Spacing(size)).X;

    public void Draw(Font font, string text, Vector2 pos, float size, Color color) =>
        Rl.DrawTextEx(font, text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, Spacing(size), color);

    public void Dispose()
    {
        foreach (var f in owned) Rl.UnloadFont(f);
        owned.Clear();
    }
}
