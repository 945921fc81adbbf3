namespace Velmora.scenario;

/// <summary>One step of a scenario file: its line number, its verb and its words.</summary>
public sealed record ScenarioStep(int Line, string Verb, string[] Args, string Text);
