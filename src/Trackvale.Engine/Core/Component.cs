namespace Trackvale.Engine;

/// <summary>Anything attached to a scene object: its transform, behaviours, colliders, renderers, players.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public bool IsAttached => _sceneObject != null;
    public bool IsDestroyed => _sceneObject == null || _sceneObject.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;
    internal void Detach() => _sceneObject = null;

    /// <summary>Called once when the component is attached (before any wake of behaviours).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDetached() { }

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    public T GetRequired<T>() where T : class => SceneObject.GetRequired<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
}
