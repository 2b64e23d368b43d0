using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Pieces;

/// <summary>
/// Keeps the tray supplied: deals three pieces by the weights of the current level whenever the
/// tray is empty, tests for game over after a placement, and drives the placement hint.
/// </summary>
public sealed class NextViewerControl : Component, IPieceSupply
{
    /// <summary>Rejected deals after which the deal stops drawing and rescues the tray instead.</summary>
    public const int MaxDealAttempts = 200;

    public PattemTableObj pattemTableObj = null!;
    public IPieceTray pattemSelect = null!;
    public PattemCreater pattemCreater = null!;
    public Grid grid = null!;
    public ShowHelpCtr helpCtr = null!;

    public Types type0;
    public Types type1;
    public Types type2;

    public List<CubeUnit> listUnit0 = new();
    public List<CubeUnit> listUnit1 = new();
    public List<CubeUnit> listUnit2 = new();

    /// <summary>Number of deals in the current game.</summary>
    public int count;

    IPieceTray IPieceSupply.pattemSelect => pattemSelect;

    int IPieceSupply.count { get => count; set => count = value; }

    public void Preload()
    {
        listUnit0 = new List<CubeUnit>();
        listUnit1 = new List<CubeUnit>();
        listUnit2 = new List<CubeUnit>();
    }

    public void Reset()
    {
        count = 0;
        pattemSelect.SetWaitSelect();
    }

    /// <summary>
    /// Deals three pieces, redrawing the whole deal until one of them fits and they are not three O2.
    /// After <see cref="MaxDealAttempts"/> rejected deals a piece the level can deal and that fits is
    /// put into the first slot whose piece fits nowhere; when no such piece exists the game is over.
    /// </summary>
    public void GetNewPattems()
    {
        count += 1;
        var attempts = 0;
        var rescued = true;
        while (true)
        {
            DealAttempt();
            if (!InvalidAllPattem() && NumberPattemO2(type0, type1, type2) != 3) break;
            if (++attempts < MaxDealAttempts) continue;
            rescued = RescueDeal();
            break;
        }

        listUnit0 = new List<CubeUnit>();
        listUnit1 = new List<CubeUnit>();
        listUnit2 = new List<CubeUnit>();
        for (var i = 0; i < 3; i++) pattemSelect.SetShown(i);
        pattemSelect.CheckImpossible();
        if (!rescued) CheckGameOver();
    }

    private void DealAttempt()
    {
        SetAllBlockFromList(listUnit0);
        SetAllBlockFromList(listUnit1);
        SetAllBlockFromList(listUnit2);
        type0 = pattemTableObj.GetFixedRandomType(count);
        type1 = pattemTableObj.GetFixedRandomType(count);
        type2 = pattemTableObj.GetFixedRandomType(count);
        if (NumberPattemO2(type0, type1, type2) == 2)
        {
            if (type0 != Types.O2) type0 = GetRandEasyType();
            else if (type1 != Types.O2) type1 = GetRandEasyType();
            else type2 = GetRandEasyType();
        }

        var creater = pattemCreater;
        listUnit0 = creater.Create(type0, pattemSelect.p[0], pattemSelect.scale);
        listUnit1 = creater.Create(type1, pattemSelect.p[1], pattemSelect.scale);
        listUnit2 = creater.Create(type2, pattemSelect.p[2], pattemSelect.scale);
        pattemSelect.SetPattem(0, listUnit0, type0, GameRandom.Range(0, 8));
        pattemSelect.SetPattem(1, listUnit1, type1, GameRandom.Range(0, 8));
        pattemSelect.SetPattem(2, listUnit2, type2, GameRandom.Range(0, 8));
    }

