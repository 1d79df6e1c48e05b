namespace GulpCity.Platform.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "sub", "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void MissingFileMeansDefaultsAndValuesSurviveARestart()
    {
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            var s = engine.Settings;
            Assert.Equal("Guest123", s.GetString("PlayerName", "Guest123"));
            Assert.Equal(0, s.GetInt("unlock"));
            Assert.False(s.HasKey("highScore"));
            s.SetString("PlayerName", "Zoë \"Z\"");
            s.SetInt("unlock", 7);
            s.SetFloat("highScore", 123.456f);
            s.SetFloat("highScore", float.NaN);
        }
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal("Zoë \"Z\"", again.Settings.GetString("PlayerName", "Guest123"));
        Assert.Equal(7, again.Settings.GetInt("unlock"));
        Assert.Equal(123.456f, again.Settings.GetFloat("highScore"));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"unlock\": 5, \"unlock\": 6}}")]
    [InlineData("{\"ints\": {\"unlock\": 5}, \"ints\": {}}")]
    [InlineData("{\"ints\": {\"unlock\": 5}}", SettingsStore.MaxFileBytes)]
    public void ACorruptFileIsKeptAsideLoggedAndDefaultsAreUsed(string content, int padTo = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Padded with blanks: still JSON, but above the size limit.
        if (padTo > 0) content += new string(' ', padTo + 1 - content.Length);
        File.WriteAllText(FilePath, content);
        using var engine = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(0, engine.Settings.GetInt("unlock"));
        Assert.Single(engine.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        engine.Settings.SetInt("unlock", 2);
        Assert.Equal(content, File.ReadAllText(aside));

        // A second bad file within the same second keeps the first copy too.
        File.WriteAllText(FilePath, content);
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*").Length);
    }

    // Values of the wrong type or out of range go; the others stay, and the original is copied aside.
    [Theory]
    [InlineData("{\"ints\": {\"unlock\": \"many\"}, \"strings\": {\"PlayerName\": \"Alice\"}}", "unlock")]
    [InlineData("{\"floats\": {\"highScore\": 1e999}, \"strings\": {\"PlayerName\": \"Alice\"}}", "highScore")]
    [InlineData("{\"floats\": {\"highScore\": 1e39}, \"strings\": {\"PlayerName\": \"Alice\"}}", "highScore")]
    [InlineData("{\"ints\": {\"unlock\": 3000000000}, \"strings\": {\"PlayerName\": \"Alice\"}}", "unlock")]
    [InlineData("{\"ints\": {\"unlock\": 2.5}, \"strings\": {\"PlayerName\": \"Alice\"}}", "unlock")]
    [InlineData("{\"strings\": {\"PlayerName\": \"Alice\", \"Colour\": 5}}", "Colour")]
    [InlineData("{\"ints\": 5, \"strings\": {\"PlayerName\": \"Alice\"}}", "ints")]
    [InlineData("{\"strings\": {\"PlayerName\": \"Alice\"}, \"ints\": {\"PlayerName\": 4}}", "PlayerName")]
    public void BadValuesAreDroppedWithAWarningAndTheGoodOnesKept(string content, string badKey)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            var s = engine.Settings;
            Assert.Equal("Alice", s.GetString("PlayerName"));
            Assert.Equal(0, s.GetInt("PlayerName"));
            if (badKey != "PlayerName") Assert.False(s.HasKey(badKey));
            Assert.Contains(engine.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{badKey}'"));
        }
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The file now holds the good values only, so the next start is quiet.
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal("Alice", again.Settings.GetString("PlayerName"));
        Assert.DoesNotContain(again.Log.History, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void AKeySetWithAnotherTypeReplacesTheOldValue()
    {
        using var engine = TestKit.NewEngine(settingsPath: FilePath);
        engine.Settings.SetInt("highScore", 5);
        engine.Settings.SetFloat("highScore", 2.5f);
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(0, again.Settings.GetInt("highScore"));
        Assert.Equal(2.5f, again.Settings.GetFloat("highScore"));
    }

    [Fact]
    public void AStaleTemporaryFileFromAnInterruptedWriteDoesNotMatter()
    {
        using (var engine = TestKit.NewEngine(settingsPath: FilePath)) engine.Settings.SetInt("unlock", 3);
        File.WriteAllText(FilePath + ".tmp", "{ half writ");
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(3, again.Settings.GetInt("unlock"));
        again.Settings.SetInt("unlock", 4);
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Contains("\"unlock\": 4", File.ReadAllText(FilePath));
    }
}
