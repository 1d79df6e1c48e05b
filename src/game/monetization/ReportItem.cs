namespace GulpCity.Game;

/// <summary>One ad call: "I" (SDK initialised), "L" (ad load) or "S" (ad show), at a game time.</summary>
public sealed class ReportItem(string n, float t)
{
    public string name = n;
    public float time = t;
}
