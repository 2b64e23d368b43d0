using System.Numerics;
using Tessel.Board;

namespace Tessel.Play;

/// <summary>What takes a piece picked up from the tray and follows the finger (or the keys) with it.</summary>
public interface IPieceDragTarget
{
    /// <summary>
    /// Starts a drag: touch <paramref name="currentIndexTouch"/> of this frame's list picked slot
    /// <paramref name="id"/>, whose blocks <paramref name="listBlock0"/> rest around slot centre
    /// <paramref name="pos"/> in skin <paramref name="data"/> at size <paramref name="viewScale"/>;
    /// <paramref name="isHide"/> when the slot is dimmed because its piece fits nowhere.
    /// </summary>
    void SetPattem(int currentIndexTouch, int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide);

    /// <summary>As <see cref="SetPattem"/>, for a piece picked by the keys: it stands on the board and moves cell by cell.</summary>
    void SetPattemByKey(int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide);

    /// <summary>A piece picked by the keys is out.</summary>
    bool HeldByKeys { get; }

    /// <summary>Sends the piece out back to its slot (nothing while it grows).</summary>
    void GomeHomeResetAll();
}
