using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Square pictures drawn in code, pixel by pixel.</summary>
public static class Pictures
{
    /// <summary>Fills a square texture from the colour of each pixel; rows run from the top, as textures store them.</summary>
    public static Texture Paint(string name, int size, Func<int, int, Color> pixel)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var col = pixel(x, y);
            int i = (y * size + x) * 4;
            px[i] = (byte)(col.R * 255f);
            px[i + 1] = (byte)(col.G * 255f);
            px[i + 2] = (byte)(col.B * 255f);
            px[i + 3] = (byte)(col.A * 255f);
        }
        return new Texture(name, size, size, px);
    }
}
