/*
 * Answers bridge calls by matching class, method and argument names against a few fixed patterns.
 * A caller gets an Intent from New, fills it through Call, may wrap it with createChooser in
 * CallStatic, and passes it to startActivity on CurrentActivity, which leads to Start. Whatever
 * fits no pattern ends in Unknown, which logs a warning.
 */
namespace GulpCity.Platform;

/// <summary>
/// The Java bridge of the desktop, where there is no Android: it knows the share intent and the
/// chooser, and starting a plain-text share copies its text to the clipboard with a short notice.
/// Anything else is logged and answered with null.
/// </summary>
public sealed class DesktopJavaBridge(Engine engine) : IJavaBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string SharedNotice = "Link copied to the clipboard";

    private sealed class Intent() : JavaObject(IntentClass)
    {
        public string? Action, Type;
        public readonly Dictionary<string, object?> Extras = [];
        /// <summary>
        /// Set only on a chooser, whose own Action and Type stay null; startActivity unwraps it by
        /// one level.
        /// </summary>
        public Intent? Chosen;
    }

    public JavaObject CurrentActivity { get; } = new("android.app.Activity");

    public JavaObject New(string className, params object?[] args)
    {
        if (className == IntentClass) return new Intent();
        Unknown($"class {className}");
        // Unlike the other members this returns a plain object, not null, so the caller can go on;
        // later calls on it are logged by the default case of Call.
        return new JavaObject(className);
    }

    public object? GetStatic(string className, string field) => (className, field) switch
    {
        (IntentClass, "ACTION_SEND") => ActionSend,
        (IntentClass, "EXTRA_TEXT") => ExtraText,
        _ => Unknown($"static field {className}.{field}"),
    };

    public object? CallStatic(string className, string method, params object?[] args)
    {
        if (className == IntentClass && method == "createChooser" && args is [Intent chosen, ..])
            return new Intent { Chosen = chosen };
        return Unknown($"static method {className}.{method}");
    }

    public object? Call(JavaObject target, string method, params object?[] args)
    {
        if (target is null) return Unknown($"method {method} on no object");
        // Argument count and types are part of the match, so setType with a null logs a warning
        // and changes nothing. The setters return the same intent, which lets calls be chained.
        switch (target, method, args)
        {
            case (Intent i, "setAction", [string action]): i.Action = action; return i;
            case (Intent i, "setType", [string type]): i.Type = type; return i;
            case (Intent i, "putExtra", [string key, var value]): i.Extras[key] = value; return i;
            case (_, "startActivity", [Intent i]) when target == CurrentActivity: Start(i.Chosen ?? i); return null;
            default: return Unknown($"method {target.ClassName}.{method}");
        }
    }

    // A plain-text share lands on the clipboard, the nearest thing to a share sheet here.
    private void Start(Intent intent)
    {
        // The text extra must be present and a string; a missing, null or other value is refused
        // even when action and type fit.
        if (intent is not { Action: ActionSend, Type: "text/plain" } || intent.Extras.GetValueOrDefault(ExtraText) is not string text)
        {
            engine.Log.Warning($"No desktop app handles the intent {intent.Action ?? "(no action)"} of type {intent.Type ?? "(none)"}");
            return;
        }
        var services = engine.Services.Get<IAppServices>();
        if (services == null) { engine.Log.Warning("Share: no clipboard in this run"); return; }
        services.CopyToClipboard(text);
        NoticeOverlay.Show(engine, SharedNotice);
        engine.Log.Info("Share: the text is on the clipboard");
    }

    private object? Unknown(string what)
    {
        engine.Log.Warning($"Java bridge: {what} is not available on the desktop");
        return null;
    }
}
