using System.Globalization;
using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// Runs an automation script: one command a line, blank lines and "#" comments skipped.
/// <see cref="Steps"/> yields once for every frame the host must run; commands that need no
/// frame (dump, background, …) run between frames. Coordinates in scripts are screen pixels from
/// the top-left.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Least and greatest number of arguments, both inclusive. Parse refuses a word that is missing
    /// here, while a word listed here without a case in Run would do nothing, so a new command
    /// needs both.
    /// </summary>
    private static readonly Dictionary<string, (int min, int max)> Arity = new()
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1), ["down"] = (2, 2), ["move"] = (2, 2), ["up"] = (0, 0),
        ["touch"] = (2, 4), ["drag"] = (3, 3), ["click"] = (1, 1), ["key"] = (1, 1), ["type"] = (0, int.MaxValue),
        ["background"] = (0, 0), ["foreground"] = (0, 0), ["dump"] = (1, 1), ["screenshot"] = (1, 1), ["quit"] = (0, 0),
        ["net"] = (0, 0), ["autoplay"] = (1, 2),
    };

    /// <summary>The keys a script can press; Escape is the back key.</summary>
    private static readonly Dictionary<string, Key> Keys = new(StringComparer.Ordinal)
    {
        ["escape"] = Key.Back, ["back"] = Key.Back, ["enter"] = Key.Enter, ["backspace"] = Key.Backspace,
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["tab"] = Key.Tab, ["space"] = Key.Space,
        ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
    };

    /// <summary>The longest the <c>net</c> command waits, in wall time.</summary>
    public static readonly TimeSpan NetWaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>How long, in frame time, the game clock may stand still before a <c>wait</c> gives up.</summary>
    public const int StillClockSeconds = 60;

    /// <summary>
    /// Yielded for a frame that should take as long in real time as in game time (the frames of the
    /// <c>net</c> wait, so that waiting on the network passes as much game time as it would in the
    /// window): a host that runs faster than real time waits out the rest of the frame.
    /// </summary>
    public static readonly object RealTimeFrame = new();

    private readonly IReadOnlyList<ScriptLine> _lines;
    private readonly ScriptHooks _hooks;
    private readonly TextWriter _stdout;
    /// <summary>
    /// Last position set by "down" or "move", in engine coordinates (y up). "up" releases here, and
    /// "click" returns here afterwards.
    /// </summary>
    private Vector2 _mouse;
    private bool _mouseHeld;
    /// <summary>
    /// The fingers now down, by id, at their last engine position. An id is present from "began" to
    /// "ended", which is how touches out of order are caught.
    /// </summary>
    private readonly Dictionary<int, Vector2> _fingers = new();

    /// <summary>
    /// The lines should come from Parse, since Run indexes arguments without checking their count.
    /// Hooks are read when a command runs, so they may be filled in after construction.
    /// </summary>
    public ScriptRunner(IReadOnlyList<ScriptLine> lines, ScriptHooks hooks, TextWriter? stdout = null)
    {
        _lines = lines;
        _hooks = hooks;
        _stdout = stdout ?? Console.Out;
    }

    /// <summary>Set once the script has used the pointer (mouse, touch, drag or click): from then on it owns it.</summary>
    public bool PointerUsed { get; private set; }

    /// <summary>Set when the script said "quit".</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The largest script file read: 16 MiB, far past any script written by hand or by a tool.</summary>
    public const int MaxScriptBytes = 16 << 20;

    /// <summary>
    /// Reads a script file whole; false with the reason, in a few words, when it cannot be read. Only
    /// a regular file of at most <see cref="MaxScriptBytes"/> is read: a pipe would hold the start
    /// until someone wrote to it and a device (<c>/dev/zero</c>) would be read until memory ran out.
    /// </summary>
    public static bool TryReadFile(string path, out string text, out string problem)
    {
        text = "";
        switch (StoredFile.KindOf(path))
        {
            case StoredFile.Kind.Missing:
                problem = "no such file";
                return false;
            case StoredFile.Kind.Folder:
                problem = "it is a folder, not a script file";
                return false;
            case StoredFile.Kind.Regular when SizeOf(path) > MaxScriptBytes:
                // Said in a script's words, and known without reading the file.
                problem = $"larger than {MaxScriptBytes >> 20} MiB, more than any script needs";
                return false;
        }

        if (StoredFile.TryReadText(path, MaxScriptBytes, out var read, out var why))
        {
            text = read;
            problem = "";
            return true;
        }

        problem = why ?? "no such file";
        return false;
    }

    /// <summary>
    /// Reads a script from <paramref name="input"/> (standard input) to its end, at most
    /// <see cref="MaxScriptBytes"/> characters: input that never ends (<c>&lt; /dev/zero</c>) is
    /// refused in one line instead of filling memory.
    /// </summary>
    public static bool TryReadInput(TextReader input, out string text, out string problem)
    {
        var read = new System.Text.StringBuilder();
        var block = new char[64 * 1024];
        int got;
        while ((got = input.Read(block, 0, block.Length)) > 0)
        {
            read.Append(block, 0, got);
            if (read.Length <= MaxScriptBytes) continue;
            text = "";
            problem = $"standard input runs past {MaxScriptBytes >> 20} MiB, more than any script needs";
            return false;
        }

        text = read.ToString();
        problem = "";
        return true;
    }

    private static long SizeOf(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Parses a script and checks every line's command and number of arguments.
    /// </summary>
    /// <exception cref="ScriptException">a line is not a known command or has the wrong arguments</exception>
    public static List<ScriptLine> Parse(string text)
    {
        var result = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            // Counts before blank lines and comments are skipped, so that numbers in errors match
            // the script's text.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var cmd = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..];
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!Arity.TryGetValue(cmd, out var arity)) throw new ScriptException(number, $"unknown command '{cmd}'");
            if (args.Length < arity.min || args.Length > arity.max)
                throw new ScriptException(number, $"'{cmd}' takes {Describe(arity)} argument(s), got {args.Length}");
            // The text of "type" comes from the raw line, because trimming would lose its trailing
            // spaces. Five characters are cut, the word and one space: "  type hi " gives "hi ".
            // The minimum covers a bare "type", four characters long, which gives an empty text.
            var sl = new ScriptLine(number, cmd, args, cmd == "type" ? raw.TrimStart()[Math.Min(raw.TrimStart().Length, 5)..] : rest);
            Validate(sl);
            result.Add(sl);
        }

        return result;
    }

    private static string Describe((int min, int max) a) => a.min == a.max ? a.min.ToString(CultureInfo.InvariantCulture) : $"{a.min} to {a.max}";

    /// <summary>
    /// Checks what the argument count cannot show. Many results of Float and Int are dropped here
    /// because the calls serve only to throw on bad text; Run parses the same arguments again.
    /// Commands without a case have nothing more to check.
    /// </summary>
    private static void Validate(ScriptLine l)
    {
        switch (l.Command)
        {
            case "wait":
                if (Float(l, 0) < 0) throw new ScriptException(l.Number, "wait takes a number of seconds, 0 or more");
                break;
            case "frames":
                if (Int(l, 0) < 0) throw new ScriptException(l.Number, "frames takes a count, 0 or more");
                break;
            case "down" or "move":
                Float(l, 0);
                Float(l, 1);
                break;
            case "drag":
                var slot = Int(l, 0);
                if (slot is < 0 or > 2) throw new ScriptException(l.Number, "drag takes a slot 0, 1 or 2");
                Int(l, 1);
                Int(l, 2);
                break;
            case "touch":
                Int(l, 0);
                switch (l.Args[1])
                {
                    case "began" or "moved" when l.Args.Length == 4:
                        Float(l, 2);
                        Float(l, 3);
                        break;
                    case "ended" when l.Args.Length == 2:
                        break;
                    default:
                        throw new ScriptException(l.Number, "touch takes 'ID began X Y', 'ID moved X Y' or 'ID ended'");
                }

                break;
            case "autoplay":
                if (Int(l, 0) < 1 || (l.Args.Length == 2 && Int(l, 1) < 1))
                    throw new ScriptException(l.Number, "autoplay takes a number of games and, optionally, of landings a game, each 1 or more");
                break;
            case "key":
                if (!Keys.ContainsKey(l.Args[0]))
                    throw new ScriptException(l.Number, $"unknown key '{l.Args[0]}' ({string.Join(", ", Keys.Keys)})");
                break;
        }
    }

    /// <summary>
    /// Culture-invariant, so the decimal mark is a point on every system. Exponents are accepted
    /// ("1e2" is 100); NaN and infinity are refused, as neither can be a time or a position.
    /// </summary>
    private static float Float(ScriptLine l, int i) =>
        float.TryParse(l.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScriptException(l.Number, $"'{l.Args[i]}' is not a number");

    private static int Int(ScriptLine l, int i) =>
        int.TryParse(l.Args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ScriptException(l.Number, $"'{l.Args[i]}' is not a whole number");

    /// <summary>Engine screen position of a script position (top-left origin, y down).</summary>
    public static Vector2 ToScreen(float x, float y) => new(x, Screen.Height - y);

    /// <summary>Runs the script; each yielded item asks the host for one frame.</summary>
    /// <exception cref="ScriptException">a line cannot be run</exception>
    public IEnumerable<object?> Steps()
    {
        foreach (var l in _lines)
        {
            foreach (var frame in Run(l)) yield return frame;
            // Checked after each command, so lines after "quit" are not run.
            if (QuitRequested) yield break;
        }
    }

    private IEnumerable<object?> Run(ScriptLine l)
    {
        if (l.Command is "down" or "move" or "up" or "touch" or "drag" or "click" or "autoplay") PointerUsed = true;
        switch (l.Command)
        {
            case "wait":
            {
                // Headless, a long wait is millions of frames, each moving game time on: only a clock
                // that stands still (a full-screen ad holds it) for a minute of frame time stops it.
                var end = Time.TimeTicks + Time.ToTicks(Float(l, 0));
                var last = Time.TimeTicks;
                var stillSince = Time.UnscaledTimeTicks;
                while (Time.TimeTicks < end)
                {
                    yield return null;
                    if (Time.TimeTicks != last)
                    {
                        last = Time.TimeTicks;
                        stillSince = Time.UnscaledTimeTicks;
                    }
                    else if (Time.UnscaledTimeTicks - stillSince >= Time.ToTicks(StillClockSeconds))
                    {
                        throw new ScriptException(l.Number,
                            $"game time does not advance: it has stood still for {StillClockSeconds} s (under a full-screen ad, use 'frames N' and 'click adclose')");
                    }
                }

                break;
            }
            case "frames":
                for (var i = Int(l, 0); i > 0; i--) yield return null;
                break;
            case "down":
                _mouse = ToScreen(Float(l, 0), Float(l, 1));
                _mouseHeld = true;
                Input.FeedMouse(_mouse, true);
                yield return null;
                break;
            case "move":
                _mouse = ToScreen(Float(l, 0), Float(l, 1));
                Input.FeedMouse(_mouse, _mouseHeld);
                yield return null;
                break;
            case "up":
                _mouseHeld = false;
                Input.FeedMouse(_mouse, false);
                yield return null;
                break;
            case "touch":
            {
                var id = Int(l, 0);
                switch (l.Args[1])
                {
                    case "began":
                        if (_fingers.ContainsKey(id)) throw new ScriptException(l.Number, $"finger {id} is already down");
                        _fingers[id] = ToScreen(Float(l, 2), Float(l, 3));
                        Input.FeedTouch(id, TouchPhase.Began, _fingers[id]);
                        break;
                    case "moved":
                        if (!_fingers.ContainsKey(id)) throw new ScriptException(l.Number, $"finger {id} is not down");
                        _fingers[id] = ToScreen(Float(l, 2), Float(l, 3));
                        Input.FeedTouch(id, TouchPhase.Moved, _fingers[id]);
                        break;
                    default:
                        if (!_fingers.Remove(id)) throw new ScriptException(l.Number, $"finger {id} is not down");
                        Input.FeedTouchEnded(id);
                        break;
                }

                yield return null;
                break;
            }
            case "drag":
                if (_hooks.Drag is null) throw new ScriptException(l.Number, "drag is not available yet");
                foreach (var f in WithLine(l, _hooks.Drag(Int(l, 0), Int(l, 1), Int(l, 2)))) yield return f;
                break;
            case "autoplay":
                if (_hooks.Autoplay is null) throw new ScriptException(l.Number, "autoplay is not available yet");
                foreach (var f in WithLine(l, _hooks.Autoplay(Int(l, 0), l.Args.Length == 2 ? Int(l, 1) : 0, _stdout))) yield return f;
                break;
            case "click":
            {
                if (_hooks.FindControl is null) throw new ScriptException(l.Number, "click is not available yet");
                var rt = _hooks.FindControl(l.Args[0]) ?? throw new ScriptException(l.Number, $"unknown control '{l.Args[0]}'");
                // Only a control the dump lists now takes the click: one hidden, faded out (the game-over
                // screen's buttons during its sequence), shrunk to nothing or off the screen would do nothing.
                if (ControlOnScreen.Rect(rt) is null) throw new ScriptException(l.Number, $"control '{l.Args[0]}' is hidden (not on screen now)");
                var at = rt.WorldCenter;
                Input.FeedMouse(at, true);
                yield return null;
                Input.FeedMouse(at, false);
                yield return null;
                Input.FeedMouse(_mouse, _mouseHeld);
                break;
            }
            case "key":
            {
                var key = Keys[l.Args[0]];
                Input.FeedKey(key, true);
                yield return null;
                Input.FeedKey(key, false);
                break;
            }
            case "type":
                Input.FeedText(l.Rest);
                yield return null;
                break;
            case "background":
                EngineLoop.SendApplicationPause(true);
                break;
            case "foreground":
                EngineLoop.SendApplicationPause(false);
                break;
            case "dump":
                WriteDump(l);
                break;
            case "net":
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                _hooks.StartServices?.Invoke();
                while (WebRequest.InFlight > 0 || !(_hooks.ServicesSettled?.Invoke() ?? true))
                {
                    if (waited.Elapsed >= NetWaitLimit)
                    {
                        Log.Warning($"net: still waiting after {NetWaitLimit.TotalSeconds:0} s ({WebRequest.InFlight} web requests in flight); going on");
                        break;
                    }

                    yield return RealTimeFrame;
                }

                break;
            }
            case "screenshot":
                if (_hooks.Screenshot is null) throw new ScriptException(l.Number, "screenshot needs the window (not headless)");
                try
                {
                    _hooks.Screenshot(l.Args[0]);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ScriptException(l.Number, $"screenshot not written: {e.Message}");
                }

                // The picture is the frame drawn next: let it be drawn before the script goes on.
                yield return null;
                break;
            case "quit":
                EngineLoop.SendApplicationPause(true);
                QuitRequested = true;
                break;
        }
    }

    /// <summary>Gives a hook's failures (reported without a line) the line they came from.</summary>
    private static IEnumerable<object?> WithLine(ScriptLine l, IEnumerable<object?> frames)
    {
        // Disposing the enumerator runs the hook's own finally blocks, also when the host stops
        // pulling frames midway.
        using var e = frames.GetEnumerator();
        while (true)
        {
            // C# allows no yield return inside a try with a catch, so only the advance is guarded
            // and the item is yielded below.
            try
            {
                if (!e.MoveNext()) yield break;
            }
            catch (ScriptException ex) when (ex.Line == 0)
            {
                throw new ScriptException(l.Number, ex.Reason);
            }

            yield return e.Current;
        }
    }

    private void WriteDump(ScriptLine l)
    {
        if (l.Args[0] == "-")
        {
            _stdout.WriteLine(StateDump.Build());
            _stdout.Flush();
            return;
        }

        try
        {
            var full = Path.GetFullPath(l.Args[0]);
            if (StoredFile.KindOf(full) == StoredFile.Kind.Folder) throw new ScriptException(l.Number, $"dump not written: {full} is a folder; name a file");
            // A missing folder on the way is made, as for a screenshot.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, StateDump.BuildUtf8());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(l.Number, $"dump not written: {e.Message}");
        }
    }
}
