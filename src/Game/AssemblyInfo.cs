// The game itself, on top of the model and the engine.
