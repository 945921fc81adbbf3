namespace Velmora.Engine.Input;

/// <summary>
/// The binding table: each named action (the game names them, for example "accelerate" or "camera") has the keys
/// and gamepad buttons that work it. The game sets the defaults at start (<see cref="SetDefaults"/>); a settings
/// page rebinds (<see cref="TryBindKey"/>, which refuses a key already used by another action), stores the table
/// with <see cref="Save"/> and restores it with <see cref="Load"/>, and <see cref="ResetToDefaults"/> is the way out.
/// Keys and buttons are stored by name. Main thread.
/// </summary>
public sealed class InputBindings
{
    sealed class Entry
    {
        public readonly List<Key> Keys = new();
        public readonly List<PadButton> Buttons = new();
        public Key[] DefaultKeys = Array.Empty<Key>();
        public PadButton[] DefaultButtons = Array.Empty<PadButton>();
    }

    readonly Dictionary<string, Entry> actions = new(StringComparer.Ordinal);
    readonly List<string> order = new();

    /// <summary>The actions in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => order;

    /// <summary>Defines <paramref name="action"/> with its default keys and buttons and binds it to them.</summary>
    public void SetDefaults(string action, Key[] keys, PadButton[]? buttons = null)
    {
        if (!actions.TryGetValue(action, out var e)) { e = new Entry(); actions[action] = e; order.Add(action); }
        e.DefaultKeys = keys.ToArray();
        e.DefaultButtons = (buttons ?? Array.Empty<PadButton>()).ToArray();
        e.Keys.Clear(); e.Keys.AddRange(e.DefaultKeys);
        e.Buttons.Clear(); e.Buttons.AddRange(e.DefaultButtons);
    }

    public bool Has(string action) => actions.ContainsKey(action);
    public IReadOnlyList<Key> KeysOf(string action) => actions.TryGetValue(action, out var e) ? e.Keys : Array.Empty<Key>();
    public IReadOnlyList<PadButton> ButtonsOf(string action) => actions.TryGetValue(action, out var e) ? e.Buttons : Array.Empty<PadButton>();

    /// <summary>A bound key or button is held.</summary>
    public bool Held(InputState input, string action)
    {
        if (!actions.TryGetValue(action, out var e)) return false;
        foreach (var k in e.Keys) if (input.GetKey(k)) return true;
        foreach (var b in e.Buttons) if (input.GetPad(b)) return true;
        return false;
    }

    /// <summary>A bound key or button went down this frame.</summary>
    public bool Pressed(InputState input, string action)
    {
        if (!actions.TryGetValue(action, out var e)) return false;
        foreach (var k in e.Keys) if (input.GetKeyDown(k)) return true;
        foreach (var b in e.Buttons) if (input.GetPadDown(b)) return true;
        return false;
    }

