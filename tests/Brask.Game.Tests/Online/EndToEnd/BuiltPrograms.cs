namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>The server and the headless game as this build made them, found beside this test's own output.</summary>
internal static class BuiltPrograms
{
    private static readonly string testOutput = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    public static string Server => Output("src", "Brask.Server");

    public static string Game => Output("tests", "Brask.OnlineRunner");

    /// <summary>The project's own output folder with this build's configuration and framework (bin/Debug/net10.0).</summary>
    private static string Output(string folder, string project)
    {
        var framework = new DirectoryInfo(testOutput);
        var configuration = framework.Parent!;
        var root = configuration.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(root, folder, project, "bin", configuration.Name, framework.Name, project + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException("build " + project + " first", path);
        return path;
    }
}
