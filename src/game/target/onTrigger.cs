using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The hole's trigger volume: "aboveGround" and "cars" objects inside it get a free physics body and
/// fall under gravity (into the hole, where the ground is open); leaving takes the body away again,
/// so what did not drop stays where it is. An object that leaves already sunk below the ground has
/// dropped into the hole and goes to the <see cref="counter"/> instead of staying stuck in the ground.
/// It also pushes <see cref="g"/> gently upward every step.
/// </summary>
public class onTrigger : Component
{
    public Rigidbody? g;
    public float gr = 0.099f;
    /// <summary>The swallow counter that takes what leaves the volume below the ground.</summary>
    public onTriggerDestroy? counter;

    /// <summary>How far below the hole's level an object's centre must be to count as dropped in.</summary>
    public const float SunkDepth = 0.05f;

    public const string AboveGroundTag = "aboveGround";
    public const string CarsTag = "cars";

    /// <summary>Whether objects of this category are loosened by the hole (exact, case-sensitive).</summary>
    public static bool Loosens(string tag) => tag == AboveGroundTag || tag == CarsTag;

    protected override void FixedUpdate()
    {
        if (g != null && !g.IsDestroyed) g.AddForce(new System.Numerics.Vector3(0f, gr, 0f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (!Loosens(o.Tag) || o.IsDestroyPending) return;
        if (o.GetComponent<Rigidbody>() != null) return;
        o.AddComponent(new Rigidbody());
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.GameObject;
        if (!Loosens(o.Tag)) return;
        var body = o.GetComponent<Rigidbody>();
        if (body == null) return;
        if (counter != null && !counter.IsDestroyed && o.Transform.Position.Y < Transform.Position.Y - SunkDepth) counter.Swallow(o);
        else Destroy(body);
    }
}
