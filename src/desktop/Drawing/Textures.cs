using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>GPU copies of the game's pictures, uploaded once and again only when a picture's version changes.</summary>
internal sealed unsafe class Textures(GameLog log) : IDisposable
{
    private sealed class Uploaded
    {
        public Texture2D Gpu;
        public int Version;
        public Texture Picture = null!;
    }

    private readonly List<Uploaded> _all = [];

    public Texture2D? Get(Texture picture)
    {
        if (picture.IsReleased || ReferenceEquals(picture.DrawerHandle, Missing)) return null;
        if (picture.DrawerHandle is Uploaded up)
        {
            if (up.Version != picture.Version)
            {
                fixed (byte* data = picture.Pixels) Raylib.UpdateTexture(up.Gpu, data);
                up.Version = picture.Version;
            }
            return up.Gpu;
        }
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Pixels.Length < picture.Width * picture.Height * 4)
        {
            log.Warning($"Picture '{picture.Name}' has {picture.Pixels.Length} bytes for {picture.Width}x{picture.Height}; it is not drawn");
            picture.DrawerHandle = Missing;
            return null;
        }
        fixed (byte* data = picture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            up = new Uploaded { Gpu = Raylib.LoadTextureFromImage(image), Version = picture.Version, Picture = picture };
        }
        Raylib.SetTextureFilter(up.Gpu, TextureFilter.Bilinear);
        picture.DrawerHandle = up;
        _all.Add(up);
        return up.Gpu;
    }

    /// <summary>Frees the GPU copies of pictures released since the last frame (downloads replaced or gone).</summary>
    public void FreeReleased()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var up = _all[i];
            if (!up.Picture.IsReleased) continue;
            Raylib.UnloadTexture(up.Gpu);
            up.Picture.DrawerHandle = null;
            _all.RemoveAt(i);
        }
    }

    public int UploadedCount => _all.Count;

    // Marks a picture that cannot be drawn, so it is reported once, not every frame.
    private static readonly object Missing = new();

    /// <summary>Frees every GPU copy (a scene went); a picture still in use is uploaded again when next drawn.</summary>
    public void Release()
    {
        foreach (var up in _all)
        {
            Raylib.UnloadTexture(up.Gpu);
            if (ReferenceEquals(up.Picture.DrawerHandle, up)) up.Picture.DrawerHandle = null;
        }
        _all.Clear();
    }

    public void Dispose() => Release();
}
