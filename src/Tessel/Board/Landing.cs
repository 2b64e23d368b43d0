namespace Tessel.Board;

/// <summary>One landing of a plan: the tray slot and the board cell its anchor block goes to.</summary>
public readonly record struct Landing(int Slot, int Row, int Col);
