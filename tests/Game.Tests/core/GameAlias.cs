extern alias GameCode;

// The test namespace Game.Tests hides the game loop's class Game; this name reaches it.
global using GameLoop = GameCode::Game;
