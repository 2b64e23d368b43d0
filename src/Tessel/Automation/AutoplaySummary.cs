using System.Globalization;

namespace Tessel.Automation;

/// <summary>What an autoplay run has done so far: games ended (and how many of them at the landing cap), their scores, landings and the time the planner took.</summary>
public sealed class AutoplaySummary
{
    public int Games { get; private set; }

    public int Capped { get; private set; }

    public long TotalScore { get; private set; }

    public int MaxScore { get; private set; }

    public long Landings { get; private set; }

    public int Decisions { get; private set; }

    public double DecisionMilliseconds { get; private set; }

    /// <summary>The slowest decision, milliseconds.</summary>
    public double SlowestDecision { get; private set; }

    public double MeanScore => Games == 0 ? 0 : TotalScore / (double)Games;

    public double MillisecondsPerDecision => Decisions == 0 ? 0 : DecisionMilliseconds / Decisions;

    public void GameEnded(int score, bool capped)
    {
        Games++;
        if (capped) Capped++;
        TotalScore += score;
        MaxScore = Math.Max(MaxScore, score);
    }

    public void Landed() => Landings++;

    public void Decided(double milliseconds)
    {
        Decisions++;
        DecisionMilliseconds += milliseconds;
        SlowestDecision = Math.Max(SlowestDecision, milliseconds);
    }

    /// <summary>The dump's "autoplay" object.</summary>
    public object ToDump() => new Dictionary<string, object?>
    {
        ["games"] = Games,
        ["capped"] = Capped,
        ["meanScore"] = Math.Round(MeanScore, 2),
        ["maxScore"] = MaxScore,
        ["landings"] = Landings,
        ["msPerDecision"] = Math.Round(MillisecondsPerDecision, 4),
    };

    /// <summary>The line written to standard output when a run ends.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: {Games} games ({Capped} capped), mean score {MeanScore:0.0}, max score {MaxScore}, {Landings} landings, {MillisecondsPerDecision:0.000} ms per decision ({Decisions} decisions, slowest {SlowestDecision:0.000} ms)");
}
