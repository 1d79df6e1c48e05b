using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Keeps the name labels readable: a rival that was absorbed trails its absorber with a smaller,
/// dimmer label set lower, so the labels of the holes still competing stand out.
/// </summary>
public sealed class HoleLabels : Component
{
    public const float CompetingSize = 24f;
    public const float AbsorbedSize = 15f;
    private static readonly Vector3 CompetingAt = new(0, 2.4f, 0);
    private static readonly Vector3 AbsorbedAt = new(0, 1.3f, 0);
    private static readonly Color AbsorbedColor = new(1f, 1f, 1f, 0.5f);

    public GameManager gm = null!;

    protected override void LateUpdate()
    {
        foreach (var rival in gm.Rivals)
        {
            if (rival?.nameText == null) continue;
            bool absorbed = rival.GetComponent<HumanAgentAI>() is { Enabled: true };
            var label = rival.nameText;
            label.FontSize = absorbed ? AbsorbedSize : CompetingSize;
            label.Color = absorbed ? AbsorbedColor : Color.White;
            label.Transform.LocalPosition = absorbed ? AbsorbedAt : CompetingAt;
        }
    }
}
