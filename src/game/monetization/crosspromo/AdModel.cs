namespace GulpCity.Game;

/// <summary>The splash feed's one record.</summary>
public sealed class AdModel
{
    public string pakagenname = "";
    public string header = "";
    public string icon = "";
    public string name = "";
    public int bit;
}
