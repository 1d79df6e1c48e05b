using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The follow camera: pulled halfway toward its offset from the hole every frame.</summary>
public class CamController : Component
{
    public Transform player = null!;
    public Transform m_Transform = null!;
    public Vector3 diff;
    public Vector3 targetPos;

    protected override void Start()
    {
        m_Transform = Transform;
        diff = new Vector3(0, -15, -15);
    }

    protected override void LateUpdate()
    {
        // Follows the hole where it is drawn, between physics steps, so the view glides instead of stepping.
        targetPos = Scene.Physics.Poses.DrawnPosition(player) - diff;
        m_Transform.Position = Vector3.Lerp(m_Transform.Position, targetPos, 0.5f);
    }
}
