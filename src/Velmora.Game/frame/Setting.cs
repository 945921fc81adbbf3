using System.Text.Json;

namespace Velmora.frame;

/// <summary>
/// One setting of the settings file, declared once in <see cref="DesktopSettings"/>: its key in the file, its default
/// and the values it takes (a range or a list of choices). A value set from anywhere is brought into that range, and
/// whoever shows or applies the setting listens to <see cref="Changed"/>, raised when the value really changed (after
/// the whole edit, when it is part of one: see <see cref="DesktopSettings.Edit"/>).
/// </summary>
public abstract class Setting
{
    protected Setting(string key) { Key = key; }

    /// <summary>The setting's name in settings.json.</summary>
    public string Key { get; }
    internal DesktopSettings? Owner { get; set; }

    /// <summary>Raised after the value changed.</summary>
    public event Action? Changed;

    /// <summary>Takes the value from the file; throws <see cref="InvalidOperationException"/> or
    /// <see cref="FormatException"/> when the file holds something of another kind.</summary>
    internal abstract void Read(JsonElement value);
    internal abstract void Write(Utf8JsonWriter w);
    public abstract void Reset();
    internal abstract void CopyFrom(Setting other);
    public abstract bool IsDefault { get; }

    protected void OnChanged()
    {
        if (Owner == null) Raise();
        else Owner.Report(this);
    }

    internal void Raise() => Changed?.Invoke();
}

/// <summary>A setting with one value of <typeparamref name="T"/>.</summary>
public abstract class Setting<T> : Setting
{
    T value;

    protected Setting(string key, T @default) : base(key)
    {
        Default = @default;
        value = @default;
    }

    public T Default { get; }

    /// <summary>The value; one out of range is brought into it.</summary>
    public T Value
    {
        get => value;
        set
        {
            var v = Normalize(value);
            if (EqualityComparer<T>.Default.Equals(v, this.value)) return;
            this.value = v;
            OnChanged();
        }
    }

    /// <summary>The value as this setting keeps it.</summary>
    protected abstract T Normalize(T v);

    public override void Reset() => Value = Default;
    public override bool IsDefault => EqualityComparer<T>.Default.Equals(value, Default);
    internal override void CopyFrom(Setting other) => Value = ((Setting<T>)other).Value;
    public override string ToString() => $"{Key} = {value}";
}

/// <summary>On or off.</summary>
public sealed class BoolSetting(string key, bool @default) : Setting<bool>(key, @default)
{
    protected override bool Normalize(bool v) => v;
    internal override void Read(JsonElement e) => Value = e.GetBoolean();
    internal override void Write(Utf8JsonWriter w) => w.WriteBoolean(Key, Value);
}

/// <summary>On, off, or not chosen (null: the machine decides), written as null.</summary>
public sealed class ChoiceOfBoolSetting(string key) : Setting<bool?>(key, null)
{
    protected override bool? Normalize(bool? v) => v;
    internal override void Read(JsonElement e) => Value = e.ValueKind == JsonValueKind.Null ? null : e.GetBoolean();

    internal override void Write(Utf8JsonWriter w)
    {
        if (Value is { } v) w.WriteBoolean(Key, v);
        else w.WriteNull(Key);
    }
}

/// <summary>A whole number from <see cref="Min"/> to <see cref="Max"/>, or one of <see cref="Choices"/> (another
/// value takes the nearest; a value at or below 0 is 0 when 0 is a choice).</summary>
public sealed class IntSetting : Setting<int>
{
    public IntSetting(string key, int @default, int min, int max) : base(key, @default) { Min = min; Max = max; }

    public IntSetting(string key, int @default, int[] choices) : base(key, @default)
    {
        Choices = choices;
        Min = choices.Min();
        Max = choices.Max();
    }

    public int Min { get; }
    public int Max { get; }
    /// <summary>The values a page steps through, in its order; null for a range.</summary>
    public IReadOnlyList<int>? Choices { get; }

    protected override int Normalize(int v)
    {
        if (Choices == null) return Math.Clamp(v, Min, Max);
        if (v <= 0 && Choices.Contains(0)) return 0;
        return Choices.Where(c => c > 0).MinBy(c => Math.Abs(c - v));
    }

