using System.Collections;
using System.Numerics;
using Tessel.Ads;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Persistence;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Platform;

namespace Tessel.Flow;

/// <summary>
/// The screen that ends a game: a pause, the losing sound and the gray-out, an interstitial, the
/// cross-fade in and the final count-up with the best score and the new-best badge; from here
/// the player tries again, shares the game or opens the leaderboard.
/// </summary>
public sealed class LostScript : Component
{
    public Label scoreText = null!;
    public Label bestText = null!;
    public CanvasGroup group = null!;
    public GameObject newObj = null!;
    public RectTransform cupRect = null!;

    /// <summary>The cup's horizontal place by the best score's number of characters, and for longer ones.</summary>
    public float[] cupPositions = [];
    public float cupXLong;

    public UIShaker? starShaker;
    public int best;
    public int score;
    public bool pressed;
    public string subject = "Share game with your friends";

    /// <summary>The toast that says the link is on the clipboard, if the scene has one.</summary>
    public Toast? toast;

    /// <summary>Told when the player shares the game (the scene hands it to analytics).</summary>
    public Action? onShare;

    public float waitLose = 1f;
    public float waitAd = 3.2f;
    public float waitSwitch = 0.25f;

    /// <summary>Time between two steps of the final score's count-up, seconds.</summary>
    public float waitCountStep = 0.03f;

    /// <summary>Pause between the end of the count-up and the new-best badge, seconds.</summary>
    public float waitOverBest = 0.15f;

    /// <summary>Pause between the try-again tap and the switch to the play screen, seconds.</summary>
    public float waitTryAgain = 0.15f;

    public void Preload()
    {
        SetActive(false);
        scoreText.Text = "0";
    }

    public void SetActive(bool value)
    {
        if (GameObject.ActiveSelf != value) GameObject.SetActive(value);
    }

    /// <summary>Starts the game-over sequence: from now on the screen takes every click on its area.</summary>
    public void GameOver()
    {
        SetActive(true);
        if (newObj.ActiveSelf) newObj.SetActive(false);
        group.Alpha = 0;
        MainState.state = MainState.State.Waiting;
        // The game is over: there is nothing left to resume.
        Settings.SetContinue(0);
        score = GameRegistry.Current.Score.Score;
        scoreText.Text = "0";
        StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        yield return Wait.Seconds(waitLose);
        MainAudio.main.PlaySound(TypeAudio.SoundLose);
        MainObjControl.main.grid.GrayScaleMap();
        yield return Wait.Seconds(waitAd);
        AdsController.Instance?.ShowInterstitial();
        SetBestScore();
        yield return Wait.Seconds(waitSwitch);
        StartRoutine(ScoreUpAnim());
        MainState.state = MainState.State.GameOver;
        MainCanvas.mainCanvas.faderScript.SwichPanelFix(MainCanvas.mainCanvas.inGameScript.group, group, null);
    }

    /// <summary>The best of the stored best and this game's score, with the cup beside it.</summary>
    public void SetBestScore()
    {
        best = Math.Max(GameRegistry.Current.Score.Best, score);
        var text = best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bestText.Text = text;
        cupRect.AnchoredPosition = new Vector2(CupX(text.Length), cupRect.AnchoredPosition.Y);
    }

    /// <summary>The cup's horizontal place for a best score of <paramref name="characters"/> digits.</summary>
    public float CupX(int characters) => characters < cupPositions.Length ? cupPositions[Math.Max(0, characters)] : cupXLong;

    public void SetScore(int value) => scoreText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The step of the final count-up: a thirtieth of the score, at least 3, skipping 5, 10 and 15.</summary>
    public static int CountUnit(int finalScore)
    {
        var unit = Math.Max(finalScore / 30, 3);
        return unit switch
        {
            5 => 4,
            10 => 9,
            15 => 14,
            _ => unit,
        };
    }

    private IEnumerator ScoreUpAnim()
    {
        var shown = 0;
        var unit = CountUnit(score);
        MainAudio.main.PlaySound(TypeAudio.SoundScore);
        while (shown < score)
        {
            yield return Wait.Seconds(waitCountStep);
            shown = Math.Min(score, shown + unit);
            SetScore(shown);
        }

        MainAudio.main.StopScoreSound();
        SetScore(score);
        if (GameRegistry.Current.Score.IsOverBest)
        {
            yield return Wait.Seconds(waitOverBest);
            MainAudio.main.PlaySound(TypeAudio.SoundOverBest);
            newObj.SetActive(true);
        }
    }

    /// <summary>
    /// Starts the next game: only on the interactive screen, only once, and only once the screen
    /// has faded fully in: a tap during its cross-fade would start the fade back while the first
    /// one still runs, and the first would then hide the score panel for the whole next game.
    /// </summary>
    public void TryAgainButton()
    {
        if (MainState.state != MainState.State.GameOver || pressed || group.Alpha < 1f) return;
        pressed = true;
        StartRoutine(TryAgain());
    }

    private IEnumerator TryAgain()
    {
        MainObjControl.main.ReturnAllBlocks();
        MainAudio.main.StopScoreSound();
        yield return Wait.Seconds(waitTryAgain);
        MainCanvas.mainCanvas.faderScript.SwichPanel(group, MainCanvas.mainCanvas.inGameScript.group, Next);
    }

    public void Next() => MainCanvas.mainCanvas.Reset(true);

    /// <summary>Shares the store link: on the desktop it goes to the clipboard and a toast says so.</summary>
    public void shareText()
    {
        onShare?.Invoke();
        StartRoutine(Share());
    }

    private IEnumerator Share()
    {
        yield return Wait.EndOfFrame;
        App.Share(GameLinks.StoreLink, subject);
        toast?.Show("Link copied to the clipboard");
    }

    /// <summary>Opens the leaderboard over this screen (it opens only while the game is over).</summary>
    public void LeaderboardButton() => MainCanvas.mainCanvas.lb.OpenLoeaderBoard();

    public void AnimScore() => StartRoutine(ScoreUpAnim());

    public void Reset() => pressed = false;
}
