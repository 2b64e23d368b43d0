/*
 * Runs one visit to the screen as a small state machine on MainState.state: it opens only from
 * GameOver, holds LeaderBoard while shown and goes back to GameOver on closing. Preload fills in
 * the labels first; each opening then resets the view, shows rows through the AddUser component
 * and asks it for data. The overlay is governed by isLoading, loadingSince and the DelayStart
 * routine, which CloseLoadingNow can cut short. LoadFailData starts a chain of delayed fetches
 * that StopCheckData breaks, and a rename goes out through ServerCommunication and comes back in
 * one of two callbacks.
 */
using System.Collections;
using System.Numerics;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Effects;

namespace Tessel.Leaderboard;

/// <summary>
/// The leaderboard screen over the game-over screen: three tabs (today, this week, all time), the
/// ranking list and the player's own row, the editable display name, a loading overlay that stays
/// up between a shortest and a longest time, and a no-internet panel with a few timed retries.
/// Its labels follow the desktop's language.
/// </summary>
public sealed class LeaderBoard : Component
{
    public AddUser au = null!;

    /// <summary>The fader of the screens, which fades the overlay and the screen out.</summary>
    public FaderControl faderScript = null!;
    public Sprite? buttonSelect;
    public Sprite? buttonUnSelect;
    public Image imgToday = null!;
    public Image imgThisWeek = null!;
    public Image imgAlltime = null!;
    public GameObject fadePanel = null!;
    public CanvasGroup cgFade = null!;
    /// <summary>
    /// Longest time the overlay stays up, in seconds, when nothing calls CloseLoadingNow before.
    /// </summary>
    public float timeloading = 6f;
    /// <summary>
    /// Shortest time the overlay stays up, in seconds; until it has passed, the back key is ignored
    /// as well.
    /// </summary>
    public float minTimeLoading = 0.6f;
    public InputField userEditName = null!;
    public GameObject noInternetObj = null!;

    /// <summary>The no-internet panel's message.</summary>
    public Label noInternetText = null!;
    public RectTransform viewPortRect = null!;
    /// <summary>
    /// The Y that ResetScrollBar puts the list back to at each opening.
    /// </summary>
    public float defaultViewPortY;
    public GameObject editIcon = null!;
    public RectTransform editRect = null!;
    public RectTransform textInputRect = null!;
    public RectTransform rectViewRect = null!;
    public float bonusEditPos;
    public float bonusRectView;
    public float minSizeEditText;
    public float maxSizeEditText;
    /// <summary>
    /// Lower limit for the edit button's X, and its position at opening, when the name field is
    /// blank.
    /// </summary>
    public float minEditButtonX;
    public CanvasGroup cg = null!;
    public Label todayText = null!;
    public Label thisWeekText = null!;
    public Label allTimeText = null!;
    public RectTransform todayRect = null!;
    public RectTransform thisWeekRect = null!;
    public RectTransform allTimeRect = null!;
    public Label rankLabelText = null!;
    public Label scoreLabelText = null!;
    public RectTransform scoreLabelRect = null!;
    public string HelveticaFont = "Text";

    /// <summary>Room kept free around a tab's label, canvas units.</summary>
    public float tabMargin = 20;

    // A developer's switches that force one language; the command line's --lang sets them.
    public bool testLanguage;
    /// <summary>
    /// Read only while testLanguage is set. If several are on, the first in TestChoice's table
    /// wins, so testVN with testJapan gives Vietnamese.
    /// </summary>
    public bool testVN, testJapan, TestKorea, testPotugual, testSpanish, testGerman, testRusia, testIndo;
    public bool testChina, testChinaSimply, testChinaTradition, testFrance, testThai, testTurkey, testItalia, testHebrew, testArap;

    /// <summary>How long the no-internet panel flashes after a failed rename, seconds.</summary>
    public float timeFlashNoInternet = 2.5f;

