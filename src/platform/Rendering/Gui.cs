using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// One immediate-mode drawing command, in screen pixels with the origin top-left, y down; its rectangle
/// is drawn through <see cref="Matrix"/>, the GUI matrix at the time it was recorded.
/// </summary>
public readonly record struct GuiCommand(
    float X, float Y, float W, float H, Texture? Picture, Color Tint, Matrix3x2 Matrix, string? Text, float FontSize)
{
    /// <summary>How far the command is turned, in degrees.</summary>
    public float Rotation => MathF.Atan2(Matrix.M12, Matrix.M11) * 180f / MathF.PI;
}

/// <summary>The immediate-mode GUI pass: components record commands, the desktop draws them after the UI.</summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = [];
    private readonly Stack<Matrix3x2> _saved = new();
    private Color _tint = Color.White;
    private Matrix3x2 _matrix = Matrix3x2.Identity;

    public IReadOnlyList<GuiCommand> Commands => _commands;
    /// <summary>Tint of the following commands.</summary>
    public Color Color { get => _tint; set => _tint = value; }

    /// <summary>The transform of the following commands; rotations compose onto it.</summary>
    public Matrix3x2 Matrix { get => _matrix; set => _matrix = value; }

    /// <summary>Rotates the following commands by degrees about a pivot in screen pixels, after what the matrix already does.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        _matrix *= Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot);

    public void ResetMatrix() => _matrix = Matrix3x2.Identity;

    /// <summary>Saves the matrix, to be restored by <see cref="PopMatrix"/>.</summary>
    public void PushMatrix() => _saved.Push(_matrix);

    /// <summary>Restores the matrix last saved; with nothing saved, the identity.</summary>
    public void PopMatrix() => _matrix = _saved.TryPop(out var m) ? m : Matrix3x2.Identity;

    public void DrawTexture(float x, float y, float w, float h, Texture? picture) =>
        _commands.Add(new GuiCommand(x, y, w, h, picture, _tint, _matrix, null, 0));

    public void Label(float x, float y, float w, float h, string text, float fontSize = 20) =>
        _commands.Add(new GuiCommand(x, y, w, h, null, _tint, _matrix, text, fontSize));

    internal void Clear()
    {
        _commands.Clear();
        _tint = Color.White;
        _matrix = Matrix3x2.Identity;
        _saved.Clear();
    }
}
