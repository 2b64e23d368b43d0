using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Pieces;

/// <summary>The shape asset: every shape, and the dealing weights of every level.</summary>
public sealed class PattemTableObj
{
    public PattemInfor[] listPattemsInfor = [];

    /// <summary>The levels, in increasing order of <see cref="LevelData.Count"/>.</summary>
    public LevelData[] levelData = [];

    /// <summary>A type drawn by the weights of the level that deal count <paramref name="score"/> falls in.</summary>
    public Types GetFixedRandomType(int score)
    {
        var weights = (int[])GetLevel(score).weight.Clone();
        return listPattemsInfor[RandomWeight(weights)].type;
    }

    /// <summary>The first level whose threshold lies above the deal count; the last level beyond every threshold.</summary>
    public LevelData GetLevel(int score)
    {
        foreach (var level in levelData)
        {
            if (level.Count > score) return level;
        }

        return levelData[^1];
    }

    /// <summary>
    /// An index drawn by weight. The draw has total + 1 outcomes, so the first entry also wins a draw
    /// of 0 even with weight 0, while any later entry of weight 0 is never drawn.
    /// </summary>
    public static int RandomWeight(int[] list)
    {
        var total = 0;
        foreach (var w in list) total += w;
        return PickWeight(list, GameRandom.Range(0, total + 1));
    }

    /// <summary>The first index at which the running sum of weights reaches <paramref name="r"/>; 0 when none does.</summary>
    public static int PickWeight(int[] list, int r)
    {
        var sum = 0;
        for (var i = 0; i < list.Length; i++)
        {
            sum += list[i];
            if (sum >= r) return i;
        }

        return 0;
    }
}
