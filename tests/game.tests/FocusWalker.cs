using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// A player with the keyboard alone or a gamepad alone: it moves the focus and presses what it
/// holds, one key or button a frame, and never touches the pointer.
/// </summary>
internal sealed class FocusWalker : IInputSource
{
    private readonly Engine _engine;
    private readonly Queue<Action<InputState>> _next = new();

    public FocusWalker(Engine engine, bool pad)
    {
        _engine = engine;
        Pad = pad;
        engine.AddInputSource(this);
    }

    public bool Pad { get; }

    public void Poll(InputState state, double unscaledTime)
    {
        if (_next.TryDequeue(out var act)) act(state);
    }

    private FocusNavigator Focus => _engine.Ui.Focus;

    public string? Focused => Focus.Focused?.Name;

    /// <summary>Runs one frame with <paramref name="act"/> in its input.</summary>
    private void Frame(Action<InputState> act)
    {
        _next.Enqueue(act);
        _engine.Step(Engine.HeadlessFrameTime);
    }

    private void TapKey(Key key, bool shift = false) => Frame(s =>
    {
        if (shift) s.SetKey(Key.Shift, true);
        s.SetKey(key, true);
        s.SetKey(key, false);
        if (shift) s.SetKey(Key.Shift, false);
    });

    private void TapPad(PadButton button) => Frame(s =>
    {
        s.SetPadButton(button, true);
        s.SetPadButton(button, false);
    });

    /// <summary>Enter on the keyboard, A on the pad.</summary>
    public void Press()
    {
        if (Pad) TapPad(PadButton.A);
        else TapKey(Key.Enter);
    }

    /// <summary>Escape on the keyboard, B on the pad.</summary>
    public void Back()
    {
        if (Pad) TapPad(PadButton.B);
        else TapKey(Key.Escape);
    }

    public void StartButton() => TapPad(PadButton.Start);

    public void Tab(bool back = false) => TapKey(Key.Tab, back);

    /// <summary>One step of the focus that way: arrows on the keyboard; on the pad the stick across and the d-pad up and down.</summary>
    public void Move(Vector2 direction)
    {
        if (!Pad)
        {
            TapKey(direction.X > 0 ? Key.Right : direction.X < 0 ? Key.Left : direction.Y > 0 ? Key.Up : Key.Down);
            return;
        }
        if (direction.X != 0)
        {
            Frame(s => s.PadLeftStickRaw = direction);
            Frame(s => s.PadLeftStickRaw = Vector2.Zero);
        }
        else TapPad(direction.Y > 0 ? PadButton.Up : PadButton.Down);
    }

    private static readonly Vector2[] Directions = [Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX];

    /// <summary>
    /// Asserts that every shown button (and, by keyboard, text field) under the named panels can take
    /// the focus: by Tab on the keyboard, by the d-pad from the current focus on the pad. The focus
    /// ends where it was.
    /// </summary>
    public void ReachesAll(params string[] panels)
    {
        var expected = new HashSet<string>();
        foreach (var panel in panels) Collect(_engine.Scene.Find(panel)?.Transform ?? throw new InvalidOperationException($"no shown panel '{panel}'"), expected);
        Assert.NotEmpty(expected);
        var reached = Pad ? PadGraph(out _).Keys.Select(e => Path(e)).ToHashSet() : TabCycle();
        var missing = expected.Where(p => !reached.Contains(p)).ToList();
        Assert.True(missing.Count == 0, $"not reached {(Pad ? "by the pad" : "by Tab")}: {string.Join(", ", missing)}; reached: {string.Join(", ", reached)}");
    }

    private void Collect(Transform t, HashSet<string> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var o = child.GameObject;
            if (o.GetComponent<Button>() is { Interactable: true } b && (!Pad || b.ReachedByArrows)) into.Add(Path(o.GetComponent<UIElement>()!));
            else if (!Pad && o.GetComponent<UIElement>() is InputField field) into.Add(Path(field));
            Collect(child, into);
        }
    }

    private static string Path(UIElement e) => e.Transform.Parent is { } p ? p.GameObject.Name + "/" + e.Name : e.Name;

    private HashSet<string> TabCycle()
    {
        var reached = new HashSet<string>();
        var start = Focus.Focused;
        for (int i = 0; i <= Focus.Items.Count + 1; i++)
        {
            Tab();
            if (Focus.Focused is { } f) reached.Add(Path(f));
        }
        Focus.Focus(start);
        return reached;
    }

    /// <summary>The d-pad's moves between the elements reached from the current focus.</summary>
    private Dictionary<UIElement, UIElement?[]> PadGraph(out UIElement start)
    {
        start = Focus.Focused ?? throw new InvalidOperationException("nothing holds the focus");
        // The first press only shows the ring.
        TapPad(PadButton.Up);
        Focus.Focus(start);
        var graph = new Dictionary<UIElement, UIElement?[]>();
        var open = new Queue<UIElement>([start]);
        while (open.TryDequeue(out var e))
        {
            if (graph.ContainsKey(e)) continue;
            var moves = new UIElement?[Directions.Length];
            for (int d = 0; d < Directions.Length; d++)
            {
                Focus.Focus(e);
                TapPad(Directions[d].Y > 0 ? PadButton.Up : Directions[d].Y < 0 ? PadButton.Down : Directions[d].X < 0 ? PadButton.Left : PadButton.Right);
                moves[d] = Focus.Focused;
                if (Focus.Focused is { } to && to != e) open.Enqueue(to);
            }
            graph[e] = moves;
        }
        Focus.Focus(start);
        return graph;
    }

    /// <summary>Moves the focus to the shown element named <paramref name="name"/> with Tab, or on the pad along the shortest way of moves.</summary>
    public void Go(string name)
    {
        if (Focused == name) return;
        if (!Pad)
        {
            for (int i = 0; i < 80 && Focused != name; i++) Tab();
            Assert.True(Focused == name, $"Tab never reached '{name}'");
            return;
        }
        var graph = PadGraph(out var start);
        var from = new Dictionary<UIElement, (UIElement From, int Direction)>();
        var open = new Queue<UIElement>([start]);
        UIElement? goal = null;
        while (open.TryDequeue(out var e) && goal == null)
        {
            if (e.Name == name) { goal = e; break; }
            for (int d = 0; d < Directions.Length; d++)
                if (graph[e][d] is { } to && to != start && !from.ContainsKey(to)) { from[to] = (e, d); open.Enqueue(to); }
        }
        Assert.True(goal != null, $"the pad never reaches '{name}' from '{start.Name}'");
        var way = new List<int>();
        for (var at = goal; at != start; at = from[at].From) way.Insert(0, from[at].Direction);
        foreach (int d in way) Move(Directions[d]);
        Assert.Equal(name, Focused);
    }

    /// <summary>Moves the focus to <paramref name="name"/> and presses it.</summary>
    public void Activate(string name)
    {
        Go(name);
        Press();
    }
}
