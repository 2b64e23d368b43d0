using System.Globalization;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Flow;

/// <summary>
/// The statistics screen: a card over a dimmed screen with the player's games, scores, the lines
/// cleared at once, the longest combo and the time played. It opens from the pause menu and from
/// the game-over screen, holds play while it is open, and closes with its button or the back key.
/// </summary>
public sealed class StatsScript : Component
{
    public StatsKeeper keeper = null!;
    public Label gamesText = null!;
    public Label bestText = null!;
    public Label meanText = null!;
    public Label totalText = null!;
    public Label comboText = null!;
    public Label timeText = null!;

    /// <summary>The counts under 1, 2, … 6+ lines cleared at once.</summary>
    public Label[] linesTexts = [];

    /// <summary>Run at every opening (the automation dump shows the screen from its first opening on).</summary>
    public Action? onOpened;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the statistics as they stand now; nothing when already open.</summary>
    public void Open()
    {
        if (IsOpen) return;
        Fill(keeper.Stats);
        GameObject.SetActive(true);
        GameRegistry.Current.Panels.Opened(() => IsOpen, Close, holdsPlay: true);
        MainAudio.main.PlaySound(TypeAudio.SoundClick);
        onOpened?.Invoke();
    }

    public void Close() => GameObject.SetActive(false);

    private void Fill(PlayerStats stats)
    {
        gamesText.Text = Number(stats.GamesPlayed);
        bestText.Text = Number(stats.Best);
        meanText.Text = Number((long)Math.Round(stats.MeanScore, MidpointRounding.AwayFromZero));
        totalText.Text = Number(stats.TotalScore);
        comboText.Text = Number(stats.LongestCombo);
        timeText.Text = Duration(stats.StoredSeconds);
        for (var i = 0; i < linesTexts.Length; i++) linesTexts[i].Text = Number(stats.LinesByCount[i]);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Time played at a glance: "42 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        var whole = (long)Math.Floor(Math.Max(0, seconds));
        var c = CultureInfo.InvariantCulture;
        if (whole < 60) return string.Create(c, $"{whole} s");
        if (whole < 3600) return string.Create(c, $"{whole / 60} min {whole % 60:00} s");
        return string.Create(c, $"{whole / 3600} h {whole / 60 % 60:00} min");
    }
}
