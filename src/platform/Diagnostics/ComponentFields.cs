using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>
/// The public fields and properties of a component that read as plain values (numbers, booleans,
/// strings, vectors), found by reflection once per type when a dump is written; frames never pay for it.
/// </summary>
internal static class ComponentFields
{
    private sealed record Member(string Name, Type Type, Func<object, object?> Read);

    private static readonly ConcurrentDictionary<Type, Member[]> Members = new();

    /// <summary>Writes each plain member of <paramref name="c"/> whose name is not in <paramref name="written"/>.</summary>
    public static void Write(Utf8JsonWriter w, Component c, HashSet<string> written)
    {
        foreach (var m in Members.GetOrAdd(c.GetType(), Find))
        {
            if (!written.Add(m.Name)) continue;
            object? value;
            try { value = m.Read(c); }
            // A getter that fails on this object's state leaves the member out rather than the dump.
            catch (TargetInvocationException) { continue; }
            WriteValue(w, m.Name, value);
        }
    }

    private static Member[] Find(Type type)
    {
        var members = new List<Member>();
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // The component's own type first, then its bases up to the engine's Component.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Public))
                if (IsPlain(f.FieldType)) members.Add(new Member(f.Name, f.FieldType, f.GetValue));
            foreach (var p in t.GetProperties(Public))
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && IsPlain(p.PropertyType))
                    members.Add(new Member(p.Name, p.PropertyType, p.GetValue));
        }
        return [.. members];
    }

    private static bool IsPlain(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(float) || t == typeof(double);

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case float f: w.WriteNumber(name, SceneDump.Round(f)); break;
            case double d: w.WriteNumber(name, double.IsFinite(d) ? Math.Round(d, 4) : 0); break;
            case Vector2 v: SceneDump.WriteArray(w, name, v.X, v.Y); break;
            case Vector3 v: SceneDump.WriteArray(w, name, v.X, v.Y, v.Z); break;
            case Vector4 v: SceneDump.WriteArray(w, name, v.X, v.Y, v.Z, v.W); break;
            default: w.WriteNumber(name, Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
