using System.Reflection;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>
/// The desktop player's own settings (window, full screen, vsync, frame cap, volumes, picture, keys), kept in
/// <c>settings.json</c> in the settings folder, apart from the progress. Each is declared once below (its key in the
/// file, its default, its range or choices) and written in that order; the settings page binds its rows to them and
/// the window, the sound and the picture follow their <see cref="Setting.Changed"/>. A missing file gives the
/// defaults; a broken one is logged, kept beside as "settings.json.corrupt-&lt;timestamp&gt;", and the defaults are
/// used. Out-of-range values are brought into range. The file is read with or without a UTF-8 byte-order mark and
/// written without one.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int MinWidth = 320, MinHeight = 240, MaxSize = 16384;
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FpsCaps = { 30, 60, 120, 144, 0 };
    /// <summary>Shares of the window the 3D view can be drawn at; 0 leaves it to the machine.</summary>
    public static readonly float[] RenderScales = { 0f, 0.5f, 0.6f, 0.75f, 0.9f, 1f };
    public const float MinRenderScale = 0.1f, MaxBloom = 4f;
    /// <summary>The interface scales offered, per cent.</summary>
    public static readonly int[] InterfaceScales = { 100, 125, 150 };

    public readonly IntSetting WindowWidth = new("windowWidth", 1280, MinWidth, MaxSize);
    public readonly IntSetting WindowHeight = new("windowHeight", 720, MinHeight, MaxSize);
    public readonly BoolSetting Fullscreen = new("fullscreen", false);
    public readonly BoolSetting Vsync = new("vsync", true);
    public readonly FloatSetting MusicVolume = new("musicVolume", 0.7f, 0f, 1f, ifNaN: 1f);
    public readonly FloatSetting SfxVolume = new("sfxVolume", 1f, 0f, 1f, ifNaN: 1f);
    /// <summary>Frames a second at most: one of <see cref="FpsCaps"/> (another value takes the nearest), 0 for none.</summary>
    public readonly IntSetting FpsCap = new("fpsCap", 60, FpsCaps);
    /// <summary>Share of the window the 3D view is drawn at, <see cref="MinRenderScale"/> to 1; 0 leaves it to
    /// the machine (lower where OpenGL runs on the processor).</summary>
    public readonly FloatSetting RenderScale = new("renderScale", 0f, MinRenderScale, 1f, ifNaN: 0f, zeroIsAuto: true, choices: RenderScales);
    /// <summary>Smooth the stepped edges of the 3D view; null leaves it to the machine (off where OpenGL runs on the
    /// processor, where the edge pass costs about a quarter of a frame; on with a graphics card).</summary>
    public readonly ChoiceOfBoolSetting Antialiasing = new("antialiasing");
    /// <summary>The glow over the driving view.</summary>
    public readonly BoolSetting Bloom = new("bloom", true);
    /// <summary>Shadows: 0 left to the machine (SIMPLE where OpenGL runs on the processor, where the sun's cost
    /// several milliseconds a frame; SUN with a graphics card), 1 none, 2 the soft patches under the buses and parked
    /// cars alone, 3 the sun's shadows of everything near on day levels as well (the patches at night and far off).</summary>
    public readonly IntSetting Shadows = new("shadowMode", 0, new[] { 0, 1, 2, 3 });

    /// <summary>The shadows in force: the stored choice, else the machine's.</summary>
    public Engine.Render.ShadowMode ShadowsOn(bool softwareRenderer) => Shadows.Value switch
    {
        1 => Engine.Render.ShadowMode.Off,
        2 => Engine.Render.ShadowMode.Simple,
        3 => Engine.Render.ShadowMode.Sun,
        _ => softwareRenderer ? Engine.Render.ShadowMode.Simple : Engine.Render.ShadowMode.Sun,
    };
    /// <summary>The glow slider: strength of the glow, 0 to <see cref="MaxBloom"/>.</summary>
    public readonly FloatSetting BloomGlow = new("bloomGlow", 1f, 0f, MaxBloom, ifNaN: 1f);
    /// <summary>The blur slider, 0 to <see cref="MaxBloom"/>.</summary>
    public readonly FloatSetting BloomBlur = new("bloomBlur", 2f, 0f, MaxBloom, ifNaN: 2f);
    /// <summary>The camera shakes at an impact.</summary>
    public readonly BoolSetting CameraShake = new("cameraShake", true);
    /// <summary>How much larger than its layout every screen is drawn, in per cent: one of <see cref="InterfaceScales"/>.</summary>
    public readonly IntSetting InterfaceScale = new("interfaceScale", 100, InterfaceScales);
    /// <summary>The pedals and steering controls on the screen: shown while the pointer is used (AUTO), always or never.</summary>
    public readonly EnumSetting<OnScreenControls> OnScreenControls = new("onScreenControls", frame.OnScreenControls.Auto);
    /// <summary>Words on the screen for the sounds that tell something (a hit, a level failed, a level complete).</summary>
    public readonly BoolSetting Captions = new("captions", false);
    /// <summary>Driving assists: the bus keeps to its lane while no steering is given, and its speed is limited; a
    /// finish with them on earns two stars at most, and nothing else about the run counts differently.</summary>
    public readonly BoolSetting DrivingAssists = new("drivingAssists", false);
    /// <summary>Rebound keys: action name → names of its keys and pad buttons; an action not here keeps its defaults.</summary>
    public readonly KeyTableSetting KeyBindings = new("keys");

    /// <summary>The settings above, in the order they are declared (and written).</summary>
    static readonly FieldInfo[] declared = typeof(DesktopSettings).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => typeof(Setting).IsAssignableFrom(f.FieldType)).OrderBy(f => f.MetadataToken).ToArray();

    int editing;
    readonly List<Setting> changed = new();

    public DesktopSettings()
    {
        All = declared.Select(f => (Setting)f.GetValue(this)!).ToArray();
        foreach (var s in All) s.Owner = this;
    }

    /// <summary>Every setting of the file, in its order.</summary>
    public IReadOnlyList<Setting> All { get; }

    /// <summary>Raised once after a change of any setting (once for a whole <see cref="Edit"/>).</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>Whether the edge pass is in force: the stored choice, else the machine's.</summary>
    public bool SmoothEdges(bool softwareRenderer) => Antialiasing.Value ?? !softwareRenderer;

    /// <summary>Makes the changes of <paramref name="edit"/> as one: each setting that changed tells so once it
    /// is over (in the file's order), then <see cref="Changed"/> once.</summary>
    public void Edit(Action<DesktopSettings> edit)
    {
        editing++;
        try { edit(this); }
        finally { editing--; }
        if (editing == 0) Flush();
    }

    internal void Report(Setting s)
    {
        if (!changed.Contains(s)) changed.Add(s);
        if (editing == 0) Flush();
    }

    void Flush()
    {
        if (changed.Count == 0) return;
        var now = All.Where(changed.Contains).ToList();
        changed.Clear();
        foreach (var s in now) s.Raise();
        Changed?.Invoke(this);
    }

    /// <summary>Takes every value of <paramref name="other"/>, as one edit.</summary>
    public void CopyFrom(DesktopSettings other) => Edit(_ =>
    {
        for (int i = 0; i < All.Count; i++) All[i].CopyFrom(other.All[i]);
    });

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
                // a newer build's setting is ignored, and dropped at the next save
                s.All.FirstOrDefault(x => x.Key == p.Name)?.Read(p.Value);
            // Files from before the choice of shadows had them on or off: off stays off.
            if (!root.TryGetProperty(s.Shadows.Key, out _) && root.TryGetProperty("shadows", out var old) && old.ValueKind == JsonValueKind.False)
                s.Shadows.Value = 1;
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
            foreach (var setting in All) setting.Write(w);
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
