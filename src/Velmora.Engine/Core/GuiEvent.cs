using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>Kind of an immediate-mode GUI event.</summary>
public enum GuiEventType { MouseDown, MouseUp, MouseDrag, Other }

/// <summary>An immediate-mode GUI event with the pointer position in window pixels (origin top-left).</summary>
public readonly record struct GuiEvent(GuiEventType Type, Vector2 MousePosition, Vector2 Delta);
