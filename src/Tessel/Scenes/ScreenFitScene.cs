using System.Numerics;
using Tessel.Art;
using Tessel.Core;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Scenes;

/// <summary>
/// The screen fitting: the play screen's camera, the gradient background behind the board and
/// the tray area, placed as on an 18:9 screen, and every value with which <see cref="CameraScript"/>,
/// <see cref="Loading"/>, <see cref="BottomUIPos"/> and the dragged piece's <see cref="PlaneView"/> fit their scene to the actual screen. A
/// fitted value is given where the fitting starts and where it ends, as screen height over width.
/// </summary>
internal static class ScreenFitScene
{
    /// <summary>The name of the tray area's object, which the tray's slots stand on.</summary>
    public const string BottomSelectName = "BottomSelect";

    /// <summary>The loading camera's size and its frame's height on the 16:9 screen it is laid out for.</summary>
    public const float LoadingSize = 5.23f, LoadingBorderY = 0.563f;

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
        SetFitting(fit);

        var bg = new GameObject("BG");
        bg.Transform.LocalPosition = new Vector3(3.5f, 2f, 0f);
        bg.AddComponent<MeshRenderer>().SortingOrder = -20;
        var gradient = bg.AddComponent<BgQuadMesh>();
        gradient.color0 = BackgroundPalette.Default.Top;
        gradient.color1 = BackgroundPalette.Default.Bottom;
        gradient.f = 0.2f;
        fit.BG = bg;

        fit.bottomSelect = new GameObject(BottomSelectName);
        return fit;
    }

    /// <summary>The play screen's fitting: from 18:9 to 21:9 on tall screens, to 3:2 on wide ones.</summary>
    public static void SetFitting(CameraScript fit)
    {
        fit.defaultScreen = 18f / 9f;
        fit.MaxScreen = 21f / 9f;
        fit.wideScreen = 3f / 2f;
        fit.stillBand = 0.01f;
        fit.boardWidth = 8f;
        fit.distanceEdge = 1f;
        // 7.5 meets the fitted size at r = 1.67, so the view does not jump there.
        fit.orthographicSizeMin = 7.5f;
        fit.wideEdge = 1.67f;
        fit.squeezeAbove = 16f / 9f;
        fit.viewX = 3.5f;
        fit.viewYTall = new FitLine(2f, 1.5f);
        fit.viewYWide = new FitLine(2f, 2.3f);
        fit.cameraYMax = 2.2f;
        fit.trayYTall = new FitLine(0f, -0.5f);
        fit.trayYWide = new FitLine(0f, 0.94f);
        fit.trayYMax = 1f;
        fit.topBarYTall = new FitLine(-149f, -175f);
        fit.topBarYWide = new FitLine(-133f, -80f);
        fit.topBarYMax = -92f;
        fit.pauseSlideWide = new FitLine(100f, 230f);
        fit.scrollHeightWide = new FitLine(950f, 800f);
        fit.scrollYWide = new FitLine(-360f, -260f);
        fit.viewPortYWide = new FitLine(474f, 390f);
        fit.lbImageYWide = new FitLine(837f, 796f);
        // From r = 1.67 (0) to 3:2 (0.39), on to at most 0.54 near 4:3.
        fit.matchWide = new FitLine(0f, 0.39f);
        fit.matchMax = 0.54f;
    }

    /// <summary>The loading scene's fitting: from 16:9 to 20:9 on tall screens, to 4:3 on wide ones.</summary>
    public static void SetFitting(Loading loading)
    {
        loading.referenceScreen = 16f / 9f;
        loading.tallScreen = 20f / 9f;
        loading.wideScreen = 4f / 3f;
        loading.stillBand = 0.01f;
        loading.sizeTall = new FitLine(LoadingSize, 6.2f);
        loading.sizeWide = new FitLine(LoadingSize, 4.42f);
        loading.borderTall = new FitLine(LoadingBorderY, 0.64f);
        loading.borderWide = new FitLine(LoadingBorderY, 0.47f);
    }

    /// <summary>The dragged piece's lift: whole from 31:18 up, 1.2 units lower at 4:3 and squarer.</summary>
    public static void SetFitting(PlaneView plane)
    {
        plane.fullLiftScreen = 31f / 18f;
        plane.squareScreen = 4f / 3f;
        plane.liftLoss = new FitLine(0f, 1.2f);
    }

    /// <summary>A bottom interface element's fitting: from 147.5 at 16:9 down to 40 at 4:3, still down to 0.05 wider than 16:9.</summary>
    public static void SetFitting(BottomUIPos bottom)
    {
        bottom.referenceScreen = 16f / 9f;
        bottom.wideScreen = 4f / 3f;
        bottom.stillBand = 0.05f;
        bottom.bottomY = new FitLine(147.5f, 40f);
    }
}
