namespace Velmora.Engine.Input;

/// <summary>Gamepad buttons the game reads, by position: South is A on the common layout, East B, West X, North Y.
/// The triggers also read as buttons once pressed past half way; <see cref="RightStickPress"/> is the right stick
/// pushed in.</summary>
public enum PadButton { South, East, West, North, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight, LeftTrigger, RightTrigger, RightStickPress }
