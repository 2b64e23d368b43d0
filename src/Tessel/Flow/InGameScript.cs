using System.Collections;
using System.Globalization;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Flow;

/// <summary>
/// The score panel above the board: the game's score and the best score, the count-up after every
/// placement with the best score rising along once the score passes it, and the pause button.
/// </summary>
public sealed class InGameScript : Component
{
    /// <summary>A gain counts up in about this many steps (fewer, one point each, for small gains).</summary>
    private const int StepsPerGain = 12;

    private const float WaitBeforeCount = 0.2f;
    private const float WaitPerStep = 0.08f;

    public Label scoreTxt = null!;
    public Label bestTxt = null!;
    public CanvasGroup group = null!;

    /// <summary>The panel's rectangle and cup icon, laid out by the scene.</summary>
    public RectTransform? rec;
    public Image? cup;

    /// <summary>The pause button's action: opens the pause panel.</summary>
    public Action? onPause;

    /// <summary>The game's score: always the full total, also while the shown number still counts up.</summary>
    public int scoreInt;

    /// <summary>The best score as shown; rises during a count-up once the shown score passes it.</summary>
    public int bestInt;

    /// <summary>The best score as last stored.</summary>
    public int lastBest;

    /// <summary>A count-up of this game has raised the best score.</summary>
    public bool isOverBest;

    public bool scoreRuning;
    public Routine? scoreUp;

    public void Preload()
    {
        if (!GameObject.ActiveSelf) SetActive(true);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>A new game: score 0, the best score from the store.</summary>
    public void Reset()
    {
        ResetScore();
        bestInt = lastBest = Settings.GetBest;
        bestTxt.Text = Text(bestInt);
        isOverBest = false;
    }

    public void ResetScore()
    {
        StopCountUp();
        scoreInt = 0;
        scoreTxt.Text = "0";
    }

    /// <summary>The best score back to 0 in the store; the label keeps its number until the next reset.</summary>
    public void ResetBest()
    {
        bestInt = 0;
        lastBest = 0;
        Settings.SetBest(0);
    }

    /// <summary>One placement: its line score plus one point per placed block.</summary>
    public void SetNewScore(int scoreFillLine, int numberUnit) => UpScoreTxt(scoreFillLine + numberUnit);

    public void UpScoreTxt(int value)
    {
        if (value <= 0) return;
        var from = scoreInt;
        scoreInt = from + value;
        if (scoreRuning)
        {
            // The next count-up starts from the earlier total, so the label goes on from there.
            StopCountUp();
            scoreTxt.Text = Text(from);
        }

        scoreUp = StartRoutine(ScoreUpAnim(from));
    }

    /// <summary>A restored game's score, shown at once; the best score is left alone.</summary>
    public void SetScoreContinue(int value)
    {
        scoreInt = value;
        scoreTxt.Text = Text(value);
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
        var step = (scoreInt - shown) / StepsPerGain;
        if (step < 2) step = 1;
        yield return Wait.Seconds(WaitBeforeCount);
        while (shown < scoreInt)
        {
            yield return Wait.Seconds(WaitPerStep);
            shown = Math.Min(scoreInt, shown + step);
            scoreTxt.Text = Text(shown);
            if (shown > bestInt)
            {
                bestInt = shown;
                bestTxt.Text = Text(bestInt);
            }
        }

        scoreTxt.Text = Text(scoreInt);
        if (lastBest < bestInt)
        {
            Settings.SetBest(bestInt);
            isOverBest = true;
            lastBest = bestInt;
        }

        scoreRuning = false;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
