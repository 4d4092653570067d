using BraskGame.Platform;
using BraskGame.Platform.Desktop;

namespace BraskGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine("Brask: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        string dataDirectory = options.DataDirectory(UserDataDirectory.Current());
        Engine.Preferences = new FilePreferencesStore(Path.Combine(dataDirectory, FilePreferencesStore.FileName));
        Engine.Credentials = new FileCredentialStore(Path.Combine(dataDirectory, FileCredentialStore.FileName));
        Engine.Http = new SystemHttpClient();
        BraskServerAddress.Current = options.Server;
        BraskGeoIdentity.LookupOverride = options.LocationLookup;
        if (!options.Server.CarriesSecretsSafely)
        {
            Console.Error.WriteLine("Brask: the server is reached over plain http on another machine; the game will not sign in to it. Use https.");
        }
        var host = new DesktopHost { FrameLimit = options.FrameLimit };
        var scene = new Scene();
        try
        {
            host.Run(scene, GameScene.Build);
        }
        finally
        {
            try
            {
                // The game's components end as on a scene change: a practice battle still running is left as a defeat.
                scene.Load(static _ => { });
            }
            finally
            {
                // Records are written as they change; what is still buffered reaches the disk before the game quits.
                Engine.Preferences.Flush();
            }
        }
        return 0;
    }
}
