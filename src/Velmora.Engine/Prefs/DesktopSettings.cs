using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Prefs;

/// <summary>
/// The desktop player's own settings (window, full screen, vsync, frame cap, volumes, picture, keys), kept in
/// <c>settings.json</c> in the
/// settings folder, apart from the progress. A missing file gives the defaults; a broken one is logged, kept
/// beside as "settings.json.corrupt-&lt;timestamp&gt;", and the defaults are used. Out-of-range values are clamped.
/// The file is read with or without a UTF-8 byte-order mark and written without one.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int MinWidth = 320, MinHeight = 240, MaxSize = 16384;
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FpsCaps = { 30, 60, 120, 144, 0 };
    public const float MinRenderScale = 0.1f, MaxBloom = 4f;

    int windowWidth = 1280, windowHeight = 720, fpsCap = 60;
    float musicVolume = 0.7f, sfxVolume = 1f, renderScale, bloomGlow = 1f, bloomBlur = 2f;

    public int WindowWidth { get => windowWidth; set => windowWidth = Math.Clamp(value, MinWidth, MaxSize); }
    public int WindowHeight { get => windowHeight; set => windowHeight = Math.Clamp(value, MinHeight, MaxSize); }
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;
    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }
    public float SfxVolume { get => sfxVolume; set => sfxVolume = Clamp01(value); }

    /// <summary>Frames a second at most: one of <see cref="FpsCaps"/> (another value takes the nearest), 0 for none.</summary>
    public int FpsCap { get => fpsCap; set => fpsCap = value <= 0 ? 0 : FpsCaps.Where(c => c > 0).MinBy(c => Math.Abs(c - value)); }
    /// <summary>Share of the window the 3D view is drawn at, <see cref="MinRenderScale"/> to 1; 0 leaves it to
    /// the machine (lower where OpenGL runs on the processor).</summary>
    public float RenderScale { get => renderScale; set => renderScale = float.IsNaN(value) || value <= 0 ? 0 : Math.Clamp(value, MinRenderScale, 1f); }
    /// <summary>Smooth the stepped edges of the 3D view; null leaves it to the machine (off where OpenGL runs on the
    /// processor, where the edge pass costs about a quarter of a frame; on with a graphics card).</summary>
    public bool? Antialiasing { get; set; }
    /// <summary>Whether the edge pass is in force: the stored choice, else the machine's.</summary>
    public bool SmoothEdges(bool softwareRenderer) => Antialiasing ?? !softwareRenderer;
    /// <summary>The glow over the driving view.</summary>
    public bool Bloom { get; set; } = true;
    /// <summary>The soft shadows on the ground under the buses and parked cars.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>The glow slider: strength of the glow, 0 to <see cref="MaxBloom"/>.</summary>
    public float BloomGlow { get => bloomGlow; set => bloomGlow = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxBloom); }
    /// <summary>The blur slider, 0 to <see cref="MaxBloom"/>.</summary>
    public float BloomBlur { get => bloomBlur; set => bloomBlur = float.IsNaN(value) ? 2f : Math.Clamp(value, 0f, MaxBloom); }
    /// <summary>Rebound keys: action name → names of its keys and pad buttons; an action not here keeps its defaults.</summary>
    public Dictionary<string, string[]> KeyBindings { get; private set; } = new(StringComparer.Ordinal);

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>Takes every value of <paramref name="other"/>.</summary>
    public void CopyFrom(DesktopSettings other)
    {
        windowWidth = other.windowWidth; windowHeight = other.windowHeight; Fullscreen = other.Fullscreen; Vsync = other.Vsync;
        fpsCap = other.fpsCap; musicVolume = other.musicVolume; sfxVolume = other.sfxVolume; renderScale = other.renderScale;
        Antialiasing = other.Antialiasing; Bloom = other.Bloom; Shadows = other.Shadows; bloomGlow = other.bloomGlow; bloomBlur = other.bloomBlur;
        KeyBindings = other.KeyBindings.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>The settings file in the usual per-user settings folder, or null (logged) when there is none.</summary>
    public static string? DefaultPath(Log log)
    {
        var folder = DataFolder.ResolveConfig(out var problem);
        if (folder == null) { log.Error($"settings: {problem}; defaults are used and changes are not kept"); return null; }
        return Path.Combine(folder, FileName);
    }

    /// <summary>Reads the settings at <paramref name="path"/>; defaults when it is null, missing or broken.</summary>
    public static DesktopSettings Load(string? path, Log log)
    {
        var s = new DesktopSettings();
        if (path == null || !File.Exists(path)) return s;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot read '{path}' ({e.Message}); defaults are used");
            return s;
        }
        try
        {
            // An editor may have put a byte-order mark in front; the text is the same.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "windowWidth": s.WindowWidth = p.Value.GetInt32(); break;
                    case "windowHeight": s.WindowHeight = p.Value.GetInt32(); break;
                    case "fullscreen": s.Fullscreen = p.Value.GetBoolean(); break;
                    case "vsync": s.Vsync = p.Value.GetBoolean(); break;
                    case "musicVolume": s.MusicVolume = p.Value.GetSingle(); break;
                    case "sfxVolume": s.SfxVolume = p.Value.GetSingle(); break;
                    case "fpsCap": s.FpsCap = p.Value.GetInt32(); break;
                    case "renderScale": s.RenderScale = p.Value.GetSingle(); break;
                    case "antialiasing": s.Antialiasing = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetBoolean(); break;
                    case "bloom": s.Bloom = p.Value.GetBoolean(); break;
                    case "shadows": s.Shadows = p.Value.GetBoolean(); break;
                    case "bloomGlow": s.BloomGlow = p.Value.GetSingle(); break;
                    case "bloomBlur": s.BloomBlur = p.Value.GetSingle(); break;
                    case "keys":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException("\"keys\" is not an object");
                        foreach (var action in p.Value.EnumerateObject())
                        {
                            if (action.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"the keys of '{action.Name}' are not a list");
                            s.KeyBindings[action.Name] = action.Value.EnumerateArray().Select(k => k.GetString() ?? "").ToArray();
                        }
                        break;
                    default: break;   // a newer build's setting: ignored, dropped at the next save
                }
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            string kept = "";
            try { kept = $"; it was kept as '{AtomicFile.SetAside(path)}'"; }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            log.Error($"settings: '{path}' is broken ({e.Message}){kept}; defaults are used");
            return new DesktopSettings();
        }
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("windowWidth", WindowWidth);
            w.WriteNumber("windowHeight", WindowHeight);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("vsync", Vsync);
            w.WriteNumber("musicVolume", MathF.Round(MusicVolume, 3));
            w.WriteNumber("sfxVolume", MathF.Round(SfxVolume, 3));
            w.WriteNumber("fpsCap", FpsCap);
            w.WriteNumber("renderScale", MathF.Round(RenderScale, 3));
            if (Antialiasing is { } smooth) w.WriteBoolean("antialiasing", smooth);
            else w.WriteNull("antialiasing");
            w.WriteBoolean("bloom", Bloom);
            w.WriteBoolean("shadows", Shadows);
            w.WriteNumber("bloomGlow", MathF.Round(BloomGlow, 3));
            w.WriteNumber("bloomBlur", MathF.Round(BloomBlur, 3));
            w.WriteStartObject("keys");
            foreach (var (action, keys) in KeyBindings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(action);
                foreach (var k in keys) w.WriteStringValue(k);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes the settings atomically. Returns false (logged) when they could not be written.</summary>
    public bool Save(string? path, Log log)
    {
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e)
        {
            log.Error($"settings: saving to '{path}' failed ({e.Message})");
            return false;
        }
    }
}
