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

/// <summary>The list feed's body, wrapped under "apps".</summary>
public sealed class Rootobj
{
    public inappmodel?[]? apps;
}

/// <summary>The splash feed's one record.</summary>
public sealed class AdModel
{
    public string pakagenname = "";
    public string header = "";
    public string icon = "";
    public string name = "";
    public int bit;
}

/// <summary>A record shape the feed also knows; no view reads or fills it.</summary>
public sealed class AdMode_Icon
{
    public string pakagenname = "";
    public string url = "";
    public string iconurl = "";
}
