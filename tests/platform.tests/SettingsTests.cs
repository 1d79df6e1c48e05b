/*
 * Exercises the settings store from outside, through whole engines started on one file path in a
 * temporary folder. A typical test prepares the file or sets values in a first engine, disposes
 * it, then opens a second engine on the same path to see what reached the disk. The order matters,
 * because a running engine owns the file through a lock beside it. The log history tells a quiet
 * start from one that dropped values or set the file aside.
 */
namespace GulpCity.Platform.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so no two cases share a
/// folder.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-settings-").FullName;
    /// <summary>
    /// The folder sub does not exist at first: a test that starts an engine straight away also
    /// shows that the store creates it, while one that prepares the file has to create it
    /// beforehand.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "sub", "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void MissingFileMeansDefaultsAndValuesSurviveARestart()
    {
        // Neither Flush nor a frame step is called in this block, so the second engine finds the
        // values only if setting them or disposing the first engine saves them.
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            var s = engine.Settings;
            Assert.Equal("Guest123", s.GetString("PlayerName", "Guest123"));
            Assert.Equal(0, s.GetInt("unlock"));
            Assert.False(s.HasKey("highScore"));
            s.SetString("PlayerName", "Zoë \"Z\"");
            s.SetInt("unlock", 7);
            s.SetFloat("highScore", 123.456f);
            // NaN has to be refused, not stored: the value read after the restart is still
            // 123.456.
            s.SetFloat("highScore", float.NaN);
        }
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal("Zoë \"Z\"", again.Settings.GetString("PlayerName", "Guest123"));
        Assert.Equal(7, again.Settings.GetInt("unlock"));
        Assert.Equal(123.456f, again.Settings.GetFloat("highScore"));
        // No temporary file is left behind; the lock is there while the game runs.
        Assert.Equal(["settings.json", "settings.json.lock"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName).Order());
    }

    // A relative XDG folder put the player's files wherever the game was started; the rules say to ignore it.
    [Theory]
    [InlineData("/srv/cfg", "/srv/state", "/srv/cfg/gulpcity/settings.json", "/srv/state/gulpcity")]
    [InlineData("cfg", "state", "HOME/.config/gulpcity/settings.json", "HOME/.local/state/gulpcity")]
    [InlineData("", " ", "HOME/.config/gulpcity/settings.json", "HOME/.local/state/gulpcity")]
    public void OnlyAbsoluteXdgFoldersAreTaken(string config, string state, string settings, string stateFolder)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The store gets its variables through a lookup function, so this dictionary stands in for
        // the environment and the process's own variables stay unchanged. The relative and the
        // blank values must both fall back to folders under the home folder.
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        Assert.Equal(settings.Replace("HOME", home), SettingsStore.DefaultPath(env.GetValueOrDefault));
        Assert.Equal(stateFolder.Replace("HOME", home), GameLog.StateFolder(env.GetValueOrDefault));
    }

    // An editor may save the file with a UTF-8 byte-order mark: the values are read and nothing is kept aside.
    [Fact]
    public void AFileStartingWithAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"unlock\": 5}, \"strings\": {\"PlayerName\": \"Zoe\"}}"u8]);
        using var engine = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal((5, "Zoe"), (engine.Settings.GetInt("unlock"), engine.Settings.GetString("PlayerName")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// The rows fail in different ways: broken syntax, a root that is not an object, a key or a
    /// section given twice, too many bytes, bad characters. Several still hold a readable unlock of
    /// 5, yet 0 is expected, so such a file is rejected whole and not value by value.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"unlock\": 5, \"unlock\": 6}}")]
    [InlineData("{\"ints\": {\"unlock\": 5}, \"ints\": {}}")]
    [InlineData("{\"ints\": {\"unlock\": 5}}", SettingsStore.MaxFileBytes)]
    // Not UTF-8 (the byte FF, written through Latin-1 below), and an escape that is half a character.
    [InlineData("{\"ints\": {\"unlock\": 5}, \"strings\": {\"PlayerName\": \"Zo\u00ff\"}}")]
    [InlineData("{\"ints\": {\"unlock\": 5}, \"strings\": {\"PlayerName\": \"\\ud800\"}}")]
    [InlineData("{\"ints\": {\"unlock\": 5, \"\\ud800\": 1}}")]
    public void ACorruptFileIsKeptAsideLoggedAndDefaultsAreUsed(string content, int padTo = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Padded with blanks: still JSON, but above the size limit.
        if (padTo > 0) content += new string(' ', padTo + 1 - content.Length);
        // Latin-1 turns each character here into one byte, so the character FF becomes a lone byte
        // FF, which UTF-8 does not allow. It also makes the padded row exact: padTo + 1 characters
        // give one byte more than MaxFileBytes.
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            Assert.Equal(0, engine.Settings.GetInt("unlock"));
            Assert.Single(engine.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
            // Bytes are compared because decoding invalid UTF-8 to text would replace the bad
            // parts and could hide a difference.
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            engine.Settings.SetInt("unlock", 2);
            engine.Settings.Flush();
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }

        // A second bad file within the same second keeps the first copy too.
        File.WriteAllBytes(FilePath, bytes);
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
            // The numeric rows break different bounds: 1e39 fits a double but exceeds the largest
            // float, about 3.4e38; 3000000000 exceeds the largest int, 2147483647; 2.5 is in range
            // but not whole.
            var s = engine.Settings;
            Assert.Equal("Alice", s.GetString("PlayerName"));
            Assert.Equal(0, s.GetInt("PlayerName"));
            // In the last row PlayerName stands under both strings and ints. The string wins and
            // the int is dropped, so the key itself still exists and only the int read above can
            // show the loss.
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

    /// <summary>
    /// A key holds one type at a time: after the float is set, the int 5 must not come back from
    /// the file, so the int read gives the default 0.
    /// </summary>
    [Fact]
    public void AKeySetWithAnotherTypeReplacesTheOldValue()
    {
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            engine.Settings.SetInt("highScore", 5);
            engine.Settings.SetFloat("highScore", 2.5f);
        }
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(0, again.Settings.GetInt("highScore"));
        Assert.Equal(2.5f, again.Settings.GetFloat("highScore"));
    }

    [Fact]
    public void AStaleTemporaryFileFromAnInterruptedWriteDoesNotMatter()
    {
        using (var engine = TestKit.NewEngine(settingsPath: FilePath)) engine.Settings.SetInt("unlock", 3);
        // Written after the first engine is gone, as a save cut off halfway would leave it. The
        // next start must read only the settings file, and the next save must get rid of the
        // leftover.
        File.WriteAllText(FilePath + ".tmp", "{ half writ");
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(3, again.Settings.GetInt("unlock"));
        again.Settings.SetInt("unlock", 4);
        again.Settings.Flush();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Contains("\"unlock\": 4", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Unlike TestKit.NewEngine, this passes the game's StoredKeys, which lets the store refuse
    /// values that are well-formed JSON but outside their key's type or range.
    /// </summary>
    private Engine GameEngine() => new(new EngineOptions
    {
        LogToConsole = false, KeepLogHistory = true, SettingsPath = FilePath, StoredKeys = GulpCity.Game.StoredKeys.All,
    });

    private void WriteFile(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, json);
    }

    // Each stored key has a range; what lies outside it goes with a warning, the rest stays.
    [Theory]
    [InlineData("ints", "unlock", "2147483647")]
    [InlineData("ints", "unlock", "-5")]
    [InlineData("floats", "highScore", "-3.4e38")]
    [InlineData("ints", "characterColor", "99")]
    [InlineData("strings", "PlayerName", "\"Al\\u0000ice\"")]
    [InlineData("strings", "PlayerName", "\"Al\\nice\"")]
    [InlineData("strings", "PlayerName", "\"Al\u202Eice\"")]
    [InlineData("floats", "unlock", "3")]
    public void AStoredValueOutsideItsKeysRangeIsDroppedWithAWarning(string section, string key, string value)
    {
        // A second ints section would make the whole file corrupt, so the Replace merges the two.
        // For ints, unlock and -5 the result is {"ints": {"PlayAgain": 1, "unlock": -5}}; for
        // strings and floats the pattern does not occur and the text stays as built.
        WriteFile($"{{\"ints\": {{\"PlayAgain\": 1}}, \"{section}\": {{\"{key}\": {value}}}}}".Replace("\"ints\": {\"PlayAgain\": 1}, \"ints\": {", "\"ints\": {\"PlayAgain\": 1, "));
        using (var engine = GameEngine())
        {
            Assert.False(engine.Settings.HasKey(key));
            Assert.Equal(1, engine.Settings.GetInt("PlayAgain"));
            Assert.Contains(engine.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{key}'") && l.Text.Contains("dropped"));
        }
        // This start is quiet only if the first engine wrote the file back without the dropped
        // value.
        using var again = GameEngine();
        Assert.DoesNotContain(again.Log.History, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheGameCannotStoreAValueOutsideItsKeysRange()
    {
        using var engine = GameEngine();
        var s = engine.Settings;
        s.SetInt("unlock", 4);
        s.SetInt("unlock", -5);
        s.SetFloat("unlock", 6f);
        s.SetString("PlayerName", "Zoë");
        s.SetString("PlayerName", "evil\u202Eeman");
        s.SetString("Other", "\ud800");
        Assert.Equal(4, s.GetInt("unlock"));
        Assert.Equal("Zoë", s.GetString("PlayerName"));
        Assert.False(s.HasKey("Other"));
        // Four calls are refused: -5, a float for the int key unlock, the name with U+202E and the
        // lone surrogate. Each logs one warning and leaves the earlier value in place, which is
        // why unlock is still 4 and the name still Zoë.
        Assert.Equal(4, engine.Log.History.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Setting '", StringComparison.Ordinal)));
    }

    // Two running copies on one file: the first owns it, the second says so and saves nothing, so
    // neither erases the other's keys; a frame's many changes make one write.
    [Fact]
    public void ASecondCopyOnTheSameFileSaysSoAndStoresNothing()
    {
        // A leftover the old fixed temporary name could never replace.
        Directory.CreateDirectory(FilePath + ".tmp");
        // Ownership goes by order of opening, so the first engine must be running before the
        // second starts.
        using (var first = TestKit.NewEngine(settingsPath: FilePath))
        {
            first.Scenes.CreateEmpty();
            using (var second = TestKit.NewEngine(settingsPath: FilePath))
            {
                second.Scenes.CreateEmpty();
                Assert.Single(second.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains("in use by another running copy"));
                for (int i = 0; i < 300; i++)
                {
                    first.Settings.SetInt($"first{i}", i);
                    second.Settings.SetInt($"second{i}", i);
                }
                first.Step(Engine.HeadlessFrameTime);
                second.Step(Engine.HeadlessFrameTime);
                first.Settings.Flush();
                // The 300 changes, the step and the Flush together may give one write. A setter
                // that saved at once, or a Flush that saved again with nothing new, would raise
                // the count.
                Assert.Equal(1, first.Settings.FilesWritten);
                Assert.Equal(0, second.Settings.FilesWritten);
                Assert.Equal(299, second.Settings.GetInt("second299"));
            }
            // Set after the second copy has closed: its disposal must neither write the file nor
            // end the first copy's ownership, or this 7 would not be found below.
            first.Settings.SetInt("first0", 7);
            Assert.DoesNotContain(first.Log.History, l => l.Level != LogLevel.Info);
        }
        using var again = TestKit.NewEngine(settingsPath: FilePath);
        Assert.Equal(7, again.Settings.GetInt("first0"));
        Assert.Equal(299, again.Settings.GetInt("first299"));
        Assert.False(again.Settings.HasKey("second0"));
        Assert.DoesNotContain(again.Log.History, l => l.Level != LogLevel.Info);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AReadOnlyFileIsLeftAloneWithAWarning()
    {
        // The value under bad would normally cause a copy aside and a rewrite. On a read-only file
        // both must be left out, and so must the lock, as the folder listing at the end shows.
        WriteFile("{\"ints\": {\"unlock\": 3, \"bad\": \"x\"}}");
        string before = File.ReadAllText(FilePath);
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            Assert.Contains(engine.Log.History, l => l.Level == LogLevel.Warning && l.Text.Contains("is read-only"));
            engine.Settings.SetInt("unlock", 5);
            Assert.Equal(5, engine.Settings.GetInt("unlock"));
        }
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(FilePath));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void ASymlinkedFileIsWrittenThroughToItsTarget()
    {
        string target = Path.Combine(_dir, "dotfiles", "gulpcity.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{\"ints\": {\"unlock\": 3}}");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.CreateSymbolicLink(FilePath, target);
        using (var engine = TestKit.NewEngine(settingsPath: FilePath))
        {
            Assert.Equal(3, engine.Settings.GetInt("unlock"));
            engine.Settings.SetInt("unlock", 5);
        }
        // LinkTarget is null for an ordinary file. A save that moved a finished temporary file
        // over the link itself would replace it and leave the target at 3, so the store has to
        // write at the link's target.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Contains("\"unlock\": 5", File.ReadAllText(target));
    }
}
