namespace Tessel.Engine;

/// <summary>One line of shaped text: its runs left to right as they are seen, and its width.</summary>
internal sealed record ShapedLine(IReadOnlyList<ShapedRun> Runs, float Width);