    internal override void Read(JsonElement e) => Value = e.GetInt32();
    internal override void Write(Utf8JsonWriter w) => w.WriteNumber(Key, Value);
}

/// <summary>A number from <see cref="Min"/> to <see cref="Max"/>, kept to three decimals in the file. Not a number
/// reads as <paramref name="ifNaN"/>; with <paramref name="zeroIsAuto"/> a value at or below 0 is 0 ("the machine's"),
/// and <see cref="Choices"/> are the values a page steps through.</summary>
public sealed class FloatSetting(string key, float @default, float min, float max, float ifNaN, bool zeroIsAuto = false, float[]? choices = null)
    : Setting<float>(key, @default)
{
    public float Min { get; } = min;
    public float Max { get; } = max;
    public IReadOnlyList<float>? Choices { get; } = choices;

    protected override float Normalize(float v)
    {
        if (zeroIsAuto && (float.IsNaN(v) || v <= 0)) return 0;
        return float.IsNaN(v) ? ifNaN : Math.Clamp(v, Min, Max);
    }

    internal override void Read(JsonElement e) => Value = e.GetSingle();
    internal override void Write(Utf8JsonWriter w) => w.WriteNumber(Key, MathF.Round(Value, 3));
}

/// <summary>One of the names of <typeparamref name="T"/>, written in lower case ("auto"); a name the file does not
/// know reads as the default.</summary>
public sealed class EnumSetting<T>(string key, T @default) : Setting<T>(key, @default) where T : struct, Enum
{
    /// <summary>The values a page steps through, in their order.</summary>
    public IReadOnlyList<T> Choices { get; } = Enum.GetValues<T>();

    protected override T Normalize(T v) => Enum.IsDefined(v) ? v : Default;

    internal override void Read(JsonElement e)
    {
        var name = e.GetString() ?? throw new FormatException($"\"{Key}\" is not a name");
        Value = Enum.TryParse<T>(name, ignoreCase: true, out var v) && !int.TryParse(name, out _) ? v : Default;
    }

    internal override void Write(Utf8JsonWriter w) => w.WriteString(Key, Value.ToString().ToLowerInvariant());
}

/// <summary>Rebound keys: action name → names of its keys and pad buttons; an action not here keeps its defaults.
/// Written as an object of lists, by action name.</summary>
public sealed class KeyTableSetting(string key) : Setting(key), IReadOnlyDictionary<string, string[]>
{
    Dictionary<string, string[]> table = new(StringComparer.Ordinal);

    /// <summary>The keys of <paramref name="action"/>; setting them is a change.</summary>
    public string[] this[string action]
    {
        get => table[action];
        set { table[action] = value.ToArray(); OnChanged(); }
    }

    /// <summary>Takes <paramref name="stored"/> as the whole table.</summary>
    public void Replace(IReadOnlyDictionary<string, string[]> stored)
    {
        var next = stored.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
        bool same = next.Count == table.Count && next.All(p => table.TryGetValue(p.Key, out var v) && v.SequenceEqual(p.Value));
        table = next;
        if (!same) OnChanged();
    }

    public override void Reset() => Replace(new Dictionary<string, string[]>());
    public override bool IsDefault => table.Count == 0;
    internal override void CopyFrom(Setting other) => Replace((KeyTableSetting)other);

    internal override void Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{Key}\" is not an object");
        var read = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var action in e.EnumerateObject())
        {
            if (action.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"the keys of '{action.Name}' are not a list");
            read[action.Name] = action.Value.EnumerateArray().Select(k => k.GetString() ?? "").ToArray();
        }
        Replace(read);
    }

    internal override void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject(Key);
        foreach (var (action, keys) in table.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartArray(action);
            foreach (var k in keys) w.WriteStringValue(k);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    public IEnumerable<string> Keys => table.Keys;
    public IEnumerable<string[]> Values => table.Values;
    public int Count => table.Count;
    public bool ContainsKey(string action) => table.ContainsKey(action);
    public bool TryGetValue(string action, out string[] keys) => table.TryGetValue(action, out keys!);
    public IEnumerator<KeyValuePair<string, string[]>> GetEnumerator() => table.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
