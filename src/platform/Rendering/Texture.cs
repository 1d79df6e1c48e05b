namespace GulpCity.Platform;

/// <summary>A decoded picture: RGBA pixels, rows from the top.</summary>
public sealed class Texture(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = rgba;
    /// <summary>Bumped when pixels change, so the drawer re-uploads.</summary>
    public int Version { get; set; }
    /// <summary>Drawer-side handle (GPU texture id); the platform never reads it.</summary>
    public object? DrawerHandle { get; set; }
    /// <summary>Where the picture's origin sits, 0..1 from the lower-left corner.</summary>
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>A picture made for one image (a download): released when that image replaces it or goes.</summary>
    public bool ReleasedWithImage { get; init; }
    /// <summary>Released pictures are no longer drawn, and the drawer frees their GPU copy.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public static Texture Solid(string name, Color color, int size = 4)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(color.R * 255); px[i + 1] = (byte)(color.G * 255);
            px[i + 2] = (byte)(color.B * 255); px[i + 3] = (byte)(color.A * 255);
        }
        return new Texture(name, size, size, px);
    }
}
