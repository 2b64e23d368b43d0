using System.Collections;
using System.Numerics;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Promo;

/// <summary>
/// The pop-up that now and then invites the player to another game of ours. At a start it decides
/// from the stored starts, showings, clicks and last date whether the pop-up is due, shows a new
/// copy of it sliding in, and answers its buttons: two open the promoted game's page, one closes.
/// A single click through ends the promotion for good.
/// </summary>
public sealed class NotifiCrt : Component
{
    /// <summary>The pop-up to copy; it carries a <see cref="PromoScript"/>.</summary>
    public Template promoPrefab = null!;

    /// <summary>The copy made by the last showing.</summary>
    public GameObject? promoObj;

    /// <summary>The main panel of that copy.</summary>
    public RectTransform? mainPromoRect;

    /// <summary>Seconds before the panel starts to move in.</summary>
    public float delayShow;

    /// <summary>Seconds of the slide-in.</summary>
    public float durationMove;

    public Vector2 startPos;
    public Vector2 targetPos;

    /// <summary>The slide's easing, time fraction in, way fraction out.</summary>
    public Curve ac = null!;

    /// <summary>The slide-in is running; the buttons do nothing meanwhile.</summary>
    public bool isMovingPromo;

    /// <summary>Seconds between the close tap and the pop-up going.</summary>
    public float waitClose = 0.1f;

    /// <summary>The promoted game's store page.</summary>
    public string promotedLink = "";

    /// <summary>The local date and time now; tests put in their own day.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>Called whenever a start counts the days since the last showing (enough starts were played).</summary>
    public Action? onConsidered;

    /// <summary>Starts needed before the first showing.</summary>
    public const int MinStarts = 3;

    /// <summary>Days after the first showing before the second.</summary>
    public const int DaysAfterFirst = 4;

    /// <summary>Days between every later showing.</summary>
    public const int DaysAfterLater = 14;

    /// <summary>Whether the pop-up is on screen now.</summary>
    public bool IsShown => promoObj is { } obj && !obj.IsDestroyed && obj.ActiveSelf;

    /// <summary>Decides and, when the pop-up is due, shows it.</summary>
    public void Checkpromo()
    {
        if (Settings.GetTimePlay < MinStarts) return;
        var days = GetDateIndex(now());
        Log.Info($"totalDay {days}");
        onConsidered?.Invoke();
        var clicks = Settings.GetClick;
        if (clicks == 1)
        {
            Log.Info("click 1 times");
            return;
        }

        if (clicks != 0)
        {
            Log.Info("click 2 times");
            return;
        }

        Log.Info("click 0 times");
        var due = Settings.GetShow <= 1 ? days >= DaysAfterFirst : days >= DaysAfterLater;
        if (due) CallPromo();
    }

    /// <summary>Whole days from the last showing to <paramref name="date"/>, truncated toward zero (negative when the clock went back).</summary>
    public int GetDateIndex(DateTime date) => (date - LastShowing()).Days;

    /// <summary>Shows the pop-up: counts the showing, holds play, keeps today's date, then slides a new copy in.</summary>
    public void CallPromo()
    {
        Settings.SetShow(Settings.GetShow + 1);
        MainState.state = MainState.State.Waiting;
        Settings.SetDate(PromoDate.ToText(now()));

        var shown = promoObj = promoPrefab.Instantiate(Transform);
        var rt = shown.RectTransform!;
        rt.LocalScale = Vector3.One;
        rt.Stretch();
        var script = shown.GetComponent<PromoScript>()!;
        script.notifiCrt = this;
        mainPromoRect = script.mainRect;
        GameRegistry.Current.Panels.Opened(() => !shown.IsDestroyed && shown.ActiveSelf, Close, holdsPlay: true);
        StartRoutine(MovePromo(mainPromoRect));
    }

    /// <summary>Opens the promoted game's page and counts the click; the pop-up stays.</summary>
    public void Click1()
    {
        if (isMovingPromo) return;
        MainAudio.main?.PlaySound(TypeAudio.SoundClick);
        App.OpenUrl(promotedLink);
        Settings.SetClick(Settings.GetClick + 1);
    }

    /// <summary>The same as <see cref="Click1"/>: the pop-up has two ways to the promoted game.</summary>
    public void Click2() => Click1();

    /// <summary>Closes the pop-up a moment after the tap and gives play back.</summary>
    public void Close()
    {
        if (isMovingPromo) return;
        MainAudio.main?.PlaySound(TypeAudio.SoundClick);
        StartRoutine(ClosePromo());
    }

    private IEnumerator ClosePromo()
    {
        yield return Wait.Seconds(waitClose);
        promoObj?.SetActive(false);
        MainState.state = MainState.State.Ingame;
    }

    private IEnumerator MovePromo(RectTransform panel)
    {
        // The buttons do nothing while the card slides in, and say so: their group is switched off.
        var group = panel.GameObject.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
        isMovingPromo = true;
        group.Interactable = false;
        panel.AnchoredPosition = startPos;
        yield return Wait.Seconds(delayShow);
        yield return Tween.Run(durationMove, k => panel.AnchoredPosition = startPos + (targetPos - startPos) * k).Ease(ac).EndInSameFrame();
        panel.AnchoredPosition = targetPos;
        isMovingPromo = false;
        group.Interactable = true;
    }

    /// <summary>
    /// The stored date of the last showing. A text that is not a date value (edited by hand, cut
    /// short) would stop every start here, so it counts as the date before any showing and is put
    /// back to that, with one warning.
    /// </summary>
    private DateTime LastShowing()
    {
        var text = Settings.GetDate;
        if (PromoDate.TryRead(text, out var date)) return date;
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        Log.Warning($"stored promotion date \"{shown}\" is not a date; counting from 1 January 2020");
        Settings.SetDate(PromoDate.DefaultText);
        return PromoDate.Default;
    }
}
