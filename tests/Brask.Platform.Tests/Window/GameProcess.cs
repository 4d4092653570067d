using System.Diagnostics;

namespace BraskGame.Platform.Tests;

/// <summary>Starts the built game as a separate process with its own data folder, collecting what it prints.</summary>
internal static class GameProcess
{
    public static Process Start(string gameAssembly, string dataDirectory, System.Text.StringBuilder output, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet", [gameAssembly, .. arguments])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = dataDirectory;
        info.Environment["XDG_CONFIG_HOME"] = dataDirectory;
        var game = new Process { StartInfo = info };
        DataReceivedEventHandler collect = (_, line) =>
        {
            if (line.Data != null) lock (output) output.AppendLine(line.Data);
        };
        game.OutputDataReceived += collect;
        game.ErrorDataReceived += collect;
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }
}
