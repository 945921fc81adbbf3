using Velmora.Engine.Input;

namespace Velmora.scenario;

/// <summary>One step of a scenario file as it was read: its line number and text, and what it does (the kinds
/// below). The file is parsed once, before anything runs; the runner never reads the words again.</summary>
public abstract record ScenarioStep(int Line, string Text);

/// <summary>"wait 5.8": let game time pass.</summary>
public sealed record WaitStep(int Line, string Text, double Seconds) : ScenarioStep(Line, Text);
/// <summary>"frames 3".</summary>
public sealed record FramesStep(int Line, string Text, int Count) : ScenarioStep(Line, Text);
/// <summary>"press GuiManager.selectLevel 7": call the operation of the live component.</summary>
public sealed record PressStep(int Line, string Text, string Component, string Operation, int? Argument) : ScenarioStep(Line, Text);
/// <summary>"click PlayButton": click the named control through the UI.</summary>
public sealed record ClickStep(int Line, string Text, string Control) : ScenarioStep(Line, Text);

/// <summary>How a key or pad button step works it.</summary>
public enum PressKind { Down, Up, Tap }

/// <summary>"key down Up".</summary>
public sealed record KeyStep(int Line, string Text, PressKind Kind, Key Key) : ScenarioStep(Line, Text);
/// <summary>"pad tap South".</summary>
public sealed record PadStep(int Line, string Text, PressKind Kind, PadButton Button) : ScenarioStep(Line, Text);
/// <summary>"drive autopilot", "drive keys" (the autopilot working the keys) or "drive off".</summary>
public sealed record DriveStep(int Line, string Text, string How) : ScenarioStep(Line, Text);
/// <summary>"touch GameOver 0": put the bus into the n-th trigger volume with that tag.</summary>
public sealed record TouchStep(int Line, string Text, string Tag, int Index) : ScenarioStep(Line, Text);
/// <summary>"set pref coin_collect 2000".</summary>
public sealed record SetPrefStep(int Line, string Text, string Key, int Value) : ScenarioStep(Line, Text);
/// <summary>"screenshot out.png".</summary>
public sealed record ScreenshotStep(int Line, string Text, string Path) : ScenarioStep(Line, Text);
/// <summary>"dump state.json".</summary>
public sealed record DumpStep(int Line, string Text, string Path) : ScenarioStep(Line, Text);

/// <summary>"expect pref LevelPlayed 7".</summary>
public sealed record ExpectPrefStep(int Line, string Text, string Key, int Value) : ScenarioStep(Line, Text);
/// <summary>"expect scene GamePlay".</summary>
public sealed record ExpectSceneStep(int Line, string Text, string Scene) : ScenarioStep(Line, Text);
/// <summary>"expect active GameManager.levelCompleteMenu true".</summary>
public sealed record ExpectActiveStep(int Line, string Text, FieldPath Path, bool Active) : ScenarioStep(Line, Text);
/// <summary>"expect field LevelManager.collisionCount 2", or with a comparison: "&lt; 5", "&gt; 30", "~ 12.5 0.5"
/// (<paramref name="Op"/> null for a plain value, <paramref name="Want"/> as written).</summary>
public sealed record ExpectFieldStep(int Line, string Text, FieldPath Path, string Want, string? Op, double[] Numbers) : ScenarioStep(Line, Text);
/// <summary>"expect log Finsish".</summary>
public sealed record ExpectLogStep(int Line, string Text, string Wanted) : ScenarioStep(Line, Text);

/// <summary>"wait until scene MainMenu [at most 30]": until that scene is the current one.</summary>
public sealed record WaitUntilSceneStep(int Line, string Text, string Scene, double AtMost) : ScenarioStep(Line, Text);
/// <summary>"wait until active GameManager.pauseMenu [at most 30]": until what the path names is shown.</summary>
public sealed record WaitUntilActiveStep(int Line, string Text, FieldPath Path, double AtMost) : ScenarioStep(Line, Text);
/// <summary>"wait until log window: minimized [at most 30]": until the log has a line with that text.</summary>
public sealed record WaitUntilLogStep(int Line, string Text, string Wanted, double AtMost) : ScenarioStep(Line, Text);
/// <summary>"start level 7 [bus 3]": from the splash or the menu into a running level, the way the menu goes.</summary>
public sealed record StartLevelStep(int Line, string Text, int Level, int? Bus) : ScenarioStep(Line, Text);
