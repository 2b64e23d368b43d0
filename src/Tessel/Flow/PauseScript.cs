using System.Collections;
using System.Numerics;
using Tessel.Ads;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Persistence;
using Tessel.Platform;

namespace Tessel.Flow;

/// <summary>
/// The pause menu: slides in over the play screen without stopping the game, offers the sound
/// switch and a restart behind a full-screen fade, and closes again when a piece is picked up.
/// </summary>
public sealed class PauseScript : Component
{
    public CanvasGroup? group;
    public Image soundIgame1 = null!;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public RectTransform slideRect = null!;
    public RectTransform soundRect = null!;
    public RectTransform restartRect = null!;
    public RectTransform slide2Rect = null!;
    public Curve acGo = Curve.EaseInOut(0, 0, 1, 1);
    public Curve slideReturnAc = Curve.EaseInOut(0, 0, 1, 1);
    public Curve? buttonReturnAc;
    public float durationGo = 0.25f;
    public float durationButtonReturn = 0.18f;
    public float targetSlide = 300f;
    public float posButtonSound;
    public float posButtonRestart;
    public float targetButtonSound = -150f;
    public float targetButtonRestart = -280f;
    public OnClickCanvasButton? restartButton;
    public OnClickCanvasButton? soundButton;
    public bool isFading;
    public bool isViewPause;
    public float fixSlide2 = 100f;

    /// <summary>Pause after the menu has moved before it takes the next tap, seconds.</summary>
    public float waitReady = 0.05f;

    /// <summary>Told when the player opens the rate link (the scene hands it to analytics).</summary>
    public Action? onRate;

    private static void Left(RectTransform rt, float d) => rt.AnchoredPosition = new Vector2(-d, 0);

    private static void Right(RectTransform rt, float p) => rt.AnchoredPosition = new Vector2(p, 0);

    private static void Scale(RectTransform rt, float s) => rt.LocalScale = new Vector3(s, s, s);

    /// <summary>Opens or closes the menu; nothing in the tutorial or while it moves.</summary>
    public void PauseGame()
    {
        if (MainState.typePlay != MainState.TypePlay.Normal || isFading) return;
        isFading = true;
        if (isViewPause)
        {
            UnPause();
            MainState.state = MainState.State.Ingame;
        }
        else
        {
            MainObjControl.main.planeViewCrt.GomeHomeResetAll();
            // A player who pauses may walk away: the game is stored as it stands.
            MainObjControl.main.grid.SaveGame();
            StartRoutine(OpenBar());
            StartRoutine(OpenButtons());
            isViewPause = true;
            GameRegistry.Current.Panels.Opened(() => isViewPause, PauseGame);
        }

        MainAudio.main.PlaySound(TypeAudio.SoundClick);
    }

    /// <summary>The back key in play with no panel open: opens the menu; outside play it does nothing.</summary>
    public bool BackInPlay()
    {
        if (MainState.state != MainState.State.Ingame) return false;
        PauseGame();
        return true;
    }

    public void UnPause()
    {
        isViewPause = false;
        StartRoutine(CloseBar());
        StartRoutine(CloseButtons());
    }

    /// <summary>Closes the menu if it is open (a piece was picked up).</summary>
    public void CheckClosePause()
    {
        if (!isViewPause) return;
        isFading = true;
        UnPause();
    }

    /// <summary>The sound and restart buttons back at their closed places, shrunk to nothing, their presses stopped.</summary>
    private void ParkButtons()
    {
        Right(soundRect, posButtonSound);
        Right(restartRect, posButtonRestart);
        soundButton?.StopAllIE();
        restartButton?.StopAllIE();
        Scale(soundRect, 0);
        Scale(restartRect, 0);
    }

    /// <summary>Closes the menu at once (a new game).</summary>
    public void CheckClosePauseNow()
    {
        if (!isViewPause) return;
        isViewPause = false;
        ParkButtons();
        slideRect.AnchoredPosition = Vector2.Zero;
        slide2Rect.AnchoredPosition = Vector2.Zero;
    }

    private IEnumerator OpenBar()
    {
        yield return Tween.Run(durationGo, t =>
        {
            Left(slideRect, targetSlide * acGo.Evaluate(t));
            Left(slide2Rect, fixSlide2 * t);
        });

        Left(slideRect, targetSlide);
    }

    private IEnumerator OpenButtons()
    {
        yield return Tween.Run(durationGo, e =>
        {
            Right(soundRect, posButtonSound + e * (targetButtonSound - posButtonSound));
            Right(restartRect, posButtonRestart + e * (targetButtonRestart - posButtonRestart));
            Scale(soundRect, e);
            Scale(restartRect, e);
        }).Ease(acGo);

        Right(soundRect, targetButtonSound);
        Right(restartRect, targetButtonRestart);
        Scale(soundRect, 1);
        Scale(restartRect, 1);
        yield return Wait.Seconds(waitReady);
        isFading = false;
    }

    private IEnumerator CloseBar()
    {
        yield return Tween.Run(durationGo, t =>
        {
            Left(slideRect, targetSlide * (1 - slideReturnAc.Evaluate(t)));
            Left(slide2Rect, fixSlide2 * (1 - t));
        });

        slideRect.AnchoredPosition = Vector2.Zero;
        slide2Rect.AnchoredPosition = Vector2.Zero;
    }

    private IEnumerator CloseButtons()
    {
        yield return Tween.Run(durationButtonReturn, e =>
        {
            Scale(soundRect, 1 - e);
            Scale(restartRect, 1 - e);
        }).Ease(slideReturnAc);

        ParkButtons();
        yield return Wait.Seconds(waitReady);
        isFading = false;
    }

    /// <summary>Applies the stored sound switch to the icon and the sound player.</summary>
    public void CheckSound()
    {
        if (Settings.GetSound != 0)
        {
            soundIgame1.Sprite = soundOn;
            MainAudio.main.SoundOn();
        }
        else
        {
            soundIgame1.Sprite = soundOff;
            MainAudio.main.SoundOff();
        }
    }

    /// <summary>Flips the stored sound switch; the click is heard only when sound was just switched on.</summary>
    public void SoundClick()
    {
        if (Settings.GetSound == 1)
        {
            soundIgame1.Sprite = soundOff;
            Settings.SetSound(0);
            MainAudio.main.SoundOff();
        }
        else
        {
            soundIgame1.Sprite = soundOn;
            Settings.SetSound(1);
            MainAudio.main.SoundOn();
        }

        MainAudio.main.PlaySound(TypeAudio.SoundClick);
    }

    /// <summary>A new game behind the full-screen fade, after an interstitial.</summary>
    public void Restart()
    {
        if (isFading) return;
        AdsController.Instance?.ShowInterstitial();
        MainCanvas.mainCanvas.faderScript.Fade(MidleTryAgain);
    }

    /// <summary>The new-game step at the dark peak of the fade.</summary>
    public void MidleTryAgain()
    {
        var main = MainObjControl.main;
        Settings.SetContinue(0);
        main.grid.ClearListLight();
        main.ReturnAllBlocks();
        main.groundView.HideFromBlock(0);
        MainCanvas.mainCanvas.Reset(true);
    }

    /// <summary>Opens this game's store page.</summary>
    public void RateClick()
    {
        onRate?.Invoke();
        App.OpenUrl(GameLinks.StoreLink);
    }

    /// <summary>Quits; the background notification first, so the game is saved.</summary>
    public void Exit()
    {
        EngineLoop.SendApplicationPause(true);
        App.Quit();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void PreLoad() => CheckSound();

    public void Reset() => CheckClosePauseNow();
}
