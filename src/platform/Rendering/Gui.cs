using System.Numerics;

namespace GulpCity.Platform;

/// <summary>One immediate-mode drawing command, in screen pixels with the origin top-left, y down.</summary>
public readonly record struct GuiCommand(
    float X, float Y, float W, float H, Texture? Picture, Color Tint, float Rotation, Vector2 Pivot, string? Text, float FontSize);

/// <summary>The immediate-mode GUI pass: components record commands, the desktop draws them after the UI.</summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = [];
    private Color _tint = Color.White;
    private float _rotation;
    private Vector2 _pivot;

    public IReadOnlyList<GuiCommand> Commands => _commands;
    /// <summary>Tint of the following commands.</summary>
    public Color Color { get => _tint; set => _tint = value; }

    /// <summary>Rotates the following commands by degrees about a pivot in screen pixels.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        _rotation += degrees;
        _pivot = pivot;
    }

    public void ResetMatrix() => _rotation = 0f;

    public void DrawTexture(float x, float y, float w, float h, Texture? picture) =>
        _commands.Add(new GuiCommand(x, y, w, h, picture, _tint, _rotation, _pivot, null, 0));

    public void Label(float x, float y, float w, float h, string text, float fontSize = 20) =>
        _commands.Add(new GuiCommand(x, y, w, h, null, _tint, _rotation, _pivot, text, fontSize));

    internal void Clear()
    {
        _commands.Clear();
        _tint = Color.White;
        _rotation = 0f;
        _pivot = default;
    }
}
