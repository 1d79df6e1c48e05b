using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Hands cross-promotion over to the app's Android side: its launcher's static "Call" with the current activity.</summary>
public sealed class crosspromo_native : Component
{
    public const string LauncherClass = "com.gulpcity.game.CrossPromoLauncher";

    protected override void Start() => launch();

    public void launch()
    {
        var bridge = Engine.Services.Get<IJavaBridge>();
        bridge?.CallStatic(LauncherClass, "Call", bridge.CurrentActivity);
    }
}
