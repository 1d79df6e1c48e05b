using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Keeps the direction markers readable after the match manager has placed them on the screen's
/// border: a marker slides along its edge out from under the timer, the board, the pause
/// button and the frame-rate readout, is kept wholly on the screen, and markers on one edge are spread apart so none covers another.
/// </summary>
public sealed class MarkerLayout : Component
{
    public Image[] markers = [];
    public UIElement[] keepClear = [];
    /// <summary>Room left between two markers and between a marker and what it keeps clear of, in layout units.</summary>
    public float gap = 6f;

    private enum Edge { Right, Up, Left, Down }

    private readonly List<(Image Marker, float At)>[] _byEdge = [[], [], [], []];
    private readonly List<(float From, float To)> _blocked = [];
    // Reused from frame to frame: the layout runs every frame and must not allocate.
    private float[] _at = [];

    protected override void LateUpdate()
    {
        foreach (var list in _byEdge) list.Clear();
        foreach (var m in markers)
        {
            if (!m.GameObject.ActiveInHierarchy) continue;
            var edge = EdgeOf(m.ScreenRotation);
            var p = m.Transform.Position;
            _byEdge[(int)edge].Add((m, Along(edge, p)));
        }
        for (int e = 0; e < 4; e++)
            if (_byEdge[e].Count > 0) Spread((Edge)e, _byEdge[e]);
    }

    private static Edge EdgeOf(float degrees)
    {
        int quarter = (int)MathF.Round(MathUtil.Wrap360(degrees) / 90f) % 4;
        return (Edge)quarter;
    }

    // Left and right edges are walked from the top down, where the board and the pause button sit.
    private static float Along(Edge edge, Vector3 p) => edge is Edge.Left or Edge.Right ? -p.Y : p.X;

    private static Vector3 Place(Edge edge, Vector3 p, float at) =>
        edge is Edge.Left or Edge.Right ? p with { Y = -at } : p with { X = at };

    private void Spread(Edge edge, List<(Image Marker, float At)> items)
    {
        items.Sort((a, b) => a.At.CompareTo(b.At));
        var first = items[0].Marker;
        float size = MathF.Max(first.ScreenRect.W, first.ScreenRect.H);
        float scale = first.Canvas?.ScaleFactor ?? 1f;
        float space = size + gap * scale;
        BlockedAlong(edge, first.Transform.Position, size / 2f + gap * scale);
        var (lo, hi) = Range(edge, size / 2f);

        if (_at.Length < items.Count) _at = new float[markers.Length];
        var at = _at;
        int last = items.Count - 1;
        for (int i = 0; i < items.Count; i++)
        {
            float p = Math.Clamp(items[i].At, lo, hi);
            if (i > 0) p = MathF.Max(p, at[i - 1] + space);
            at[i] = OutOfBlocked(p, forward: true);
        }
        if (at[last] > hi)
        {
            at[last] = OutOfBlocked(hi, forward: false);
            for (int i = items.Count - 2; i >= 0; i--)
                at[i] = OutOfBlocked(MathF.Min(at[i], at[i + 1] - space), forward: false);
        }
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Marker.Transform;
            var p = Place(edge, t.Position, at[i]);
            // Wholly on the screen: the border inset alone leaves part of a large marker outside.
            float half = size / 2f;
            t.Position = new Vector3(Math.Clamp(p.X, half, Input.ScreenWidth - half), Math.Clamp(p.Y, half, Input.ScreenHeight - half), p.Z);
        }
    }

    // Stretches of the edge's line that a kept-clear element covers, widened by the marker's half size.
    private void BlockedAlong(Edge edge, Vector3 markerAt, float pad)
    {
        _blocked.Clear();
        bool vertical = edge is Edge.Left or Edge.Right;
        foreach (var e in keepClear)
            if (e != null && e.GameObject.ActiveInHierarchy) Block(e.ScreenRect, vertical, markerAt, pad);
        // The frame-rate readout sits over every scene, in the bottom-left corner.
        if (FpsReadout.Shown(Engine) != null) Block(FpsReadout.Box(new Vector2(Input.ScreenWidth, Input.ScreenHeight)), vertical, markerAt, pad);
    }

    private void Block((float X, float Y, float W, float H) rect, bool vertical, Vector3 markerAt, float pad)
    {
        var (x, y, w, h) = rect;
        // Only what lies across the marker's line along this edge.
        bool across = vertical ? markerAt.X > x - pad && markerAt.X < x + w + pad : markerAt.Y > y - pad && markerAt.Y < y + h + pad;
        if (across) _blocked.Add(vertical ? (-(y + h) - pad, -y + pad) : (x - pad, x + w + pad));
    }

    private float OutOfBlocked(float p, bool forward)
    {
        for (int pass = 0; pass < _blocked.Count; pass++)
        {
            bool moved = false;
            foreach (var (from, to) in _blocked)
            {
                if (p <= from || p >= to) continue;
                p = forward ? to : from;
                moved = true;
            }
            if (!moved) break;
        }
        return p;
    }

    private (float Lo, float Hi) Range(Edge edge, float half)
    {
        var input = Input;
        return edge is Edge.Left or Edge.Right ? (-input.ScreenHeight + half, -half) : (half, input.ScreenWidth - half);
    }
}
