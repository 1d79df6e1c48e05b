using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The hole's trigger volume: "aboveGround" and "cars" objects inside it get a free physics body and
/// fall under gravity (into the hole, where the ground is open); leaving takes the body away again,
/// so what did not drop stays where it is. It also pushes <see cref="g"/> gently upward every step.
/// </summary>
public class onTrigger : Component
{
    public Rigidbody? g;
    public float gr = 0.099f;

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
        if (body != null) Destroy(body);
    }
}
