using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A square radar overlay centred on <see cref="Player"/>: an icon for each nearby object of the listed
/// categories, a background and a compass, all tinted by one colour. It draws in the GUI pass in
/// screen pixels, origin top-left, y down; world +x is right and world +z is up on the radar.
/// </summary>
[UpdateOrder(Order)]
public class RadarSystem : Component
{
    /// <summary>The radar places its square after the frame's ordinary steps (order 0) have run.</summary>
    internal const int Order = 100;

    public Vector2 inposition;
    public float Size = 400f;
    public float Distance = 100f;
    public float Transparency = 0.5f;
    public Texture?[] Navtexture = [];
    public string[] EnemyTag = [];
    public Texture? NavCompass;
    public Texture? CompassBackground;
    public Vector2 PositionOffset;
    public float Scale = 1f;
    public Alignment PositionAlignment = Alignment.None;
    public bool MapRotation;
    public GameObject? Player;
    public bool Show = true;
    public Color ColorMult = Color.White;

    // The objects of each category, looked up once per frame and shared by that frame's GUI passes.
    private List<GameObject>[] _shown = [];
    private long _shownFrame = -1;

    protected override void Update()
    {
        if (!PlayerExists) Player = GameObject;
        if (Scale <= 0f) Scale = 100f;
        Place(Input.ScreenWidth, Input.ScreenHeight);
    }

    private bool PlayerExists => Player != null && !Player.IsDestroyed;

    private Vector2 Centre => inposition + new Vector2(Size * 0.5f, Size * 0.5f);

    private void Place(int width, int height)
    {
        float halfWidth = width / 2;
        switch (PositionAlignment)
        {
            case Alignment.None: inposition = PositionOffset; break;
            case Alignment.LeftTop: inposition = PositionOffset; break;
            case Alignment.RightTop: inposition = new Vector2(width - Size, 0) + PositionOffset; break;
            case Alignment.LeftBot: inposition = new Vector2(0, height - Size) + PositionOffset; break;
            case Alignment.RightBot: inposition = new Vector2(width - Size, height - Size) + PositionOffset; break;
            case Alignment.MiddleTop: inposition = new Vector2(halfWidth - Size * 0.5f, Size) + PositionOffset; break;
            case Alignment.MiddleBot: inposition = new Vector2(halfWidth - Size * 0.5f, height - Size) + PositionOffset; break;
        }
    }

    /// <summary>The radar screen position of a world point; (0, 0) while there is no player.</summary>
    public Vector2 ConvertToNavPosition(Vector3 pos)
    {
        if (!PlayerExists) return Vector2.Zero;
        var p = Player!.Transform.Position;
        float s = Scale;
        return new Vector2(
            inposition.X + ((pos.X - p.X) + Size * s * 0.5f) / s,
            inposition.Y + (Size * s * 0.5f - (pos.Z - p.Z)) / s);
    }

    /// <summary>Draws an icon for each object in range whose icon fits inside the radar's inscribed circle.</summary>
    public void DrawNav(IReadOnlyList<GameObject> enemylists, Texture navtexture)
    {
        if (!PlayerExists) return;
        var gui = Engine.Gui;
        var from = Player!.Transform.Position;
        float range = Distance * Scale;
        var centre = Centre;
        float k = Math.Max(Scale, 1f);
        float w = navtexture.Width / k, h = navtexture.Height / k;
        for (int i = 0; i < enemylists.Count; i++)
        {
            var at = enemylists[i].Transform.Position;
            if (Vector3.Distance(from, at) > range) continue;
            var p = ConvertToNavPosition(at);
            if (Vector2.Distance(p, centre) + navtexture.Width / 2 >= Size * 0.5f) continue;
            gui.DrawTexture(p.X - w * 0.5f, p.Y - h * 0.5f, w, h, navtexture);
        }
    }

    protected override void OnGUI(Gui gui)
    {
        if (!Show) return;
        var tint = gui.Color;
        float heading = Transform.EulerAngles.Y;
        var centre = Centre;
        gui.Color = ColorMult.WithAlpha(Transparency);
        gui.PushMatrix();
        if (MapRotation) gui.RotateAroundPivot(-heading, centre);
        var shown = ShownThisFrame();
        for (int i = 0; i < EnemyTag.Length && i < Navtexture.Length; i++)
            if (Navtexture[i] is { } icon) DrawNav(shown[i], icon);
        if (CompassBackground != null) gui.DrawTexture(inposition.X, inposition.Y, Size, Size, CompassBackground);
        gui.RotateAroundPivot(heading, centre);
        if (NavCompass != null)
            gui.DrawTexture(centre.X - NavCompass.Width * 0.5f, centre.Y - NavCompass.Height * 0.5f, NavCompass.Width, NavCompass.Height, NavCompass);
        // What the radar turned and tinted stays with the radar.
        gui.PopMatrix();
        gui.Color = tint;
    }

    private List<GameObject>[] ShownThisFrame()
    {
        if (_shown.Length != EnemyTag.Length)
        {
            _shown = new List<GameObject>[EnemyTag.Length];
            for (int i = 0; i < _shown.Length; i++) _shown[i] = [];
            _shownFrame = -1;
        }
        if (_shownFrame == Time.FrameCount) return _shown;
        _shownFrame = Time.FrameCount;
        for (int i = 0; i < EnemyTag.Length; i++) Scene.FindGameObjectsWithTag(EnemyTag[i], _shown[i]);
        return _shown;
    }
}
