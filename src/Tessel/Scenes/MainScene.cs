using System.Numerics;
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
        canvasObj.AddComponent<MainCanvas>();
    }
}
