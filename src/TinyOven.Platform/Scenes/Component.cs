using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Entry points, in this order for a freshly loaded scene:
///   Awake        once, when the object is first active in the hierarchy (even if the component is disabled);
///   OnEnable     each time the component becomes enabled on an active object;
///   Start        once, before the first Update in which the component is enabled and its object active;
///   Update       each frame while enabled and active;
///   OnDisable    when it stops being enabled and active, and when it or its object is destroyed.
/// Pointer (press, drag, release) and contact entry points come between frames from the engine's systems.
/// Destroying a component calls OnDisable and then no other entry point, ever. Every call runs inside the
/// fault barrier: an exception ends that call only.
/// </summary>
[DynamicallyAccessedMembers(DataMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine reaches by name on every component class: scene files set its fields and
    /// properties, data calls its methods, copies are made through its constructor. Kept for every
    /// subclass by a native build, which drops what no code names.
    /// </summary>
    public const DynamicallyAccessedMemberTypes DataMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool startQueued;
    internal int updateSlot = -1;

    /// <summary>Sequences of this component in the scheduler's running list; stopping none needs no search.</summary>
    internal int runningSequences;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Engine Engine => Owner.Engine;

    public string Name => Owner.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object active in the hierarchy, so entry points reach it.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed || Owner is null)
            {
                enabled = value;
                return;
            }
            enabled = value;
            Owner.Lifecycle.Refresh(this);
        }
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnPointerDown() { }

    protected internal virtual void OnPointerDrag() { }

    protected internal virtual void OnPointerUp() { }

    /// <summary>Runs the routine's first step now; later steps resume between frames after each wait.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine, null);

    /// <summary>Starts the routine method of this component with that name (a method returning IEnumerator).</summary>
    public SequenceHandle StartSequence(string methodName) => Engine.Sequences.StartByName(this, methodName);

    public void StopSequence(string methodName) => Engine.Sequences.StopByName(this, methodName);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>
    /// Calls the parameterless method of this component with that name (bound as <see cref="MethodBinder"/>
    /// binds every call by name; one that returns a sequence starts it) after a delay in game seconds.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Sequences.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke() => Engine.Sequences.CancelInvokes(this);

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}
