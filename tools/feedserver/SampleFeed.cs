/*
 * Builds JSON feeds and PNG pictures for sample apps from one fixed table. List and Splash write a
 * table index into each image URL, and Picture takes that index back to find the app, so the
 * array's order ties feeds to pictures. Picture chooses a size and a shading function, which Draw
 * runs for every pixel. Splash keeps no counter; its caller supplies one.
 */
using System.Text.Json;

namespace GulpCity.FeedServer;

/// <summary>A handful of made-up promoted apps, with pictures drawn on request.</summary>
public sealed class SampleFeed(string baseAddress)
{
    private sealed record App(string Package, string Name, byte R, byte G, byte B);

    private static readonly App[] Apps =
    [
        new("com.gulpcity.sample.rocketyard", "Rocket Yard", 230, 90, 60),
        new("com.gulpcity.sample.tilegarden", "Tile Garden", 70, 170, 90),
        new("com.gulpcity.sample.deepreef", "Deep Reef", 50, 120, 220),
        new("com.gulpcity.sample.skyferry", "Sky Ferry", 240, 190, 40),
        new("com.gulpcity.sample.nightbus", "Night Bus", 150, 80, 200),
    ];

    /// <summary>The list feed: a bare JSON array of records.</summary>
    public string List() => JsonSerializer.Serialize(Apps.Select((a, i) => new Dictionary<string, string>
    {
        ["Package"] = a.Package,
        ["HeaderImage"] = $"{baseAddress}/img/header/{i}.png",
        ["icon"] = $"{baseAddress}/img/icon/{i}.png",
    }));

    /// <summary>The splash feed: one record, a different app every call.</summary>
    public string Splash(int call)
    {
        // Wraps round the table: call 7 with five apps gives 2, Deep Reef. The call must not be
        // negative, as % keeps the sign.
        int i = call % Apps.Length;
        var a = Apps[i];
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["pakagenname"] = a.Package,
            ["header"] = $"{baseAddress}/img/header/{i}.png",
            ["icon"] = $"{baseAddress}/img/icon/{i}.png",
            ["name"] = a.Name,
            ["bit"] = i,
        });
    }

    /// <summary>An icon (square, a ring on the app's colour) or a header (wide, diagonal bands); null for an unknown picture.</summary>
    public byte[]? Picture(string kind, int index)
    {
        if (index < 0 || index >= Apps.Length) return null;
        var a = Apps[index];
        return kind switch
        {
            "icon" => Draw(128, 128, a, Ring),
            "header" => Draw(512, 256, a, Bands),
            _ => null,
        };
    }

    private static byte[] Draw(int w, int h, App app, Func<int, int, int, int, float> shade)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // A shade of 1 keeps the app's colour; lower values darken it and add a little
                // grey. Shades must stay within 0 to 1 so the byte casts fit.
                float s = shade(x, y, w, h);
                int o = (y * w + x) * 4;
                px[o] = (byte)(app.R * s + 255 * (1 - s) * 0.15f);
                px[o + 1] = (byte)(app.G * s + 255 * (1 - s) * 0.15f);
                px[o + 2] = (byte)(app.B * s + 255 * (1 - s) * 0.15f);
                px[o + 3] = 255;
            }
        return PngEncoder.Encode(w, h, px);
    }

    private static float Ring(int x, int y, int w, int h)
    {
        // Distance from the centre as a fraction of half the width: in a 128-pixel icon the bright
        // ring lies between 28.8 and 44.8 pixels.
        float dx = x - w / 2f, dy = y - h / 2f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / (w / 2f);
        return r is > 0.45f and < 0.7f ? 1f : r < 0.45f ? 0.55f : 0.8f;
    }

    /// <summary>
    /// Integer division makes diagonal steps 32 pixels wide; odd ones fade from 0.7 at the top
    /// towards 0.4.
    /// </summary>
    private static float Bands(int x, int y, int w, int h) => (x + y) / 32 % 2 == 0 ? 1f : 0.7f - 0.3f * y / h;
}
