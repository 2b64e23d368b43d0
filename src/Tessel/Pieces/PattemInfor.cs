using Tessel.Core;
namespace Tessel.Pieces;

/// <summary>
/// A shape: its type and its cells, read in rows of five. Element k is shape row k / 5 (row 0 the
/// bottom) and shape column k % 5 (column 0 the left); true is a block.
/// </summary>
public record struct PattemInfor(Types type, bool[] grid);
