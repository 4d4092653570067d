/*
 * Keeps one secret as UTF-8 text in a file and reports file trouble as logged warnings, with an
 * empty string standing for no secret. Read, Write and Clear take the same lock, so calls on one
 * instance do not overlap. Saving goes through AtomicFile, and a blank secret clears the file
 * instead.
 */
using System.Text;

namespace BraskGame.Platform;

/// <summary>
/// The sign-in token in its own file, readable only by the user and replaced atomically.
/// Nothing here ever logs the token itself.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials";

    /// <summary>
    /// Invalid bytes decode to replacement characters; a throwing decoder would raise an exception
    /// that the filter in Read does not catch.
    /// </summary>
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly object gate = new();

    public FileCredentialStore(string path) => FilePath = path;

    public string FilePath { get; }

    public static string DefaultPath() => Path.Combine(UserDataDirectory.Current(), FileName);

    public string Read()
    {
        lock (gate)
        {
            try
            {
                if (!File.Exists(FilePath)) return "";
                AtomicFile.RestrictToUser(FilePath);
                // Trimming drops surrounding whitespace, so a file holding "abc" and a line break
                // reads as "abc".
                return utf8.GetString(File.ReadAllBytes(FilePath)).Trim();
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Credentials could not be read from " + FilePath + ": " + failure.Message);
                return "";
            }
        }
    }

    public void Write(string secret)
    {
        if (string.IsNullOrWhiteSpace(secret))
        {
            Clear();
            return;
        }
        var content = utf8.GetBytes(secret);
        lock (gate)
        {
            try
            {
                // A failure while writing the temporary file leaves the earlier secret in place.
                AtomicFile.Write(FilePath, stream => stream.Write(content));
            }
            catch (Exception failure)
            {
                Log.Warning("Credentials could not be saved to " + FilePath + ": " + failure.Message);
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            try
            {
                // Deleting a missing file does not throw, but a missing directory does; that also
                // counts as cleared, and its handler must precede the broader IOException one.
                File.Delete(FilePath);
            }
            catch (DirectoryNotFoundException)
            {
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Credentials could not be removed from " + FilePath + ": " + failure.Message);
            }
        }
    }
}
