namespace Quirdelax.Toolkit.Elements;

/// <summary>
/// The services a tree's elements share, one instance per type, kept on the tree's root: an element reaches
/// them through <see cref="Element.GetService{T}"/> once it is attached.
/// </summary>
public sealed class ServiceLookup
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <exception cref="InvalidOperationException">Nothing of that type was set.</exception>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is set on this tree's root");
}
