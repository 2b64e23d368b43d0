using System.Collections;
using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Pieces;

namespace Tessel.Play;

/// <summary>
/// The first-play walk-through: three fixed boards, each with one piece for its obvious gap, a
/// hand that shows the drag and pulsing squares that mark the gap; then normal play goes on.
/// </summary>
public sealed class Tutorial : Component
{
    public enum State
    {
        Step0 = 0,
        Step1 = 1,
        Step2 = 2,
        Step3 = 3,
    }

    public GameObject finger = null!;
    public float durationMoveShort = 0.25f;
    public float durationScale = 0.15f;
    public float durationMoveUp = 0.8f;
    public float durationMoveDown = 0.45f;
    public PattemSelect pattemSelect = null!;
    public State state;
    public Grid grid = null!;
    public GroundView groundView = null!;
    public NextViewerControl nextViewerCtr = null!;

    /// <summary>The landings, whose chain of clears the walk-through's boards leave behind.</summary>
    public PlaneView planeView = null!;
    public PattemCreater pattemCreater = null!;
    public ColorControl colorControl = null!;
    public Routine? FingerMove;
    public Vector3 normalScale = new(0.8f, 0.8f, 1f);
    public Vector3 smallScale = new(0.66f, 0.66f, 1f);

    /// <summary>Wait before the next board opens after a landing.</summary>
    public float waitNextMap = 1.4f;

    /// <summary>Wait after the last landing before normal play deals its first tray.</summary>
    public float waitNormalPlay = 0.5f;

    /// <summary>Where the hand comes in from, beside the piece it presses.</summary>
    public Vector2 handApproach = new(0.5f, -0.5f);

    /// <summary>The hand's short stop between its moves, seconds.</summary>
    public float pauseHand = 0.1f;

    /// <summary>The hand's stop before it starts its loop again, seconds.</summary>
    public float pauseLoop = 0.3f;

    private bool _fingerPaused;

    private bool IsFingerPaused() => _fingerPaused;

    private GroundView Ground => groundView;

    public void Preload()
    {
        if (MainState.typePlay != MainState.TypePlay.Tutorial) return;
        finger.SetActive(false);
    }

    public void Show()
    {
        state = State.Step0;
        finger.SetActive(false);
        Next();
    }

    /// <summary>Moves on after a landing: the next board, or back to normal play after the third.</summary>
    public void Next()
    {
        switch (state)
        {
            case State.Step0:
                state = State.Step1;
                OpenMap1();
                break;
            case State.Step1:
                Ground.Hide();
                state = State.Step2;
                StartRoutine(WaitOpenMap(OpenMap2));
                break;
            case State.Step2:
                Ground.Hide();
                state = State.Step3;
                StartRoutine(WaitOpenMap(OpenMap3));
                break;
            default:
                Ground.CloseTutor();
                StartRoutine(WaitUpdatePattem());
                break;
        }
    }

    private IEnumerator WaitOpenMap(Action open)
    {
        yield return Wait.Seconds(waitNextMap);
        open();
    }

    private IEnumerator WaitUpdatePattem()
    {
        yield return Wait.Seconds(waitNormalPlay);
        StopRoutine(FingerMove);
        FingerMove = null;
        finger.SetActive(false);
        MainState.typePlay = MainState.TypePlay.Normal;
        // The first real game starts its chain of clears afresh: the boards' clears were the walk-through's, not the player's.
        planeView.ResetCombo();
        nextViewerCtr.CheckUpdateNewPattem();
    }

    /// <summary>Shows the hand and lets its animation go on from where it stopped.</summary>
    public void StartFinger()
    {
        if (FingerMove is null || FingerMove.IsFinished) return;
        finger.SetActive(true);
        _fingerPaused = false;
    }

    /// <summary>Pauses the hand animation and hides the hand.</summary>
    public void StopFinger()
    {
        if (FingerMove is null || FingerMove.IsFinished) return;
        _fingerPaused = true;
        finger.SetActive(false);
    }

    /// <summary>In tutorial play the hand stops while the player holds a piece.</summary>
    public void PiecePickedUp(int slot)
    {
        if (MainState.typePlay == MainState.TypePlay.Tutorial) StopFinger();
    }

