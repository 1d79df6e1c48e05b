namespace GulpCity.Platform.Tests;

public class FrameStatsTests
{
    [Fact]
    public void ALongRunKeepsTheLatestFramesOldestFirst()
    {
        var stats = new FrameStats();
        int total = FrameStats.Capacity + 5;
        for (int i = 0; i < total; i++) stats.RecordFrame(i, i);
        Assert.Equal(total, stats.Frames);
        Assert.Equal(FrameStats.Capacity, stats.FrameMs.Count);
        Assert.Equal(5.0, stats.FrameMs[0]);
        Assert.Equal(total - 1, stats.AllocBytes[^1]);
        Assert.Equal(total - 1, stats.FrameMs.Max());
    }
}
