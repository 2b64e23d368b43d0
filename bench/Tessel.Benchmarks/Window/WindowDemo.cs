using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// Opens the art sheet in a window, lets it run a second, writes a screenshot and closes:
/// `window demo OUT.png [WxH] [gray]` (gray: the world sprites drawn through the gray shader at 0.8).
/// </summary>
internal static class WindowDemo
{
    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : "artsheet.png";
        (int, int)? size = args.Length > 1 && WindowBench.TryParseSize(args[1], out var s) ? s : null;
        using var host = new WindowHost("Tessel", size);
        GameFonts.Install();
        var art = GameArt.Create();
        SceneManager.LoadSceneNow(ArtSheet.Definition(art));
        if (args.Contains("gray"))
        {
            Shader.EnableKeyword("GRAYSCALE_ON");
            Shader.SetGlobalFloat("_GrayScaleFactor", 0.8f);
        }

        host.BeforeFrame = () =>
        {
            if (host.Frames == 70) host.Screenshot(path, ok => Console.WriteLine(ok ? $"screenshot {path}" : "screenshot failed"));
            if (host.Frames == 72) host.RequestStop();
        };
        return host.Run();
    }
}
