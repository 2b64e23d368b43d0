using System.Collections;
using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Pieces;

namespace Tessel.Play;

/// <summary>
/// The tray of three slots below the board. It centres, orients and grows each piece put into a
/// slot, dims a piece that fits nowhere, hands a piece to the drag view when a finger goes down on
/// its slot, and flies it home when a drag does not place it.
/// </summary>
public sealed class PattemSelect : Component, IPieceTray
{
    public enum State
    {
        WaitSelect = 0,
        selecting = 1,
    }

    public enum StatePattem
    {
        Null = 0,
        Show = 1,
        Hide = 2,
    }

    /// <summary>A run of side-by-side top blocks: its centre, its length and the column of its last block.</summary>
    public sealed record ColiderInfor(Vector2 pos, int scale, int col);

    /// <summary>What "no slot" is, for <see cref="GetAreaTouch"/>.</summary>
    public const int NoSlot = 4;

    // ---- scene values ----
    public Camera camera = null!;
    public float areaX0;
    public float areaX1;
    public float areaX2;
    public float areaW;
    public float areaH;
    public Transform bottomTrans = null!;
    public float fixYBottom;

    /// <summary>Size of tray blocks.</summary>
    public float scale;

    /// <summary>Length of a piece's growth into view, seconds.</summary>
    public float duration;

    /// <summary>Growth factor over that time, ending at 1.</summary>
    public Curve ac = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Length of a dimming or brightening fade, seconds.</summary>
    public float durationLight;

    /// <summary>Speed of the flight home, world units per second.</summary>
    public float speed;

    /// <summary>The longest flight home, seconds, however far the piece was dropped.</summary>
    public float maxDurationHome = 0.37f;

    /// <summary>Progress of the flight home, from 0 to 1.</summary>
    public Curve goHomeAc = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Takes a picked-up piece; the drag view.</summary>
    public IPieceDragTarget? dragTarget;

    /// <summary>The board the pieces are tested against.</summary>
    public Grid grid = null!;

    /// <summary>Where emptied slots send their blocks.</summary>
    public PattemCreater pattemCreater = null!;

    /// <summary>Lays the collision bars over resting pieces.</summary>
    public ColiderCtr coliderCtr = null!;

    public Vector2[] p = new Vector2[3];
    public bool[] isScaling = new bool[3];
    public bool[] isRunningHome = new bool[3];
    public Types[] myType = new Types[3];
    public int[] rotateTime = new int[3];
    public StatePattem[] statePattem = new StatePattem[3];

    // ---- runtime ----
    public State state = State.WaitSelect;
    public float areaY;
    public List<CubeUnit>[] listBlock = NewLists<CubeUnit>();
    public List<Vector2>[] listBlockPos = NewLists<Vector2>();
    public Vector2[][] listBlockLocalPos = [[], [], []];
    public Routine?[] ScaleUpAnim = new Routine?[3];
    public Routine?[] gohome = new Routine?[3];
    public List<ColiderInfor>[] listColiderInfor = NewLists<ColiderInfor>();
    private readonly List<CubeUnit> _topBlocks = new();

    private static List<T>[] NewLists<T>() => [new List<T>(), new List<T>(), new List<T>()];

    /// <summary>O0, O1 and I3 always keep the orientation they are built in.</summary>
    public static bool KeepsBuiltOrientation(Types type) => type is Types.O0 or Types.O1 or Types.I3;

    // ---- the tray as the dealer and the saved game see it ----

    Vector2[] IPieceTray.p => p;
    float IPieceTray.scale => scale;
    List<CubeUnit>[] IPieceTray.listBlock => listBlock;
    Types[] IPieceTray.myType => myType;
    int[] IPieceTray.rotateTime => rotateTime;
    bool IPieceTray.IsEmpty(int id) => statePattem[id] == StatePattem.Null;
    bool IPieceTray.IsShown(int id) => statePattem[id] == StatePattem.Show;
    void IPieceTray.SetShown(int id) => statePattem[id] = StatePattem.Show;
    void IPieceTray.SetEmpty(int id) => statePattem[id] = StatePattem.Null;
    void IPieceTray.SetWaitSelect() => state = State.WaitSelect;
    bool IPieceTray.KeepsBuiltOrientation(Types type) => KeepsBuiltOrientation(type);

    /// <summary>
    /// The tray follows its bottom anchor when the screen fitting moves it (the window changed
    /// shape): slot centres, resting pieces, home positions and their particle bars shift with it.
    /// </summary>
    protected override void LateUpdate()
    {
        var y = bottomTrans.Position.Y + fixYBottom;
        var dy = y - areaY;
        if (MathF.Abs(dy) < 1e-5f) return;
        areaY = y;
        ShiftSlots(new Vector2(0f, dy));
    }

