namespace Tessel.Engine;

/// <summary>What the game lends the script runner: dragging tray pieces, finding controls, its services, screenshots.</summary>
public sealed class ScriptHooks
{
    /// <summary>
    /// Drags the piece of a tray slot so its anchor block stands over a board cell and releases it;
    /// yields once per frame to run. Null until the drag exists.
    /// </summary>
    public Func<int, int, int, IEnumerable<object?>>? Drag { get; set; }

    /// <summary>The interface control of a name, or null when unknown. Null until controls exist.</summary>
    public Func<string, RectTransform?>? FindControl { get; set; }

    /// <summary>
    /// Whether the services the game started itself (the hosted leaderboard) have started or
    /// failed; the <c>net</c> command waits for it. Null when the game starts none.
    /// </summary>
    public Func<bool>? ServicesSettled { get; set; }

    /// <summary>
    /// Starts the services the game hosts that start only when first needed (the hosted
    /// leaderboard); the <c>net</c> command calls it before it waits. Null when the game starts none.
    /// </summary>
    public Action? StartServices { get; set; }

    /// <summary>
    /// Lets the game play itself until a number of games (the first argument) have ended, each
    /// ended at a number of landings (the second; 0 for no cap), then writes a summary to the
    /// writer; yields once per frame to run. Null until the game can play itself.
    /// </summary>
    public Func<int, int, TextWriter, IEnumerable<object?>>? Autoplay { get; set; }

    /// <summary>Writes the current frame as a PNG; null without a window.</summary>
    public Action<string>? Screenshot { get; set; }
}
