using System.Numerics;

namespace GulpCity.Platform;

/// <summary>A perspective camera looking along its node's forward (+z), y up, screen right its +x.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.53f, 0.75f, 0.92f, 1f);
    public bool IsMain { get; set; } = true;

    public int PixelWidth => Math.Max(1, Engine.Input.ScreenWidth);
    public int PixelHeight => Math.Max(1, Engine.Input.ScreenHeight);
    public float Aspect => (float)PixelWidth / PixelHeight;

    protected internal override void OnAttached()
    {
        Scene.Cameras.Add(this);
        if (IsMain && Scene.MainCamera == null) Scene.MainCamera = this;
    }

    protected internal override void OnDetached()
    {
        Scene.Cameras.Remove(this);
        if (Scene.MainCamera == this) Scene.MainCamera = Scene.Cameras.Count > 0 ? Scene.Cameras[0] : null;
    }

    /// <summary>Viewport point: x, y from 0 to 1 across the screen from the bottom-left, z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = 0.5f + local.X / (d * tanHalf * Aspect) * 0.5f;
        float y = 0.5f + local.Y / (d * tanHalf) * 0.5f;
        return new Vector3(x, y, depth);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
}
