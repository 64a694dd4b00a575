namespace Tumblow.Platform.Engine;

/// <summary>An object of the scene that the host calls back every frame.</summary>
/// <remarks>In each frame step the host first calls <see cref="Start"/> on components added since the last step,
/// then <see cref="Update"/> on every component, then <see cref="LateUpdate"/> on every component, in the order
/// they were added.</remarks>
public abstract class SceneComponent
{
    internal bool Started;

    /// <summary>The first frame of the component, before its first <see cref="Update"/>.</summary>
    public virtual void Start() { }

    public virtual void Update() { }

    /// <summary>After every component's <see cref="Update"/> of the frame.</summary>
    public virtual void LateUpdate() { }
}
