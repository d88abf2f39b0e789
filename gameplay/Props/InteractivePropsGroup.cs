using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Props;

/// <summary>
/// A stack of objects held still (kinematic) until the character enters the group's volume. With
/// <see cref="swapMeshes"/> the group shows one combined mesh of its own until then, its children hidden.
/// </summary>
public sealed class InteractivePropsGroup : Component
{
    public bool swapMeshes;
    public List<Rigidbody> childRigidbodies = new();
    public bool wasTriggered;
    public MeshRenderer? parentRenderer;
    public List<MeshRenderer> childRenderers = new();

    protected override void Start()
    {
        childRigidbodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        if (!swapMeshes)
            return;
        parentRenderer = GetComponent<MeshRenderer>();
        childRenderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        childRenderers.Remove(parentRenderer!);
        foreach (var child in Transform.Children)
            child.SceneObject.SetActive(false);
        if (parentRenderer is not null)
            parentRenderer.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasTriggered || !CharacterTrigger.IsCharacter(other))
            return;
        wasTriggered = true;
        if (swapMeshes)
        {
            foreach (var child in Transform.Children)
                child.SceneObject.SetActive(true);
            if (parentRenderer is not null)
                parentRenderer.Enabled = false;
        }
        foreach (var body in childRigidbodies)
            if (!body.IsDestroyed)
                body.IsKinematic = false;
    }
}