    /// <summary>
    /// Tries every type the level can deal (entry 0 and every entry of non-zero weight), in list
    /// order, in every orientation, in the first slot whose piece fits nowhere; keeps the first that
    /// fits. O2 is left out when the other two slots already hold O2. False when nothing fits.
    /// </summary>
    private bool RescueDeal()
    {
        var slot = 0;
        for (var i = 0; i < 3; i++)
        {
            if (!grid.InvalidPlacePattem(pattemSelect.listBlock[i])) continue;
            slot = i;
            break;
        }

        var types = new[] { type0, type1, type2 };
        var othersO2 = Enumerable.Range(0, 3).Where(i => i != slot).All(i => types[i] == Types.O2);
        var weights = pattemTableObj.GetLevel(count).weight;
        var infors = pattemTableObj.listPattemsInfor;
        var creater = pattemCreater;
        for (var k = 0; k < infors.Length && k < weights.Length; k++)
        {
            var type = infors[k].type;
            if ((k > 0 && weights[k] == 0) || (othersO2 && type == Types.O2)) continue;
            for (var code = 0; code < 8; code++)
            {
                if (code > 0 && pattemSelect.KeepsBuiltOrientation(type)) break;
                SetAllBlockFromList(SlotList(slot));
                var list = creater.Create(type, pattemSelect.p[slot], pattemSelect.scale);
                SetSlotList(slot, list, type);
                pattemSelect.SetPattem(slot, list, type, code);
                if (!grid.InvalidPlacePattem(list))
                {
                    Log.Warning($"deal {count}: no fitting tray after {MaxDealAttempts} draws; slot {slot} gets {type}");
                    return true;
                }
            }
        }

        return false;
    }

    private List<CubeUnit> SlotList(int slot) => slot switch { 0 => listUnit0, 1 => listUnit1, _ => listUnit2 };

    private void SetSlotList(int slot, List<CubeUnit> list, Types type)
    {
        switch (slot)
        {
            case 0:
                listUnit0 = list;
                type0 = type;
                break;
            case 1:
                listUnit1 = list;
                type1 = type;
                break;
            default:
                listUnit2 = list;
                type2 = type;
                break;
        }
    }

    /// <summary>After a placement: a new tray when the tray is empty, else the game-over test; then the dimming.</summary>
    public void CheckUpdateNewPattem()
    {
        UpdatePattems();
        pattemSelect.CheckImpossible();
    }

    public void UpdatePattems()
    {
        if (pattemSelect.IsEmpty(0) && pattemSelect.IsEmpty(1) && pattemSelect.IsEmpty(2))
        {
            GetNewPattems();
        }
        else
        {
            CheckGameOver();
        }
    }

    public void CheckGameOver()
    {
        if (IsGameOver()) GameRegistry.Current.Events.RaiseNoMoveLeft();
    }

    /// <summary>True unless some tray piece fits somewhere; an empty tray counts as game over.</summary>
    public bool IsGameOver()
    {
        for (var i = 0; i < 3; i++)
        {
            if (!pattemSelect.IsEmpty(i) && !grid.InvalidPlacePattem(pattemSelect.listBlock[i])) return false;
        }

        return true;
    }

    /// <summary>Shows the hint when exactly one usable piece is left and it has a single place to go.</summary>
    public void CheckHelp()
    {
        for (var i = 0; i < 3; i++)
        {
            if (!pattemSelect.IsShown(i) || pattemSelect.ValidMoreThanOne(i)) continue;
            var othersIdle = true;
            for (var j = 0; j < 3; j++)
            {
                if (j != i && pattemSelect.IsShown(j)) othersIdle = false;
            }

            if (othersIdle) helpCtr.ShowHelp(pattemSelect.listBlock[i], pattemSelect.PosValid(i));
            return;
        }

        helpCtr.HideAllBlock();
    }

    /// <summary>Empties the tray.</summary>
    public void SetAllBlock()
    {
        for (var i = 0; i < 3; i++) pattemSelect.SetAllBlock(i);
        for (var i = 0; i < 3; i++) pattemSelect.SetEmpty(i);
    }

    /// <summary>Throws the tray away and deals a new one.</summary>
    public void ReSetNewPattems()
    {
        SetAllBlock();
        GetNewPattems();
    }

    public void SetAllBlockFromList(List<CubeUnit> list)
    {
        foreach (var unit in list) pattemCreater.SetCube(unit);
    }

    public static int NumberPattemO2(Types t0, Types t1, Types t2) =>
        (t0 == Types.O2 ? 1 : 0) + (t1 == Types.O2 ? 1 : 0) + (t2 == Types.O2 ? 1 : 0);

    public static Types GetRandEasyType() => GameRandom.Range(0, 4) switch
    {
        0 => Types.I0,
        1 => Types.L0,
        2 => Types.O1,
        _ => Types.O0,
    };

    /// <summary>True when each of the three tray pieces fits nowhere.</summary>
    public bool InvalidAllPattem()
    {
        return grid.InvalidPlacePattem(pattemSelect.listBlock[0]) &&
               grid.InvalidPlacePattem(pattemSelect.listBlock[1]) &&
               grid.InvalidPlacePattem(pattemSelect.listBlock[2]);
    }
}
