namespace Tarnwick.Engine.Core;

/// <summary>
/// Backends the host hands the game by the interface the game declares (a play-games service, a
/// share sheet): the host's real one or its stand-in, a fake in a test. A world given none of an
/// interface leaves the game to its own default.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> backends = [];

    /// <summary>Hands in <paramref name="backend"/> as the world's <typeparamref name="T"/>.</summary>
    public Services With<T>(T backend) where T : class
    {
        backends[typeof(T)] = backend;
        return this;
    }

    /// <summary>The world's <typeparamref name="T"/>, or null when none was handed in.</summary>
    public T? Get<T>() where T : class => backends.TryGetValue(typeof(T), out var b) ? (T)b : null;
}
