namespace GulpCity.Game;

/// <summary>What one size band applies: hole scale, collider scale, speed multiplier, closest camera distance and step.</summary>
public readonly record struct SizeBand(int Number, float HoleScale, float ColliderScale, float SpeedMultiplier, float CameraDistance, int Inc);

/// <summary>
/// The eight size bands of the target-mode hole and the two ways of choosing one from a score: a
/// fixed table of whole-number ranges (inclusive, with single values between them in no band) and a
/// computed one whose strict bounds follow from a low and a high parameter.
/// </summary>
public static class SizeBands
{
    public static readonly SizeBand[] All =
    [
        new(1, 5, 1, 1.5f, 7, 1),
        new(2, 8, 2, 2f, 7, 1),
        new(3, 11, 3, 2.5f, 9, 2),
        new(4, 17, 4, 3.3f, 15, 2),
        new(5, 23, 5, 3.5f, 20, 3),
        new(6, 33, 6, 3.8f, 25, 3),
        new(7, 42, 7, 4f, 30, 4),
        new(8, 42, 8, 4f, 40, 5),
    ];

    private static readonly (int Low, int High)[] Fixed =
        [(0, 9), (11, 19), (21, 39), (41, 69), (71, 109), (111, 159), (161, 219), (221, 289)];

    /// <summary>The band for a score, or null when the score falls in none.</summary>
    public static SizeBand? Find(int score, bool easy, float minScore, float maxScore) =>
        (easy ? FixedBand(score) : ComputedBand(score, minScore, maxScore)) is int k ? All[k - 1] : null;

    /// <summary>Band number 1 to 8 from the fixed table, or null.</summary>
    public static int? FixedBand(int score)
    {
        for (int k = 0; k < Fixed.Length; k++)
            if (score >= Fixed[k].Low && score <= Fixed[k].High) return k + 1;
        return null;
    }

    /// <summary>
    /// Band number from the computed table: band k holds m·M·(k−1)·k &lt; e &lt; k·(k+1)·M (band 1's
    /// lower bound is m itself); bands are tried in order, so where two overlap the lower one wins.
    /// </summary>
    public static int? ComputedBand(int score, float m, float M)
    {
        float e = score;
        for (int k = 1; k <= All.Length; k++)
        {
            float low = k == 1 ? m : m * M * (k - 1) * k;
            float high = k * (k + 1) * M;
            if (low < e && e < high) return k;
        }
        return null;
    }
}
