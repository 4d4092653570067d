namespace BraskGame.Platform;

/// <summary>Where the game keeps the user's files: the XDG data directory on Linux.</summary>
public static class UserDataDirectory
{
    public const string ApplicationFolder = "brask";

    /// <summary>The directory for this user, from the current environment.</summary>
    public static string Current()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolder);
        }
        return Resolve(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// $XDG_DATA_HOME/brask when that variable holds an absolute path, else ~/.local/share/brask.
    /// A relative value is ignored as the XDG rules require.
    /// </summary>
    public static string Resolve(string? xdgDataHome, string homeDirectory)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, ApplicationFolder);
        }
        return Path.Combine(homeDirectory, ".local", "share", ApplicationFolder);
    }
}
