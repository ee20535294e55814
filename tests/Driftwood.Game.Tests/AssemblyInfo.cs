// Every test builds its own game (EngineContext.CreateCurrent), and the game's run-wide state lives in that
// context, so the tests run side by side.
