using System.Numerics;
using Tessel.Board;

namespace Tessel.Play;

/// <summary>What takes a piece picked up from the tray and follows the finger with it.</summary>
public interface IPieceDragTarget
{
    /// <summary>
    /// Starts a drag: touch <paramref name="currentIndexTouch"/> of this frame's list picked slot
    /// <paramref name="id"/>, whose blocks <paramref name="listBlock0"/> rest around slot centre
    /// <paramref name="pos"/> in skin <paramref name="data"/> at size <paramref name="viewScale"/>;
    /// <paramref name="isHide"/> when the slot is dimmed because its piece fits nowhere.
    /// </summary>
    void SetPattem(int currentIndexTouch, int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide);
}
