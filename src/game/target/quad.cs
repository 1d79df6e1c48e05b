using GulpCity.Platform;

namespace GulpCity.Game;

#pragma warning disable CS8981 // the sweep keeps its established lower-case name

/// <summary>Sweeps the alpha cutoff of its own material from 0 to just under 1 every ten seconds since the scene loaded.</summary>
public class quad : Component
{
    public const string Cutoff = "_Cutoff";

    private Renderer? _renderer;

    protected override void Start() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        var material = _renderer?.Material;
        if (material == null || !material.HasFloat(Cutoff)) return;
        float s = (float)(Time.TimeSinceLevelLoad % 10.0);
        material.SetFloat(Cutoff, s / 10.1f);
    }
}
