using Game.UI;
using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>
/// A physics prop that takes damage from hits by default-layer colliders and pays coins as it
/// loses hit points. A destructible prop holds its intact body as a child and a hidden "Parts"
/// child with the pre-broken pieces that replace it when it breaks.
/// </summary>
public sealed class ActivePropController : Component
{
    public const string PartsName = "Parts";

    public bool sleepOnStart = true;
    public bool isDestructable;
    public bool destroyOnHit;
    public bool wasDestroyed;
    public Rigidbody? rb;
    public SceneObject? parts;
    public int hp = 2;

    /// <summary>Coins for breaking a prop of the given mass: a hundred per started ten mass units.</summary>
    public static int BrokenReward(float mass) => (int)MathF.Ceiling(mass / 10f) * 100;

    protected override void Start()
    {
        if (isDestructable)
        {
            rb = null;
            foreach (var child in Transform.Children)
                if (child.SceneObject.GetComponent<Rigidbody>() is { } body)
                {
                    rb = body;
                    break;
                }
            parts = Transform.Find(PartsName)?.SceneObject;
            parts?.SetActive(false);
        }
        else
        {
            rb = GetComponent<Rigidbody>();
        }
        if (sleepOnStart)
            rb?.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision) => OnPropCollision(collision);

    /// <summary>A collision begin on the prop or on its intact body (forwarded by <see cref="DestructiblePropCollisionDetector"/>).</summary>
    public void OnPropCollision(Collision collision)
    {
        if (!CharacterTrigger.IsDefault(collision.Collider))
            return;
        if (destroyOnHit)
        {
            hp = 0;
            TakeHit();
            return;
        }
        var mass = rb!.Mass;
        var damage = (int)(collision.Impulse.Length() / mass) / 3;
        var old = hp;
        hp = Math.Max(0, hp - damage);
        if (hp == old)
            return;
        TakeHit();
    }

    private void TakeHit()
    {
        var gui = GUIController.Instance;
        var body = rb!;
        var reward = BrokenReward(body.Mass);
        if (hp == 1)
        {
            gui?.PlayBrokenFX(SceneObject);
            gui?.PlayPointsFx(reward, body);
        }
        else if (hp == 0)
        {
            gui?.PlayDestroyedFX(SceneObject);
            gui?.PlayPointsFx(2 * reward, body);
        }
        if (isDestructable && !wasDestroyed)
        {
            body.SceneObject.SetActive(false);
            parts?.SetActive(true);
            wasDestroyed = true;
        }
    }
}
