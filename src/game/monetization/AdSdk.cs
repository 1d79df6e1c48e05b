using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The running engine's ad SDK and ad call report, for the process-wide adapters; absent outside a run.</summary>
internal static class AdSdk
{
    public static IAdMediation? Current => Engine.Current?.Services.Get<IAdMediation>();

    /// <summary>Notes an SDK call ("I", "L" or "S") in the run's ad call report.</summary>
    public static void Record(string call) => Engine.Current?.Services.Get<Reporting>()?.AddItem(call);
}
