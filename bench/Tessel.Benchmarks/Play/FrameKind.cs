namespace Tessel.Benchmarks.Play;

/// <summary>What a frame of the autoplay did, for its allocation figures.</summary>
internal enum FrameKind
{
    /// <summary>Play with no landing: drags, bursts, particles, count-ups.</summary>
    Play,

    /// <summary>A piece landed: the rules, the new tray, the saved game.</summary>
    Landing,

    /// <summary>The game was over or started again.</summary>
    OutOfPlay,
}
