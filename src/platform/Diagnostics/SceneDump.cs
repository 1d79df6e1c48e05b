/*
 * Writes a snapshot of the running scene as one JSON document. Write opens the file, and WriteTo
 * starts a depth-first walk at each root object, so a parent comes before its children. The
 * objects array is flat: nesting shows only in the path strings. For each component, a few
 * hand-picked values are written first and their names noted in a set; ComponentFields then adds
 * the reflected members whose names are not in it. ComponentFields also uses WriteArray and Round,
 * so its vectors and floats come out in the same form.
 */
using System.Numerics;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>
/// The active scene as JSON: every object in hierarchy order with its path, tag, active state (in
/// the hierarchy and its own flag), world placement and components: texts, colours, fill amounts,
/// material names, animator flags, collider shapes, and every public plain-valued member by name.
/// </summary>
public static class SceneDump
{
    public static void Write(Engine engine, string path)
    {
        using var stream = JsonFiles.Create(path);
        // Disposed before the stream, as the later using goes first, so buffered JSON is flushed
        // while the file is still open.
        using var w = new Utf8JsonWriter(stream, JsonFiles.WriterOptions);
        WriteTo(w, engine);
    }

    /// <summary>
    /// The caller owns the writer. With no active scene the result is still valid: a null scene
    /// name and an empty objects array.
    /// </summary>
    public static void WriteTo(Utf8JsonWriter w, Engine engine)
    {
        var scene = engine.Scenes.ActiveScene;
        w.WriteStartObject();
        w.WriteString("scene", scene?.Name);
        w.WriteNumber("gameTime", Math.Round(engine.Time.Time, 4));
        w.WriteStartArray("objects");
        if (scene != null)
        {
            // Only roots start here; WriteTree reaches the rest, so no child is listed twice.
            foreach (var o in scene.Objects)
                if (o.Transform.Parent == null && !o.IsDestroyed) WriteTree(w, o.Transform, o.Name);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteTree(Utf8JsonWriter w, Transform t, string path)
    {
        WriteObject(w, t.GameObject, path);
        // A child "Leaf" under "Tree" gets "Tree/Leaf". Siblings of the same name share a path, so
        // it is not a unique key. A destroyed child takes its whole subtree out of the dump.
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
        w.WriteBoolean("activeSelf", o.ActiveSelf);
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
        // Names match case-sensitively: "text" in the set does not hold back a member called
        // "Text".
        var written = new HashSet<string>(StringComparer.Ordinal) { "type", "enabled" };
        void Mark(params string[] names) { foreach (var n in names) written.Add(n); }
        switch (c)
        {
            case Text text:
                w.WriteString("text", text.Value);
                WriteColor(w, text.Color);
                Mark("text", "color");
                break;
            case TextMesh label:
                w.WriteString("text", label.Text);
                WriteColor(w, label.Color);
                Mark("text", "color");
                break;
            case Image image:
                w.WriteNumber("fill", Round(image.FillAmount));
                WriteColor(w, image.Color);
                Mark("fill", "color");
                break;
            case InputField field:
                w.WriteString("text", field.Text);
                Mark("text");
                break;
            case Button button:
                w.WriteBoolean("interactable", button.Interactable);
                Mark("interactable");
                break;
            // A renderer without a material skips this case and gets only its reflected members.
            case Renderer renderer when renderer.Material != null:
                WriteColor(w, renderer.Material.Color);
                w.WriteString("material", renderer.Material.Name);
                Mark("color", "material");
                break;
            case Animator animator:
                w.WriteStartObject("bools");
                // Sorted so that the order does not depend on how the collection enumerates.
                foreach (var (name, value) in animator.Bools.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteBoolean(name, value);
                w.WriteEndObject();
                Mark("bools");
                break;
            case Collider collider:
                w.WriteString("kind", ColliderKind(collider));
                WriteVector(w, "worldSize", WorldSize(collider));
                Mark("kind", "worldSize");
                break;
        }
        // Must follow the switch, which fills the set of names to skip.
        ComponentFields.Write(w, c, written);
        w.WriteEndObject();
    }

    private static string ColliderKind(Collider c) => c switch
    {
        BoxCollider => "box",
        SphereCollider => "sphere",
        CapsuleCollider => "capsule",
        CylinderCollider => "cylinder",
        _ => c.GetType().Name,
    };

    /// <summary>The shape's full extent along the node's axes, at the node's world scale (as the physics builds it).</summary>
    private static Vector3 WorldSize(Collider c)
    {
        // A mirrored node has negative scale, but an extent must be positive: (-2, 1, 3) gives s =
        // (2, 1, 3) and flat = 3.
        var s = Vector3.Abs(c.Transform.LossyScale);
        float flat = MathF.Max(s.X, s.Z);
        switch (c)
        {
            case BoxCollider box: return Vector3.Abs(box.Size) * s;
            // The largest of the three scales applies, so the shape stays round.
            case SphereCollider sphere: return new Vector3(2f * sphere.Radius * MathF.Max(flat, s.Y));
            case CapsuleCollider capsule:
            {
                float d = 2f * capsule.Radius * flat;
                // Never shorter than its own diameter: radius 0.5 and height 2 at scale (2, 1, 3)
                // give d = 3 and a height of 3, not 2.
                return new Vector3(d, MathF.Max(capsule.Height * s.Y, d), d);
            }
            case CylinderCollider cylinder:
            {
                float d = 2f * cylinder.Radius * flat;
                // No such minimum here: the same numbers give (3, 2, 3).
                return new Vector3(d, cylinder.Height * s.Y, d);
            }
            default: return Vector3.Zero;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v) => WriteArray(w, name, v.X, v.Y, v.Z);

    private static void WriteColor(Utf8JsonWriter w, Color c) => WriteArray(w, "color", c.R, c.G, c.B, c.A);

    internal static void WriteArray(Utf8JsonWriter w, string name, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray(name);
        // Round turns NaN and infinity into 0; the JSON writer would throw on them and cut the
        // dump short.
        foreach (var v in values) w.WriteNumberValue(Round(v));
        w.WriteEndArray();
    }

    // Four decimals keep the file readable and stable against float noise.
    internal static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;
}
