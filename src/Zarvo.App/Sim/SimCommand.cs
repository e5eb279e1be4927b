namespace Zarvo.App;

/// <summary>Headless balance simulator: plays whole games with a bot and prints a table.</summary>
public static class SimCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("sim: not built yet");
        return 2;
    }
}