    /// <summary>
    /// Pause before each repeated fetch, in seconds.
    /// </summary>
    public float timeDelayRefressData = 2;
    /// <summary>
    /// With 5, a visit makes at most five repeated fetches after the first one.
    /// </summary>
    public int maxTimerefress = 5;
    /// <summary>
    /// Repeated fetches made in this visit; opening the screen sets it back to 0.
    /// </summary>
    public int timeRefress;
    public TypeView typeView = TypeView.today;
    public bool isLoading;
    /// <summary>How long the loading overlay has been up, in game time.</summary>
    public float currentTimeLoading => (float)(Time.TimeSinceStart - loadingSince);

    /// <summary>
    /// Game time at which DelayStart last ran; currentTimeLoading is measured from it, so it means
    /// something only after an opening.
    /// </summary>
    private double loadingSince;
    /// <summary>
    /// Still set after the routine has ended, so a null check alone does not tell whether the
    /// overlay is up; test isLoading too.
    /// </summary>
    public Routine? IEDelayStart;
    public Routine? refressData;

    /// <summary>The language whose labels are shown; null while the scene's own texts are.</summary>
    public Language? language;

    /// <summary>
    /// The name last handed to UpdatePlayerName, kept because the success callback takes nothing
    /// from the server's answer and needs the name for the cache.
    /// </summary>
    private string _nameSent = "";

    /// <summary>Run at every opening (the automation dump shows the screen from its first opening on).</summary>
    public Action? onOpened;

    /// <summary>
    /// The order matters: FitTabLabels measures the texts with the font, size and scale that
    /// SetLanguage has just set, so fitting first would measure the wrong labels.
    /// </summary>
    public void Preload()
    {
        au.CreateTable();
        SetLanguage();
        FitTabLabels();
    }

    /// <summary>
    /// A tab label that, at its size and scale, would still spill out of its tab (a long word in
    /// a wide script) is set smaller until it fits.
    /// </summary>
    public void FitTabLabels()
    {
        foreach (var label in new[] { todayText, thisWeekText, allTimeText })
        {
            var rt = label.RectTransform!;
            // Without a rectangle as parent there is no room to measure against, so the label
            // keeps its size.
            if (rt.Parent is not RectTransform tab) continue;
            var m = label.Metrics;
            // The margin is taken off once per axis, so it is the total for both sides: a tab 300
            // wide leaves 280.
            var room = tab.Size - new Vector2(tabMargin, tabMargin);
            // The tighter axis decides, and the cap of 1 means a label is never enlarged. With 280
            // of room and a text 400 wide at scale 1, k is 0.7 and a size of 65 becomes 45 (45.5
            // rounded down). The inner Max keeps an empty text from dividing by zero.
            var k = Math.Min(1, Math.Min(room.X / Math.Max(1, m.Width * rt.LocalScale.X), room.Y / Math.Max(1, m.Height * rt.LocalScale.Y)));
            if (k < 1) label.FontSize = MathF.Floor(label.FontSize * k);
        }
    }

    public void Reset() => SetActive(false);

    public void SetActive(bool value)
    {
        if (GameObject.ActiveSelf != value) GameObject.SetActive(value);
    }

    public void OpenLoeaderBoard()
    {
        // A second call while the screen is open does nothing, since the state is then already
        // LeaderBoard.
        if (MainState.state != MainState.State.GameOver) return;
        MainState.state = MainState.State.LeaderBoard;
        SetActive(true);
        cg.Alpha = 1;
        fadePanel.SetActive(true);
        cgFade.Alpha = 1;
        typeView = TypeView.today;
        ShowTab(TypeView.today);
        ResetScrollBar();
        noInternetObj.SetActive(false);
        timeRefress = 0;
        userEditName.Text = "";
        editRect.AnchoredPosition = editRect.AnchoredPosition with { X = minEditButtonX };
        au.displayTopFromCached();
        au.GetAllData();
        // If the previous visit's wait is still running, it would fade out the overlay of this
        // visit too early.
        if (IEDelayStart is not null && isLoading) IEDelayStart.Stop();
        IEDelayStart = StartRoutine(DelayStart());
        // The condition is passed as a lambda, so it reads the state at the time it is called, not
        // the state at opening.
        GameRegistry.Current.Panels.Opened(() => MainState.state == MainState.State.LeaderBoard && GameObject.ActiveInHierarchy, BackPressed);
        onOpened?.Invoke();
    }

