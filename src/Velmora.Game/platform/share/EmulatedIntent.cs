/*
 * Lets share code written against Android's intent calls run on the desktop by dispatching method
 * and field names as strings. Callers fill an intent through Call, wrap it with the nested class's
 * createChooser, and pass the chooser to the activity in DesktopShareBridge, which reads Action,
 * Type and Extras back. Unknown names and wrong arguments throw instead of being ignored.
 */
namespace Velmora.platform.share;

/// <summary>The desktop's stand-in for the runtime's intent: an action, a type and string or object extras.</summary>
public sealed class EmulatedIntent : IAndroidObject
{
    public const string ClassFullName = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";

    public string ClassName => ClassFullName;
    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public Dictionary<string, object> Extras { get; } = new();

    /// <summary>
    /// Gives null both for a missing key and for an extra that holds an object, such as the intent
    /// under ExtraIntent.
    /// </summary>
    public string? StringExtra(string key) => Extras.TryGetValue(key, out var v) ? v as string : null;

    public IAndroidObject? Call(string method, params object[] args)
    {
        switch (method)
        {
            // Setters return this intent, so calls can be chained as on Android.
            case "setAction": Action = Arg<string>(method, args, 0, 1); return this;
            case "setType": Type = Arg<string>(method, args, 0, 1); return this;
            case "putExtra":
                // Also proves there are exactly two arguments, which makes reading args[1] below
                // valid.
                string key = Arg<string>(method, args, 0, 2);
                // Null matches neither type, so it is rejected here and Extras never receives a
                // null from this method.
                object value = args[1] is string or IAndroidObject ? args[1]
                    : throw new ArgumentException($"putExtra: unsupported value {args[1]?.GetType().Name ?? "null"}");
                // Putting the same key again replaces the earlier value.
                Extras[key] = value;
                return this;
            default: throw new MissingMethodException(ClassFullName, method);
        }
    }

    /// <summary>
    /// The count is checked before indexing, and a null argument fails the type test. The index is
    /// zero-based but the message counts from one: index 0 holding a number reports "argument 1 is
    /// not a String".
    /// </summary>
    internal static T Arg<T>(string method, object[] args, int index, int count)
    {
        if (args.Length != count) throw new ArgumentException($"{method}: expected {count} arguments, got {args.Length}");
        return args[index] is T t ? t : throw new ArgumentException($"{method}: argument {index + 1} is not a {typeof(T).Name}");
    }

    /// <summary>The runtime's intent class: its constants and the chooser.</summary>
    internal sealed class Class : IAndroidClass
    {
        public string Name => ClassFullName;

        public string GetStaticString(string field) => field switch
        {
            "ACTION_SEND" => ActionSend,
            "ACTION_CHOOSER" => ActionChooser,
            "EXTRA_SUBJECT" => ExtraSubject,
            "EXTRA_TITLE" => ExtraTitle,
            "EXTRA_TEXT" => ExtraText,
            "EXTRA_INTENT" => ExtraIntent,
            _ => throw new MissingFieldException(ClassFullName, field),
        };

        public IAndroidObject GetStaticObject(string field) => throw new MissingFieldException(ClassFullName, field);

        public IAndroidObject? CallStatic(string method, params object[] args)
        {
            if (method != "createChooser") throw new MissingMethodException(ClassFullName, method);
            if (args.Length != 2 || args[0] is not EmulatedIntent target || args[1] is not string title)
                throw new ArgumentException("createChooser: expected an intent and a title");
            // The target is nested whole under ExtraIntent, not copied, so changes made to it
            // before startActivity still show. StartActivity requires this shape: a chooser action
            // outside, a send action inside.
            var chooser = new EmulatedIntent();
            chooser.Call("setAction", ActionChooser);
            chooser.Call("putExtra", ExtraIntent, target);
            chooser.Call("putExtra", ExtraTitle, title);
            return chooser;
        }
    }
}
