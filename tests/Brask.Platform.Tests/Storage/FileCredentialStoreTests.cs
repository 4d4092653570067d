/*
 * Checks the store that keeps one token in a file. A written token is read by a new store on the
 * same path, a second write replaces it, and Clear deletes the file; having no token reads as an
 * empty string. On Unix the file must end up open to its owner alone, after a write and also after
 * a read. Failures are logged, not thrown, and the log must not contain the token.
 */
namespace BraskGame.Platform.Tests.Storage;

public sealed class FileCredentialStoreTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    private string CredentialPath => directory.File("brask", FileCredentialStore.FileName);

    [Fact]
    public void ATokenIsReadBackByANewStoreAndClearRemovesTheFile()
    {
        new FileCredentialStore(CredentialPath).Write("tok-123");

        var reloaded = new FileCredentialStore(CredentialPath);
        Assert.Equal("tok-123", reloaded.Read());

        reloaded.Clear();
        Assert.False(File.Exists(CredentialPath));
        Assert.Equal("", new FileCredentialStore(CredentialPath).Read());
    }

    [Fact]
    public void WritingReplacesTheOldToken()
    {
        var store = new FileCredentialStore(CredentialPath);
        // The first token is longer, so overwriting in place without cutting the file would leave
        // its tail behind the second.
        store.Write("first-token-that-is-longer");
        store.Write("second");

        Assert.Equal("second", store.Read());
    }

    [Fact]
    public void AMissingFileReadsAsNoTokenAndClearingItIsQuiet()
    {
        using var log = Log.Capture();
        var store = new FileCredentialStore(CredentialPath);
        // With no file there, clearing must neither throw nor log.
        store.Clear();

        Assert.Equal("", store.Read());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheFileIsReadableOnlyByTheUser()
    {
        // Windows has no Unix file modes and the call that reads them throws there, so the test
        // ends early.
        if (OperatingSystem.IsWindows()) return;
        new FileCredentialStore(CredentialPath).Write("tok-123");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialPath));
    }

    [Fact]
    public void ReadingNarrowsAFileThatOthersCouldRead()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(CredentialPath)!);
        // The file ends in a line break that Read must drop, since the token is expected without
        // it.
        File.WriteAllText(CredentialPath, "tok-123\n");
        // The bits are 644 in octal: the owner reads and writes, the group and others read. Read
        // is expected to take away the last two.
        File.SetUnixFileMode(CredentialPath, (UnixFileMode)0b110_100_100);

        Assert.Equal("tok-123", new FileCredentialStore(CredentialPath).Read());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialPath));
    }

    [Fact]
    public void AFailedWriteIsLoggedWithoutTheToken()
    {
        // A directory in the file's place makes the write fail whatever rights the user has, which
        // a permission bit would not do for root.
        Directory.CreateDirectory(CredentialPath);
        using var log = Log.Capture();

        new FileCredentialStore(CredentialPath).Write("secret-token-value");

        var warning = Assert.Single(log.Warnings);
        Assert.DoesNotContain("secret-token-value", warning);
    }
}
