/*
 * Checks that AtomicFile.Write replaces a file as a whole or not at all. The content is produced
 * by a callback on a stream, and the target keeps its old text until that callback has returned;
 * if it throws, the exception reaches the caller and no extra file remains.
 */
namespace BraskGame.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void AWriteThatFailsHalfwayLeavesTheOldFileWholeAndNoTemporaryFile()
    {
        var path = directory.File("preferences.json");
        File.WriteAllText(path, "{\"a\":\"old\"}");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // The text stops inside a value and is flushed, so partial content has left the
            // stream's buffer before the failure.
            stream.Write("{\"a\":\"ne"u8);
            stream.Flush();
            throw new IOException("disk full");
        }));

        Assert.Equal("{\"a\":\"old\"}", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(directory.Path));
        Assert.Equal("old", new FilePreferencesStore(path).GetString("a"));
    }

    [Fact]
    public void TheNewContentAppearsOnlyWhenTheWriteIsComplete()
    {
        var path = directory.File("credentials");
        File.WriteAllText(path, "old");
        string? seenDuringWrite = null;

        AtomicFile.Write(path, stream =>
        {
            stream.Write("new"u8);
            // Reading the target from inside the callback shows that the new bytes are going
            // somewhere else.
            seenDuringWrite = File.ReadAllText(path);
        });

        Assert.Equal("old", seenDuringWrite);
        Assert.Equal("new", File.ReadAllText(path));
    }
}
