#pragma warning disable CS8981 // the feed's record names are lower case

namespace GulpCity.Game;

// Feed records: public fields filled by exact key name; a missing key keeps the default.

/// <summary>One promoted app of the list feed.</summary>
public sealed class inappmodel
{
    public string Package = "";
    public string HeaderImage = "";
    public string icon = "";
}
