/*
 * Checks how links and clipboard requests leave the game. A table fixes which addresses
 * WebAddress.IsOpenable accepts, and the next tests give DesktopAppServices a start function of
 * their own, so a launch can be recorded, made to throw or replaced by a command that fails.
 * Results are read from the engine's log and the failure callback. RecordingAppServices, which
 * keeps requests in lists, has its own test.
 */
using System.Diagnostics;
using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

public sealed class AppServicesTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.a.b", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("HTTPS://Example.com", true)]
    [InlineData("", false)]
    [InlineData("play.google.com/store", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("-a https://example.com", false)]
    [InlineData("https:///nohost", false)]
    public void OnlyAbsoluteHttpAddressesAreOpenable(string address, bool openable) =>
        Assert.Equal(openable, WebAddress.IsOpenable(address, out _));

    [Fact]
    public void DesktopStartsTheOpenerWithTheAddressAsItsOneArgumentAndNoShell()
    {
        using var engine = TestKit.NewEngine();
        var started = new List<ProcessStartInfo>();
        // Returning null starts no process, yet leaves the ProcessStartInfo behind for the
        // asserts.
        var services = new DesktopAppServices(engine, "p", "n", info => { started.Add(info); return null; });

        services.OpenUrl("https://example.com/a?id=x&y=1;$(reboot)|`id`");
        services.OpenUrl("file:///etc/passwd");
        services.OpenUrl("");

        // Three requests give one start, because the file address and the empty one are refused
        // before the start function is called.
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // The address is one list element, so &, ; and $( ) stay plain characters of it; the pipe
        // and the backticks come out percent-encoded as %7C and %60.
        Assert.Equal(["https://example.com/a?id=x&y=1;$(reboot)%7C%60id%60"], info.ArgumentList);
        Assert.Equal(2, engine.Log.History.Count(l => l.Text.StartsWith("Refused to open", StringComparison.Ordinal)));
    }

    [Fact]
    public void DesktopLogsAMissingOpenerInsteadOfThrowing()
    {
        using var engine = TestKit.NewEngine();
        var services = new DesktopAppServices(engine, "p", "n", _ => throw new System.ComponentModel.Win32Exception(2, "not found"));
        int failed = 0;

        services.OpenUrl("https://example.com", () => failed++);

        // The logged address ends in a slash the caller did not write, because the parsed form is
        // logged.
        Assert.True(engine.Log.Contains("Cannot open https://example.com/: not found"));
        Assert.Equal(1, failed);
        // A failed start is logged below error level, so the error count stays at zero.
        Assert.Equal(0, engine.Errors());
    }

    [Fact]
    public void AnOpenerThatEndsWithAFailureCountsAsAFailedOpen()
    {
        var (engine, _) = TestKit.NewScene();
        using var _e = engine;
        var services = new DesktopAppServices(engine, "p", "n", _ => Process.Start(new ProcessStartInfo("false") { UseShellExecute = false }));
        int failed = 0;

        services.OpenUrl("https://example.com", () => failed++);

        // The opener is a real process: its end is awaited in real time, one frame per turn.
        Assert.True(SpinWait.SpinUntil(() => { engine.Step(Engine.HeadlessFrameTime); return failed == 1; }, TimeSpan.FromSeconds(10)));
        Assert.True(engine.Log.Contains("Cannot open https://example.com/: the system's opener ended with code 1"));
    }

    [Fact]
    public void RecordingServicesKeepRequestsAsAsked()
    {
        using var engine = TestKit.NewEngine();
        var services = new RecordingAppServices(engine.Log);

        services.OpenUrl("");
        services.OpenUrl("https://example.com");
        services.CopyToClipboard("hello\nthere");

        // The empty address is refused in the log but still listed in Opened, in order of asking.
        Assert.Equal(["", "https://example.com"], services.Opened);
        Assert.Equal(["hello\nthere"], services.Copied);
        Assert.True(engine.Log.Contains("Refused to open ''"));
    }
}
