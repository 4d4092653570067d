using System.Collections.Concurrent;
using System.Diagnostics;

namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>A program of this build run with dotnet, its output lines kept, killed when disposed.</summary>
internal class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> errors = new();

    protected ChildProcess(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) => { if (line.Data != null) OnLine(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data != null) errors.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string ErrorOutput => string.Join("\n", errors);

    public bool HasExited => process.HasExited;

    protected void WriteLine(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    protected virtual void OnLine(string line)
    {
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own.
        }
        process.Dispose();
    }
}
