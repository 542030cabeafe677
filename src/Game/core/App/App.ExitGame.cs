using Engine;

public sealed partial class App
{
    /// <summary>Tells the scripts ("OnExitGame"), then quits the application through the engine.</summary>
    public void ExitGame()
    {
        LuaMgr.Instance?.OnExitGame();
        Application.Quit();
    }
}
