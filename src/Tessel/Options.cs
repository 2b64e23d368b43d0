using System.Globalization;
using System.Reflection;

namespace Tessel;

/// <summary>The command line: every option, its value, and a one-line error for anything bad.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no script was asked for; the text is stored as given, so "-" arrives here
    /// unchanged.
    /// </summary>
    public string? ScriptPath { get; private set; }

    /// <summary>
    /// The default is worked out as the object is created, before any argument is read, so
    /// --data-dir simply overwrites it.
    /// </summary>
    public string DataDir { get; private set; } = DefaultDataDir();

    // Whether the folder was named with --data-dir, and so is the player's value to check.
    private bool _dataDirGiven;

    /// <summary>
    /// Null when --seed is absent, which keeps "no seed" distinct from a seed of 0.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Null when --size is absent; otherwise both sides lie within 64 to 16384, as ParseSize
    /// enforces.
    /// </summary>
    public (int width, int height)? Size { get; private set; }

    /// <summary>
    /// Held without trailing slashes; null when neither the option nor the environment variable
    /// gives an address.
    /// </summary>
    public string? LeaderboardUrl { get; private set; }

    /// <summary>The language forced with <c>--lang</c> (ISO 639-1, or zh-Hans / zh-Hant); null to follow the desktop.</summary>
    public string? Language { get; private set; }

    /// <summary>The house ads' settings: <c>--consent</c>, <c>TESSEL_ADS</c> and the desktop's region.</summary>
    public Ads.AdsSettings Ads { get; private set; } = new();
    /// <summary>The game plays itself (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Landings a second the autoplay makes in the window (<c>--autoplay-speed</c>); headless it goes at full speed.</summary>
    public double AutoplaySpeed { get; private set; } = 2;

    /// <summary>What to print instead of playing: the help or the version; null to play.</summary>
    public string? Answer { get; private set; }

    /// <summary>The program's version, as built.</summary>
    public static string Version =>
        typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>The options table that <c>--help</c> prints.</summary>
    public const string HelpText = """
        Usage: tessel [options]

          --headless             no window and no sound device; frames of exactly 1/60 s as fast
                                 as the machine allows; ends when the script ends
          --script FILE          run the automation commands of FILE (-: standard input)
          --data-dir DIR         where the settings, the device identifier, caches and the log
                                 live (default: $XDG_DATA_HOME/tessel, else ~/.local/share/tessel)
          --seed N               seed the game's random numbers
          --size WxH             window size in pixels, or the virtual screen when headless
                                 (default: fitted to the display at 9:16; headless 1080x1920)
          --leaderboard-url URL  base address of the leaderboard service (https; plain http
                                 only on this machine); default: the service started inside
                                 the game on loopback
          --lang CODE            the language of the labels (ISO 639-1, or zh-Hans / zh-Hant);
                                 default: LC_ALL, else LC_MESSAGES, else LANG
          --consent accept|decline
                                 settle the ad consent before the first frame
          --autoplay             the game plays itself until the window closes (headless: until
                                 the script ends), then prints a summary
          --autoplay-speed N     landings a second the autoplay makes in the window, 0.1 to 60
                                 (default 2); headless it plays at full speed
          -h, --help             print this help and exit
          --version              print the version and exit

        Environment:
          TESSEL_LEADERBOARD_URL   as --leaderboard-url, which wins over it
          TESSEL_ANALYTICS=off     keep no analytics events (their log lines stay)
          TESSEL_ADS=off           no ads: no consent dialog, no banner, no ad cards
        """;

    /// <summary>The environment variable that names the leaderboard service when the command line does not.</summary>
    public const string LeaderboardUrlVariable = "TESSEL_LEADERBOARD_URL";

    /// <summary>
    /// Reads the arguments and the environment (<paramref name="environment"/>, the process's own
    /// unless given); <paramref name="error"/> names the first bad one.
    /// </summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error, Func<string, string?>? environment = null)
    {
        var o = new Options();
        error = null;
        bool? consent = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionException($"option {a} needs a value");
                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "-h" or "--help":
                        o.Answer = HelpText;
                        return o;
                    case "--version":
                        o.Answer = $"tessel {Version}";
                        return o;
                    case "--headless":
                        o.Headless = true;
                        break;
                    case "--script":
                        o.ScriptPath = Value();
                        break;
                    case "--data-dir":
                        var dir = Value();
                        if (string.IsNullOrWhiteSpace(dir)) throw new OptionException("option --data-dir needs a folder");
                        o.DataDir = dir;
                        o._dataDirGiven = true;
                        break;
                    case "--seed":
                        var seed = Value();
                        o.Seed = int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                            ? s
                            : throw new OptionException($"option --seed: '{seed}' is not a whole number");
                        break;
                    case "--size":
                        o.Size = ParseSize(Value());
                        break;
                    case "--leaderboard-url":
                        o.LeaderboardUrl = LeaderboardAddress(Value(), "option --leaderboard-url", out var bad) ?? throw new OptionException(bad!);
                        break;
                    case "--lang":
                        var code = Value();
                        o.Language = Leaderboard.LanguageChoice.Normalize(code)
                                     ?? throw new OptionException($"option --lang: '{code}' is not a language code (ISO 639-1, or zh-Hans / zh-Hant)");
                        break;
                    case "--consent":
                        var answer = Value();
                        consent = answer switch
                        {
                            "accept" => true,
                            "decline" => false,
                            _ => throw new OptionException($"option --consent: '{answer}' is not accept or decline"),
                        };
                        break;
                    case "--autoplay":
                        o.Autoplay = true;
                        break;
                    case "--autoplay-speed":
                        var speed = Value();
                        o.AutoplaySpeed = double.TryParse(speed, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0.1 and <= 60
                            ? v
                            : throw new OptionException($"option --autoplay-speed: '{speed}' is not a number of landings a second from 0.1 to 60");
                        break;
                    default:
                        throw new OptionException($"unknown option '{a}'");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        environment ??= Environment.GetEnvironmentVariable;
        o.Ads = Tessel.Ads.AdsSettings.From(environment, consent, o.Seed);
        var fromEnvironment = environment(LeaderboardUrlVariable);
        if (o.LeaderboardUrl is null && !string.IsNullOrEmpty(fromEnvironment))
        {
            o.LeaderboardUrl = LeaderboardAddress(fromEnvironment, $"environment {LeaderboardUrlVariable}", out error);
            if (error is not null) return null;
        }

        return o;
    }

    /// <summary>
    /// Why the folder named with <c>--data-dir</c> cannot hold the game's data, as the option's
    /// one-line error; null when it can, or when none was named. The folder is made if missing,
    /// and a file is made and taken away in it: only a write tells a folder nothing can be kept
    /// in (<c>/proc/self</c>, or a read-only one to a user with every right) from a good one. A
    /// full disk, or one the system has made read-only, is no fault of the value; the data-folder
    /// lock has its say on that.
    /// </summary>
    public string? DataDirProblem()
    {
        if (!_dataDirGiven) return null;
        var why = WhyNoDataFolder(Path.GetFullPath(DataDir));
        return why is null ? null : $"option --data-dir: '{DataDir}' is not a folder the game can keep its data in ({why})";
    }

    private static string? WhyNoDataFolder(string dir)
    {
        switch (Engine.StoredFile.KindOf(dir))
        {
            case Engine.StoredFile.Kind.Regular:
                return "it is a file";
            case Engine.StoredFile.Kind.Other:
                return "it is a device, a pipe or a link that leads nowhere";
        }

        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"it cannot be made: {e.Message}";
        }

        try
        {
            var probe = Path.Combine(dir, $".tessel-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is NoSpace or NoQuota or ReadOnlyFileSystem)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"nothing can be written in it: {e.Message}";
        }
    }

    // The system's numbers for a full disk and a spent quota, which an IOException carries as its HResult.
    private const int NoSpace = 28;
    private const int NoQuota = 122;

    // A disk the system has put read-only holds the player's data all the same: the game plays on it, keeping nothing.
    private const int ReadOnlyFileSystem = 30;

    // Only the form is checked here: whether plain http may go to the host is the transport's rule, at the first request.
    private static string? LeaderboardAddress(string url, string source, out string? error)
    {
        // Cleared on success too, since Parse decides by this value whether the environment's
        // address was good.
        error = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return url.TrimEnd('/');
        error = $"{source}: '{url}' is not an http or https address";
        return null;
    }

    private static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        // NumberStyles.None admits digits only, with no sign or spaces. "640x480" splits into two
        // parts and gives (640, 480); "640x480x2" has three parts and "32x480" a side below 64, so
        // both are refused.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }

        throw new OptionException($"option --size: '{v}' is not WIDTHxHEIGHT in pixels (64 to 16384 each)");
    }

    /// <summary>$XDG_DATA_HOME/tessel, else ~/.local/share/tessel.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessel");
        // Not verified: a home folder not made yet still names where the data goes, where the
        // runtime would answer an empty name and the data would land in the working folder.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", "tessel");
    }

    /// <summary>
    /// Carries the exact text the user is shown from the helpers up to the catch in Parse; other
    /// exception types are not caught there.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
