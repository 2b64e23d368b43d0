using System.Collections;
using System.Numerics;
using Tessel.Audio;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;
using Tessel.Pieces;

namespace Tessel.Play;

/// <summary>
/// The piece under the player's finger: a full-size copy of the picked tray piece that follows
/// the pointer a little above it, snaps its anchor block to the nearest cell with a shadow and
/// the lines it would complete lit, and on release lands in the board or flies home.
/// </summary>
public sealed class PlaneView : Component, IPieceDragTarget, ISavedGameMark
{
    public enum State
    {
        Free = 0,
        Drag = 1,
    }

    // ---- tuning, set with the scene ----
    public Camera camera = null!;
    public float scale = 1f;
    public float scaleSmall = 0.6f;
    public float duration = 0.1f;
    public Curve acScaleUp = Curve.EaseInOut(0, 0, 1, 1);
    public float distanceTouch = 1.6f;
    public float speedMoveDrop = 60f;

    /// <summary>The longest glide of a dropped piece into its cells, seconds.</summary>
    public float maxDurationDrop = 0.09f;

    /// <summary>How far toward its middle the lifted piece shifts, per unit of the picked slot's offset from it.</summary>
    public float fixCenterX = 1.5f;

    /// <summary>The screen shape (height over width) from which up the piece keeps its whole lift.</summary>
    public float fullLiftScreen;

    /// <summary>The square end of the lift's fitting, where the lift lost is <see cref="liftLoss"/>'s end.</summary>
    public float squareScreen;

    /// <summary>The lift lost, world units: from <see cref="fullLiftScreen"/> (progress 0) to <see cref="squareScreen"/> (1), kept past it.</summary>
    public FitLine liftLoss;

    // ---- runtime ----
    public State state = State.Free;
    public int fingerId;
    public int selected;
    public List<CubeUnit> listBlock = new();
    public Vector2[] listBlockLocalPos = [];
    public SpriteData thisData;
    public float bonusDistanceTouch;
    public float fixPattemCenterX;
    public Vec2 CurrentCell = new(-1, -1);
    public bool groundAcepted;
    public bool isScaling;
    public int timeCollect;
    public int timeCollectMiss;
    public bool isSaved;

    /// <summary>The piece out was picked by the keys: it stands on the board and moves cell by cell.</summary>
    public bool byKey;

    public GroundView groundView = null!;
    public Grid grid = null!;
    public NextViewerControl nextViewerCtr = null!;
    public PattemSelect pattemSelect = null!;
    public ShowHelpCtr helpCtr = null!;
    public ColiderCtr coliderCtr = null!;
    public Tutorial tutorial = null!;
    public PattemCreater pattemCreater = null!;

    /// <summary>A piece picked by the keys is out, standing on a board cell until it lands or goes back.</summary>
    public bool HeldByKeys => state == State.Drag && byKey;

    /// <summary>Whether this drag follows the mouse (else the finger <see cref="fingerId"/>).</summary>
    private bool _followMouse;
    private Routine? _scaleUpAnim;
    private Tween? _grow;
    private readonly List<CubeUnit> _placed = new();
    private Vector2[]?[] _localPositions = [];
    private float _sceneDistanceTouch;
    private int _fittedScreen = -1;

    protected override void Start()
    {
        _sceneDistanceTouch = distanceTouch;
        GetDisFixScreen();
    }

    /// <summary>
    /// Lowers the lift on squarer screens: nothing from <see cref="fullLiftScreen"/> up, the end of
    /// <see cref="liftLoss"/> at <see cref="squareScreen"/> and below, linear between. Run again from
    /// the scene's value whenever the window changes shape.
    /// </summary>
    public void GetDisFixScreen()
    {
        _fittedScreen = Screen.SizeVersion;
        var r = Screen.Height / (float)Screen.Width;
        var correction = 0f;
        if (r <= fullLiftScreen)
        {
            var t = (r - fullLiftScreen) / (squareScreen - fullLiftScreen);
            correction = t < 0 ? 0 : liftLoss.At(MathF.Min(t, 1));
        }

        distanceTouch = _sceneDistanceTouch - correction;
    }

