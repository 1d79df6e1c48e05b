/*
 * Feeds known numbers into FrameStats and checks what it keeps when full and how drawing adds to a
 * frame's allocations.
 */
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
        // Frames 0 to 4 were pushed out by the five beyond capacity, so the oldest kept value is
        // 5.
        Assert.Equal(5.0, stats.FrameMs[0]);
        Assert.Equal(total - 1, stats.AllocBytes[^1]);
        Assert.Equal(total - 1, stats.FrameMs.Max());
    }

    [Fact]
    public void WhatTheDrawingAllocatesCountsInItsFrame()
    {
        var stats = new FrameStats { WarmupFrames = 0 };
        for (int i = 0; i < 10; i++)
        {
            stats.RecordFrame(1, 40);
            stats.RecordDraw(2, i < 6 ? 96 : 0);
        }
        // Drawing adds to its own frame: 40 + 96 = 136 in the first six.
        Assert.Equal([136, 136, 136, 136, 136, 136, 40, 40, 40, 40], stats.AllocBytes);
        Assert.Equal((136.0, 136.0), stats.AllocSummary());
        Assert.Equal((96.0, 96.0), stats.AllocSummary(stats.DrawAllocBytes));
        Assert.Equal(10, stats.DrawMs.Count);
    }
}