    public void OpenMap1()
    {
        LoadMap1();
        var skin = PutPiece(Types.I1, 0);
        Ground.DisplayMap1(skin);
        StartHand(new Vector2(3, 3));
    }

    public void OpenMap2()
    {
        LoadMap2();
        var skin = PutPiece(Types.I1, 1);
        Ground.DisplayMap2(skin);
        StartHand(new Vector2(2, 4));
    }

    public void OpenMap3()
    {
        var score = GameRegistry.Current.Score;
        score.ResetScore();
        score.ResetBest();
        LoadMap3();
        var skin = PutPiece(Types.O1, 0);
        Ground.DisplayMap3(skin);
    }

    private void StartHand(Vector2 target)
    {
        StopRoutine(FingerMove);
        _fingerPaused = false;
        finger.SetActive(true);
        FingerMove = StartRoutine(StartMoveFinger(pattemSelect.p[1], target));
    }

    /// <summary>Builds the tutorial piece into slot 1 and answers its skin.</summary>
    private int PutPiece(Types type, int rotation)
    {
        var blocks = pattemCreater.Create(type, pattemSelect.p[1], pattemSelect.scale);
        pattemSelect.SetPattem(1, blocks, type, rotation);
        pattemSelect.statePattem[1] = PattemSelect.StatePattem.Show;
        return blocks[0].GetSpriteID;
    }

    /// <summary>Columns 2 to 4 of every row but row 3.</summary>
    public void LoadMap1() => LoadMap((r, c) =>
        r == 3 || c is < 2 or > 4 ? null : r switch
        {
            0 or 1 => c == 3 ? 1 : 5,
            2 => 2,
            4 => 2,
            5 => 5,
            6 => 3,
            7 => 2,
            _ => 5,
        });

    /// <summary>Rows 3 to 5, every column but column 2.</summary>
    public void LoadMap2() => LoadMap((r, c) =>
        r is < 3 or > 5 || c == 2 ? null : c <= 4 ? 4 : r == 4 ? 2 : 5);

    /// <summary>Rows 3 and 4 and columns 3 and 4, without the four cells where they cross.</summary>
    public void LoadMap3() => LoadMap((r, c) =>
    {
        var inRows = r is 3 or 4;
        var inCols = c is 3 or 4;
        if (!(inRows || inCols) || (inRows && inCols)) return null;
        if (r == 5) return 3;
        if (r is 1 or 2) return 2;
        if (c == 5 && inRows) return 1;
        return 5;
    });

    private void LoadMap(Func<int, int, int?> skinAt)
    {
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (skinAt(r, c) is not { } skin) continue;
                var block = pattemCreater.CreateABlock(new Vector2(c, r), 1f);
                grid.grid[r, c] = block;
                block.SetSprite(colorControl.GetSpriteData(skin));
                block.row = r;
                block.col = c;
            }
        }
    }

    /// <summary>The hand's loop: in from beside the slot, press, drag to the gap, release, back.</summary>
    public IEnumerator StartMoveFinger(Vector2 startPos, Vector2 targetPos)
    {
        var pre = startPos + handApproach;
        var t = finger.Transform;
        while (true)
        {
            yield return Move(pre, startPos, durationMoveShort);
            yield return Pause(pauseHand);
            yield return Scale(normalScale, smallScale);
            yield return Pause(pauseHand);
            yield return Move(startPos, targetPos, durationMoveUp);
            yield return Scale(smallScale, normalScale);
            yield return Pause(pauseHand);
            yield return Move(targetPos, pre, durationMoveDown);
            yield return Pause(pauseLoop);
        }

        // A paused hand stands still: its frames count for none of its moves or pauses.
        IEnumerator Move(Vector2 from, Vector2 to, float duration)
        {
            yield return Tween.Run(duration, k => t.Position = new Vector3(Vector2.Lerp(from, to, k), 0)).PauseWhile(IsFingerPaused);
            t.Position = new Vector3(to, 0);
        }

        IEnumerator Scale(Vector3 from, Vector3 to)
        {
            yield return Tween.Run(durationScale, k => t.LocalScale = Vector3.Lerp(from, to, k)).PauseWhile(IsFingerPaused);
            t.LocalScale = to;
        }

        Tween Pause(float seconds) => Tween.Hold(seconds).PauseWhile(IsFingerPaused);
    }
}
