using Tessel.Board;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Pieces;
using Tessel.Play;

namespace Tessel.Flow;

/// <summary>
/// The board-side registry: every board-side component reaches the others through
/// <see cref="main"/>. The scene fills the fields; <see cref="Preload"/> prepares them in a fixed order.
/// </summary>
public sealed class MainObjControl : Component
{
    private static readonly ContextLocal<MainObjControl> Current = new();

    public static MainObjControl main { get => Current.Value; set => Current.Value = value; }

    public static MainObjControl Instant => main;

    public ColorControl colorControl = null!;
    public PattemCreater pattemCreater = null!;
    public NextViewerControl nextViewerCtr = null!;
    public PattemSelect pattemSelect = null!;
    public Grid grid = null!;
    public ShowHelpCtr helpCtr = null!;
    public ColiderCtr coliderCtr = null!;
    public PlaneView planeViewCrt = null!;
    public GroundView groundView = null!;
    public Tutorial tutorial = null!;
    public KeyPlay keyPlay = null!;
    public CameraScript camScript = null!;
    public CameraScript cam = null!;
    public ScoreCtr scoreCtr = null!;
    public EffectCtr effectCtr = null!;

    /// <summary>The least frame rate play asks for; a higher one set before is kept.</summary>
    public int minFrameRate = 60;

    protected override void Awake()
    {
        if (Time.TargetFrameRate < minFrameRate) Time.TargetFrameRate = minFrameRate;
        Time.TimeScale = 1f;
        main = this;
    }

    /// <summary>
    /// Empties the play for a new game: board, tray and dragged blocks back to the pool, the
    /// particle bars removed, the drag view free and the placement hint hidden.
    /// </summary>
    public void ReturnAllBlocks()
    {
        grid.SetAllBlock();
        nextViewerCtr.SetAllBlock();
        planeViewCrt.SetAllBlock();
        coliderCtr.DisableAll();
        planeViewCrt.SetStateFree();
        helpCtr.HideAllBlock();
    }

    /// <summary>Prepares the board-side components, in the order the game relies on.</summary>
    public void Preload()
    {
        grid.Preload();
        nextViewerCtr.Preload();
        tutorial.Preload();
        scoreCtr.Preload();
        pattemSelect.Preload();
        effectCtr.CreateFirst();
        coliderCtr.Preload();
    }
}
