using System.Numerics;
using Tessel.Audio;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Scenes;

/// <summary>
/// Builds the main scene: which objects exist, how they are wired, and every tuning value.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Scene scene)
    {
        MainState.ResetStatics();

        var camObj = new GameObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(3.5f, 3.5f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.BackgroundColor = Color.FromHex("#1E2A4A");
        cam.MakeMain();

        var board = new GameObject("MainObjControl");
        board.AddComponent<MainObjControl>();

        var canvasObj = GameObject.CreateUI("MainCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f;
        var mainCanvas = canvasObj.AddComponent<MainCanvas>();
        mainCanvas.faderScript = BuildFader();

        var audio = new GameObject("MainAudio").AddComponent<MainAudio>();
        audio.listInputAudio = PlaceholderSounds.Table();

        new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
    }

    /// <summary>The fader on a canvas of its own above every screen, its cover hidden until a fade.</summary>
    private static FaderControl BuildFader()
    {
        var faderObj = GameObject.CreateUI("FaderCanvas");
        var canvas = faderObj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortingOrder = 100;
        var fader = faderObj.AddComponent<FaderControl>();
        fader.durationFade = 0.25f;
        fader.durationFadeOut = 0.25f;
        fader.durationSwich = 0.3f;

        var cover = GameObject.CreateUI("FadeCover", faderObj.Transform);
        cover.RectTransform!.Stretch();
        fader.image = cover.AddComponent<Image>();
        fader.image.Color = Color.Black.WithAlpha(0f);
        cover.SetActive(false);
        return fader;
    }
}
