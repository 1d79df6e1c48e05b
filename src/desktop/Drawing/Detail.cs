namespace GulpCity.Desktop.Drawing;

/// <summary>How many facets a round shape gets: fewer where they would be too small to see.</summary>
internal enum Detail { Fine, Coarse, Far }
