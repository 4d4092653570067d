/*
 * Checks a store of string keys and values that is loaded from a file when it is constructed and
 * saved by Flush. Between the two, changes live in memory, so the tests open a second store on the
 * same path to see what really reached the disk. A file that cannot be used gives an empty store
 * and one warning, while an absent file gives an empty store in silence. On Unix the saved file
 * and its new directory are open to the owner alone.
 */
using System.Text;

namespace BraskGame.Platform.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    private string PreferencesPath => directory.File("data", "brask", FilePreferencesStore.FileName);

    [Fact]
    public void ValuesSurviveAFlushIntoANewStoreOnTheSameFile()
    {
        var store = new FilePreferencesStore(PreferencesPath);
        // The values hold JSON, quotes and a line break, so they must be escaped when they are
        // placed inside the file's own JSON.
        store.SetString("brask.card.collection.v1", "{\"cards\":[{\"kind\":0}]}");
        store.SetString("brask.geo.cityName", "Zürich \"Altstadt\"\n");
        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        store.Flush();

        var reloaded = new FilePreferencesStore(PreferencesPath);

        Assert.Equal("{\"cards\":[{\"kind\":0}]}", reloaded.GetString("brask.card.collection.v1"));
        Assert.Equal("Zürich \"Altstadt\"\n", reloaded.GetString("brask.geo.cityName"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal("fallback", reloaded.GetString("gone", "fallback"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("Key", "upper");

        Assert.False(store.HasKey("key"));
        Assert.Equal("upper", store.GetString("Key"));
    }

    [Fact]
    public void ChangesStayOffTheDiskUntilFlushed()
    {
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("a", "1");

        // A new store reads the disk, so it cannot see a key that the first one holds in memory.
        Assert.False(new FilePreferencesStore(PreferencesPath).HasKey("a"));
    }

    [Fact]
    public void TheFileAndItsNewDirectoryAreReadableOnlyByTheUser()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("a", "1");
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PreferencesPath));
        // The directory also needs the execute bit, without which its owner could not reach the
        // files inside.
        Assert.Equal(
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(PreferencesPath)!));
    }

    [Fact]
    public void AFlushReplacingAnOpenFileKeepsItUserOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesPath)!);
        File.WriteAllText(PreferencesPath, "{\"a\":\"old\"}");
        // The old file is readable by the group and others (644 in octal); the flush must not
        // carry that mode over to the new one.
        File.SetUnixFileMode(PreferencesPath, (UnixFileMode)0b110_100_100);
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("a", "new");
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PreferencesPath));
    }

    [Fact]
    public void ALeftoverHalfWrittenTemporaryFileDoesNotHideTheLastGoodFile()
    {
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("brask.player.progress.v1", "{\"level\":4}");
        store.Flush();
        var folder = Path.GetDirectoryName(PreferencesPath)!;
        // This mimics a save that broke off: the text ends inside a value. Loading must go by the
        // exact file name and pay no attention to neighbours.
        File.WriteAllText(Path.Combine(folder, ".preferences.json.0123.tmp"), "{\"brask.player.progress.v1\":\"{\\\"lev");

        var reloaded = new FilePreferencesStore(PreferencesPath);

        Assert.Equal("{\"level\":4}", reloaded.GetString("brask.player.progress.v1"));
    }

    [Fact]
    public void AFailedFlushIsLoggedKeepsTheValuesAndLeavesNoTemporaryFile()
    {
        // A directory at the target path makes the flush fail, while its parent exists and could
        // hold a temporary file that would need removing.
        Directory.CreateDirectory(PreferencesPath);
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("a", "1");

        // Capture starts after the store is built, so that anything logged while loading is not
        // counted and the single warning belongs to Flush.
        using var log = Log.Capture();
        store.Flush();

        Assert.Single(log.Warnings);
        Assert.Equal("1", store.GetString("a"));
        // The blocking entry is itself a directory, so file system entries are listed; GetFiles
        // would leave it out.
        Assert.Equal([PreferencesPath], Directory.GetFileSystemEntries(Path.GetDirectoryName(PreferencesPath)!));
    }

    /// <summary>
    /// The cases are a cut-off object, plain text, an array root, values that are not strings, a
    /// null root and an empty file. One bad value is enough to drop the whole file, and an empty
    /// file counts as damaged although an absent one does not.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1\"")]
    [InlineData("not json at all")]
    [InlineData("[\"a\",\"1\"]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":null}")]
    [InlineData("null")]
    [InlineData("")]
    public void ADamagedFileGivesAnEmptyStoreAndStaysUntouchedUntilTheNextFlush(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesPath)!);
        var bytes = Encoding.UTF8.GetBytes(damaged);
        File.WriteAllBytes(PreferencesPath, bytes);

        using var log = Log.Capture();
        var store = new FilePreferencesStore(PreferencesPath);
        store.SetString("b", "2");

        Assert.False(store.HasKey("a"));
        Assert.Single(log.Warnings);
        // Loading and SetString must both leave the file alone, so the damaged content can still
        // be recovered until a flush. Comparing bytes would reveal even a rewrite that kept the
        // text.
        Assert.Equal(bytes, File.ReadAllBytes(PreferencesPath));

        // The flush writes just what is in memory, so "b" replaces the damaged content and "a"
        // does not come back.
        store.Flush();
        var reloaded = new FilePreferencesStore(PreferencesPath);
        Assert.Equal("2", reloaded.GetString("b"));
        Assert.False(reloaded.HasKey("a"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PreferencesPath)!);
        // This encoding puts the bytes EF BB BF before the opening brace. They are not part of the
        // JSON, so the store has to skip them to avoid taking the file for damaged.
        File.WriteAllText(PreferencesPath, "{\"a\":\"1\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal("1", new FilePreferencesStore(PreferencesPath).GetString("a"));
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreWithoutAWarning()
    {
        using var log = Log.Capture();
        var store = new FilePreferencesStore(PreferencesPath);

        Assert.False(store.HasKey("a"));
        Assert.Empty(log.Entries);
        // Building a store and asking it for a key must not create the file; that is left to
        // Flush.
        Assert.False(File.Exists(PreferencesPath));
    }
}
