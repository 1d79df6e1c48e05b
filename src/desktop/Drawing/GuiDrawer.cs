using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>Draws the immediate-mode GUI commands (top-left origin, y down, as raylib's), through their GUI matrices.</summary>
internal sealed class GuiDrawer(Fonts fonts, Textures textures)
{
    public void Draw(Gui gui)
    {
        // By index: an enumerator through the read-only list would be boxed every frame.
        var commands = gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            // The GUI matrix only ever turns and moves: a rotation then a translation.
            bool turned = !cmd.Matrix.IsIdentity;
            if (turned)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(cmd.Matrix.M31, cmd.Matrix.M32, 0);
                Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
            }
            var tint = cmd.Tint.ToRaylib();
            if (cmd.Text != null) fonts.Draw(cmd.Text, new Vector2(cmd.X, cmd.Y), cmd.FontSize, tint);
            else if (cmd.Picture != null && textures.Get(cmd.Picture) is { } tex)
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(cmd.X, cmd.Y, cmd.W, cmd.H), Vector2.Zero, 0, tint);
            else if (cmd.Picture == null) Raylib.DrawRectangleRec(new Rectangle(cmd.X, cmd.Y, cmd.W, cmd.H), tint);
            if (turned) Rlgl.PopMatrix();
        }
    }
}
