namespace GulpCity.Platform;

/// <summary>Services the host provides to the game (audio, browser, clipboard, ad SDK), found by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
