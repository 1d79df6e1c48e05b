using System.Text.Json;
using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-launcher-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Errors) Run(string args)
    {
        var stderr = new StringWriter();
        var list = args.Replace("DIR", _dir).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int code = Launcher.Run([.. list, "--settings", Path.Combine(_dir, "settings.json")], stderr);
        return (code, stderr.ToString());
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless --frames", "option --frames needs a value")]
    [InlineData("--headless --frames --seconds 2", "option --frames needs a value")]
    [InlineData("--headless --frames ten", "--frames needs a positive whole number")]
    [InlineData("--headless --seconds -1", "--seconds needs a positive number")]
    [InlineData("--headless", "--headless needs --frames or --seconds")]
    [InlineData("--headless --frames 3 --screenshot DIR/a.png", "--screenshot needs a window")]
    [InlineData("--headless --frames 3 --scene Nowhere", "unknown scene 'Nowhere' (scenes: 0 Loading, 1 Arena, 2 mainGamePlay, 3 1, 4 2,")]
    [InlineData("--headless --frames 3 --scene 99", "unknown scene '99'")]
    [InlineData("--headless --frames 3 --input DIR/missing.txt", "input script 'DIR/missing.txt'")]
    public void BadOptionsExitWithUsageCodeAndMessage(string args, string message)
    {
        var (code, errors) = Run(args);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains(message.Replace("DIR", _dir), errors);
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void BadInputScriptNamesTheLine()
    {
        File.WriteAllLines(Path.Combine(_dir, "in.txt"), ["0.5 move 10 10", "", "1.0 wave hello"]);
        var (code, errors) = Run("--headless --frames 3 --input DIR/in.txt");
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains("line 3: unknown event", errors);
    }

    [Fact]
    public void HeadlessRunByIndexWritesReportAndDump()
    {
        var (code, errors) = Run("--headless --scene 0 --seconds 0.5 --seed 7 --report DIR/out/report.json --dump DIR/out/dump.json");
        Assert.True(code == Launcher.ExitOk, errors);
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "out", "report.json")));
        var r = report.RootElement;
        Assert.Equal("Loading", r.GetProperty("scenes")[0].GetProperty("name").GetString());
        Assert.Equal(0, r.GetProperty("scenes")[0].GetProperty("index").GetInt32());
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        Assert.Equal("seconds", r.GetProperty("endReason").GetString());
        Assert.False(r.TryGetProperty("drawMs", out _));
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "out", "dump.json")));
        Assert.Equal("Loading", dump.RootElement.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("1", "1", 3)]
    [InlineData("10", "10", 12)]
    [InlineData("11", "9", 11)]
    [InlineData("Arena", "Arena", 1)]
    public void ASceneNameWinsOverABuildIndex(string requested, string name, int index)
    {
        var engine = TestKit.NewEngine();
        GulpCity.Game.GameSetup.Register(engine);
        Assert.Equal(name, Launcher.ResolveScene(engine.Scenes, requested, out _));
        Assert.Equal(index, engine.Scenes.IndexOf(name));
    }

    [Fact]
    public void SettingsFolderGivesDefaultsNotAFailure()
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "2", "--settings", _dir, "--log", Path.Combine(_dir, "run.log")], stderr);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("is a folder", File.ReadAllText(Path.Combine(_dir, "run.log")));
    }
}
