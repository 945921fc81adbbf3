namespace Velmora.Engine.Input;

/// <summary>Keys the game reads. The windowed host maps its keyboard to these; both Shift, Control and Alt keys
/// and both Enter keys read as one. Names are what bindings are stored by (the numbers may change).</summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Escape, Enter, F11, C, P, R, H, V, Tab, Backspace, LeftShift,
    B, E, F, G, I, J, K, L, M, N, O, Q, T, U, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    LeftControl, LeftAlt, Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}
