using Tessel.Automation;
using Tessel.Engine;
using Tessel.Scenes;

namespace Tessel;

/// <summary>Starts Tessel: reads the command line, opens the data folder and runs a host.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"tessel: {error}");
            return 2;
        }

        List<ScriptLine>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            string text;
            try
            {
                text = scriptPath == "-" ? Console.In.ReadToEnd() : File.ReadAllText(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"tessel: option --script: cannot read '{scriptPath}': {e.Message}");
                return 2;
            }

            try
            {
                script = ScriptRunner.Parse(text);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"tessel: script {e.Message}");
                return 3;
            }
        }

        if (!options.Headless)
        {
            Console.Error.WriteLine("tessel: the window is not available in this build yet; run with --headless");
            return 1;
        }

        return RunHeadless(options, script ?? []);
    }

    private static int RunHeadless(Options options, List<ScriptLine> script)
    {
        var (w, h) = options.Size ?? (1080, 1920);
        var host = new HeadlessHost(w, h);
        GameBoot.Configure(options);
        var hooks = GameBoot.Hooks;
        var runner = new ScriptRunner(script, hooks);
        GameBoot.OpenFirstScene();
        try
        {
            foreach (var _ in runner.Steps()) host.Frame();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tessel: script {e.Message}");
            GameBoot.Shutdown();
            return 3;
        }

        if (!runner.QuitRequested) EngineLoop.SendApplicationPause(true);
        GameBoot.Shutdown();
        return 0;
    }
}
