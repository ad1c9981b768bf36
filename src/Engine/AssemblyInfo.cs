// Our engine layer: objects, scenes, time, drawing interfaces and platform stand-ins. It knows nothing of the game.
