/*
 * Begins the start-up trace before the window, whose result becomes the exit code.
 */
namespace Velmora;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        StartUpTrace.BeginIfAsked();
        return GameWindow.Run();
    }
}
