using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Klondike.Engine.Hosting;
using Klondike.Engine.Tasks;

namespace Klondike.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The host calls the lifecycle methods: created, enabled,
/// before the first frame, every frame, disabled, destroyed, and the window's closing.
/// </summary>
[DynamicallyAccessedMembers(FrameMethods)]
public abstract class Component
{
    /// <summary>What the host looks up on a component's type to see which frame methods it has.</summary>
    internal const DynamicallyAccessedMemberTypes FrameMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? gameObject;

    public SceneObject GameObject => gameObject!;

    public bool Enabled { get; set; } = true;

    public GameHost Host => GameObject.Scene.Host;

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledNotified { get; set; }

    /// <summary>True when the host should call <see cref="Update"/> for this type.</summary>
    internal bool WantsUpdate { get; private set; }

    /// <summary>Starts a frame task owned by this component; its first step runs at once.</summary>
    public FrameTask StartTask(IEnumerator<Wait?> routine) => Host.Tasks.Start(this, routine);

    internal void Attach(SceneObject owner)
    {
        gameObject = owner;
        WantsUpdate = UpdateOverrides.For(GetType());
    }

    /// <summary>Called once when the component is created (its object active).</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called before the component's first frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while enabled on an active object.</summary>
    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called once when the player closes the window, before the run ends.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called when the window goes out of sight (true: minimised or hidden) and when it is back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
