using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

#pragma warning disable CS8981 // the push keeps its established lower-case name

/// <summary>Pushes its 2D body upward each time the A key goes down.</summary>
public class test : Component
{
    private Rigidbody2D? _body;

    protected override void Start() => _body = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (_body != null && Input.GetKeyDown(Key.A)) _body.AddForce(Vector2.UnitY * 500f);
    }
}
