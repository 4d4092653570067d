/*
 * Checks that an absolute XDG data path wins, while null, empty and relative values fall back to
 * .local/share under the home directory.
 */
namespace BraskGame.Platform.Tests.Storage;

public sealed class UserDataDirectoryTests
{
    [Theory]
    [InlineData("/srv/xdg", "/home/ana", "/srv/xdg/brask")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/brask")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/brask")]
    [InlineData("relative/data", "/home/ana", "/home/ana/.local/share/brask")]
    public void TheDataDirectoryFollowsXdgDataHomeOnlyWhenItIsAbsolute(string? xdgDataHome, string home, string expected)
    {
        // The expected paths are Unix ones, so Windows returns early.
        if (OperatingSystem.IsWindows()) return;

        Assert.Equal(expected, UserDataDirectory.Resolve(xdgDataHome, home));
    }
}
