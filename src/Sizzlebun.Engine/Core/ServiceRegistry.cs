namespace Sizzlebun.Engine.Core;

/// <summary>Platform services by type (preference store, web requests, resources, URL opener, ...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services) _services[typeof(T)] = service;
    }

    public T? Get<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> and kept on first use (per-scene state of statically reached objects).</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = make() ?? throw new InvalidOperationException($"no {typeof(T).Name} was made");
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The service, or a clear error naming what the host forgot to provide.</summary>
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"the host provides no {typeof(T).Name}");
}
