namespace Tessel.Tests.Flow;

/// <summary>
/// Tests that count the bytes a frame allocates run after the parallel tests, alone: the game's
/// process-wide caches (number texts, waits, the component scan) are filled by whichever game
/// first meets an entry, so a game running beside the measured one could make it pay for an
/// entry at a moment the measured game's own play never chose.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasuring), DisableParallelization = true)]
public sealed class AllocationMeasuring;
