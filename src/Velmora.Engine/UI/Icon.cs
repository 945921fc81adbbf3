namespace Velmora.Engine.UI;

/// <summary>
/// An icon a UI element shows: one entry of the <see cref="IconSet"/> the game hands the backend. The default value,
/// <see cref="None"/>, is no icon.
/// </summary>
public readonly struct Icon : IEquatable<Icon>
{
    readonly string? name;

    internal Icon(int id, string name) { Id = id; this.name = name; }

    /// <summary>No icon.</summary>
    public static readonly Icon None;

    /// <summary>Place in its set, counted from 1; 0 for <see cref="None"/>.</summary>
    public int Id { get; }
    /// <summary>The name it was added with ("None" for no icon).</summary>
    public string Name => name ?? "None";
    public bool IsNone => Id == 0;

    public bool Equals(Icon other) => Id == other.Id;
    public override bool Equals(object? obj) => obj is Icon i && Equals(i);
    public override int GetHashCode() => Id;
    public static bool operator ==(Icon a, Icon b) => a.Id == b.Id;
    public static bool operator !=(Icon a, Icon b) => a.Id != b.Id;
    public override string ToString() => Name;
}

/// <summary>
/// Shape calls for drawing an icon in its unit square (0..1, y down), in white. Erasing writes transparency (or a
/// partial alpha, for the darker parts of two-tone icons) instead of adding. The backend implements it.
/// </summary>
public interface IIconPainter
{
    void Circle(float x, float y, float r);
    /// <summary>A ring between radii <paramref name="r0"/> and <paramref name="r1"/> from angle a0 to a1 (degrees,
    /// clockwise from +x).</summary>
    void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360);
    void Rect(float x, float y, float w, float h);
    /// <summary>A rectangle with corners rounded by <paramref name="r"/>.</summary>
    void RRect(float x, float y, float w, float h, float r);
    void Tri(float ax, float ay, float bx, float by, float cx, float cy);
    /// <summary>A convex polygon (points in order, either direction).</summary>
    void Poly(params float[] xy);
    /// <summary>A thick line with round ends.</summary>
    void Line(float ax, float ay, float bx, float by, float w);
    /// <summary>A rectangle of size (w, h) centred at (x, y), turned by <paramref name="deg"/>.</summary>
    void TurnedRect(float x, float y, float w, float h, float deg);
    void Star(float x, float y, float r0, float r1, int points = 5);
    /// <summary>From here on, shapes set the alpha to <paramref name="a"/> (0 = cut out).</summary>
    void Erase(float a = 0f);
    /// <summary>Back to drawing in white.</summary>
    void EndErase();
}

/// <summary>
/// The icons a game draws, in the order they were added: each gets the next <see cref="Icon.Id"/> (from 1), a name and
/// its drawing. The backend paints every icon of the set it was handed once, when its window opens.
/// </summary>
public sealed class IconSet
{
    readonly List<(string Name, Action<IIconPainter> Paint)> icons = new();
    readonly object gate = new();

    /// <summary>Adds an icon drawn by <paramref name="paint"/>; add them all before the window opens.</summary>
    public Icon Add(string name, Action<IIconPainter> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        lock (gate)
        {
            icons.Add((name, paint));
            return new Icon(icons.Count, name);
        }
    }

    /// <summary>How many icons the set holds.</summary>
    public int Count { get { lock (gate) return icons.Count; } }

    /// <summary>Every icon of the set, in order.</summary>
    public IReadOnlyList<Icon> All
    {
        get { lock (gate) return icons.Select((e, i) => new Icon(i + 1, e.Name)).ToArray(); }
    }

    /// <summary>Draws <paramref name="icon"/> with <paramref name="painter"/>; nothing for no icon or one beyond the set.</summary>
    public void Paint(Icon icon, IIconPainter painter)
    {
        Action<IIconPainter>? paint;
        lock (gate) paint = icon.Id >= 1 && icon.Id <= icons.Count ? icons[icon.Id - 1].Paint : null;
        paint?.Invoke(painter);
    }
}
