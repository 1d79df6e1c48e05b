namespace GulpCity.Platform;

/// <summary>A Java object reached through the <see cref="IJavaBridge"/>.</summary>
public class JavaObject(string className)
{
    public string ClassName { get; } = className;

    public override string ToString() => ClassName;
}

/// <summary>
/// The Android Java bridge: create Java objects, read static fields, and call static and instance
/// methods by name. Calls return at once; an unknown class, field or method gives null and a log
/// line, never an exception.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The app's current Android activity.</summary>
    JavaObject CurrentActivity { get; }

    JavaObject New(string className, params object?[] args);

    object? GetStatic(string className, string field);

    object? CallStatic(string className, string method, params object?[] args);

    object? Call(JavaObject target, string method, params object?[] args);
}
