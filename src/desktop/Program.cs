namespace GulpCity.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Launcher.Run(args, Console.Error);
        }
        catch (Exception ex)
        {
            // The player gets one clear line; the game log already holds the details of game faults.
            // A terminal that takes nothing (2>/dev/full) must not turn the failure into a crash.
            try { Console.Error.WriteLine($"Gulp City stopped: {ex.Message}"); }
            catch (IOException) { }
            return Launcher.ExitFailed;
        }
    }
}
