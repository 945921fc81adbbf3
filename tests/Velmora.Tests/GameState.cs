namespace Velmora.Tests;

/// <summary>
/// The tests that run the game's components share its class-wide values (the published instances, the menu's and
/// the splash's flags, the kit's input and mode), which are the process's own: they run one after another, each from
/// <see cref="app.ClassWide.Reset"/>. Every other test class runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameState
{
    public const string Name = "game state";
}