    /// <summary>Starts a drag of the piece of slot <paramref name="id"/>, picked by touch number <paramref name="currentIndexTouch"/>.</summary>
    public void SetPattem(int currentIndexTouch, int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide)
    {
        state = State.Drag;
        // The tray picks up touches only in the frame they begin; anything else came from the mouse.
        _followMouse = !(currentIndexTouch < Input.TouchCount && Input.GetTouch(currentIndexTouch).Phase == TouchPhase.Began);
        if (!_followMouse) fingerId = Input.GetTouch(currentIndexTouch).FingerId;
        byKey = false;
        TakeCopies(id, listBlock0, pos, data, viewScale, isHide);
        ScaleBlock(scaleSmall);
        SetBlockPos(scaleSmall);
        StopRoutine(_scaleUpAnim);
        _scaleUpAnim = StartRoutine(ScaleUpBlock(currentIndexTouch));
        helpCtr.HideAllBlock();
    }

    /// <summary>
    /// Takes the piece of slot <paramref name="id"/> out by the keys: at full size it stands on the
    /// first cell where it fits (lowest row first, then lowest column), or where it first stands
    /// whole on the board when it fits nowhere, with the shadow and lit lines a drag shows there.
    /// </summary>
    public void SetPattemByKey(int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide)
    {
        state = State.Drag;
        byKey = true;
        _followMouse = false;
        StopRoutine(_scaleUpAnim);
        isScaling = false;
        TakeCopies(id, listBlock0, pos, data, viewScale, isHide);
        ScaleBlock(scale);
        var (row, col) = FirstCellOnBoard();
        if (!grid.InvalidPlacePattem(listBlock))
        {
            var first = grid.PosValidPattem(listBlock);
            (row, col) = ((int)first.Y, (int)first.X);
        }

        StandAt(row, col);
        helpCtr.HideAllBlock();
    }

    /// <summary>The first anchor, lowest row first, where the piece stands whole on the board, taken cells or not.</summary>
    private (int row, int col) FirstCellOnBoard()
    {
        for (var row = 0; row < grid.numberRow; row++)
        {
            for (var col = 0; col < grid.numberCol; col++)
            {
                if (StandsOnBoard(row, col)) return (row, col);
            }
        }

        return (0, 0);
    }

    private bool StandsOnBoard(int row, int col)
    {
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        foreach (var b in listBlock)
        {
            var r = row + b.indexRow - r0;
            var c = col + b.indexCol - c0;
            if (r < 0 || c < 0 || r >= grid.numberRow || c >= grid.numberCol) return false;
        }

        return true;
    }

    /// <summary>Moves the piece the keys hold by one cell; false (and it stays) when that would take a block off the board.</summary>
    public bool MoveByKey(int dRow, int dCol)
    {
        if (!HeldByKeys) return false;
        var row = CurrentCell.R + dRow;
        var col = CurrentCell.C + dCol;
        if (!StandsOnBoard(row, col)) return false;
        StandAt(row, col);
        return true;
    }

    /// <summary>Lands the piece the keys hold through a drag's landing; false, and the piece stays out, where it cannot land.</summary>
    public bool LandByKey()
    {
        if (!HeldByKeys || !groundAcepted || !CheckPlaceInTuto()) return false;
        PlacePattemGround();
        return true;
    }

    /// <summary>Stands the copies with the anchor on (row, col) and snaps there as a drag does.</summary>
    private void StandAt(int row, int col)
    {
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        foreach (var copy in listBlock) copy.Transform.Position = new Vector3(col + copy.indexCol - c0, row + copy.indexRow - r0, 0);
        CheckGround();
        // Where it can land, the shadow and the lit lines show it as under a drag; elsewhere the piece itself stands there, dimmed.
        var alpha = groundAcepted ? 0f : GameDefine.pattemDarkAlphaPlaneView;
        foreach (var copy in listBlock) copy.SetAlpha(alpha);
    }

