namespace HazardSprint.Platform.Services;

/// <summary>
/// Services a runtime has no property of its own for (the game's own ones, such as a video-ad service or a mail
/// sender), one per type: the host adds them when it builds the services, behaviours find them by type.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>Adds <paramref name="service"/> as the one <typeparamref name="T"/>, replacing an earlier one.</summary>
    public ServiceSet Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _byType[typeof(T)] = service;
        return this;
    }

    /// <summary>The <typeparamref name="T"/> added, or null.</summary>
    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The <typeparamref name="T"/> added; throws naming the type when the host added none.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was added to the game's services.");
}
