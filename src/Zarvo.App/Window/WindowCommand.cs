namespace Zarvo.App;

/// <summary>Opens the game window (or runs the same frames headless).</summary>
public static class WindowCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("window: not built yet");
        return 2;
    }
}
