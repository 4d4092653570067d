using System.Text.RegularExpressions;

namespace BraskGame.Desktop;

/// <summary>
/// The executable's options: "--server URL" (the game server's root), "--profile NAME" (a separate
/// folder for preferences and the sign-in token, so that two games can run on one machine) and
/// "--location-lookup on|off" (whether to ask the geolocation service this run) and "--frames N"
/// (stop after N frames).
/// </summary>
public sealed partial class LaunchOptions
{
    public const string Usage = "usage: Brask.Desktop [--server https://host[:port]] [--profile NAME] [--location-lookup on|off] [--frames N]";

    public BraskServerAddress Server { get; private set; } = BraskServerAddress.Default;
    public string? Profile { get; private set; }
    public int FrameLimit { get; private set; }

    /// <summary>"--location-lookup": on or off for this run; none leaves it to the preference.</summary>
    public bool? LocationLookup { get; private set; }

    /// <summary>The options, or none with <paramref name="error"/> saying what is wrong.</summary>
    public static LaunchOptions? Parse(string[] args, out string error)
    {
        var options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length || !IsKnown(name))
            {
                error = "unknown option or missing value: " + name;
                return null;
            }
            string value = args[++i];
            if (!options.TrySet(name, value, out error)) return null;
        }
        return options;
    }

    /// <summary>The data folder: the user's own, or its "profiles/NAME" subfolder.</summary>
    public string DataDirectory(string userDataDirectory) =>
        Profile == null ? userDataDirectory : Path.Combine(userDataDirectory, "profiles", Profile);

    private static bool IsKnown(string name) => name is "--server" or "--profile" or "--location-lookup" or "--frames";

    private bool TrySet(string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--server":
                var server = BraskServerAddress.Parse(value);
                if (server == null) error = "--server needs an http or https address such as https://brask.example.com";
                else Server = server;
                break;
            case "--profile":
                if (!ProfileName().IsMatch(value)) error = "--profile needs a name of 1 to 32 letters, digits, '-' or '_'";
                else Profile = value;
                break;
            case "--location-lookup":
                if (value is not ("on" or "off")) error = "--location-lookup needs on or off";
                else LocationLookup = value == "on";
                break;
            default:
                if (!int.TryParse(value, out int frames) || frames < 0) error = "--frames needs a whole number";
                else FrameLimit = frames;
                break;
        }
        return error.Length == 0;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex ProfileName();
}
