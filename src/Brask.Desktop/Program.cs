using BraskGame.Platform;
using BraskGame.Platform.Desktop;

namespace BraskGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Preferences = new FilePreferencesStore(FilePreferencesStore.DefaultPath());
        Engine.Credentials = new FileCredentialStore(FileCredentialStore.DefaultPath());
        Engine.Http = new SystemHttpClient();
        var host = new DesktopHost { FrameLimit = ParseFrameLimit(args) };
        host.Run(new Scene(), GameScene.Build);
        return 0;
    }

    private static int ParseFrameLimit(string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int frames) ? frames : 0;
    }
}
