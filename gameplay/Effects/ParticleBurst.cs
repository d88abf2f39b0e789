using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Effects;

/// <summary>
/// A burst of small coloured pieces flying out of the object's position, falling under
/// <see cref="gravity"/>, shrinking and fading over <see cref="lifetime"/>, then removed. The
/// pieces are children of this object, moved in world space by this component.
/// </summary>
public sealed class ParticleBurst : Component
{
    [DesignerRange(0, 500)]
    public int count = 24;
    public float lifetime = 1f;
    public float speed = 6f;
    /// <summary>Each piece's speed is <see cref="speed"/> times a random factor in [1 − spread, 1 + spread].</summary>
    public float speedSpread = 0.5f;
    public float size = 0.2f;
    public float gravity = 9.81f;
    /// <summary>Fraction of the outward velocity turned upwards; 1 makes a fountain, 0 a sphere.</summary>
    public float upwardBias = 0.3f;
    public Color color = new(1f, 0.8f, 0.2f);
    public Color endColor = new(1f, 0.3f, 0f);
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    public bool playOnAwake = true;
    /// <summary>Largest diameter of a sphere that flashes up and fades in the first third of the lifetime; 0 for none.</summary>
    public float flashSize;
    public Color flashColor = new(1f, 0.9f, 0.6f, 0.8f);
    public int seed;

    private readonly List<Piece> pieces = new();
    private MeshRenderer? flash;
    private float age;
    private bool played;

    /// <summary>How long the effect lasts, in seconds: what its owner waits before removing it.</summary>
    public float Duration => lifetime;

    public bool IsPlaying => played && age < lifetime;

    public int AliveCount => pieces.Count;

    public void Play()
    {
        Clear();
        played = true;
        age = 0f;
        var random = seed == 0 ? Engine.Random : new Random(seed);
        var origin = Transform.Position;
        // Lower quality levels spawn fewer pieces.
        var spawned = Engine.GetSystem<QualitySettings>().ScaleCount(count);
        for (var i = 0; i < spawned; i++)
        {
            var direction = RandomDirection(random);
            direction = Vector3.Normalize(direction + Vector3.UnitY * upwardBias);
            var factor = 1f + speedSpread * (2f * random.NextSingle() - 1f);
            var obj = Engine.CreateObject($"{Name} piece", Transform);
            obj.Transform.Position = origin;
            obj.Transform.LocalScale = new Vector3(size);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.CastShadows = false;
            renderer.Color = color;
            pieces.Add(new Piece(obj, renderer, direction * speed * factor));
        }
        if (flashSize > 0)
        {
            var obj = Engine.CreateObject($"{Name} flash", Transform);
            obj.Transform.Position = origin;
            obj.Transform.LocalScale = Vector3.Zero;
            flash = obj.AddComponent<MeshRenderer>();
            flash.Mesh = PrimitiveMesh.Sphere;
            flash.CastShadows = false;
            flash.Color = flashColor;
        }
    }

    // The first frame, so the owner has placed the object before the pieces start from it.
    protected override void Start()
    {
        if (playOnAwake && !played)
            Play();
    }

    protected override void Update()
    {
        if (!played || (pieces.Count == 0 && flash is null))
            return;
        var dt = Engine.Time.DeltaTime;
        age += dt;
        var t = lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        if (t >= 1f)
        {
            Clear();
            return;
        }
        if (flash is not null)
        {
            // Grows to full size in the first tenth, then fades out by a third of the lifetime.
            var f = Math.Clamp(t * 3f, 0f, 1f);
            flash.Transform.LocalScale = new Vector3(flashSize * MathF.Min(1f, t * 10f));
            flash.Color = flashColor.WithAlpha(flashColor.A * (1f - f));
        }
        var tint = Color.Lerp(color, endColor, t).WithAlpha(1f - t);
        var scale = new Vector3(size * (1f - t));
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            p.Velocity -= Vector3.UnitY * (gravity * dt);
            p.Object.Transform.Position += p.Velocity * dt;
            p.Object.Transform.LocalScale = scale;
            p.Renderer.Color = tint;
            pieces[i] = p;
        }
    }

    private void Clear()
    {
        foreach (var p in pieces)
            if (!p.Object.IsDestroyed)
                p.Object.Destroy();
        pieces.Clear();
        if (flash is not null && !flash.SceneObject.IsDestroyed)
            flash.SceneObject.Destroy();
        flash = null;
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
                return v / MathF.Sqrt(l);
        }
    }

    private record struct Piece(SceneObject Object, MeshRenderer Renderer, Vector3 Velocity);
}
