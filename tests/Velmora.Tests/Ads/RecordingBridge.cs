/*
 * Turns Android bridge calls into lines of text in one list. The class and object handles keep a
 * reference to the bridge and report through Note, so the list preserves the order of calls across
 * all of them.
 */
using Velmora.platform.share;

namespace Velmora.Tests.Ads;

/// <summary>A bridge that writes every call down as text ("Intent.setType(text/plain)") and can be told to fail
/// at the call whose text starts with <see cref="FailAt"/>.</summary>
sealed class RecordingBridge : IAndroidBridge
{
    public readonly List<string> Calls = new();
    public string? FailAt;

    public void Note(string call)
    {
        Calls.Add(call);
        // The call is added before the throw, so a failing call is counted in Calls too.
        if (FailAt != null && call.StartsWith(FailAt, StringComparison.Ordinal)) throw new InvalidOperationException("bridge failed at " + call);
    }

    /// <summary>
    /// Handles print as their id and other values through ToString, so arguments must not be null.
    /// </summary>
    static string Show(object a) => a is Obj o ? o.Id : a.ToString()!;
    static string Args(object[] args) => string.Join(", ", args.Select(Show));

    public IAndroidClass FindClass(string fullName) { Note($"class {fullName}"); return new Cls(this, fullName); }
    public IAndroidObject NewObject(string className) { Note($"new {className}"); return new Obj(this, "intent"); }

    sealed class Cls(RecordingBridge b, string name) : IAndroidClass
    {
        public string Name => name;
        /// <summary>
        /// Not noted itself; the name shows up in the call that uses it, as in
        /// "intent.setAction(&lt;ACTION_SEND&gt;)".
        /// </summary>
        public string GetStaticString(string field) => "<" + field + ">";
        public IAndroidObject GetStaticObject(string field) { b.Note($"static {field}"); return new Obj(b, "activity"); }
        public IAndroidObject? CallStatic(string method, params object[] args) { b.Note($"{name}.{method}({Args(args)})"); return new Obj(b, "chooser"); }
    }

    sealed class Obj(RecordingBridge b, string id) : IAndroidObject
    {
        public string Id => id;
        public string ClassName => id;
        /// <summary>
        /// Returning the same handle lets calls be chained; startActivity alone gives null.
        /// </summary>
        public IAndroidObject? Call(string method, params object[] args) { b.Note($"{id}.{method}({Args(args)})"); return method == "startActivity" ? null : this; }
    }
}
