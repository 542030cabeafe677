using System.Runtime.CompilerServices;

// The game's tests reach the save file's test hooks (read failures, torn writes).
[assembly: InternalsVisibleTo("Game.Tests")]
