using System.Numerics;
using Tessel.Core;

namespace Tessel.Board;

/// <summary>
/// The tray of three slots as the dealer and the saved game see it: where the slots stand, the
/// pieces in them, and whether a slot is empty, shown or dimmed.
/// </summary>
public interface IPieceTray
{
    /// <summary>The slot centres.</summary>
    Vector2[] p { get; }

    /// <summary>Size of tray blocks.</summary>
    float scale { get; }

    /// <summary>Each slot's blocks.</summary>
    List<CubeUnit>[] listBlock { get; }

    /// <summary>Each slot's piece type.</summary>
    Types[] myType { get; }

    /// <summary>Each slot's rotation code.</summary>
    int[] rotateTime { get; }

    /// <summary>True when slot <paramref name="id"/> holds no piece.</summary>
    bool IsEmpty(int id);

    /// <summary>True when slot <paramref name="id"/>'s piece is shown at full alpha: it fits somewhere.</summary>
    bool IsShown(int id);

    /// <summary>Marks slot <paramref name="id"/> as holding a piece shown at full alpha.</summary>
    void SetShown(int id);

    /// <summary>Marks slot <paramref name="id"/> as empty.</summary>
    void SetEmpty(int id);

    /// <summary>Lets the tray take a pick-up again.</summary>
    void SetWaitSelect();

    /// <summary>True for the types that always keep the orientation they are built in.</summary>
    bool KeepsBuiltOrientation(Types type);

    /// <summary>Puts a freshly built piece into slot <paramref name="id"/>; the caller sets the slot's state.</summary>
    void SetPattem(int id, List<CubeUnit> listUnit, Types type, int numberRotate);

    /// <summary>Centres slot <paramref name="id"/>'s piece on the slot.</summary>
    void FixCenterPos(int id);

    /// <summary>Dims the pieces that fit nowhere and brightens those that fit again.</summary>
    void CheckImpossible();

    /// <summary>True when slot <paramref name="id"/>'s piece fits in more than one place.</summary>
    bool ValidMoreThanOne(int id);

    /// <summary>The one place slot <paramref name="id"/>'s piece fits.</summary>
    Vector2 PosValid(int id);

    /// <summary>Empties slot <paramref name="id"/>: its blocks go back to the pool. The caller sets the states.</summary>
    void SetAllBlock(int id);
}