    /// <summary>The copies of the picked piece, where its tray blocks stand, and the lift and shift that follow it.</summary>
    private void TakeCopies(int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide)
    {
        selected = id;
        thisData = data;
        groundAcepted = false;
        // A new drag starts from no cell, so its first cell is always tested (even the last drag's).
        CurrentCell = new Vec2(-1, -1);
        SetAllBlock();
        bonusDistanceTouch = distanceTouch + GetDisMin(listBlock0, pos.Y);
        fixPattemCenterX = (GetCenterX(listBlock0) - pos.X) * fixCenterX;
        listBlockLocalPos = LocalPositions(listBlock0.Count);
        for (var i = 0; i < listBlock0.Count; i++)
        {
            var tray = listBlock0[i];
            var at = tray.Transform.Position;
            var copy = pattemCreater.CreateABlock(new Vector2(at.X, at.Y), viewScale);
            copy.indexRow = tray.indexRow;
            copy.indexCol = tray.indexCol;
            copy.SetSprite(data);
            copy.SetLayer(GameDefine.selectingLayer);
            listBlockLocalPos[i] = (new Vector2(at.X, at.Y) - pos) / viewScale;
            if (isHide) copy.SetAlpha(GameDefine.pattemDarkAlphaPlaneView);
            listBlock.Add(copy);
        }
    }

    /// <summary>The array of <paramref name="count"/> places a pick-up fills: one kept for each size of piece.</summary>
    private Vector2[] LocalPositions(int count)
    {
        if (count >= _localPositions.Length) Array.Resize(ref _localPositions, count + 1);
        return _localPositions[count] ??= new Vector2[count];
    }

    /// <summary>How far the lowest tray block's centre lies below the slot centre.</summary>
    public static float GetDisMin(List<CubeUnit> blocks, float centerY)
    {
        var max = float.MinValue;
        foreach (var b in blocks) max = MathF.Max(max, centerY - b.Transform.Position.Y);
        return blocks.Count == 0 ? 0 : max;
    }

    /// <summary>Mean x of the blocks' world positions.</summary>
    public static float GetCenterX(List<CubeUnit> blocks)
    {
        if (blocks.Count == 0) return 0;
        var sum = 0f;
        foreach (var b in blocks) sum += b.Transform.Position.X;
        return sum / blocks.Count;
    }

    /// <summary>The pointer in the world: the followed finger, or the mouse.</summary>
    public Vector3 GetFixedMousePos()
    {
        Vector2 screen;
        if (_followMouse) screen = Input.MousePosition;
        else
        {
            var i = FindFinger();
            screen = i >= 0 ? Input.GetTouch(i).Position : Input.MousePosition;
        }

        return camera.ScreenToWorldPoint(new Vector3(screen, 0));
    }

    /// <summary>The anchor point for the pointer: lifted above it and shifted toward the piece's middle.</summary>
    public Vector2 AnchorForPointer(Vector3 world) => new(world.X - fixPattemCenterX, world.Y + bonusDistanceTouch);

    /// <summary>Stands the copies around the pointer at size <paramref name="s"/>.</summary>
    public void SetBlockPos(float s)
    {
        var a = AnchorForPointer(GetFixedMousePos());
        var m = MathF.Min(s, scale) / scale;
        for (var i = 0; i < listBlock.Count; i++)
        {
            var local = listBlockLocalPos[i];
            listBlock[i].Transform.Position = new Vector3(a.X + local.X * m, a.Y + local.Y * m, 0);
        }
    }

    public void ScaleBlock(float s)
    {
        foreach (var b in listBlock) b.Transform.LocalScale = new Vector3(s, s, s);
    }

