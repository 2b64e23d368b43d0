using System.Numerics;
using Tessel.Core;

namespace Tessel.Board;

/// <summary>
/// Where the board's blocks come from and go back to: single blocks, whole pieces for the saved
/// game to rebuild, and the piece types it may rebuild.
/// </summary>
public interface IBlockPool
{
    /// <summary>The piece types the pool can build.</summary>
    IEnumerable<Types> PattemTypes { get; }

    /// <summary>One block at <paramref name="pos"/> in size <paramref name="scale"/>; the caller sets the rest.</summary>
    CubeUnit CreateABlock(Vector2 pos, float scale);

    /// <summary>A piece of <paramref name="type"/> in the next skin, its bottom-left cell at <paramref name="pos"/>.</summary>
    List<CubeUnit> CreatePattem(Types type, Vector2 pos, float scale);

    /// <summary>Parks a block and returns it to the pool.</summary>
    void SetCube(CubeUnit cube);
}