    public void ResetScrollBar() => viewPortRect.AnchoredPosition = viewPortRect.AnchoredPosition with { Y = defaultViewPortY };

    /// <summary>
    /// The overlay's upper time limit: unless stopped by CloseLoadingNow or a new opening, it fades
    /// the overlay after timeloading seconds.
    /// </summary>
    private IEnumerator DelayStart()
    {
        isLoading = true;
        loadingSince = Time.TimeSinceStart;
        // No wait at all for a zero time: the overlay then closes at once.
        if (timeloading > 0) yield return Wait.Seconds(timeloading);
        faderScript.FadeOutPanel(cgFade, null);
        isLoading = false;
    }

    /// <summary>
    /// Ends the overlay early but never before minTimeLoading. With 0.6, a call at 2 s fades it at
    /// once, while a call at 0.25 s waits the remaining 0.35 s. Does nothing when no overlay is up.
    /// </summary>
    public void CloseLoadingNow()
    {
        if (IEDelayStart is null || !isLoading) return;
        // The long wait is stopped first, or it would fade the overlay a second time later.
        IEDelayStart.Stop();
        if (currentTimeLoading >= minTimeLoading)
        {
            faderScript.FadeOutPanel(cgFade, null);
            isLoading = false;
        }
        else
        {
            StartRoutine(CloseLoading(minTimeLoading - currentTimeLoading));
        }
    }

    /// <summary>
    /// Waits out the rest of the shortest time; isLoading stays true meanwhile, so the no-internet
    /// panel waits as well.
    /// </summary>
    private IEnumerator CloseLoading(float wait)
    {
        yield return Wait.Seconds(wait);
        faderScript.FadeOutPanel(cgFade, null);
        isLoading = false;
    }

