namespace Velmora.Engine.Input;

/// <summary>Mouse buttons the game reads.</summary>
public enum PointerButton { Left, Right, Middle }
