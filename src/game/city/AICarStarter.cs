using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Starts the scene's navigation-driven car once its set-up has run.</summary>
public class AICarStarter : Component
{
    public AICarMove? aiCar;

    protected override void Start()
    {
        if (aiCar == null) Log.Error($"AICarStarter '{Name}' has no car to start");
        else aiCar.InitAICar();
    }
}
