namespace GulpCity.Game;

/// <summary>A record shape the feed also knows; no view reads or fills it.</summary>
public sealed class AdMode_Icon
{
    public string pakagenname = "";
    public string url = "";
    public string iconurl = "";
}
