// Test classes run in parallel, except those of the GameState collection (GameState.cs), which share the game's
// class-wide values, and the windowed tests (one virtual screen at a time).
