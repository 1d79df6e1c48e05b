using System.Diagnostics;
using System.Globalization;

namespace GulpCity.Desktop;

/// <summary>
/// Opening the window again when the window system refuses it. On a busy machine the X server
/// now and then turns a new connection away just after the display check let this process in.
/// The window library then carries on without a display and crashes, so once it reports the
/// refusal the run cannot go on in this process: a fresh copy of the game takes over with the
/// same command line, half a second later, up to <see cref="Attempts"/> tries in all.
/// </summary>
internal static class WindowRetry
{
    public const int Attempts = 3;
    public const double PauseSeconds = 0.5;
    /// <summary>Which try this process is; a copy started by a retry counts on from its parent.</summary>
    public const string AttemptVariable = "GULPCITY_WINDOW_ATTEMPT";

    private static IReadOnlyList<string> _args = [];
    private static TextWriter _stderr = Console.Error;

    private static Action? _release;

    /// <summary>Keeps the command line and the terminal a retry hands on, and what this copy lets go of first (the settings file and the log it owns).</summary>
    public static void Prepare(IReadOnlyList<string> args, TextWriter stderr, Action? release = null)
    {
        _args = args;
        _stderr = stderr;
        _release = release;
    }

    /// <summary>This process's try, from 1.</summary>
    public static int Attempt => int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
        ? Math.Min(n, Attempts) : 1;

    /// <summary>True while another try is left after <paramref name="attempt"/>.</summary>
    public static bool CanRetry(int attempt) => attempt < Attempts;

    /// <summary>
    /// The window library could not open the display: hands the run to a fresh copy (or, after the
    /// last try, says no window could be opened) and ends this process with that outcome. Never returns.
    /// </summary>
    public static void TakeOver(string why)
    {
        int attempt = Attempt;
        int code;
        if (!CanRetry(attempt))
        {
            _stderr.WriteLine($"Gulp City: no window could be opened ({why}, {Attempts} tries); use --headless with --frames or --seconds to run without one");
            code = Launcher.ExitFailed;
        }
        else
        {
            _release?.Invoke();
            Thread.Sleep(TimeSpan.FromSeconds(PauseSeconds));
            code = RunCopy(attempt + 1);
        }
        _stderr.Flush();
        Environment.Exit(code);
    }

    private static int RunCopy(int attempt)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the game's own path is unknown");
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        // Run through the dotnet host, the copy needs the game's assembly first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(WindowRetry).Assembly.Location);
        foreach (var a in _args) info.ArgumentList.Add(a);
        info.Environment[AttemptVariable] = attempt.ToString(CultureInfo.InvariantCulture);
        using var copy = Process.Start(info) ?? throw new InvalidOperationException("the game could not start a copy of itself");
        copy.WaitForExit();
        return copy.ExitCode;
    }
}