    private void ShiftSlots(Vector2 shift)
    {
        for (var id = 0; id < 3; id++)
        {
            p[id] += shift;
            for (var i = 0; i < listBlockPos[id].Count; i++) listBlockPos[id][i] += shift;
            // Growing and homing pieces follow the slot by themselves; a picked piece is parked.
            var resting = !isScaling[id] && !isRunningHome[id] && statePattem[id] != StatePattem.Null &&
                          listBlock[id].Count > 0 && listBlock[id][0].Transform.Position.Y > PattemCreater.ParkingPos.Y / 2;
            if (resting)
            {
                foreach (var block in listBlock[id]) block.Transform.Position += new Vector3(shift, 0f);
            }

            listColiderInfor[id] = listColiderInfor[id].Select(run => run with { pos = run.pos + shift }).ToList();
            if (resting) coliderCtr.SetColider(id, listColiderInfor[id]);
        }
    }

    public void Preload()
    {
        areaY = bottomTrans.Position.Y + fixYBottom;
        p[0] = new Vector2(areaX0, areaY);
        p[1] = new Vector2(areaX1, areaY);
        p[2] = new Vector2(areaX2, areaY);
        ScaleUpAnim = new Routine?[3];
        gohome = new Routine?[3];
        listBlock = NewLists<CubeUnit>();
        listBlockPos = NewLists<Vector2>();
        listBlockLocalPos = [[], [], []];
    }

    // ---- pick-up ----

    protected override void Update()
    {
        // The desktop has the mouse, but fingers (a touch screen, or a script's touches) take the touch path.
        if (Input.TouchSupported || Input.TouchCount > 0) UpdateInMobile();
        else UpdateEditor();
    }

    // A dialog over play holds the tray: nothing is picked up under it.
    private bool Accepting => state == State.WaitSelect && MainState.state == MainState.State.Ingame && !GameRegistry.Current.Panels.HoldsPlay;

