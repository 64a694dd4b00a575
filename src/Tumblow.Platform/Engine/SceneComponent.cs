namespace Tumblow.Platform.Engine;

/// <summary>An object of the scene that the host calls back every frame.</summary>
/// <remarks>In each frame step the host first calls <see cref="Start"/> on components added since the last step,
/// then <see cref="Update"/> on every component, then <see cref="LateUpdate"/> on every component, in the order
/// they were added. A disabled component is skipped (its first frame waits until it is enabled again);
/// <see cref="OnEnable"/> runs when it is added enabled and each time it is enabled again.</remarks>
public abstract class SceneComponent
{
    internal bool Started;
    internal bool Removed;
    private bool _enabled = true;

    /// <summary>The host the component was added to, until it is removed.</summary>
    public EngineHost? Host { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Host == null) return;
            if (value) OnEnable();
            else OnDisable();
        }
    }

    /// <summary>The first frame of the component, before its first <see cref="Update"/>.</summary>
    public virtual void Start() { }

    public virtual void Update() { }

    /// <summary>After every component's <see cref="Update"/> of the frame.</summary>
    public virtual void LateUpdate() { }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    /// <summary>Takes the component off its host; it gets no more calls from the next one on.</summary>
    public void RemoveSelf() => Host?.Remove(this);
}
