namespace Tessel.Engine.Tests.Window;

/// <summary>The window's one collection after the start: when it comes, and that it comes once.</summary>
public sealed class StartCompactionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(250)]
    public void It_collects_once_a_set_number_of_frames_after_the_first_scene_hands_over(int framesOnTheFirstScene)
    {
        var (loading, play) = (new Scene("loading"), new Scene("play"));
        var compaction = new StartCompaction();
        var frame = 0L;
        var collectedAt = new List<long>();
        void Run(Scene active, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var before = GC.CollectionCount(GC.MaxGeneration);
                if (compaction.AfterFrame(active, ++frame))
                {
                    collectedAt.Add(frame);
                    Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
                }
            }
        }

        Run(loading, framesOnTheFirstScene);
        Assert.Empty(collectedAt);
        Assert.False(compaction.Done);

        // A later switch (back to the first scene, or to a third) collects nothing more.
        Run(play, StartCompaction.FramesAfterHandOver + 100);
        Run(loading, 50);
        Run(new Scene("third"), 100);

        Assert.Equal([framesOnTheFirstScene + 1 + StartCompaction.FramesAfterHandOver], collectedAt);
        Assert.True(compaction.Done);
    }
}
