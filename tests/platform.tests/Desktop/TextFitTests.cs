using GulpCity.Desktop.Drawing;

namespace GulpCity.Platform.Tests;

public class TextFitTests
{
    /// <summary>Every character half the font size wide; counts how much text it was asked to measure.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public long Measured;

        public float Width(string text, float size)
        {
            Measured += text.Length;
            return text.Length * size * 0.5f;
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    [InlineData(20_000)]
    public void ALongLineIsCutInTimeProportionalToItsLength(int length)
    {
        var text = new string('a', length);
        var measure = new Monospace();
        var (line, size) = TextFit.Fit(measure, text, 20, 200);
        if (length * 10 <= 200)
        {
            Assert.Equal((text, 20f), (line, size));
            return;
        }
        // Shrunk to the smallest share (12: 6 px a character), then cut to 33 characters with the ellipsis.
        Assert.Equal(20 * TextFit.MinShare, size);
        Assert.Equal(new string('a', 32) + "\u2026", line);
        Assert.True(measure.Measured < 25L * length, $"measured {measure.Measured} characters for a line of {length}");
    }

    [Fact]
    public void ACutNeverSplitsAPairOfSurrogates()
    {
        var text = string.Concat(Enumerable.Repeat("\U0001F600", 50));
        var (line, _) = TextFit.Fit(new Monospace(), text, 20, 6 * 8);
        Assert.Equal(string.Concat(Enumerable.Repeat("\U0001F600", 3)) + "\u2026", line);
    }
}
