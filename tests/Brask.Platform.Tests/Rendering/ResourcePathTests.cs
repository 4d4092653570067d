/*
 * Checks the rules that keep resource lookups inside their folder: IsSafe judges the path text,
 * Resolve joins it to a root or returns null, and lookups without a loader find nothing.
 */
namespace BraskGame.Platform.Tests.Rendering;

public sealed class ResourcePathTests
{
    [Theory]
    [InlineData("UI3D/coin", true)]
    [InlineData("Military3D/t12-light-tank/model", true)]
    [InlineData("a/./b", true)]
    [InlineData("a/../b", true)]
    [InlineData("../secret", false)]
    [InlineData("a/../../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\\\server\\share", false)]
    [InlineData("C:/Windows/win.ini", false)]
    [InlineData("a/..", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    public void Only_relative_paths_that_stay_inside_the_folder_are_safe(string path, bool safe)
    {
        // Dots are judged by where the path ends up: "a/../b" is b and stays inside, while "a/.."
        // is the folder itself and is refused.
        Assert.Equal(safe, ResourcePath.IsSafe(path));
    }

    [Fact]
    public void Resolving_keeps_the_file_inside_the_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "brask-resources");

        Assert.Equal(Path.Combine(root, "UI3D", "coin.png"), ResourcePath.Resolve(root, "UI3D/coin.png"));
        // The sibling folder's name begins with the root's name, so a bare text prefix comparison
        // would wrongly accept it.
        Assert.Null(ResourcePath.Resolve(root, "../brask-resources-other/x.png"));
    }

    [Fact]
    public void Without_a_loader_every_resource_is_absent()
    {
        Assert.Null(NoResourceLoader.Instance.LoadTexture("UI3D/coin"));
        Assert.Null(Resources.LoadModel("../outside"));
    }
}
