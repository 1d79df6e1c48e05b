using System.Numerics;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>
/// The active scene as JSON: every object in hierarchy order with its path, tag, active state,
/// world placement and components (texts, colours and fill amounts where they have them).
/// </summary>
public static class SceneDump
{
    public static void Write(Engine engine, string path)
    {
        using var stream = JsonFiles.Create(path);
        using var w = new Utf8JsonWriter(stream, JsonFiles.WriterOptions);
        WriteTo(w, engine);
    }

    public static void WriteTo(Utf8JsonWriter w, Engine engine)
    {
        var scene = engine.Scenes.ActiveScene;
        w.WriteStartObject();
        w.WriteString("scene", scene?.Name);
        w.WriteNumber("gameTime", Math.Round(engine.Time.Time, 4));
        w.WriteStartArray("objects");
        if (scene != null)
        {
            foreach (var o in scene.Objects)
                if (o.Transform.Parent == null && !o.IsDestroyed) WriteTree(w, o.Transform, o.Name);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteTree(Utf8JsonWriter w, Transform t, string path)
    {
        WriteObject(w, t.GameObject, path);
        foreach (var child in t.Children)
            if (!child.GameObject.IsDestroyed) WriteTree(w, child, path + "/" + child.Name);
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject o, string path)
    {
        var t = o.Transform;
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        WriteVector(w, "position", t.Position);
        WriteVector(w, "euler", t.EulerAngles);
        WriteVector(w, "scale", t.LossyScale);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
            if (!c.IsDestroyed) WriteComponent(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        w.WriteBoolean("enabled", c.Enabled);
        switch (c)
        {
            case Text text:
                w.WriteString("text", text.Value);
                WriteColor(w, text.Color);
                break;
            case TextMesh label:
                w.WriteString("text", label.Text);
                WriteColor(w, label.Color);
                break;
            case Image image:
                w.WriteNumber("fill", Round(image.FillAmount));
                WriteColor(w, image.Color);
                break;
            case InputField field:
                w.WriteString("text", field.Text);
                break;
            case Button button:
                w.WriteBoolean("interactable", button.Interactable);
                break;
            case Renderer renderer when renderer.Material != null:
                WriteColor(w, renderer.Material.Color);
                break;
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    private static void WriteColor(Utf8JsonWriter w, Color c)
    {
        w.WriteStartArray("color");
        w.WriteNumberValue(Round(c.R));
        w.WriteNumberValue(Round(c.G));
        w.WriteNumberValue(Round(c.B));
        w.WriteNumberValue(Round(c.A));
        w.WriteEndArray();
    }

    // Four decimals keep the file readable and stable against float noise.
    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;
}
