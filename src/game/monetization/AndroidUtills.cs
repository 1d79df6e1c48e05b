namespace GulpCity.Game;

/// <summary>Android helpers. Messages to the player are not shown: the game reports nothing to the player.</summary>
public static class AndroidUtills
{
    public static void ShowMessage(string message) { }
}