    /// <summary>The first touch that began this frame on an occupied slot picks its piece up.</summary>
    public void UpdateInMobile()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            var id = GetAreaTouch(ToWorld(touches[i].Position));
            if (id == NoSlot) continue;
            LetKeyPieceGo();
            if (!Accepting) return;
            SelectSlot(i, id);
            return;
        }
    }

    /// <summary>The left button going down on an occupied slot picks its piece up.</summary>
    public void UpdateEditor()
    {
        if (!Input.MouseDown) return;
        var id = GetAreaTouch(ToWorld(Input.MousePosition));
        if (id == NoSlot) return;
        LetKeyPieceGo();
        if (Accepting) SelectSlot(0, id);
    }

    // The pointer going down on a slot takes over from the keys: their piece goes back first.
    private void LetKeyPieceGo()
    {
        if (dragTarget is { HeldByKeys: true } keys && !GameRegistry.Current.Panels.HoldsPlay) keys.GomeHomeResetAll();
    }

    /// <summary>The keys pick slot <paramref name="id"/>'s piece up, as a press on it would; false when the tray takes nothing now.</summary>
    public bool SelectByKey(int id)
    {
        if (!Accepting || statePattem[id] == StatePattem.Null) return false;
        SelectSlot(-1, id);
        return true;
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The occupied slot whose touch rectangle holds <paramref name="pos"/> (edges excluded), or 4.</summary>
    public int GetAreaTouch(Vector2 pos)
    {
        double x = pos.X, y = pos.Y, halfW = areaW / 2.0, halfH = areaH / 2.0, cy = areaY;
        double[] xs = [areaX0, areaX1, areaX2];
        for (var i = 0; i < 3; i++)
        {
            if (statePattem[i] == StatePattem.Null) continue;
            if (xs[i] - halfW < x && x < xs[i] + halfW && cy - halfH < y && y < cy + halfH) return i;
        }

        return NoSlot;
    }

    // Touch index −1 is a pick by the keys.
    private void SelectSlot(int touchIndex, int id)
    {
        state = State.selecting;
        if (isScaling[id])
        {
            StopRoutine(ScaleUpAnim[id]);
            isScaling[id] = false;
            SetBlockPos(id, scale);
            ScaleBlock(id, scale);
        }

        if (isRunningHome[id])
        {
            StopRoutine(gohome[id]);
            isRunningHome[id] = false;
            for (var i = 0; i < listBlock[id].Count; i++) listBlock[id][i].Transform.Position = new Vector3(listBlockPos[id][i], 0f);
            ScaleBlock(id, scale);
        }

        var blocks = listBlock[id];
        var skin = blocks.Count > 0 ? blocks[0].myData : default;
        var isHide = statePattem[id] == StatePattem.Hide;
        if (touchIndex < 0) dragTarget?.SetPattemByKey(id, blocks, p[id], skin, scale, isHide);
        else dragTarget?.SetPattem(touchIndex, id, blocks, p[id], skin, scale, isHide);
        HideAllBlock(id);
        GameRegistry.Current.Events.RaisePiecePickedUp(id);
    }

    // ---- a piece arrives ----

    /// <summary>Puts a freshly built piece into slot <paramref name="id"/>; the caller sets the slot's state.</summary>
    public void SetPattem(int id, List<CubeUnit> listUnit, Types type, int numberRotate)
    {
        myType[id] = type;
        listBlock[id] = listUnit;
        RotatePattem(id, numberRotate);
        FixCenterPos(id);
        var pos = new List<Vector2>(listUnit.Count);
        var local = new Vector2[listUnit.Count];
        for (var i = 0; i < listUnit.Count; i++)
        {
            var w = listUnit[i].Transform.Position;
            pos.Add(new Vector2(w.X, w.Y));
            local[i] = pos[i] - p[id];
        }

        listBlockPos[id] = pos;
        listBlockLocalPos[id] = local;
        SetListColider(id);
        ScalePattem(id);
    }

    private void RotatePattem(int id, int numberRotate)
    {
        if (KeepsBuiltOrientation(myType[id]))
        {
            rotateTime[id] = 0;
            return;
        }

        rotateTime[id] = numberRotate;
        foreach (var unit in listBlock[id]) unit.RotateUnit(numberRotate);
    }

    /// <summary>Centres slot <paramref name="id"/>'s piece on the slot by the middle of its distinct rows and columns.</summary>
    public void FixCenterPos(int id)
    {
        // Distinct rows and columns found by looking back over the piece's few blocks: this runs
        // at every deal, and sets would be made for it each time.
        var blocks = listBlock[id];
        if (blocks.Count == 0) return;
        int rowSum = 0, rowCount = 0, colSum = 0, colCount = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            bool rowSeen = false, colSeen = false;
            for (var j = 0; j < i; j++)
            {
                rowSeen |= blocks[j].indexRow == blocks[i].indexRow;
                colSeen |= blocks[j].indexCol == blocks[i].indexCol;
            }

            if (!rowSeen)
            {
                rowSum += blocks[i].indexRow;
                rowCount++;
            }

            if (!colSeen)
            {
                colSum += blocks[i].indexCol;
                colCount++;
            }
        }

        var center = new Vector2(colSum / (float)colCount, rowSum / (float)rowCount);
        foreach (var unit in blocks) unit.MoveCenterPos(p[id], center);
    }

    /// <summary>The runs of side-by-side top blocks of slot <paramref name="id"/>'s piece, for its collision bars.</summary>
    private void SetListColider(int id)
    {
        // Run at every deal: the scratch list and the slot's list of runs are used again.
        var top = _topBlocks;
        top.Clear();
        foreach (var unit in listBlock[id])
        {
            var k = GetRowInCol(top, unit.indexCol);
            if (k < 0) top.Add(unit);
            else if (top[k].indexRow < unit.indexRow) top[k] = unit;
        }

        var runs = listColiderInfor[id];
        runs.Clear();
        while (top.Count > 0)
        {
            var e = top[0];
            var count = 1;
            var center = WorldXY(e);
            var last = e.indexCol;
            var i = 1;
            while (i < top.Count)
            {
                var other = top[i];
                if (other.indexRow == e.indexRow && Math.Abs(other.indexCol - last) == 1)
                {
                    center = (WorldXY(e) + WorldXY(other)) / 2f;
                    last = other.indexCol;
                    count += 1;
                    top.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }

            top.RemoveAt(0);
            runs.Add(new ColiderInfor(center, count, last));
        }
    }

    private static Vector2 WorldXY(CubeUnit unit)
    {
        var w = unit.Transform.Position;
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Index of the listed block of column <paramref name="col"/>, or -1.</summary>
    private static int GetRowInCol(List<CubeUnit> list, int col)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].indexCol == col) return i;
        }

        return -1;
    }

    // ---- growth ----

    private void ScalePattem(int id)
    {
        if (isScaling[id])
        {
            StopRoutine(ScaleUpAnim[id]);
            isScaling[id] = false;
            SetBlockPos(id, scale);
            ScaleBlock(id, scale);
        }

        ScaleUpAnim[id] = StartRoutine(ScaleUpBlock(id));
    }

    private IEnumerator ScaleUpBlock(int id)
    {
        isScaling[id] = true;
        yield return Tween.Run(duration, a =>
        {
            ScaleBlock(id, scale * a);
            SetBlockPos(id, scale * a);
        }).Ease(ac);

        SetBlockPos(id, scale);
        ScaleBlock(id, scale);
        isScaling[id] = false;
        coliderCtr.SetColider(id, listColiderInfor[id]);
    }

    /// <summary>Stands slot <paramref name="id"/>'s blocks around the slot centre as if they had size <paramref name="s"/>.</summary>
    private void SetBlockPos(int id, float s)
    {
        var blocks = listBlock[id];
        var local = listBlockLocalPos[id];
        for (var i = 0; i < blocks.Count && i < local.Length; i++)
        {
            blocks[i].Transform.Position = new Vector3(local[i] * s / scale + p[id], 0f);
        }
    }

    private void ScaleBlock(int id, float s)
    {
        foreach (var unit in listBlock[id]) unit.Transform.LocalScale = new Vector3(s);
    }

    // ---- dimming ----

    /// <summary>Dims the pieces that fit nowhere and brightens those that fit again.</summary>
    public void CheckImpossible()
    {
        for (var i = 0; i < 3; i++)
        {
            if (statePattem[i] == StatePattem.Null) continue;
            var nowhere = grid.InvalidPlacePattem(listBlock[i]);
            if (nowhere && statePattem[i] == StatePattem.Show)
            {
                StartSetLight(i, GameDefine.pattemLightAlpha, GameDefine.pattemDarkAlpha);
                statePattem[i] = StatePattem.Hide;
            }
            else if (!nowhere && statePattem[i] == StatePattem.Hide)
            {
                StartSetLight(i, GameDefine.pattemDarkAlpha, GameDefine.pattemLightAlpha);
                statePattem[i] = StatePattem.Show;
            }
        }
    }

    private void StartSetLight(int id, float from, float to) => StartRoutine(FadeLight(id, from, to));

    private IEnumerator FadeLight(int id, float from, float to)
    {
        yield return Tween.Run(durationLight, k => SetLight(id, from + (to - from) * k)).EndInSameFrame();
        SetLight(id, to);
    }

    private void SetLight(int id, float alpha)
    {
        foreach (var unit in listBlock[id]) unit.SetAlpha(alpha);
    }

    // ---- the hint's questions ----

    public bool ValidMoreThanOne(int id) => grid.ValidPlaceMoreThanOne(listBlock[id]);

    public Vector2 PosValid(int id) => grid.PosValidPattem(listBlock[id]);

    // ---- flight home, emptying, hiding ----

    /// <summary>Flies slot <paramref name="id"/>'s piece home from where the drag copies are now.</summary>
    public void ShowAllBlock(int id, List<CubeUnit> listFingerBlock)
    {
        gohome[id] = StartRoutine(MoveHomeBlocks(id, listFingerBlock));
    }

    private IEnumerator MoveHomeBlocks(int id, List<CubeUnit> listFingerBlock)
    {
        isRunningHome[id] = true;
        var blocks = listBlock[id];
        var home = listBlockPos[id];
        var start = new Vector2[blocks.Count];
        for (var i = 0; i < blocks.Count; i++)
        {
            start[i] = i < listFingerBlock.Count ? WorldXY(listFingerBlock[i]) : home[i];
            blocks[i].SetLayer(GameDefine.selectingLayer);
        }

        var T = blocks.Count == 0 ? 0f : Math.Min(Vector2.Distance(start[0], home[0]) / speed, maxDurationHome);
        var startSize = listFingerBlock.Count > 0 ? listFingerBlock[0].Transform.LocalScale.X : scale;
        yield return Tween.Run(T, a =>
        {
            for (var i = 0; i < blocks.Count; i++) blocks[i].Transform.Position = new Vector3(start[i] + a * (home[i] - start[i]), 0f);
            ScaleBlock(id, startSize + a * (scale - startSize));
        }).Ease(goHomeAc);

        for (var i = 0; i < blocks.Count; i++)
        {
            blocks[i].Transform.Position = new Vector3(home[i], 0f);
            blocks[i].SetLayer(GameDefine.freeLayer);
        }

        ScaleBlock(id, scale);
        coliderCtr.SetColider(id, listColiderInfor[id]);
        isRunningHome[id] = false;
    }

    /// <summary>Empties slot <paramref name="id"/>: its blocks go back to the pool. The caller sets the states.</summary>
    public void SetAllBlock(int id)
    {
        if (isRunningHome[id])
        {
            StopRoutine(gohome[id]);
            isRunningHome[id] = false;
        }

        foreach (var unit in listBlock[id]) pattemCreater.SetCube(unit);
        listBlock[id].Clear();
    }

    /// <summary>Parks slot <paramref name="id"/>'s blocks out of sight and removes its collision bars.</summary>
    public void HideAllBlock(int id)
    {
        foreach (var unit in listBlock[id]) unit.Transform.Position = PattemCreater.ParkingPos;
        coliderCtr.DisableInList(id);
    }
}
