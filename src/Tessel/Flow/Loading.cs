using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Platform;

namespace Tessel.Flow;

/// <summary>
/// The loading scene: fits its camera and frame to the screen, builds the gray sheet of the block
/// textures once its first frame is shown, fills the progress bar along its curve and then lets
/// the main scene take over.
/// </summary>
public sealed class Loading : Component
{
    public float duration = 0.15f;
    public Image image = null!;
    public Curve ac = Curve.EaseInOut(0, 0, 1, 1);
    public SceneLoadOperation? async;
    public Camera cam = null!;
    public GameObject border = null!;
    public List<Texture> spriteTexs = new();
    public int preload = 4;

    /// <summary>How much of each block texture the gray sheet takes, in pixels.</summary>
    public int width = 128;
    public int height = 128;

    /// <summary>The side of one band of the gray sheet, in pixels.</summary>
    public int sheetCell = 128;

    public float pixelsPerUnit = 128f;

    /// <summary>The frame rate the game runs at from the loading scene on.</summary>
    public int targetFrameRate = 60;
    public Sprite? blockAlias;

    /// <summary>The shape the loading scene is laid out for; the fitting's progress is 0 there.</summary>
    public float referenceScreen;

    /// <summary>The tall and the wide shape where the fitting's progress is 1.</summary>
    public float tallScreen, wideScreen;

    /// <summary>How near <see cref="referenceScreen"/> a screen keeps the scene's camera and frame.</summary>
    public float stillBand;

    /// <summary>The camera's size and the frame's height on tall and on wide screens.</summary>
    public FitLine sizeTall, sizeWide, borderTall, borderWide;

    /// <summary>The scene that takes over when the bar is full.</summary>
    public SceneDefinition nextScene = null!;

    protected override void Start()
    {
        Time.TargetFrameRate = targetFrameRate;
        FixScreen();
        _sheetPending = true;
        StartRoutine(SheetAfterFirstFrame());
        StartRoutine(StartLight());
    }

    // The first frame shows the loading card as soon as it can: the sheet is nothing it draws, so it is made in the next one.
    private IEnumerator SheetAfterFirstFrame()
    {
        yield return null;
        MakeSheetOnce();
    }

    // A bar of no length hands over before the next frame: the sheet is made on the way out.
    protected override void OnDestroy() => MakeSheetOnce();

    private void MakeSheetOnce()
    {
        if (!_sheetPending) return;
        _sheetPending = false;
        CreateAliasBlock();
        StartMarks.Mark("gray sheet made");
    }

    private bool _sheetPending;
    private readonly WriteHealth _sheetWrites = new("block alias sheet", "the game plays on with the sheet it made");

    /// <summary>Fits the camera size and the frame's height to the screen, from the reference shape.</summary>
    public void FixScreen()
    {
        var r = Screen.Height / (float)Screen.Width;
        var s = border.Transform.LocalScale;
        if (r > referenceScreen + stillBand)
        {
            var t = (r - referenceScreen) / (tallScreen - referenceScreen);
            cam.OrthographicSize = sizeTall.At(t);
            border.Transform.LocalScale = new Vector3(s.X, borderTall.At(t), 0);
        }
        else if (r < referenceScreen - stillBand)
        {
            var t = (r - referenceScreen) / (wideScreen - referenceScreen);
            cam.OrthographicSize = sizeWide.At(t);
            border.Transform.LocalScale = new Vector3(s.X, borderWide.At(t), 0);
        }
    }

    /// <summary>
    /// Builds the sheet: texture i in row band i from the bottom, gray step j in column band j,
    /// step 0 the texture itself and the last step fully gray. A failure is logged and the start goes on.
    /// </summary>
    // A pixel loop run once at the start: compiled fully at its first call rather than stepped up from slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CreateAliasBlock()
    {
        try
        {
            if (spriteTexs.Count == 0 || preload < 1) throw new InvalidOperationException($"no sheet to build ({spriteTexs.Count} textures, {preload} gray steps)");
            var sheetW = (preload + 1) * sheetCell;
            var sheetH = spriteTexs.Count * sheetCell;
            var sheet = new Texture("BlockAlias", sheetW, sheetH);
            var px = sheet.Pixels;
            for (var i = 0; i < spriteTexs.Count; i++)
            {
                var src = spriteTexs[i];
                var w = Math.Min(width, src.Width);
                var h = Math.Min(height, src.Height);
                for (var j = 0; j <= preload; j++)
                {
                    var k = Math.Clamp(j / (float)preload, 0f, 1f);
                    for (var y = 0; y < h; y++)
                    {
                        // y counts from the bottom; texture rows count from the top.
                        var srcRow = src.Height - 1 - y;
                        var dstRow = sheetH - 1 - (y + i * height);
                        if (dstRow < 0 || dstRow >= sheetH) continue;
                        for (var x = 0; x < w; x++)
                        {
                            var dx = x + j * width;
                            if (dx >= sheetW) continue;
                            var si = (srcRow * src.Width + x) * 4;
                            var di = (dstRow * sheetW + dx) * 4;
                            float r = src.Pixels[si], g = src.Pixels[si + 1], b = src.Pixels[si + 2];
                            var gray = 0.2126f * r + 0.7152f * g + 0.0722f * b;
                            px[di] = ToByte(r + (gray - r) * k);
                            px[di + 1] = ToByte(g + (gray - g) * k);
                            px[di + 2] = ToByte(b + (gray - b) * k);
                            px[di + 3] = src.Pixels[si + 3];
                        }
                    }
                }
            }

            sheet.MarkChanged();
            blockAlias = new Sprite("BlockAlias", sheet, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: pixelsPerUnit);
            SaveTextureToFile(sheet, "BlockAlias");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"block alias sheet not built: {e.Message}");
        }
    }

    /// <summary>
    /// Writes the texture as "name.png" in the data folder, whole (a full disk leaves the last one
    /// as it was; a pipe standing there is replaced, never opened); a failure is logged.
    /// </summary>
    public void SaveTextureToFile(Texture texture, string name) =>
        AtomicFile.TryWriteAllBytes(Path.Combine(App.DataFolder, name + ".png"), Png.Encode(texture.Width, texture.Height, texture.Pixels), _sheetWrites);

    private IEnumerator StartLight()
    {
        async = SceneManager.LoadSceneAsync(nextScene);
        async.AllowSceneActivation = false;
        yield return Tween.Run(duration, fill => image.FillAmount = fill).Ease(ac);

        async.AllowSceneActivation = true;
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void RateClick() => App.OpenUrl(GameLinks.PrivacyPolicy);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
