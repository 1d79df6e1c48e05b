using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Steers the walker as the player does: a drag works like a stick anchored where the pointer went
/// down, the arrow keys or WASD push it fully over, and the pad's left stick is the stick itself.
/// Directions are the screen's, as the main camera sees the ground.
/// </summary>
public class WalkerControl : Component
{
    public ThirdPersonCharacter mover = null!;
    /// <summary>Drag in pixels, as a share of the screen height, that pushes the stick fully over.</summary>
    public float stickReach = 0.12f;

    private Vector2 _anchor;
    private bool _dragging;

    protected override void Update()
    {
        var stick = Keys();
        if (stick == Vector2.Zero) stick = Input.PadLeftStick;
        if (stick == Vector2.Zero) stick = Drag();
        mover.Move(ToWorld(stick));
    }

    private Vector2 Keys()
    {
        float x = (Held(Key.Right, Key.D) ? 1f : 0f) - (Held(Key.Left, Key.A) ? 1f : 0f);
        float y = (Held(Key.Up, Key.W) ? 1f : 0f) - (Held(Key.Down, Key.S) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    private Vector2 Drag()
    {
        if (Input.PointerDown) { _anchor = Input.PointerPosition; _dragging = true; }
        if (!Input.PointerHeld) { _dragging = false; return Vector2.Zero; }
        if (!_dragging) return Vector2.Zero;
        float reach = MathF.Max(8f, stickReach * Input.ScreenHeight);
        var v = (Input.PointerPosition - _anchor) / reach;
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    /// <summary>Screen right and up on the ground, as the main camera sees it.</summary>
    private Vector3 ToWorld(Vector2 stick)
    {
        if (stick == Vector2.Zero) return Vector3.Zero;
        var cam = Scene.MainCamera;
        var right = cam != null ? cam.Transform.Right : Vector3.UnitX;
        var up = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        right = Flat(right, new Vector3(-1, 0, 0));
        up = Flat(up, new Vector3(0, 0, -1));
        return right * stick.X + up * stick.Y;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() < 1e-8f ? fallback : Vector3.Normalize(f);
    }
}