    /// <summary>
    /// Starts two independent routines: one shows the panel, the other fetches again after a pause.
    /// A hidden screen starts neither.
    /// </summary>
    public void LoadFailData()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(ShowNointernet());
        // Kept so that StopCheckData can cancel the fetch while it is still waiting.
        refressData = StartRoutine(StartCheckInternet());
    }

    /// <summary>
    /// Looks once a frame until the overlay is gone, so the panel does not appear during loading.
    /// </summary>
    private IEnumerator ShowNointernet()
    {
        while (isLoading) yield return null;
        noInternetObj.SetActive(true);
    }

    /// <summary>
    /// Makes one repeated fetch, not a loop: a further one needs another call to LoadFailData. Once
    /// timeRefress reaches maxTimerefress it ends without fetching, and the panel stays.
    /// </summary>
    private IEnumerator StartCheckInternet()
    {
        if (timeRefress >= maxTimerefress) yield break;
        yield return Wait.Seconds(timeDelayRefressData);
        timeRefress++;
        au.GetAllData();
    }

    public void StopCheckData()
    {
        refressData?.Stop();
        refressData = null;
        noInternetObj.SetActive(false);
    }

    public void SelectToday() => Select(TypeView.today, "view today");

    public void SelectThisWeek() => Select(TypeView.thisweek, "view this week");

    public void SelectAllTime() => Select(TypeView.alltime, "view all time");

    /// <summary>
    /// Choosing the tab already shown returns before anything happens, the click sound included.
    /// </summary>
    private void Select(TypeView view, string line)
    {
        if (typeView == view) return;
        Log.Info(line);
        typeView = view;
        au.SetDataTopUsers(view);
        ShowTab(view);
        MainAudio.main.PlaySound(TypeAudio.SoundClick);
    }

    private void ShowTab(TypeView view)
    {
        // The order must match the numeric values of TypeView, because the index is compared with
        // the cast view below.
        var tabs = new[] { imgToday, imgThisWeek, imgAlltime };
        for (var i = 0; i < tabs.Length; i++)
        {
            var chosen = (int)view == i;
            tabs[i].Sprite = chosen ? buttonSelect : buttonUnSelect;
            tabs[i].Transform.LocalScale = chosen ? new Vector3(1.1f, 1.1f, 1.1f) : Vector3.One;
        }
    }

    /// <summary>
    /// Stops any waiting fetch first, so none goes out after closing, then hands the state back to
    /// GameOver, which lets the screen be opened again.
    /// </summary>
    public void CloseLeaderBorad()
    {
        StopCheckData();
        MainState.state = MainState.State.GameOver;
        faderScript.FadeOutPanel(cg, null);
        MainAudio.main.PlaySound(TypeAudio.SoundClick);
    }

    /// <summary>The back key, while the screen is open: not taken while the overlay is in its shortest time.</summary>
    public void BackPressed()
    {
        if (MainState.state == MainState.State.LeaderBoard && (!isLoading || currentTimeLoading >= minTimeLoading)) CloseLeaderBorad();
    }

    /// <summary>
    /// Places the edit button and sizes the name box from the width of the text; call it after each
    /// change of the text.
    /// </summary>
    public void UpdateUiEditButtonBoundName(bool showIcon)
    {
        if (editIcon.ActiveSelf != showIcon) editIcon.SetActive(showIcon);
        var p = userEditName.TextComponent?.PreferredWidth ?? 0;
        // Half the width is added because the text is taken to spread equally from its X. With X
        // 0, width 200, bonus 30 and minimum 80 the button sits at 130; an empty name gives 30,
        // raised to 80.
        var x = Math.Max(minEditButtonX, textInputRect.AnchoredPosition.X + p * 0.5f + bonusEditPos);
        editRect.AnchoredPosition = editRect.AnchoredPosition with { X = x };
        // Math.Clamp throws if the minimum is above the maximum, so minSizeEditText must not
        // exceed maxSizeEditText.
        var width = Math.Clamp(p + bonusRectView + editRect.SizeDelta.X * 0.5f, minSizeEditText, maxSizeEditText);
        rectViewRect.SizeDelta = rectViewRect.SizeDelta with { X = width };
    }

    public void OnNameEdit(string _) => UpdateUiEditButtonBoundName(false);

    /// <summary>
    /// Ignores its argument and reads the field itself. A name that is blank after trimming is not
    /// sent: the field goes back to the current name, or to a fixed one if there is none.
    /// </summary>
    public void OnNameChange(string _)
    {
        var trimmed = userEditName.Text.Trim();
        userEditName.Text = trimmed;
        UpdateUiEditButtonBoundName(true);
        if (trimmed.Length > 0)
        {
            UpdatePlayerName(trimmed);
            return;
        }

        var current = au.mainPlayer.userName;
        userEditName.Text = string.IsNullOrWhiteSpace(current) ? "Marlix" : current;
        UpdateUiEditButtonBoundName(true);
    }

    /// <summary>
    /// Stores the name before sending, so the success callback finds it however soon it runs.
    /// Without a ServerCommunication instance nothing is sent and neither callback runs.
    /// </summary>
    public void UpdatePlayerName(string name)
    {
        _nameSent = name;
        var body = new BodyUpdateName(MyGameUtils.DEVICE_ID, name);
        ServerCommunication.Instance?.UpdatePlayerName(body, APIUpdateNameCallSucceed, APIUpdateNameCallFailed);
    }

    /// <summary>
    /// Puts the new name in the cache, then fetches everything again so the lists can show it.
    /// </summary>
    public void APIUpdateNameCallSucceed(ResponseUpdateName? _)
    {
        ServerCommunication.Instance?.UpdateNamePlayerInCached(_nameSent);
        noInternetObj.SetActive(false);
        au.GetAllData();
    }

    public void APIUpdateNameCallFailed(string _)
    {
        Log.Info("update name k co internet");
        // Flashes only when the panel is hidden; otherwise the timed hide would take down a panel
        // that a failed load had put up.
        if (!noInternetObj.ActiveSelf && GameObject.ActiveInHierarchy) StartRoutine(EnableAndDisableDelay(timeFlashNoInternet));
        // The rejected name is dropped and the field shows the player's current one again.
        userEditName.Text = au.mainPlayer.userName;
        UpdateUiEditButtonBoundName(true);
    }

    private IEnumerator EnableAndDisableDelay(float seconds)
    {
        noInternetObj.SetActive(true);
        yield return Wait.Seconds(seconds);
        noInternetObj.SetActive(false);
    }

    public void UpdateTextForInput(string name)
    {
        userEditName.Text = name;
        UpdateUiEditButtonBoundName(true);
    }

    /// <summary>The language forced by the developer's switches, in their order; null when none is set.</summary>
    private Language? TestChoice()
    {
        (bool on, Language language)[] switches =
        [
            (testVN, Language.Vietnamese), (testJapan, Language.Japanese), (TestKorea, Language.Korean),
            (testPotugual, Language.Portuguese), (testSpanish, Language.Spanish), (testGerman, Language.German),
            (testRusia, Language.Russian), (testIndo, Language.Indonesian), (testChina || testChinaSimply, Language.ChineseSimplified),
            (testChinaTradition, Language.ChineseTraditional), (testFrance, Language.French), (testThai, Language.Thai),
            (testTurkey, Language.Turkish), (testItalia, Language.Italian), (testHebrew, Language.Hebrew), (testArap, Language.Arabic),
        ];
        foreach (var (on, l) in switches)
        {
            if (on) return l;
        }

        return null;
    }

    /// <summary>Sets the switch of one language (the command line's --lang).</summary>
    public void ForceLanguage(Language? forced)
    {
        // Set even for null, so SetLanguage follows the switches and no longer asks
        // LanguageChoice. Labels change only when SetLanguage runs, so call this before Preload.
        testLanguage = true;
        testVN = forced == Language.Vietnamese;
        testJapan = forced == Language.Japanese;
        TestKorea = forced == Language.Korean;
        testPotugual = forced == Language.Portuguese;
        testSpanish = forced == Language.Spanish;
        testGerman = forced == Language.German;
        testRusia = forced == Language.Russian;
        testIndo = forced == Language.Indonesian;
        testChinaSimply = forced == Language.ChineseSimplified;
        testChinaTradition = forced == Language.ChineseTraditional;
        testFrance = forced == Language.French;
        testThai = forced == Language.Thai;
        testTurkey = forced == Language.Turkish;
        testItalia = forced == Language.Italian;
        testHebrew = forced == Language.Hebrew;
        testArap = forced == Language.Arabic;
    }

    public void SetLanguage()
    {
        var chosen = testLanguage ? TestChoice() : LanguageChoice.Current();
        // With no language chosen, the scene's texts, fonts and sizes stay untouched.
        if (chosen is not { } l) return;
        language = l;
        // The indexer throws for a missing key, so a new Language member needs a row in the table.
        var row = LanguageLabels.Table[l];
        todayText.Text = row.Today;
        thisWeekText.Text = row.ThisWeek;
        allTimeText.Text = row.AllTime;
        // Null and empty differ here: French has a null score header and keeps the scene's, while
        // Chinese has an empty rank header, which blanks the label below.
        if (row.ScoreHeader is { } score) scoreLabelText.Text = score;
        if (row.RankHeader is { } rank) rankLabelText.Text = rank;
        au.you = row.You;
        if (row.TabsInHelvetica) todayText.Font = thisWeekText.Font = allTimeText.Font = HelveticaFont;
        if (row.TodaySize is { } s0) todayText.FontSize = s0;
        if (row.ThisWeekSize is { } s1) thisWeekText.FontSize = s1;
        if (row.AllTimeSize is { } s2) allTimeText.FontSize = s2;
        if (row.TabY is { } y)
        {
            foreach (var rect in new[] { todayRect, thisWeekRect, allTimeRect }) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }

        if (row.ScoreHeaderX is { } x) scoreLabelRect.AnchoredPosition = scoreLabelRect.AnchoredPosition with { X = x };
        // Only the rectangle is scaled, not the font size; FitTabLabels multiplies by this scale
        // when it measures, so 0.85 makes a 200 wide text count as 170.
        if (row.ThisWeekScale is { } weekScale) thisWeekRect.LocalScale = weekScale;
        if (row.AllTimeScale is { } allScale) allTimeRect.LocalScale = allScale;
    }
}