    private IEnumerator ScaleUpBlock(int indexTouch)
    {
        _ = indexTouch;
        isScaling = true;
        // One growth runs at a time (a new pick-up stops the last one's), so its tween is kept.
        var grow = (_grow ??= Tween.Run(duration, Grow).Ease(acScaleUp).EndInSameFrame()).Again(duration);
        var following = true;
        // A lifted finger ends the growth where it stands; the last step's frame is checked too.
        while (following && listBlock.Count > 0)
        {
            var growing = grow.MoveNext();
            if (growing) yield return null;
            if (GetIndexCurrentTouch() == -1) following = false;
            if (!growing) break;
        }

        if (following)
        {
            ScaleBlock(scale);
            SetBlockPos(scale);
        }

        isScaling = false;
    }

    private void Grow(float k)
    {
        var s = scaleSmall + (scale - scaleSmall) * k;
        ScaleBlock(s);
        SetBlockPos(s);
    }

    private int FindFinger()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).FingerId == fingerId) return i;
        }

        return -1;
    }

    /// <summary>The followed pointer's index this frame, or −1 when it has lifted.</summary>
    public int GetIndexCurrentTouch()
    {
        if (_followMouse) return Input.MouseHeld ? 0 : -1;
        var i = FindFinger();
        if (i < 0) return -1;
        return Input.GetTouch(i).Phase is TouchPhase.Ended or TouchPhase.Canceled ? -1 : i;
    }

    protected override void Update()
    {
        if (_fittedScreen != Screen.SizeVersion) GetDisFixScreen();
        if (state != State.Drag || byKey) return;
        var index = GetIndexCurrentTouch();
        if (index == -1) PlacePattemGround();
        else Drag(index);
    }

    private void Drag(int index)
    {
        _ = index;
        if (isScaling) return;
        SetBlockPos(scale);
        CheckGround();
    }

    /// <summary>The cell a world coordinate snaps to: nearest integer, ties to even.</summary>
    public static int Snap(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);

    /// <summary>Snaps the anchor block; shadow and lit lines change only when it enters another cell.</summary>
    public void CheckGround()
    {
        if (listBlock.Count == 0) return;
        var p = listBlock[0].Transform.Position;
        var col = Snap(p.X);
        var row = Snap(p.Y);
        if (CurrentCell.R == row && CurrentCell.C == col) return;
        CurrentCell = Vec2.Of(row, col);
        if (grid.InvalidPoint(listBlock, row, col))
        {
            groundAcepted = false;
            grid.ClearLight();
            groundView.HideFromBlock(0);
        }
        else
        {
            groundAcepted = true;
            var skin = listBlock[0].myData;
            groundView.SetPattem(listBlock, row, col, skin);
            grid.ClearLight();
            grid.CheckGridFillTest(listBlock, row, col, skin, scale);
        }
    }

    private void PlacePattemGround()
    {
        CheckSelectedBlock();
        SetAllBlock();
        groundView.HideFromBlock(0);
        nextViewerCtr.CheckHelp();
        state = State.Free;
    }

    private void CheckSelectedBlock()
    {
        if (!groundAcepted || isScaling || !CheckPlaceInTuto())
        {
            PlaceFail();
            return;
        }

        var row0 = CurrentCell.R;
        var col0 = CurrentCell.C;
        var anchor = listBlock[0].Transform.Position;
        var d = Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(col0, row0));
        var durationMove = MathF.Min(d / speedMoveDrop, maxDurationDrop);
        // The landed blocks, read by the line check below and let go: the same list every landing.
        var placed = _placed;
        placed.Clear();
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        foreach (var copy in listBlock)
        {
            var tr = row0 + copy.indexRow - r0;
            var tc = col0 + copy.indexCol - c0;
            var from = copy.Transform.Position;
            var block = pattemCreater.CreateABlock(new Vector2(from.X, from.Y), scale);
            grid.grid[tr, tc] = block;
            if (block.render.SortingOrder != 0) block.SetLayer(GameDefine.freeLayer);
            block.row = tr;
            block.col = tc;
            block.SetSprite(thisData);
            placed.Add(block);
            block.DropDown(new Vector2(from.X, from.Y), new Vector2(tc, tr), durationMove);
        }

        var isCollect = false;
        grid.CheckGrid(placed, durationMove, ref isCollect);
        var tray = pattemSelect;
        tray.SetAllBlock(selected);
        tray.statePattem[selected] = PattemSelect.StatePattem.Null;
        tray.state = PattemSelect.State.WaitSelect;
        if (MainState.typePlay == MainState.TypePlay.Tutorial) tutorial.Next();
        else nextViewerCtr.CheckUpdateNewPattem();
        PlayComboSound(isCollect);
        // The stored game follows every landing, so a game ended without notice resumes from here.
        isSaved = false;
        if (MainState.typePlay == MainState.TypePlay.Normal) grid.SaveGame();

        coliderCtr.SetColiderBlocks();
        GameRegistry.Current.Events.RaisePieceLanded(selected);
    }

    /// <summary>The landing sound: a rising chain of five while lines clear, a thud otherwise.</summary>
    public void PlayComboSound(bool isCollect)
    {
        TypeAudio sound;
        if (isCollect)
        {
            timeCollect++;
            timeCollectMiss = 0;
            sound = (timeCollect % 5) switch
            {
                1 => TypeAudio.SounCollect2,
                2 => TypeAudio.SounCollect3,
                3 => TypeAudio.SounCollect4,
                4 => TypeAudio.SounCollect5,
                _ => TypeAudio.SounCollect1,
            };
        }
        else
        {
            timeCollectMiss++;
            if (timeCollectMiss > 5) timeCollect = 0;
            sound = TypeAudio.SoundStop;
        }

        MainAudio.main?.PlaySound(sound);
    }

    private void PlaceFail()
    {
        var tray = pattemSelect;
        tray.ShowAllBlock(selected, listBlock);
        tray.state = PattemSelect.State.WaitSelect;
        if (MainState.typePlay == MainState.TypePlay.Tutorial && tutorial.state != Tutorial.State.Step3)
        {
            tutorial.StartFinger();
            grid.ClearLight();
        }
    }

    /// <summary>In the first tutorial boards a piece may only fill the gap of a line.</summary>
    public bool CheckPlaceInTuto()
    {
        if (MainState.typePlay != MainState.TypePlay.Tutorial) return true;
        if (tutorial.state == Tutorial.State.Step3) return true;
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        foreach (var b in listBlock)
        {
            var r = CurrentCell.R + b.indexRow - r0;
            var c = CurrentCell.C + b.indexCol - c0;
            if (!grid.IsRowFillWith(r, c) && !grid.IsColFillWith(r, c)) return false;
        }

        return true;
    }

    /// <summary>Cancels a drag (the pause button): the piece goes home. Does nothing while it grows.</summary>
    public void GomeHomeResetAll()
    {
        if (state != State.Drag || isScaling) return;
        PlaceFail();
        SetAllBlock();
        grid.ClearLight();
        groundView.HideFromBlock(0);
        nextViewerCtr.CheckHelp();
        state = State.Free;
    }

    public void Reset()
    {
        ResetCombo();
        isSaved = false;
    }

    /// <summary>The chain of landings that cleared lines starts again from nothing.</summary>
    public void ResetCombo()
    {
        timeCollect = 0;
        timeCollectMiss = 0;
    }

    /// <summary>The copies go back to the block pool.</summary>
    public void SetAllBlock()
    {
        foreach (var b in listBlock)
        {
            b.SetLayer(GameDefine.freeLayer);
            pattemCreater.SetCube(b);
        }

        listBlock.Clear();
    }

    public void SetStateFree() => state = State.Free;

    bool ISavedGameMark.isSaved { get => isSaved; set => isSaved = value; }
}
