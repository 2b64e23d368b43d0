using System.Numerics;
using Tessel.Art;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Scenes;

/// <summary>
/// The screen fitting of the play screen: the camera, the gradient background behind the board
/// and the tray area, placed as on an 18:9 screen; <see cref="CameraScript"/> fits them to the
/// actual one.
/// </summary>
internal static class ScreenFitScene
{
    /// <summary>The name of the tray area's object, which the tray's slots stand on.</summary>
    public const string BottomSelectName = "BottomSelect";

    /// <summary>The camera of an 18:9 screen, with its fitting; the top bar and the interface scaler come with the canvas.</summary>
    public static CameraScript BuildCamera()
    {
        var camObj = new GameObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(3.5f, 2f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 9f;
        cam.BackgroundColor = BackgroundPalette.Default.Bottom;
        cam.MakeMain();
        var fit = camObj.AddComponent<CameraScript>();
        fit.cam = cam;
        // 7.5 meets the fitted size at r = 1.67, so the view does not jump there.
        fit.orthographicSizeMin = 7.5f;
        fit.distanceEdge = 1f;

        var bg = new GameObject("BG");
        bg.Transform.LocalPosition = new Vector3(3.5f, 2f, 0f);
        bg.AddComponent<MeshRenderer>().SortingOrder = -20;
        var gradient = bg.AddComponent<BgQuadMesh>();
        gradient.color0 = BackgroundPalette.Default.Top;
        gradient.color1 = BackgroundPalette.Default.Bottom;
        fit.BG = bg;

        fit.bottomSelect = new GameObject(BottomSelectName);
        return fit;
    }

}
