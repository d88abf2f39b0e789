using System.Numerics;
using Game.UI;
using Game.View;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tweening;

namespace Game.Props;

/// <summary>
/// A glass pane that shatters into a grid of <see cref="partsX"/> × <see cref="partsY"/> thin
/// splinters when the character passes through it or when it has taken enough impulse. The pane
/// is the object's box (its mesh is the unit cube, sized by the transform's scale); the grid is
/// cut over its two widest axes.
/// </summary>
/// <remarks>
/// Breaking turns off collisions of the pane's layer with itself so the splinters fall through one
/// another; panes belong in a layer of their own for that reason.
/// A pane pays its reward and plays its sound on the first break only: a door forwards every
/// collision it takes to its pane, and a broken pane asked again must not pay per contact.
/// </remarks>
public sealed class BreakableWindow : Component
{
    public const int BreakReward = 1000;
    public const float TorqueScale = 50f;
    public const string SplinterParentName = "Splinters";

    [DesignerRange(1, 16)]
    public int partsX = 5;
    [DesignerRange(1, 16)]
    public int partsY = 5;
    public bool preCalculate = true;
    public bool addTorques = true;
    /// <summary>Kept for level files; the splinters are always children of <see cref="splinterParent"/>.</summary>
    public bool hideSplintersInHierarchy = true;
    public bool useCollision = true;
    public bool useTrigger = true;
    public float health;
    public float destroyPhysicsTime = 5f;
    public bool destroyColliderWithPhysics = true;
    public float destroySplintersTime;
    public AudioClip? breakingSound;
    public bool isBroken;
    public SceneObject? splinterParent;
    public Vector3 centerPosition;
    /// <summary>Colour of the splinters; its alpha makes them see-through.</summary>
    public Color splinterColor = new(0.75f, 0.88f, 1f, 0.45f);
    /// <summary>Mass of the whole pane, shared out among its splinters.</summary>
    public float mass = 2f;

    private readonly List<SceneObject> splinters = new();

    public IReadOnlyList<SceneObject> Splinters => splinters;

    protected override void Awake()
    {
        if (centerPosition == Vector3.Zero)
            centerPosition = Transform.Position;
        if (SceneObject.Layer == LayersUtility.DefaultLayer)
            Platform.Diagnostics.EngineLog.Warning($"{Name}: a pane in the default layer turns off default-layer collisions when it breaks", SceneObject);
        // A designer may lay out the splinters by hand under the splinter parent; they are used as they are.
        if (splinterParent is not null && splinterParent.Transform.ChildCount > 0)
        {
            foreach (var child in splinterParent.Transform.Children)
                splinters.Add(child.SceneObject);
            splinterParent.SetActive(false);
        }
        else if (preCalculate)
        {
            BuildSplinters(prepared: true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (useTrigger && CharacterTrigger.IsCharacter(other))
            BreakWindow();
    }

    protected override void OnCollisionEnter(Collision collision) => OnPaneCollision(collision);

    /// <summary>A collision begin on the pane: it breaks once the collision impulses have used up its health.</summary>
    public void OnPaneCollision(Collision collision)
    {
        if (!useCollision)
            return;
        if (health <= 0)
        {
            BreakWindow();
            return;
        }
        health -= collision.Impulse.Length();
        if (health < 0)
        {
            health = 0;
            BreakWindow();
        }
    }

    public IReadOnlyList<SceneObject> BreakWindow()
    {
        if (isBroken)
            return splinters;
        GUIController.Instance?.PlayPointsFx(BreakReward, centerPosition);
        if (splinters.Count == 0)
            BuildSplinters(prepared: false);
        var parent = splinterParent!;
        parent.SetActive(true);
        foreach (var s in splinters)
            s.SetActive(true);
        if (addTorques)
            foreach (var s in splinters)
                if (s.GetComponent<Rigidbody>() is { } body)
                    body.AddTorque(RandomTorque());
        var layer = SceneObject.Layer;
        Engine.Physics.IgnoreLayerCollision(layer, layer);
        // Removal happens at the end of the frame; switch them off now so nothing else hits the pane.
        foreach (var c in SceneObject.GetComponents<Collider>())
        {
            c.Enabled = false;
            c.DestroySelf();
        }
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
            renderer.DestroySelf();
        }
        isBroken = true;
        if (breakingSound is not null)
            GetComponent<AudioSource>()?.PlayOneShot(breakingSound);
        ScheduleCleanUp();
        return splinters;
    }

    private Vector3 RandomTorque()
    {
        var r = Engine.Random;
        var v = new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle());
        return v * (r.NextSingle() > 0.5f ? TorqueScale : -TorqueScale);
    }

    private void ScheduleCleanUp()
    {
        if (destroyPhysicsTime > 0)
            this.DelayedCall(destroyPhysicsTime, () =>
            {
                foreach (var s in splinters)
                {
                    if (s.IsDestroyed)
                        continue;
                    s.GetComponent<Rigidbody>()?.DestroySelf();
                    if (destroyColliderWithPhysics)
                        s.GetComponent<Collider>()?.DestroySelf();
                }
            });
        if (destroySplintersTime > 0)
            this.DelayedCall(destroySplintersTime, () =>
            {
                foreach (var s in splinters)
                    if (!s.IsDestroyed)
                        s.Destroy();
            });
    }

    // The grid runs over the pane's two widest local axes, the thinnest being its thickness.
    private void BuildSplinters(bool prepared)
    {
        if (splinterParent is null)
        {
            // Beside the pane rather than under it: under the pane's uneven scale a turning
            // splinter would be drawn sheared.
            splinterParent = Engine.CreateObject($"{Name} {SplinterParentName}", Transform.Parent);
            splinterParent.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        if (prepared)
            splinterParent.SetActive(false);
        var scale = Vector3.Abs(Transform.LossyScale);
        var thin = scale.X <= scale.Y && scale.X <= scale.Z ? 0 : scale.Y <= scale.Z ? 1 : 2;
        var (a, b) = thin switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
        var nx = Math.Max(1, partsX);
        var ny = Math.Max(1, partsY);
        var color = GetComponent<MeshRenderer>() is { } pane
            ? pane.Color.WithAlpha(MathF.Min(pane.Color.A, splinterColor.A))
            : splinterColor;
        for (var i = 0; i < nx; i++)
            for (var j = 0; j < ny; j++)
            {
                var obj = Engine.CreateObject($"Splinter {i},{j}");
                obj.Layer = SceneObject.Layer;
                // Cells are laid out in the pane's unit box; each splinter gets the world size of
                // its cell, whatever the scale of the object holding the splinters.
                var local = Vector3.Zero;
                var size = Vector3.One;
                Set(ref local, a, (i + 0.5f) / nx - 0.5f);
                Set(ref local, b, (j + 0.5f) / ny - 0.5f);
                Set(ref size, a, 0.96f / nx);
                Set(ref size, b, 0.96f / ny);
                obj.Transform.SetParent(splinterParent.Transform, keepWorldPosition: false);
                obj.Transform.Position = Transform.TransformPoint(local);
                obj.Transform.Rotation = Transform.Rotation;
                var parentScale = Vector3.Abs(splinterParent.Transform.LossyScale);
                obj.Transform.LocalScale = size * scale / Vector3.Max(parentScale, new Vector3(1e-6f));
                obj.AddComponent<BoxCollider>();
                obj.AddComponent<Rigidbody>().Mass = MathF.Max(0.01f, mass / (nx * ny));
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Color = color;
                renderer.CastShadows = false;
                splinters.Add(obj);
            }
    }

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }
}
