namespace GulpCity.Game;

/// <summary>Counts a run of quick swallows: each within <see cref="GameSounds.ComboSeconds"/> of the last adds one, a pause starts again from 0.</summary>
public sealed class SwallowRun
{
    private double _last = double.NegativeInfinity;

    public int Count { get; private set; }

    /// <summary>Notes a swallow at <paramref name="now"/> (game seconds); returns its place in the run, 0 for the first.</summary>
    public int Next(double now)
    {
        Count = now - _last <= GameSounds.ComboSeconds ? Count + 1 : 0;
        _last = now;
        return Count;
    }
}
