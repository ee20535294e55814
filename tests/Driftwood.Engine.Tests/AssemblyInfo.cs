// Every test makes its own game (EngineContext.CreateCurrent), and a game's state lives in its context, so
// the tests run side by side.
