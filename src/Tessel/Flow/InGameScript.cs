using System.Collections;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Flow;

/// <summary>
/// The score panel above the board: shows the game's score and the best score as the score keeper
/// changes them, with the count-up after every placement and the best score rising along once the
/// shown score passes it, and stores a passed best when the count-up ends; the pause button.
/// </summary>
public sealed class InGameScript : Component
{
    /// <summary>A gain counts up in about this many steps (fewer, one point each, for small gains).</summary>
    private const int StepsPerGain = 12;

    /// <summary>Pause between a placement and the start of its count-up, seconds.</summary>
    public float waitBeforeCount = 0.2f;

    /// <summary>Time between two steps of a count-up, seconds.</summary>
    public float waitPerStep = 0.08f;

    public Label scoreTxt = null!;
    public Label bestTxt = null!;
    public CanvasGroup group = null!;

    /// <summary>The panel's rectangle and cup icon, laid out by the scene.</summary>
    public RectTransform? rec;
    public Image? cup;

    /// <summary>The pause button's action: opens the pause panel.</summary>
    public Action? onPause;

    /// <summary>The game's score: always the full total, also while the shown number still counts up.</summary>
    public int scoreInt => keeper.Score;

    /// <summary>The best score as shown; rises during a count-up once the shown score passes it.</summary>
    public int bestInt;

    /// <summary>The best score as last stored.</summary>
    public int lastBest => keeper.Best;

    /// <summary>A count-up of this game has raised the best score.</summary>
    public bool isOverBest => keeper.IsOverBest;

    public bool scoreRuning;
    public Routine? scoreUp;

    private ScoreKeeper keeper = null!;

    protected override void Awake()
    {
        keeper = GameRegistry.Current.Score;
        keeper.Gained += CountUpFrom;
        keeper.Cleared += ShowCleared;
        keeper.Restored += ShowRestored;
        keeper.BestCleared += ClearBest;
        keeper.BestBeaten += Settings.SetBest;
    }

    protected override void OnDestroy()
    {
        keeper.Gained -= CountUpFrom;
        keeper.Cleared -= ShowCleared;
        keeper.Restored -= ShowRestored;
        keeper.BestCleared -= ClearBest;
        keeper.BestBeaten -= Settings.SetBest;
    }

    public void Preload()
    {
        if (!GameObject.ActiveSelf) SetActive(true);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>A new game: score 0, the best score from the store.</summary>
    public void Reset()
    {
        ResetScore();
        keeper.BeginAgainst(Settings.GetBest);
        bestInt = keeper.Best;
        bestTxt.Text = Text(bestInt);
    }

    public void ResetScore() => keeper.ResetScore();

    /// <summary>A gain was added to the score: count up to the new total from <paramref name="from"/>.</summary>
    private void CountUpFrom(int from)
    {
        if (scoreRuning)
        {
            // The next count-up starts from the earlier total, so the label goes on from there.
            StopCountUp();
            scoreTxt.Text = Text(from);
        }

        scoreUp = StartRoutine(ScoreUpAnim(from));
    }

    private void ShowCleared()
    {
        StopCountUp();
        scoreTxt.Text = "0";
    }

    /// <summary>A restored game's score, shown at once; the best score is left alone.</summary>
    private void ShowRestored() => scoreTxt.Text = Text(scoreInt);

    /// <summary>The best score back to 0 in the store; the label keeps its number until the next reset.</summary>
    private void ClearBest()
    {
        bestInt = 0;
        Settings.SetBest(0);
    }

    public void Pause() => onPause?.Invoke();

    private void StopCountUp()
    {
        StopRoutine(scoreUp);
        scoreUp = null;
        scoreRuning = false;
    }

    private IEnumerator ScoreUpAnim(int fromScore)
    {
        scoreRuning = true;
        var shown = fromScore;
        var step = (int)(((long)scoreInt - shown) / StepsPerGain);
        if (step < 2) step = 1;
        yield return Wait.Seconds(waitBeforeCount);
        while (shown < scoreInt)
        {
            yield return Wait.Seconds(waitPerStep);
            shown = (int)Math.Min(scoreInt, (long)shown + step);
            scoreTxt.Text = Text(shown);
            if (shown > bestInt)
            {
                bestInt = shown;
                bestTxt.Text = Text(bestInt);
            }
        }

        scoreTxt.Text = Text(scoreInt);

        scoreRuning = false;
    }

    private static string Text(int value) => NumberText.Of(value);
}