    /// <summary>The action <paramref name="key"/> is bound to, or null.</summary>
    public string? ActionOfKey(Key key)
    {
        foreach (var a in order) if (actions[a].Keys.Contains(key)) return a;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in slot <paramref name="slot"/> of <paramref name="action"/> (a new slot
    /// when past the end). Refused, with the other action in <paramref name="conflict"/>, when another action has
    /// the key; refused for an unknown action or <see cref="Key.None"/>.</summary>
    public bool TryBindKey(string action, int slot, Key key, out string? conflict)
    {
        conflict = null;
        if (key == Key.None || !actions.TryGetValue(action, out var e) || slot < 0) return false;
        var owner = ActionOfKey(key);
        if (owner != null && owner != action) { conflict = owner; return false; }
        e.Keys.Remove(key);
        if (slot < e.Keys.Count) e.Keys[slot] = key; else e.Keys.Add(key);
        return true;
    }

    /// <summary>The action <paramref name="button"/> is bound to, or null.</summary>
    public string? ActionOfButton(PadButton button)
    {
        foreach (var a in order) if (actions[a].Buttons.Contains(button)) return a;
        return null;
    }

    /// <summary>Makes <paramref name="button"/> the pad button of <paramref name="action"/> (in place of the ones it
    /// had). Refused, with the other action in <paramref name="conflict"/>, when another action has the button.</summary>
    public bool TryBindButton(string action, PadButton button, out string? conflict)
    {
        conflict = null;
        if (!actions.TryGetValue(action, out var e) || !Enum.IsDefined(button)) return false;
        var owner = ActionOfButton(button);
        if (owner != null && owner != action) { conflict = owner; return false; }
        e.Buttons.Clear();
        e.Buttons.Add(button);
        return true;
    }

    /// <summary>The pad button of <paramref name="action"/> as the screen writes it ("RT"), or "".</summary>
    public string ButtonLabel(string action) => ButtonsOf(action) is { Count: > 0 } b ? Label(b[0]) : "";

    /// <summary>Every action back to its default keys and buttons.</summary>
    public void ResetToDefaults()
    {
        foreach (var e in actions.Values)
        {
            e.Keys.Clear(); e.Keys.AddRange(e.DefaultKeys);
            e.Buttons.Clear(); e.Buttons.AddRange(e.DefaultButtons);
        }
    }

    /// <summary>The table as action → names of its keys and buttons (pad buttons as "Pad.North").</summary>
    public Dictionary<string, string[]> Save()
    {
        var d = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var a in order)
            d[a] = actions[a].Keys.Select(k => k.ToString()).Concat(actions[a].Buttons.Select(b => "Pad." + b)).ToArray();
        return d;
    }

    /// <summary>Restores bindings written by <see cref="Save"/>. Unknown actions and names are skipped. The table is
    /// taken as a whole, so keys swapped between two actions come back swapped; an action whose stored keys or
    /// buttons another action of the resulting table also has keeps the ones it has. Returns the problems found.</summary>
    public List<string> Load(IReadOnlyDictionary<string, string[]> stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var added = GiveWayTo(stored);
        var problems = new List<string>();
        var wanted = new Dictionary<string, (List<Key> Keys, List<PadButton> Buttons)>(StringComparer.Ordinal);
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (action, names) in stored)
        {
            if (!actions.ContainsKey(action)) { problems.Add($"unknown action '{action}'"); continue; }
            var keys = new List<Key>(); var buttons = new List<PadButton>();
            foreach (var n in names ?? Array.Empty<string>())
            {
                if (n.StartsWith("Pad.", StringComparison.Ordinal) && Enum.TryParse<PadButton>(n[4..], false, out var b) && Enum.IsDefined(b) && !int.TryParse(n[4..], out _)) { if (!buttons.Contains(b)) buttons.Add(b); }
                else if (Enum.TryParse<Key>(n, false, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(n, out _)) { if (!keys.Contains(k)) keys.Add(k); }
                else problems.Add($"'{action}': unknown key '{n}'");
            }
            wanted[action] = (keys, buttons);
            rank[action] = rank.Count;
        }
        // An action that would share a key or a button keeps its defaults; of two stored actions that ask for the
        // same key the one written first in the table has it. Falling back may make another one share, so until no two
        // actions share.
        (IReadOnlyList<Key>, IReadOnlyList<PadButton>) Final(string a) =>
            wanted.TryGetValue(a, out var w) ? (w.Keys, w.Buttons) : (actions[a].Keys, actions[a].Buttons);
        for (bool again = true; again;)
        {
            again = false;
            for (int i = 0; i < order.Count; i++)
            {
                var action = order[i];
                if (!wanted.TryGetValue(action, out var w)) continue;
                string? clash = null;
                for (int j = 0; j < order.Count; j++)
                {
                    var other = order[j];
                    if (j == i || (wanted.ContainsKey(other) && rank[other] > rank[action])) continue;
                    var (keys, buttons) = Final(other);
                    if (w.Keys.FirstOrDefault(keys.Contains) is var k && k != Key.None) { clash = k.ToString(); break; }
                    if (w.Buttons.Where(buttons.Contains).Select(b => "Pad." + b).FirstOrDefault() is { } b) { clash = b; break; }
                }
                if (clash == null) continue;
                problems.Add($"'{action}': {clash} is bound to another action");
                wanted.Remove(action);
                again = true;
            }
        }
        foreach (var (action, (keys, buttons)) in wanted)
        {
            var e = actions[action];
            e.Keys.Clear(); e.Keys.AddRange(keys);
            e.Buttons.Clear(); e.Buttons.AddRange(buttons);
        }
        TakeBackFreeDefaults(added);
        return problems;
    }

    /// <summary>A table written before an action was added does not name it (new actions are defined after the old
    /// ones, so they are the ones after the last action the table names), and may hand one of its default keys to an
    /// action the player rebound: the new action gives those keys up (so the player's choice stands), and gets back
    /// after the load any of them that no action ended up with. Returns the new actions.</summary>
    List<string> GiveWayTo(IReadOnlyDictionary<string, string[]> stored)
    {
        var named = new HashSet<Key>();
        foreach (var (action, names) in stored)
            if (actions.ContainsKey(action))
                foreach (var n in names ?? Array.Empty<string>())
                    if (Enum.TryParse<Key>(n, false, out var k) && k != Key.None && Enum.IsDefined(k)) named.Add(k);
        int last = -1;
        for (int i = 0; i < order.Count; i++) if (stored.ContainsKey(order[i])) last = i;
        var added = order.Skip(last + 1).ToList();
        foreach (var a in added) actions[a].Keys.RemoveAll(named.Contains);
        return added;
    }

    void TakeBackFreeDefaults(List<string> added)
    {
        foreach (var a in added)
        {
            var e = actions[a];
            for (int i = 0; i < e.DefaultKeys.Length; i++)
            {
                var k = e.DefaultKeys[i];
                if (!e.Keys.Contains(k) && ActionOfKey(k) == null) e.Keys.Insert(Math.Min(i, e.Keys.Count), k);
            }
        }
    }

    /// <summary>The first key of <paramref name="action"/> as a player reads it ("W", "Space", "↑"), or "".</summary>
    public string KeyLabel(string action, int slot = 0)
    {
        var keys = KeysOf(action);
        return slot < keys.Count ? Label(keys[slot]) : "";
    }

    /// <summary>How a key is written on the screen.</summary>
    public static string Label(Key k) => k switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        Key.LeftAlt => "Alt",
        Key.Backspace => "Backspace",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => k.ToString(),
    };

    /// <summary>How a pad button is written on the screen (the common layout's letters).</summary>
    public static string Label(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.RightStickPress => "RS",
        _ => b.ToString(),
    };
}
