using Engine;

public static partial class STCore
{
    public static void EnterLogin() => World.EnterLogin();

    /// <summary>Pauses a running game driver, then enters the main scene.</summary>
    public static void EnterMain()
    {
        if (RunningGame() is { } game) game.PauseGame(true);
        World.EnterMain();
    }

    public static void PauseGame(bool value) => RunningGame()?.PauseGame(value);

    public static bool IsGamePause() => RunningGame()?.IsGamePause() ?? false;

    /// <summary>Tells the scripts ("OnExitGame") and ends the application.</summary>
    public static void ExitGame() => App.Instance.ExitGame();

    static Game? RunningGame() => Game.Instance is { } game && Engine.Object.Alive(game) ? game : null;
}
